/*
 * Measures how the time of a whole frame changes with the graphics quality setting. A module
 * initializer puts the scenario in the registry before the program looks up its argument; Run then
 * opens a window, has Street build one scene and draws that same scene at each level. The
 * MemoryWindowSettings object links the two: the host holds it as its window backend, and Run
 * changes its Quality between batches of frames. The window is opened before the font and backend
 * are made, and closed after both are disposed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using EColor = Wheelhouse.Engine.Color;

namespace Wheelhouse.Bench;

/// <summary>
/// The graphics quality choice: a street of 16 lamps over a tessellated road and 200 boxes,
/// drawn whole (submit, rasterise and swap) at 1280x720 at each quality. Needs a display: run
/// under xvfb-run, where software GL makes the per-pixel light loop the dear part.
/// </summary>
internal static class QualityBench
{
    private const int Frames = 120;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("quality", _ => Run());

    private static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("quality: needs a display (run under xvfb-run -a).");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "quality bench");
        // Zero turns raylib's frame cap off; with a cap, EndDrawing would wait and the wait would
        // be counted in the frame time.
        Raylib.SetTargetFPS(0);
        var font = FontLibrary.Load();
        var backend = new RaylibRenderBackend(font);
        var window = new MemoryWindowSettings();
        try
        {
            using var host = Street(backend, window);
            var levels = new[] { GraphicsQuality.High, GraphicsQuality.Medium, GraphicsQuality.Low };
            var times = levels.ToDictionary(q => q, _ => new List<double>());
            // Going through the three levels in each round, instead of five rounds of one level in
            // a row, spreads any slow drift of the machine over them.
            for (int round = 0; round < 5; round++)
                foreach (var q in levels)
                {
                    window.Quality = q;
                    // Ten untimed frames follow each change of level, so that what the switch
                    // itself costs stays out of the average.
                    for (int i = 0; i < 10; i++) Frame(host);
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < Frames; i++) Frame(host);
                    times[q].Add(sw.Elapsed.TotalMilliseconds / Frames);
                }
            // Index 2 is the middle of the five sorted round averages, so it has to move if the
            // number of rounds changes.
            double Median(GraphicsQuality q) => times[q].OrderBy(x => x).ElementAt(2);
            double high = Median(GraphicsQuality.High);
            Console.WriteLine($"quality: 16 lamps, road grid and 200 boxes, 1280x720, whole frame incl. swap, {Frames} frames (median of 5 rounds)");
            foreach (var q in levels)
                Console.WriteLine($"  {q,-7} ({q.LampsPerSurface()} lamps a surface): {Median(q),8:F2} ms/frame   {Median(q) / high:F2}x of High");
        }
        finally
        {
            backend.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Frame(GameHost host)
    {
        Raylib.BeginDrawing();
        host.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    private static GameHost Street(RaylibRenderBackend backend, MemoryWindowSettings window)
    {
        var host = new GameHost(new GameHostOptions
        {
            Backends = new EngineBackends { Render = backend, Window = window },
            RegisterScenes = r => r.Register(0, "street", _ =>
            {
                var cam = new GameObject("cam").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 6, -30);
                cam.Transform.LookAt(new Vector3(0, 0, 10));
                var sun = new GameObject("sun").AddComponent<Light>();
                sun.Type = LightType.Directional;
                sun.Intensity = 0.4f;
                sun.Transform.Rotation = Rotation3.Euler(50, 30, 0);
                var road = new GameObject("road").AddComponent<MeshRenderer>();
                road.Mesh = MeshShapes.Plane(40, 120, 40, 120);
                road.Material = new Wheelhouse.Engine.Material("road", new EColor(0.3f, 0.3f, 0.32f));
                var boxMat = new Wheelhouse.Engine.Material("box", new EColor(0.7f, 0.6f, 0.5f));
                var box = MeshShapes.Box(new Vector3(1.5f));
                for (int i = 0; i < 200; i++)
                {
                    var b = new GameObject("box").AddComponent<MeshRenderer>();
                    b.Mesh = box;
                    b.Material = boxMat;
                    // Even i goes left and odd i right, while i / 2 is an integer division, so
                    // boxes come in pairs with one z: box 0 is at x -8, z -50, box 1 at x 10, z
                    // -50, and box 199 at x 16, z 49.
                    b.Transform.Position = new Vector3((i % 2 == 0 ? -1 : 1) * (8 + i % 5 * 2), 0.75f, -50 + i / 2);
                }
                for (int i = 0; i < 16; i++)
                {
                    var lamp = new GameObject("lamp").AddComponent<Light>();
                    lamp.Type = LightType.Point;
                    lamp.Range = 14f;
                    lamp.Intensity = 1.5f;
                    lamp.Color = i % 2 == 0 ? new EColor(1f, 0.85f, 0.6f) : new EColor(0.6f, 0.8f, 1f);
                    // Lamps stand 5 apart from z -40 to z 35 with a range of 14, so neighbouring
                    // ranges overlap and one surface can be lit by several at once.
                    lamp.Transform.Position = new Vector3(i % 2 == 0 ? -6 : 6, 4, -40 + i * 5);
                }
            }),
        });
        host.Context.App.ScreenWidth = 1280;
        host.Context.App.ScreenHeight = 720;
        host.LoadSceneNow(0);
        return host;
    }
}
