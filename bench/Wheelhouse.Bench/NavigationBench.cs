using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Bench;

/// <summary>
/// Keyboard and pad navigation on the real menu, headless: an idle frame at the top level, with
/// the settings panel open, and with its display rows open, against the same frames with
/// navigation switched off; then the frame in which a navigation key is pressed (which gathers
/// the reachable widgets).
/// </summary>
internal static class NavigationBench
{
    private const int Frames = 3000;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("navigation", _ => Run());

    private static void Run()
    {
        Console.WriteLine($"navigation: menu scene, headless 1280x720, {Frames} frames a run, median of alternating rounds");
        Idle("top level", host => { });
        Idle("settings open", host => { Press(host, "Canvas/BottomMenu/Settings"); });
        Idle("display rows open", host => { Press(host, "Canvas/BottomMenu/Settings"); Press(host, "Canvas/SettingsPanel/DisplayButton"); });
        KeyFrames();
    }

    private static HeadlessHost Menu(Action<HeadlessHost> open)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-nav-bench-{Guid.NewGuid():N}.txt");
        var host = new HeadlessHost(GameScenes.Register, prefs);
        host.LoadScene(GameScenes.Menu);
        host.StepSeconds(1f);
        open(host);
        host.StepSeconds(1f);
        return host;
    }

    private static void Press(HeadlessHost host, string path)
    {
        host.Click(path);
        host.StepSeconds(0.5f);
    }

    private static void Idle(string what, Action<HeadlessHost> open)
    {
        using var on = Menu(open);
        using var off = Menu(open);
        off.MakeCurrent();
        EventSystem.Current.NavigationEnabled = false;
        var (a, b) = Measure.Alternating(5, Frames,
            () => on.Step(1f / 60f),
            () => off.Step(1f / 60f));
        Console.WriteLine($"  idle, {what,-18} navigation on : {a}");
        Console.WriteLine($"  idle, {what,-18} navigation off: {b}   on/off {a.MicrosecondsPerOp / b.MicrosecondsPerOp:F3}x, {a.BytesPerOp - b.BytesPerOp:F1} B/frame more");
    }

    private static void KeyFrames()
    {
        using var host = Menu(_ => { });
        var input = host.InputDriver;
        bool down = false;
        // Right held one frame, let go the next: every other frame moves the focus.
        var result = Measure.Median(5, Frames, () =>
        {
            down = !down;
            if (down) input.Hold(KeyCode.RightArrow); else input.Release(KeyCode.RightArrow);
            host.Step(1f / 60f);
        });
        Console.WriteLine($"  a navigation key every other frame (gathers the reachable widgets): {result}");
    }
}
