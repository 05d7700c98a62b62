using System.Numerics;
using Raylib_cs;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop;

/// <summary>
/// The windowed game: opens the window, builds the host on the raylib backends, loads the
/// first scene and runs frames at the game's target rate until the window closes, the
/// game quits or the frame count asked for is reached; saves the last frame when asked.
/// </summary>
internal sealed class DesktopApp
{
    private const string Title = "Wheelhouse";
    private readonly DesktopOptions options;
    private RaylibWindowSettings window = null!;
    private bool everFocused;
    private bool focusPaused;

    private readonly StartTiming timing;
    private readonly LoadTiming loads;

    public DesktopApp(DesktopOptions options)
    {
        this.options = options;
        timing = new StartTiming(options.Timing);
        loads = new LoadTiming(options.Timing);
    }

    public int Run()
    {
        Wheelhouse.Game.Replay.RunRecording? replay = null;
        if (options.ReplayPath is { } replayPath && (replay = ReplayCommand.Load(replayPath)) is null) return Program.Failed;
        // raylib crashes rather than fails when GLFW finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display to open a window on (DISPLAY is not set); use --headless to run without one.");
            return 3;
        }
        NativeLogs.Install();
        timing.Mark("main");
        // The window's opening is the longest wait of the start, so the rest that needs no window
        // runs meanwhile: the font's glyphs are rasterised (only the upload needs the window), the
        // sound device opens, and the host is made and the first scene's recipe run once the
        // shared content it is built from is made (see StartFirstScene). The render and audio
        // backends are given to the host after.
        var fontReady = Task.Run(FontLibrary.Prepare);
        var audioReady = Task.Run(RaylibAudioBackend.Create);
        window = new RaylibWindowSettings(options.Width, options.Height);
        var content = Wheelhouse.Game.Scenes.GameScenes.StartContent(options.Scene).Select(Task.Run).ToArray();
        var hostReady = Task.Run(() => StartFirstScene(window, content, replaying: replay is not null));
        if (!GameWindow.Open(options.Width, options.Height, Title))
        {
            Log.Error("The window could not be opened (is there a display?).");
            Discard(hostReady);
            (audioReady.GetAwaiter().GetResult() as IDisposable)?.Dispose();
            return 3;
        }
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        BadgeImage.SetWindowIcon();

