using Wheelhouse.Engine;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// The frames of a recorded run handed back to whoever steps the host (the command line, a
/// test, the desktop loop): what runs on frame time (the drift points, the timers) meets the
/// frames it met in the run. It starts with the run's first frame (the drift run's first frame,
/// or the frame a challenge started in, once the replay is about to start it) and hands out one
/// recorded frame per frame played at the normal speed; paused, at another speed, before it
/// starts and after the run's frames, the caller's own frame is used.
/// </summary>
public sealed class FrameFeed
{
    private readonly EngineContext context;
    private readonly List<float> frames;
    private int next;

    private FrameFeed(EngineContext context, RunRecording run)
    {
        this.context = context;
        frames = run.Frames;
        Armed = run.Kind < 0;
    }

    private static FrameFeed? current;

    /// <summary>Starts handing out <paramref name="run"/>'s frames in the running host.</summary>
    internal static FrameFeed Begin(RunRecording run)
    {
        var context = EngineContext.Current!;
        return current = new FrameFeed(context, run);
    }

    /// <summary>The feed of the replay in the running host, if any.</summary>
    internal static FrameFeed? Current => current is { } f && ReferenceEquals(f.context, EngineContext.Current) ? f : null;

    /// <summary>Ends the feed (the replay's scene is gone).</summary>
    internal static void End()
    {
        if (Current is not null) current = null;
    }

    /// <summary>True once the recorded frames are handed out.</summary>
    public bool Armed { get; internal set; }

    /// <summary>The recorded frames handed out so far.</summary>
    public int Played => next;

    /// <summary>The real time the host's next frame is to take: the recorded frame's, or <paramref name="own"/>.</summary>
    public static float Next(float own)
    {
        if (Current is not { } f || !f.Armed || f.next >= f.frames.Count || Time.TimeScale != 1f) return own;
        return f.frames[f.next++];
    }
}
