using Wheelhouse.Engine;

namespace Wheelhouse.Desktop;

/// <summary>
/// The game without a window, sound or native library: the same host on a fixed clock
/// of one frame at the target rate. With --frames it runs that many frames as fast as it
/// can; without, it runs in real time until the game quits.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(DesktopOptions options)
    {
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
