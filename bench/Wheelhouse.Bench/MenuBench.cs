/*
 * Times the menu scene in three parts that the "menu" scenario runs in turn. For the start-up part
 * the program launches itself again as "menu-first-frame"; parent and child share an environment
 * variable for the preferences path and output lines with fixed prefixes, which the parent parses.
 * The other two parts run headless in the parent: one presses mode buttons in fresh hosts, the
 * other compares settled menu frames with those of an empty scene. Apart from the steady part,
 * which uses Measure, figures are medians over sorted wall-clock times.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Bench;

/// <summary>
/// The menu scene: time from process start to the first drawn menu frame (fresh processes,
/// in a window when a display is there), time from a mode button to the first frame of the
/// loaded scene, and the menu's steady frame cost and allocations beside an empty scene's.
/// </summary>
internal static class MenuBench
{
    /// <summary>
    /// Odd, so the sorted times have a true middle: index 7 / 2 = 3, with three values on each
    /// side.
    /// </summary>
    private const int Runs = 7;
    private const int SteadyFrames = 3000;

    /// <summary>
    /// The runtime calls this before other code of the assembly runs, so both names are registered
    /// without a central list. "menu-first-frame" must stay the same as the argument ChildArgs
    /// yields.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("menu", Run);
        Scenarios.Register("menu-first-frame", _ => FirstFrameChild());
    }

    private static void Run(string[] args)
    {
        Console.WriteLine("menu: build index 0, fresh store, 1280x720");
        FirstFrames();
        ModeLoads();
        Steady();
    }

    // ---- start to first frame, in fresh processes ----

    private static void FirstFrames()
    {
        // Used only for the printed label. The child makes the same test itself, and as it
        // inherits this environment the two agree.
        bool window = HasDisplay();
        var times = new List<double>();
        var loads = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            // A path that does not exist yet gives each child a fresh store. File.Delete below
            // does not mind if the child never wrote it.
            var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-bench-{Guid.NewGuid():N}.txt");
            var psi = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in ChildArgs()) psi.ArgumentList.Add(a);
            psi.Environment["WHEELHOUSE_PREFS"] = prefs;
            using var child = Process.Start(psi)!;
            // Read to the end before waiting: a child stuck on a full output pipe would not exit,
            // and WaitForExit would then wait on it for ever.
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            File.Delete(prefs);
            foreach (var line in output.Split('\n'))
            {
                // The prefix includes its space, so the rest is the bare number: "first-frame-ms
                // 412.3" gives 412.3. Writer and parser both use the invariant culture, so a
                // decimal comma in the user's locale cannot break it.
                if (line.StartsWith("first-frame-ms ", StringComparison.Ordinal))
                    times.Add(double.Parse(line["first-frame-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                if (line.StartsWith("drift-load-ms ", StringComparison.Ordinal))
                    loads.Add(double.Parse(line["drift-load-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        if (times.Count == 0) { Console.WriteLine("  start to first frame: the child runs reported nothing"); return; }
        times.Sort();
        Console.WriteLine($"  start to first drawn menu frame ({(window ? "window, software GL" : "headless")}, median of {times.Count} processes): {times[times.Count / 2],8:F1} ms   (min {times[0]:F1}, max {times[^1]:F1})");
        // Stays empty for headless runs, because the child returns before its drift part when
        // there is no display.
        if (loads.Count > 0)
        {
            loads.Sort();
            Console.WriteLine($"  mode button 'Drift' to first drawn drift frame (window, first visit, median of {loads.Count}): {loads[loads.Count / 2],8:F1} ms");
        }
    }

    private static IEnumerable<string> ChildArgs()
    {
        // Started as "dotnet Wheelhouse.Bench.dll" or as the apphost: pass the dll when needed.
        var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") yield return entry;
        yield return "menu-first-frame";
    }

    private static void FirstFrameChild()
    {
        // The operating system's start time, so runtime start-up before Main is counted too. It is
        // turned to UTC because Report subtracts it from UtcNow.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var prefs = Environment.GetEnvironmentVariable("WHEELHOUSE_PREFS");
        if (!HasDisplay())
        {
            using var headless = new HeadlessHost(GameScenes.Register, prefs);
            headless.LoadSceneNow(GameScenes.Menu);
            headless.Step(1f / 60f);
            Report(started);
            return;
        }
        // Set before InitWindow, which otherwise writes its information lines into the output the
        // parent reads.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // InitWindow creates the GL context that Raylib's textures and shaders live in, so it
        // comes before the font and the backend, and CloseWindow comes last in the finally block.
        Raylib.InitWindow(1280, 720, "menu bench");
        var font = FontLibrary.Load();
        var render = new RaylibRenderBackend(font);
        try
        {
            // Declared inside the try, so ui and then host are disposed before the finally block
            // releases the backend and font they use.
            using var host = new GameHost(new GameHostOptions
            {
                Backends = new EngineBackends { Render = render },
                PreferencesPath = prefs,
                RegisterScenes = GameScenes.Register,
            });
            host.Context.TextMeasurer = new FontTextMeasurer(font);
            using var ui = new UiRenderer(render, font);
            render.DrawOverlay = ui.Draw;
            host.LoadSceneNow(GameScenes.Menu);
            Raylib.BeginDrawing();
            host.Step(1f / 60f);
            Raylib.EndDrawing();
            // Reported after EndDrawing, which swaps the buffers, so the figure covers presenting
            // the frame and not just stepping it.
            Report(started);

            // Then a mode button, timed to the first drawn frame of the scene it loads.
            for (int i = 0; i < 30; i++) DrawnFrame(host);
            host.ActiveScene.Find("Canvas/BottomMenu/Play")!.GetComponent<Button>()!.Press();
            for (int i = 0; i < 20; i++) DrawnFrame(host);
            // Started before Press so that work done inside the button's handler counts. The 30 s
            // limit on the loop below matters because the parent waits for this process without a
            // timeout.
            var sw = Stopwatch.StartNew();
            host.ActiveScene.Find("Canvas/GameMode/Drift")!.GetComponent<Button>()!.Press();
            while (host.ActiveScene.BuildIndex != GameScenes.Drift && sw.Elapsed.TotalSeconds < 30) DrawnFrame(host);
            // The loop ends as soon as the drift scene is active; this frame is the first one
            // begun with it active.
            DrawnFrame(host);
            Console.WriteLine("drift-load-ms " + sw.Elapsed.TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            render.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Step sits between BeginDrawing and EndDrawing because the host draws through the Raylib
    /// backend while it steps. Game time advances by 1/60 s however long the frame really took.
    /// </summary>
    private static void DrawnFrame(GameHost host)
    {
        Raylib.BeginDrawing();
        host.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    private static void Report(DateTime started)
        => Console.WriteLine("first-frame-ms " + (DateTime.UtcNow - started).TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Only this X11 variable counts: where it is unset or empty the headless path is taken,
    /// whatever screen the machine has.
    /// </summary>
    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // ---- mode button to first frame of the loaded scene ----

    private static void ModeLoads()
    {
        foreach (var (button, index) in new[] { ("City", GameScenes.City), ("Drift", GameScenes.Drift) })
        {
            var times = new List<double>();
            int frames = 0;
            for (int i = 0; i < Runs; i++)
            {
                // A new host for each run, so no run starts with a scene an earlier one loaded.
                // Compiled code does carry over within the process, and the median keeps a slow
                // first run from setting the figure.
                using var host = new HeadlessHost(GameScenes.Register);
                host.LoadScene(GameScenes.Menu);
                host.StepFrames(30);
                host.Click("Canvas/BottomMenu/Play");
                host.StepSeconds(0.3f);
                // Looked up before the stopwatch starts, so the search through the scene is not
                // timed.
                var press = host.Find("Canvas/GameMode/" + button)!.GetComponent<Button>()!;
                var sw = Stopwatch.StartNew();
                press.Press();
                // Reset in each run, so the frame count printed below is that of the last run.
                frames = 0;
                while (host.ActiveScene.BuildIndex != index)
                {
                    host.Step(1f / 60f);
                    frames++;
                }
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"  mode button '{button}' to first frame of scene {index} (headless, median of {Runs}): {times[Runs / 2],8:F2} ms over {frames} frames");
        }
    }

    // ---- steady frames ----

    private static void Steady()
    {
        // A scene whose builder adds nothing: its frame costs what the host spends regardless of
        // content, which makes it the divisor for the ratios below.
        using var empty = new HeadlessHost(r => r.Register(0, "empty", _ => { }));
        empty.LoadScene(0);

        using var menu = new HeadlessHost(GameScenes.Register);
        menu.LoadScene(GameScenes.Menu);
        menu.StepFrames(120);
        // Warm figures: the runtime has had time to optimise the frame's code.
        var warmUp = Stopwatch.StartNew();
        // Both hosts are stepped in turn so that the code each one uses gets warm before either is
        // measured.
        while (warmUp.Elapsed.TotalSeconds < 2.0) { menu.Step(1f / 60f); empty.Step(1f / 60f); }
        // Median makes 5 runs of 200 untimed and 3000 timed steps, 16,000 frames in all for each
        // figure.
        var bare = Measure.Median(5, SteadyFrames, () => empty.Step(1f / 60f));
        var top = Measure.Median(5, SteadyFrames, () => menu.Step(1f / 60f));

        // The same host moves on to the garage, so the top level has to be measured before this.
        // The 120 steps then let two seconds of game time pass before the panel is timed.
        menu.Click("Canvas/BottomMenu/Garage");
        menu.Click("Canvas/MainGarage/Wheels");
        menu.StepFrames(120);
        var garage = Measure.Median(5, SteadyFrames, () => menu.Step(1f / 60f));

        Console.WriteLine("  steady frames after 2 s of warm-up:");
        Console.WriteLine($"  empty scene frame (peer)       : {bare}");
        Console.WriteLine($"  menu top level, steady frame   : {top}   {top.MicrosecondsPerOp / bare.MicrosecondsPerOp:F1}x the empty frame");
        Console.WriteLine($"  garage wheel panel, steady     : {garage}   {garage.MicrosecondsPerOp / bare.MicrosecondsPerOp:F1}x the empty frame");
        Console.WriteLine("  (headless: game, UI events, physics of the standing car and tweens; drawing is measured by the render scenario)");
    }
}