        timing.Mark("window");
        var prepared = fontReady.GetAwaiter().GetResult();
        timing.Mark("glyphs");
        var font = FontLibrary.Load(prepared);
        timing.Mark("font");
        var render = new RaylibRenderBackend(font);
        var audio = audioReady.GetAwaiter().GetResult();
        timing.Mark("backends");
        try
        {
            using var host = hostReady.GetAwaiter().GetResult();
            timing.Mark("host joined");
            host.Context.Backends.Render = render;
            host.Context.Backends.Audio = audio;
            host.Context.TextMeasurer = new FontTextMeasurer(font);
            using var ui = new UiRenderer(render, font);
            render.DrawOverlay = ui.Draw;
            window.Restore(host.Prefs, options.SizeGiven, options.Fullscreen);
            UpdateScreenSize(host);
            var player = replay is null ? null : Wheelhouse.Game.Replay.ReplayRunner.Prepare(host, replay);
            if (player is null) host.LoadSceneNow(options.Scene);
            timing.Mark("scene awake");
            int code = Loop(host, render, player is null ? null : () => player.Outcome is not null);
            if (player is not null) code = ReplayCommand.Report(replay!, player.Outcome);
            // The window as it was left: the next run opens the same way (into the player's own
            // store, also when the game is closed while a replay on its stand-in is watched).
            window.Store(host.Context.OwnPrefs);
            return code;
        }
        finally
        {
            // GPU and audio resources go before the window and its GL context.
            render.Dispose();
            font.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Off the main thread, while the window opens: waits for the start content (so nothing made
    /// beside it can reach a host), makes the host on the backends that need no window (input,
    /// links, the window's settings), and runs
    /// the first scene's recipe (a replay loads its own scene later). Nothing here wakes a behaviour,
    /// touches the window or draws; the scene is made active on the main thread once the window is there.
    /// </summary>
    private GameHost StartFirstScene(RaylibWindowSettings window, Task[] content, bool replaying)
    {
        AwaitStartContent(content);
        timing.Mark("content");
        var host = new GameHost(new GameHostOptions
        {
            Backends = new EngineBackends { Input = new RaylibInputBackend(), Links = new ProcessLinkOpener(), Window = window },
            // A replay never opens the player's store: it plays on the recorded settings in memory.
            PreferencesPath = replaying ? null : Program.ResolvePreferences(options.PrefsPath),
            RegisterScenes = options.RegisterScenes,
        });
        try
        {
            // The size the window opens at, until the main thread reads the window's own.
            host.Context.App.ScreenWidth = options.Width;
            host.Context.App.ScreenHeight = options.Height;
            Wheelhouse.Game.Extras.RemoteContentSettings.Load(Path.GetDirectoryName(host.Prefs.Path), options.RemoteContent).Install(host.Context);
            timing.Mark("host");
            if (!replaying) host.BuildSceneNow(options.Scene);
            timing.Mark("scene built");
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The host made for a window that never opened: let go of it.</summary>
    private static void Discard(Task<GameHost> hostReady)
    {
        try { hostReady.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) { Log.Error($"Setting up the game failed: {e.Message}"); }
    }

    /// <summary>Waits for the start content; a piece that failed is logged (the scene's build meets the same fault and says so too).</summary>
    private static void AwaitStartContent(Task[] pieces)
    {
        try { Task.WaitAll(pieces); }
        catch (AggregateException e)
        {
            foreach (var fault in e.InnerExceptions) Log.Error($"Preparing the start content failed: {fault.Message}");
        }
    }

    private int Loop(GameHost host, RaylibRenderBackend render, Func<bool>? done)
    {
        var pacer = new FramePacer();
        var screenshots = new ScreenshotKey(UserFolders.Screenshots(), Directory.GetCurrentDirectory());
        int frames = 0;
        bool screenshotFailed = false;
        pacer.BeginFrame();
        while (true)
        {
            if (Raylib.WindowShouldClose() || host.QuitRequested) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) window.Toggle();
            TrackFocus(host);
            UpdateScreenSize(host);

            float dt = frames == 0 ? FrameDelta(host) : pacer.BeginFrame();
            if (frames == 0) pacer.BeginFrame();
            // A replay runs on whole frames of the game's rate, as it was recorded: a slow frame slows
            // it down instead of stretching one frame, so what runs on frame time replays exactly.
            // On the recorded frames while they last, at any speed.
            bool replay = done is not null || Wheelhouse.Game.Replay.ReplayWatch.WholeFrames;
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (replay) Wheelhouse.Game.Replay.FrameFeed.StepShown(host, FrameDelta(host));
            else host.Step(dt);
            frames++;
            // The frame in which the game quits or the window is asked to close is the last one too.
            bool last = (options.Frames > 0 && frames >= options.Frames) || host.QuitRequested || Raylib.WindowShouldClose() || (done?.Invoke() ?? false);
            if (last && options.ScreenshotPath is not null) screenshotFailed = !SaveScreenshot(options.ScreenshotPath);
            screenshots.DrawNote(render.Font.Font);
            Raylib.EndDrawing();
            screenshots.Update();
            if (frames == 1) timing.FirstFrameDrawn();
            loads.AfterFrame(host.Context.Scenes, render.DrawnScene, System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, render.Stats.Uploads);
            if (last) break;
            pacer.WaitForFrameEnd(host.Context.App.TargetFrameRate > 0 ? host.Context.App.TargetFrameRate : 60);
        }
        Log.Info($"Stopped after {frames} frames; last frame drew {render.Stats.DrawCalls} draw calls for {render.Stats.Cameras} cameras.");
        return screenshotFailed ? Program.Failed : 0;
    }

    private static float FrameDelta(GameHost host)
    {
        int fps = host.Context.App.TargetFrameRate;
        return fps > 0 ? 1f / fps : 1f / 60f;
    }

    /// <summary>Losing the window's focus sends the game to the background; only once it has had the focus (a bare X server never gives it).</summary>
    private void TrackFocus(GameHost host)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) everFocused = true;
        if (!everFocused) return;
        bool paused = !focused;
        if (paused == focusPaused) return;
        focusPaused = paused;
        host.SetApplicationPaused(paused);
    }

    private static void UpdateScreenSize(GameHost host)
    {
        host.Context.App.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        host.Context.App.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>Writes the frame just drawn (before it is shown) as a PNG at the path given; false when it could not.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved: {path}");
            else Log.Error($"Screenshot could not be written: {path}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot failed: {e.Message}");
            return false;
        }
    }
}
