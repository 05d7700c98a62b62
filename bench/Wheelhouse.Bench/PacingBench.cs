/*
 * Runs frames of busy work at 30 and 60 frames per second and records how far each frame's length
 * strays from the period. Run calls Pace twice for each rate, once waiting with the FramePacer and
 * once with Thread.Sleep, and prints the two results together.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Wheelhouse.Desktop;

namespace Wheelhouse.Bench;

/// <summary>
/// How faithfully the desktop loop holds a frame rate: the frame pacer at 30 and 60 frames
/// per second with a little work per frame, against a plain Thread.Sleep of the period.
/// </summary>
internal static class PacingBench
{
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("pacing", _ => Run());

    private static void Run()
    {
        foreach (int fps in new[] { 30, 60 })
        {
            int frames = fps * 3;
            var paced = Pace(frames, fps, usePacer: true);
            var slept = Pace(frames, fps, usePacer: false);
            Console.WriteLine($"pacing at {fps} fps, {frames} frames with 2 ms of work each:");
            Console.WriteLine($"  frame pacer  : {paced}");
            Console.WriteLine($"  plain sleep  : {slept}");
        }
    }

    private readonly record struct Result(double Fps, double MeanErrorMs, double WorstMs)
    {
        public override string ToString() => $"{Fps,7:F2} fps, mean |frame - period| {MeanErrorMs:F3} ms, worst frame {WorstMs:F2} ms";
    }

    private static Result Pace(int frames, int fps, bool usePacer)
    {
        var pacer = new FramePacer();
        double period = 1000.0 / fps;
        var sw = Stopwatch.StartNew();
        double last = 0, error = 0, worst = 0;
        // One wait before the start time is read, so measuring begins at a frame end; the sleeping
        // run does it too.
        pacer.WaitForFrameEnd(fps);
        double start = sw.Elapsed.TotalMilliseconds;
        last = start;
        for (int i = 0; i < frames; i++)
        {
            var work = Stopwatch.StartNew();
            while (work.Elapsed.TotalMilliseconds < 2.0) Thread.SpinWait(32);
            // The sleep comes on top of the 2 ms of work, so at 60 fps its frames last about 18 ms
            // or more.
            if (usePacer) pacer.WaitForFrameEnd(fps);
            else Thread.Sleep(TimeSpan.FromMilliseconds(period));
            double now = sw.Elapsed.TotalMilliseconds;
            double frame = now - last;
            last = now;
            // Absolute, so early and late frames cannot cancel out: 31.3 and 35.3 ms at 30 fps
            // average to the period but give an error of 2 ms.
            error += Math.Abs(frame - period);
            worst = Math.Max(worst, frame);
        }
        double total = (last - start) / 1000.0;
        return new Result(frames / total, error / frames, worst);
    }
}
