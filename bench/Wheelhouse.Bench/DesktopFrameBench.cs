/*
 * Times host.Step on one scene twice, first in a real window with the raylib renderer, input and
 * UI overlay, then headless, and prints both results with their ratio. Each host is wrapped in a
 * callback that runs one frame and returns its microseconds and allocated bytes; Frames_ drives
 * that callback through the cold, warm-up and warm phases. The window has to open before the font
 * and renderer are created, and to close after they are disposed, because their graphics resources
 * live in its context.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Dev;

namespace Wheelhouse.Bench;

/// <summary>
/// A whole desktop frame of a real scene on the real backends (input, 3D, UI), unpaced:
/// CPU time of host.Step and what it allocates, against the same scene stepped headless, cold
/// (the first frames) and warm (after a warm-up by time).
/// Usage: desktop-frame [scene index]. Needs a display (xvfb-run -a).
/// </summary>
internal static class DesktopFrameBench
{
    private const int Frames = 300;
    private const int ColdFrames = 60;
    private const double WarmupSeconds = 2.0;

    /// <summary>
    /// A module initializer runs without being called, so the scenario registers itself. The scene
    /// index defaults to 0, and an argument that is not a whole number makes int.Parse throw.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("desktop-frame", args => Run(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0));

    private static void Run(int scene)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("desktop-frame: needs a display (run under xvfb-run -a).");
            return;
        }
        // Both hosts use this one file; the GUID keeps concurrent runs from sharing it.
        var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-bench-{Guid.NewGuid():N}.prefs");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "desktop frame bench");
        Raylib.SetExitKey(KeyboardKey.Null);
        var font = FontLibrary.Load();
        var render = new RaylibRenderBackend(font);
        try
        {
            (Measure.Result Cold, Measure.Result Warm) windowed;
            RenderStats stats;
            using (var host = new GameHost(new GameHostOptions
            {
                Backends = new EngineBackends { Render = render, Input = new RaylibInputBackend() },
                PreferencesPath = prefs,
                RegisterScenes = DevScenes.RegisterWithGame,
            }))
            {
                host.Context.TextMeasurer = new FontTextMeasurer(font);
                using var ui = new UiRenderer(render, font);
                render.DrawOverlay = ui.Draw;
                host.LoadSceneNow(scene);
                windowed = Frames_(() =>
                {
                    // BeginDrawing and EndDrawing stay outside the measured span, since EndDrawing
                    // swaps the buffers and any wait there would be counted as the cost of the
                    // step.
                    Raylib.BeginDrawing();
                    long t0 = Stopwatch.GetTimestamp();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    // The game clock advances by 1/30 s however long the frame really took, so
                    // both hosts simulate the same span per frame.
                    host.Step(1f / 30f);
                    var r = (Stopwatch.GetElapsedTime(t0).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - b0);
                    Raylib.EndDrawing();
                    return r;
                });
                // Read after the last warm frame, while the windowed host is still alive.
                stats = render.Stats;
            }
            (Measure.Result Cold, Measure.Result Warm) headless;
            using (var host = new HeadlessHost(DevScenes.RegisterWithGame, prefs))
            {
                host.LoadSceneNow(scene);
                headless = Frames_(() =>
                {
                    long t0 = Stopwatch.GetTimestamp();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    host.Step(1f / 30f);
                    return (Stopwatch.GetElapsedTime(t0).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - b0);
                });
            }
            Console.WriteLine($"desktop frame: scene {scene}, 1280x720; cold = first {ColdFrames} frames, warm = {Frames} frames after {WarmupSeconds:F0} s of warm-up (median of 5)");
            Console.WriteLine($"  windowed step, cold : {windowed.Cold}");
            Console.WriteLine($"  windowed step, warm : {windowed.Warm}  {stats.DrawCalls} draw calls, {stats.Cameras} cameras, {stats.Culled} culled");
            Console.WriteLine($"  headless step, cold : {headless.Cold}");
            Console.WriteLine($"  headless step, warm : {headless.Warm}");
            // The floor of 0.001 us keeps the division finite. A windowed mean of 3,000 us against
            // 1,000 us headless prints 3.00x.
            Console.WriteLine($"  drawing costs       : {windowed.Warm.MicrosecondsPerOp / Math.Max(1e-3, headless.Warm.MicrosecondsPerOp):F2}x the headless frame (warm)");
        }
        finally
        {
            render.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            // Deleting a file that was never written is no error; an IOException is swallowed so
            // that a leftover file cannot spoil a finished run.
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Cold: the first frames of the scene, as the runtime meets the code; then a warm-up by
    /// time so that the warm figure (median of 5 runs) times optimised code.
    /// </summary>
    private static (Measure.Result Cold, Measure.Result Warm) Frames_(Func<(double micro, long bytes)> frame)
    {
        double coldMicro = 0, coldBytes = 0;
        for (int i = 0; i < ColdFrames; i++)
        {
            var (m, b) = frame();
            coldMicro += m;
            coldBytes += b;
        }
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < WarmupSeconds) frame();
        var runs = new List<Measure.Result>();
        for (int run = 0; run < 5; run++)
        {
            double micro = 0, bytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                var (m, b) = frame();
                micro += m;
                bytes += b;
            }
            runs.Add(new Measure.Result(micro / Frames, bytes / Frames));
        }
        // Index 2 of five runs sorted by time is the median. Its bytes come from that same run, so
        // they are not a median of their own.
        return (new Measure.Result(coldMicro / ColdFrames, coldBytes / ColdFrames), runs.OrderBy(r => r.MicrosecondsPerOp).ElementAt(2));
    }
}
