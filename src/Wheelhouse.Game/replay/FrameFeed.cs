using Wheelhouse.Engine;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// The frames of a recorded run handed back to whoever steps the host (the command line, a
/// test, the desktop loop): what runs on frame time (the drift points, the timers) meets the
/// frames it met in the run. It starts with the run's first frame (the drift run's first frame,
/// or the frame a challenge started in, once the replay is about to start it) and hands out one
/// recorded frame per frame played; paused, before it starts and after the run's frames, the
/// caller's own frame is used. Another speed plays more or fewer recorded frames per shown frame
/// (<see cref="StepShown"/>), never longer or shorter ones, so what counts frames replays exactly.
/// </summary>
public sealed class FrameFeed
{
    private readonly EngineContext context;
    private readonly List<float> frames;
    private int next;
    private bool heldLast;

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

    /// <summary>How fast the replay is watched (0.5, 1, 2 or 4); set by the viewer.</summary>
    public float Speed { get; internal set; } = 1f;

    /// <summary>Whether the watcher paused it; set by the viewer.</summary>
    public bool Paused { get; internal set; }

    /// <summary>The recorded frames handed out so far.</summary>
    public int Played => next;

    /// <summary>The real time the host's next frame is to take: the recorded frame's, or <paramref name="own"/>.</summary>
    public static float Next(float own)
    {
        if (Current is not { } f || !f.Armed || f.next >= f.frames.Count || Time.TimeScale != 1f) return own;
        return f.frames[f.next++];
    }

    /// <summary>
    /// Runs one shown frame of the replay in <paramref name="host"/>: at 2x and 4x that many recorded
    /// frames (the last one drawn), at 0.5x a recorded frame and then a held one in which no time
    /// passes, at 1x, paused or with no replay one frame as <see cref="Next"/> gives it.
    /// </summary>
    public static void StepShown(GameHost host, float own)
    {
        if (Current is not { } f || !f.Armed || f.Paused || f.Speed == 1f)
        {
            host.Step(Next(own));
            return;
        }
        if (f.Speed < 1f)
        {
            f.heldLast = !f.heldLast;
            if (!f.heldLast)
            {
                // Held: drawn again with no time passing, as a paused frame (and left out of the run as those).
                Time.TimeScale = 0f;
                host.Step(own);
                if (Current == f && !f.Paused) Time.TimeScale = 1f;
                return;
            }
            host.Step(Next(own));
            return;
        }
        int frames = (int)f.Speed;
        for (int i = 1; i < frames && Current == f && !f.Paused; i++) host.Step(Next(own), draw: false);
        host.Step(Next(own));
    }
}
