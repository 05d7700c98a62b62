using System.Diagnostics;

namespace Wheelhouse.Desktop;

/// <summary>
/// Holds a frame rate: each frame ends on a deadline one period after the last, slept
/// towards and then met by a short spin, so 30 frames per second stays 30 and not 28
/// or 32 (the drift run counts frames). A frame that runs late moves the schedule on
/// instead of rushing the next ones.
/// </summary>
internal sealed class FramePacer
{
    private const double SpinMargin = 0.002;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double deadline;
    private double lastFrameStart;

    /// <summary>Seconds since the previous call (the real frame time), and starts the next frame.</summary>
    public float BeginFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        double dt = now - lastFrameStart;
        lastFrameStart = now;
        return (float)Math.Clamp(dt, 0.0, 0.25);
    }

    /// <summary>Waits out the rest of the frame for <paramref name="fps"/> (none when 0 or less).</summary>
    public void WaitForFrameEnd(int fps)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (fps <= 0) { deadline = now; return; }
        double period = 1.0 / fps;
        deadline += period;
        // Late by more than a frame: start a fresh schedule from now.
        if (deadline < now - period) deadline = now;
        double sleepFor = deadline - now - SpinMargin;
        if (sleepFor > 0) Thread.Sleep(TimeSpan.FromSeconds(sleepFor));
        while (clock.Elapsed.TotalSeconds < deadline) Thread.SpinWait(64);
    }
}
