using System.Diagnostics;
using System.Globalization;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop;

/// <summary>
/// With --timing, each scene load as the player sees it: from the end of the frame that asked
/// for it to the end of the first frame that drew the new scene, the longest frame on the way,
/// and how many meshes, textures and text pictures that first frame still had to upload.
/// </summary>
internal sealed class LoadTiming
{
    private readonly bool enabled;
    private long started;
    private double longest;
    private Scene? from;

    public LoadTiming(bool enabled) => this.enabled = enabled;

    /// <summary>Called after each drawn frame with the scene it drew and its work time (pacing left out).</summary>
    public void AfterFrame(SceneLoader scenes, Scene? drawn, double frameMs, int uploads)
    {
        if (!enabled) return;
        if (started != 0)
        {
            longest = Math.Max(longest, frameMs);
            if (drawn is not null && !ReferenceEquals(drawn, from))
            {
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"scene {drawn.BuildIndex} first drawn {ms:F0} ms after its load began; longest frame {longest:F0} ms; its first frame uploaded {uploads}"));
                started = 0;
            }
        }
        if (started == 0 && scenes.IsLoading)
        {
            started = Stopwatch.GetTimestamp();
            longest = 0;
            from = drawn;
        }
    }
}
