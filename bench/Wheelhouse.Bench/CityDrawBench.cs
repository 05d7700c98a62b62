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

    private static void Run() => WindowedGame.Run("city-draws", GameScenes.City, game =>
    {
        game.Frames(30);
        var start = game.Render.Stats;

        var car = VehicleScene.PlayerVehicle!;
        var plaza = CityLayout.Default.World.Blocks.First(b => b.Kind == BlockKind.Plaza);
        car.Transform.SetPositionAndRotation(new Vector3(plaza.Min.X + 6f, 0.2f, plaza.Centre.Y), Rotation3.Euler(0f, 90f, 0f));
        car.Rigidbody!.Velocity = Vector3.Zero;
        game.Frames(60);
        var over = game.Render.Stats;
        Console.WriteLine($"city draw calls at 1280x720: start place {start.DrawCalls} ({start.Culled} culled), plaza {over.DrawCalls} ({over.Culled} culled)");
    });
}
