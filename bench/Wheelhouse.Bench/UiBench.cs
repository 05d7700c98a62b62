/*
 * Setup builds the whole screen once in a headless host, and the three benchmarks then work on
 * that same host, context and draw list. The two collect benchmarks make the same call and differ
 * only in whether the screen width changed just before it, so the gap between them is the cost of
 * layout. PointerPass leaves the draw list alone and drives the input and UI event steps by hand.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// The UI's per-frame cost on a menu-sized screen (12 panels of 20 buttons with labels):
/// collecting the draw list with layout cached against the same with every rectangle laid
/// out again (the window resized each time), and the pointer pass (BenchmarkDotNet).
/// </summary>
public class UiBench
{
    private const int Panels = 12;
    private const int ButtonsPerPanel = 20;

    /// <summary>
    /// Runs when the assembly's module is initialised, so the scenario registers itself without
    /// being called by name.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("ui", _ => Micro.Run<UiBench>(
        ("collect, layout redone / cached", nameof(CollectRelaid), nameof(CollectCached))));

    private HeadlessHost host = null!;
    private EngineContext context = null!;
    private UiDrawList list = null!;
    private HeadlessInput input = null!;
    private int flip, frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(r => r.Register(0, "bench", _ => { }));
        host.LoadScene(0);
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        for (int p = 0; p < Panels; p++)
        {
            var panel = GameObject.CreateUI("panel" + p, canvas.Transform).AddComponent<Image>();
            // Integer steps first, then a float division, spread the panels over a 4 by 3 grid of
            // fractions from 0 to 1: panel 6 gives 2/3 and 1/2.
            panel.RectTransform.Place(new Vector2(p % 4 / 3f, p / 4 / 2f), new Vector2(300, 220));
            for (int b = 0; b < ButtonsPerPanel; b++)
            {
                var button = GameObject.CreateUI("b" + b, panel.Transform).AddComponent<Image>();
                // The same scheme with 5 columns and 4 rows: button 7 gives 2/4 and 1/3.
                button.RectTransform.Place(new Vector2(b % 5 / 4f, b / 5 / 3f), new Vector2(50, 40));
                button.GameObject.AddComponent<Button>();
                var label = GameObject.CreateUI("label", button.Transform).AddComponent<Text>();
                label.RectTransform.StretchToParent();
                label.Value = "Item " + b;
            }
        }
        list = new UiDrawList();
        context = host.Context;
        // Collected once here so that list.Count is filled for the line printed below.
        list.Collect(context);
        input = host.InputDriver;
        Console.WriteLine($"// ui: {Panels * ButtonsPerPanel} buttons, {list.Count} draw commands");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "collect, layout cached")]
    public void CollectCached() => list.Collect(context);

    [Benchmark(Description = "collect, layout redone")]
    public void CollectRelaid()
    {
        // The low bit of flip alternates the width between 1280 and 1281, so no call repeats the
        // width of the call before.
        context.App.ScreenWidth = (flip++ & 1) == 0 ? 1280 : 1281;
        list.Collect(context);
    }

    [Benchmark(Description = "pointer pass (moving)")]
    public void PointerPass()
    {
        // x advances by one pixel per call and wraps to 0 after 1279, so the pointer has moved
        // each time.
        input.Pointer = new Vector2(frame++ % 1280, 300);
        context.Input.BeginFrame();
        input.Poll(context.Input);
        context.Input.EndPoll();
        context.UiEvents.Process();
    }
}
