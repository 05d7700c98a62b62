using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Bench;

/// <summary>
/// The window side of the start and of scene loads, each in fresh processes so every figure is
/// a first visit:
/// <list type="bullet">
/// <item>window-start: the game program's first menu frame (its own --timing line) against a
/// minimal raylib program that opens the same 1280x720 window and draws one frame, and the same
/// minimal program asking for a multisampled window, in alternating rounds; each argument names
/// another build of the desktop program (an earlier commit's) measured in the same rounds.</item>
/// <item>window-load [scene ...]: from the menu's mode button to the first frame of the driving
/// scene (1 city, 2 off-road, 3 airport, 4 drift) in a window on the real backends, paced like
/// the game, with the longest frame on the way.</item>
/// </list>
/// Needs a display (xvfb-run -a) and a Release build of the desktop program for window-start.
/// </summary>
internal static class WindowBench
{
    private const int Rounds = 7;
    private const int LoadRuns = 3;

    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("window-start", Start);
        Scenarios.Register("window-minimal", args => MinimalChild(args.Contains("msaa")));
        Scenarios.Register("window-load", Loads);
        Scenarios.Register("window-load-child", args => LoadChild(int.Parse(args[0], CultureInfo.InvariantCulture)));
        Scenarios.Register("window-aa", args => Smoothing(args.Length > 0 ? args[0] : null));
        Scenarios.Register("gl-draws", _ => GlDraws());
        Scenarios.Register("window-bytes", args => Bytes(args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : new[] { GameScenes.Menu, GameScenes.City, GameScenes.Offroad, GameScenes.Airport, GameScenes.Drift }));
        Scenarios.Register("gl-draws-child", args => GlDrawsChild(int.Parse(args[0], CultureInfo.InvariantCulture)));
    }

    private static bool NeedsDisplay(string scenario)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        Console.WriteLine($"{scenario}: needs a display (run under xvfb-run -a).");
        return true;
    }

    // ---- start ----

    /// <summary>
    /// The peers and this repository's game; each argument names another build of the desktop
    /// program (an earlier commit's, say) measured in the same rounds.
    /// </summary>
    private static void Start(string[] others)
    {
        if (NeedsDisplay("window-start")) return;
        var game = GameProgram();
        if (game is null) { Console.WriteLine("window-start: no Release build of the desktop program (dotnet build -c Release src/Wheelhouse.Desktop)."); return; }
        var programs = others.Prepend(game).ToArray();
        var minimal = new List<double>();
        var hinted = new List<double>();
        var ours = programs.Select(_ => new List<double>()).ToArray();
        // The game's own steps of each run, to print those of its median run.
        var steps = new List<(double Ms, string Line)>();
        for (int i = 0; i < Rounds; i++)
        {
            minimal.AddRange(Child(GlDrawCounter.BenchArgs("window-minimal"), "first-frame-ms "));
            hinted.AddRange(Child(GlDrawCounter.BenchArgs("window-minimal", "msaa"), "first-frame-ms "));
            for (int p = 0; p < programs.Length; p++)
            {
                var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-bench-{Guid.NewGuid():N}.prefs");
                foreach (var line in Lines(new[] { programs[p], "--frames", "1", "--timing", "--prefs", prefs }, "first frame at "))
                {
                    double ms = double.Parse(line["first frame at ".Length..].Split(' ')[0], CultureInfo.InvariantCulture);
                    ours[p].Add(ms);
                    if (p == 0) steps.Add((ms, line));
                }
                File.Delete(prefs);
            }
        }
        if (minimal.Count == 0 || ours[0].Count == 0) { Console.WriteLine("window-start: the child runs reported nothing"); return; }
        double m = Median(minimal);
        Console.WriteLine($"window-start: process start to the first drawn frame, 1280x720, software GL, median of {Rounds} fresh processes each (alternating)");
        Console.WriteLine($"  minimal raylib window (peer)      : {m,7:F0} ms  (min {minimal.Min():F0}, max {minimal.Max():F0})");
        if (hinted.Count > 0)
            Console.WriteLine($"  minimal window, 4x MSAA hint      : {Median(hinted),7:F0} ms  {Median(hinted) / m:F2}x the peer");
        for (int p = 0; p < programs.Length; p++)
        {
            if (ours[p].Count == 0) { Console.WriteLine($"  {programs[p]}: reported nothing"); continue; }
            var label = p == 0 ? "game, first menu frame" : $"also: {programs[p]}";
            Console.WriteLine($"  {label,-34}: {Median(ours[p]),7:F0} ms  {Median(ours[p]) / m:F2}x the peer  (min {ours[p].Min():F0}, max {ours[p].Max():F0})");
        }
        if (steps.Count > 0) Console.WriteLine($"  the game's median run: {steps.OrderBy(s => s.Ms).ElementAt(steps.Count / 2).Line}");
    }

    /// <summary>Opens the window the game opens and draws one cleared frame: the floor of any start.</summary>
    private static void MinimalChild(bool msaa)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "minimal");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
        Raylib.EndDrawing();
        Console.WriteLine("first-frame-ms " + (DateTime.UtcNow - started).TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
    }

    /// <summary>The desktop program's Release build beside this repository's sources.</summary>
    private static string? GameProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Wheelhouse.slnx"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "Wheelhouse.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Wheelhouse.Desktop.exe" : "Wheelhouse.Desktop");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    // ---- first-visit loads ----

    private static void Loads(string[] args)
    {
        if (NeedsDisplay("window-load")) return;
        var scenes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : new[] { GameScenes.City, GameScenes.Offroad, GameScenes.Airport, GameScenes.Drift };
        Console.WriteLine($"window-load: menu mode button to the first drawn frame of the scene, first visit (fresh process each, median of {LoadRuns}), 1280x720, paced like the game");
        Console.WriteLine("  scene        load ms  longest frame ms  first scene frame ms  frames  uploads in it  prepared");
        foreach (int scene in scenes)
        {
            var runs = new List<double[]>();
            var frameLists = new List<string>();
            for (int i = 0; i < LoadRuns; i++)
            {
                var line = Lines(GlDrawCounter.BenchArgs("window-load-child", scene.ToString(CultureInfo.InvariantCulture)), "load-result ").FirstOrDefault();
                if (line is null) continue;
                var parts = line.Split('|');
                runs.Add(parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray());
                frameLists.Add(parts[1].Trim());
            }
            if (runs.Count == 0) { Console.WriteLine($"  {scene,-8} the child runs reported nothing"); continue; }
            int at = Enumerable.Range(0, runs.Count).OrderBy(i => runs[i][0]).ElementAt(runs.Count / 2);
            var mid = runs[at];
            Console.WriteLine($"  {Name(scene),-10} {mid[0],9:F0} {mid[1],17:F0} {mid[2],21:F0} {mid[3],7:F0} {mid[4],14:F0} {mid[5],9:F0}   (load {runs.Min(r => r[0]):F0}-{runs.Max(r => r[0]):F0}, longest {runs.Min(r => r[1]):F0}-{runs.Max(r => r[1]):F0})");
            Console.WriteLine($"             frames of that run, ms: {frameLists[at]} (a menu frame before the press: {mid[6]:F0})");
        }
    }

    private static string Name(int scene) => scene switch
    {
        GameScenes.City => "city",
        GameScenes.Offroad => "off-road",
        GameScenes.Airport => "airport",
        GameScenes.Drift => "drift",
        _ => scene.ToString(CultureInfo.InvariantCulture),
    };

    private static string ModeButton(int scene) => scene switch
    {
        GameScenes.City => "City",
        GameScenes.Offroad => "Offroad",
        GameScenes.Airport => "Airport",
        _ => "Drift",
    };

    /// <summary>
    /// The game's window and backends, the menu as at start, then the mode panel and its button:
    /// wall time from the press to the end of the first frame that drew the new scene, frames
    /// paced at the game's rate as the desktop program paces them.
    /// </summary>
    private static void LoadChild(int scene)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-bench-{Guid.NewGuid():N}.prefs");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GameWindow.Open(1280, 720, "window load bench")) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        var font = FontLibrary.Load();
        var render = new RaylibRenderBackend(font);
        var audio = RaylibAudioBackend.Create();
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                Backends = new EngineBackends { Render = render, Input = new RaylibInputBackend(), Audio = audio, Window = new RaylibWindowSettings(1280, 720) },
                PreferencesPath = prefs,
                RegisterScenes = GameScenes.Register,
            });
            host.Context.TextMeasurer = new FontTextMeasurer(font);
            using var ui = new UiRenderer(render, font);
            render.DrawOverlay = ui.Draw;
            host.LoadSceneNow(GameScenes.Menu);
            var pacer = new FramePacer();
            pacer.BeginFrame();
            double Frame()
            {
                float dt = pacer.BeginFrame();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                host.Step(dt);
                Raylib.EndDrawing();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                int fps = host.Context.App.TargetFrameRate;
                pacer.WaitForFrameEnd(fps > 0 ? fps : 60);
                return ms;
            }
            for (int i = 0; i < 60; i++) Frame();
            host.ActiveScene.Find("Canvas/BottomMenu/Play")!.GetComponent<Button>()!.Press();
            double menu = 0;
            for (int i = 0; i < 30; i++) menu += Frame();
            var press = host.ActiveScene.Find("Canvas/GameMode/" + ModeButton(scene))!.GetComponent<Button>()!;
            var sw = Stopwatch.StartNew();
            press.Press();
            double longest = 0, last = 0;
            var times = new System.Text.StringBuilder();
            int frames = 0;
            while (render.DrawnScene?.BuildIndex != scene && sw.Elapsed.TotalSeconds < 30)
            {
                last = Frame();
                times.Append(' ').Append(last.ToString("F0", CultureInfo.InvariantCulture));
                longest = Math.Max(longest, last);
                frames++;
            }
            // The load ends with the work of the first frame that drew the scene, not its pacing.
            double load = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load-result {load:F1} {longest:F1} {last:F1} {frames} {render.Stats.Uploads} {render.Prepared} {menu / 30:F1} |{times}"));
        }
        finally
        {
            render.Dispose();
            font.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }

    // ---- edge smoothing ----

    /// <summary>
    /// The city at its start place, whole frames (step, submit, rasterise, swap) with the edge
    /// smoothing pass and without it at High, and at Low (no shadows, no smoothing), in alternating
    /// rounds; with a folder given, a picture of each for the eye.
    /// </summary>
    private static void Smoothing(string? pictures)
    {
        if (NeedsDisplay("window-aa")) return;
        WindowedGame.Run("window-aa", GameScenes.City, game =>
        {
            var window = (MemoryWindowSettings)game.Host.Context.Backends.Window;
            var modes = new (string Name, GraphicsQuality Quality, bool Smooth)[]
            {
                ("High, smoothed", GraphicsQuality.High, true), ("High, not smoothed", GraphicsQuality.High, false), ("Low", GraphicsQuality.Low, true),
            };
            var times = modes.Select(_ => new List<double>()).ToArray();
            var passUs = new List<double>();
            game.Frames(60);
            for (int round = 0; round < 5; round++)
                for (int m = 0; m < modes.Length; m++)
                {
                    window.Quality = modes[m].Quality;
                    game.Render.SmoothingAllowed = modes[m].Smooth;
                    game.Frames(10);
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < 60; i++)
                    {
                        game.Frames(1);
                        if (m == 0) passUs.Add(game.Render.Stats.SmoothingTicks * 1e6 / Stopwatch.Frequency);
                    }
                    times[m].Add(sw.Elapsed.TotalMilliseconds / 60);
                    if (pictures is not null && round == 0)
                    {
                        Directory.CreateDirectory(pictures);
                        Raylib.BeginDrawing();
                        game.Host.Step(1f / 30f);
                        Rlgl.DrawRenderBatchActive();
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, Path.Combine(pictures, $"aa-{m}.png"));
                        // The car's outline three times as large, where the stair-steps show.
                        Raylib.ImageCrop(ref image, new Rectangle(520, 300, 240, 180));
                        Raylib.ImageResizeNN(ref image, 720, 540);
                        Raylib.ExportImage(image, Path.Combine(pictures, $"aa-{m}-zoom.png"));
                        Raylib.UnloadImage(image);
                        Raylib.EndDrawing();
                    }
                }
            double Mid(List<double> l) => l.OrderBy(x => x).ElementAt(l.Count / 2);
            double baseMs = Mid(times[1]);
            Console.WriteLine("window-aa: city start place, 1280x720, whole frame incl. swap, 60 frames (median of 5 alternating rounds)");
            for (int m = 0; m < modes.Length; m++)
                Console.WriteLine($"  {modes[m].Name,-20}: {Mid(times[m]),7:F2} ms/frame  {Mid(times[m]) / baseMs:F2}x High not smoothed");
            Console.WriteLine($"  smoothing pass, CPU submit only: {passUs.OrderBy(x => x).ElementAt(passUs.Count / 2):F0} us (the rest of its cost is the rasteriser's, inside the frame figure)");
        });
    }

    // ---- bytes per frame in a window ----

    /// <summary>
    /// Each scene's frames in a window on the real renderer and UI, loaded in the background as the
    /// menu loads it, after 300 frames of settling:
    /// the bytes 900 frames allocate on the main thread, and the frames that allocated any.
    /// </summary>
    private static void Bytes(int[] scenes)
    {
        if (NeedsDisplay("window-bytes")) return;
        Console.WriteLine("window-bytes: frames (step, draw, swap) in a window, 900 after 300 of settling, bytes allocated on the main thread");
        foreach (int scene in scenes)
        {
            WindowedGame.Run("window-bytes", scene, game =>
            {
                game.Frames(300);
                long total = 0;
                var allocating = new List<string>();
                for (int i = 0; i < 900; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    game.Frames(1);
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    total += bytes;
                    if (bytes > 0 && allocating.Count < 8) allocating.Add($"{300 + i}: {bytes} B, {game.Render.Stats.Uploads} uploads");
                }
                Console.WriteLine($"  {NameOf(scene),-10} {total,8} B in 900 frames ({total / 900.0:F2} B/frame){(allocating.Count > 0 ? "; frames: " + string.Join(", ", allocating) : "")}");
            }, inBackground: true);
            // The same frames with no window: what allocates here is the game's, not the renderer's.
            using var headless = new HeadlessHost(GameScenes.Register);
            headless.LoadSceneNow(scene);
            long game = 0;
            var gameFrames = new List<string>();
            for (int i = 0; i < 1200; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                headless.Step(1f / 30f);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (i < 300) continue;
                game += bytes;
                if (bytes > 0 && gameFrames.Count < 8) gameFrames.Add($"{i}: {bytes} B");
            }
            Console.WriteLine($"  {"",-10} {game,8} B headless, same frames{(gameFrames.Count > 0 ? "; frames: " + string.Join(", ", gameFrames) : "")}");
        }
    }

    // ---- draw calls against GL's own count ----

    /// <summary>
    /// Each game scene's frame in a window with a counting library preloaded (native/gl_draws.c,
    /// built here with the C compiler): the GL draw calls really made in the last frame against
    /// our counter, and against our counter without the UI's draws (what it printed before it
    /// counted them).
    /// </summary>
    private static void GlDraws()
    {
        if (NeedsDisplay("gl-draws")) return;
        var library = GlDrawCounter.Build();
        if (library is null) { Console.WriteLine("gl-draws: the counting library did not build (is a C compiler there?)"); return; }
        Console.WriteLine("gl-draws: GL draw calls of a frame (glDraw* counted in the process) against the renderer's counter, 1280x720, 40 frames after the scene's start");
        Console.WriteLine("  scene        GL draws   counted   counted without UI (as before)   GL / before");
        try
        {
            foreach (int scene in new[] { GameScenes.Menu, GameScenes.City, GameScenes.Offroad, GameScenes.Airport, GameScenes.Drift })
            {
                var log = Path.Combine(Path.GetTempPath(), $"wheelhouse-gl-draws-{Guid.NewGuid():N}.txt");
                var ours = GlDrawCounter.RunCounted(library, log, "gl-draws-child", scene.ToString(CultureInfo.InvariantCulture))
                    .LastOrDefault(l => l.StartsWith("counted ", StringComparison.Ordinal));
                var gl = File.Exists(log) ? File.ReadAllLines(log).LastOrDefault() : null;
                File.Delete(log);
                if (ours is null || gl is null) { Console.WriteLine($"  {NameOf(scene),-10} the child reported nothing"); continue; }
                var o = ours.Split(' ');
                int counted = int.Parse(o[1], CultureInfo.InvariantCulture), withoutUi = int.Parse(o[2], CultureInfo.InvariantCulture);
                int real = int.Parse(gl.Split(' ')[3], CultureInfo.InvariantCulture);
                Console.WriteLine($"  {NameOf(scene),-10} {real,10} {counted,9} {withoutUi,32} {real / (double)Math.Max(1, withoutUi),12:F2}x");
            }
        }
        finally { File.Delete(library); }
    }

    private static void GlDrawsChild(int scene)
    {
        WindowedGame.Run("gl-draws", scene, game =>
        {
            game.Frames(40);
            var s = game.Render.Stats;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"counted {s.DrawCalls} {s.DrawCalls - s.UiDrawCalls - (s.Smoothed ? 1 : 0)}"));
        });
    }

    private static string NameOf(int scene) => scene == GameScenes.Menu ? "menu" : Name(scene);

    // ---- children ----


    /// <summary>Runs a child and gives the first number after <paramref name="prefix"/> on each of its lines that has it.</summary>
    private static IEnumerable<double> Child(string[] command, string prefix)
        => Lines(command, prefix).Select(l => double.Parse(l[prefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Runs a child and gives its output lines (stdout and stderr) from <paramref name="prefix"/> on.</summary>
    private static List<string> Lines(string[] command, string prefix)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var err = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var found = new List<string>();
        foreach (var line in (output + "\n" + err.Result).Split('\n'))
        {
            int at = line.IndexOf(prefix, StringComparison.Ordinal);
            if (at >= 0) found.Add(line[at..].TrimEnd());
        }
        return found;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
