using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// Draw calls of the real city scene in a 1280x720 window: with the car at its start place,
/// and with the car standing on the plaza (the chase camera looking over it). Needs a display.
/// </summary>
internal static class CityDrawBench
{
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("city-draws", _ => Run());

    private static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("city-draws: needs a display (run under xvfb-run -a).");
            return;
        }
        var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-bench-{Guid.NewGuid():N}.prefs");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "city draw calls");
        var font = FontLibrary.Load();
        var render = new RaylibRenderBackend(font);
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                Backends = new EngineBackends { Render = render, Input = new RaylibInputBackend() },
                PreferencesPath = prefs,
                RegisterScenes = GameScenes.Register,
            });
            host.Context.TextMeasurer = new FontTextMeasurer(font);
            using var ui = new UiRenderer(render, font);
            render.DrawOverlay = ui.Draw;
            host.LoadSceneNow(GameScenes.City);
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    Raylib.BeginDrawing();
                    host.Step(1f / 30f);
                    Raylib.EndDrawing();
                }
            }
            Frames(30);
            var start = render.Stats;

            var car = VehicleScene.PlayerVehicle!;
            var plaza = CityLayout.Default.World.Blocks.First(b => b.Kind == BlockKind.Plaza);
            car.Transform.SetPositionAndRotation(new Vector3(plaza.Min.X + 6f, 0.2f, plaza.Centre.Y), Rotation3.Euler(0f, 90f, 0f));
            car.Rigidbody!.Velocity = Vector3.Zero;
            Frames(60);
            var over = render.Stats;
            Console.WriteLine($"city draw calls at 1280x720: start place {start.DrawCalls} ({start.Culled} culled), plaza {over.DrawCalls} ({over.Culled} culled)");
        }
        finally
        {
            render.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }
}
