using Wheelhouse.Engine;

namespace Wheelhouse.Desktop;

/// <summary>
/// The game without a window, sound or native library: the same host on a fixed clock
/// of one frame at the target rate. With --frames it runs that many frames as fast as it
/// can; without, it runs in real time until the game quits.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>--replay without a window: the recording played as fast as it goes on its recorded frames.</summary>
    public static int Replay(DesktopOptions options, string path)
    {
        var run = ReplayCommand.Load(path);
        if (run is null) return Program.Failed;
        return ReplayCommand.Report(run, Wheelhouse.Game.Replay.ReplayRunner.Play(run, options.RegisterScenes));
    }

    public static int Run(DesktopOptions options)
    {
        if (options.ReplayPath is { } replay) return Replay(options, replay);
        var timing = new StartTiming(options.Timing);
        if (options.ScreenshotPath is not null) Log.Warning("No screenshot without a window: --screenshot is ignored with --headless.");
        using var host = new GameHost(new GameHostOptions
        {
            PreferencesPath = Program.ResolvePreferences(options.PrefsPath),
            RegisterScenes = options.RegisterScenes,
        });
        Wheelhouse.Game.Extras.RemoteContentSettings.Load(Path.GetDirectoryName(host.Prefs.Path), options.RemoteContent).Install(host.Context);
        timing.Mark("host");
        host.LoadSceneNow(options.Scene);
        timing.Mark("scene built");
        var pacer = options.Frames > 0 ? null : new FramePacer();
        int frames = 0;
        while (!host.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            int fps = host.Context.App.TargetFrameRate;
            host.Step(fps > 0 ? 1f / fps : 1f / 60f);
            frames++;
            if (frames == 1) timing.FirstFrameDrawn();
            pacer?.WaitForFrameEnd(fps > 0 ? fps : 60);
        }
        Log.Info($"Headless run stopped after {frames} frames in {host.ActiveScene}.");
        return 0;
    }
}
