using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// The UI's per-frame cost on a menu-sized screen (12 panels of 20 buttons with labels, a
/// scroll list): collecting the draw list with layout cached against the same with every
/// rectangle laid out again (the window resized each time), and the pointer pass.
/// </summary>
internal static class UiBench
{
    private const int Panels = 12;
    private const int ButtonsPerPanel = 20;
    private const int Iterations = 2000;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("ui", _ => Run());

    private static void Run()
    {
        using var host = new HeadlessHost(r => r.Register(0, "bench", _ => { }));
        host.LoadScene(0);
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        for (int p = 0; p < Panels; p++)
        {
            var panel = GameObject.CreateUI("panel" + p, canvas.Transform).AddComponent<Image>();
            panel.RectTransform.Place(new Vector2(p % 4 / 3f, p / 4 / 2f), new Vector2(300, 220));
            for (int b = 0; b < ButtonsPerPanel; b++)
            {
                var button = GameObject.CreateUI("b" + b, panel.Transform).AddComponent<Image>();
                button.RectTransform.Place(new Vector2(b % 5 / 4f, b / 5 / 3f), new Vector2(50, 40));
                button.GameObject.AddComponent<Button>();
                var label = GameObject.CreateUI("label", button.Transform).AddComponent<Text>();
                label.RectTransform.StretchToParent();
                label.Value = "Item " + b;
            }
        }
        var list = new UiDrawList();
        var context = host.Context;
        list.Collect(context);
        int commands = list.Count;

        var cached = Measure.Median(5, Iterations, () => list.Collect(context));
        int flip = 0;
        var relaid = Measure.Median(5, Iterations, () =>
        {
            context.App.ScreenWidth = (flip++ & 1) == 0 ? 1280 : 1281;
            list.Collect(context);
        });
        context.App.ScreenWidth = 1280;

        var input = host.InputDriver;
        int frame = 0;
        var pointer = Measure.Median(5, Iterations, () =>
        {
            input.Pointer = new Vector2(frame++ % 1280, 300);
            context.Input.BeginFrame();
            input.Poll(context.Input);
            context.Input.EndPoll();
            context.UiEvents.Process();
        });

        Console.WriteLine($"ui: {Panels * ButtonsPerPanel} buttons, {commands} draw commands");
        Console.WriteLine($"  collect, layout cached   {cached}");
        Console.WriteLine($"  collect, layout redone   {relaid}   ({relaid.MicrosecondsPerOp / cached.MicrosecondsPerOp:F1}x the cached cost)");
        Console.WriteLine($"  pointer pass (moving)    {pointer}");
    }
}
