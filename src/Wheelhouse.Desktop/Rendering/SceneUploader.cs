using System.Diagnostics;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Uploads a loading scene's meshes, textures, text pictures and render targets into the
/// backend's caches a share at a time, so its first frame finds them all there. A share ends
/// when the next upload, if it took as long as the last, would overrun the budget; at least one
/// is made per call, so a load always moves on.
/// </summary>
internal sealed class SceneUploader
{
    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly TextTextureCache texts;
    private readonly RenderTargetCache targets;
    private Scene? scene;
    private SceneAssets? assets;
    private int next;

    public SceneUploader(MeshCache meshes, TextureCache textures, TextTextureCache texts, RenderTargetCache targets)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.texts = texts;
        this.targets = targets;
    }

    /// <summary>Uploads made so far, for the bench and the log.</summary>
    public int Uploaded { get; private set; }

    /// <summary>Moves the scene's uploads on; true once all are made.</summary>
    public bool Step(Scene loading, int frame, double budgetSeconds)
    {
        long started = Stopwatch.GetTimestamp();
        if (!ReferenceEquals(scene, loading))
        {
            scene = loading;
            assets = SceneAssets.Of(loading);
            next = 0;
        }
        var a = assets!;
        double before = 0;
        while (next < a.Count)
        {
            Upload(a, next++, frame);
            Uploaded++;
            double elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (next < a.Count && elapsed + (elapsed - before) >= budgetSeconds) return false;
            before = elapsed;
        }
        // The scene is handed over: nothing of it is held here.
        scene = null;
        assets = null;
        return true;
    }

    private void Upload(SceneAssets a, int i, int frame)
    {
        if (i < a.Targets.Count) { targets.Get(a.Targets[i], frame); return; }
        i -= a.Targets.Count;
        if (i < a.Textures.Count) { textures.HasTransparency(a.Textures[i], frame); return; }
        i -= a.Textures.Count;
        if (i < a.Meshes.Count) { meshes.Get(a.Meshes[i], frame); return; }
        i -= a.Meshes.Count;
        texts.TryGet(a.Texts[i], frame, out _, out _);
    }
}
