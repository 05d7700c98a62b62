using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// Development: the city's world with its play pieces standing where the city's play would put
/// them (markers, coins, the car wash, a barrel level, checkpoints, a drop-off), a drivable car
/// at a start place and a chase camera. Built in steps like the real scene.
/// </summary>
public static class CityWorldPreview
{
    /// <summary>Index of the view from the first start place; the plaza view is the next index.</summary>
    public const int BuildIndex = 45;
    public const string Name = "CityPreview";

    public static void Register(SceneRegistry registry)
    {
        registry.RegisterSteps(BuildIndex, Name, scene => Build(scene, 0, overPlaza: false));
        registry.RegisterSteps(BuildIndex + 1, Name + "Plaza", scene => Build(scene, 0, overPlaza: true));
        registry.RegisterSteps(BuildIndex + 2, Name + "Avenue", scene => Build(scene, 2, overPlaza: false));
    }

    public static IEnumerable<float> Build(Scene scene, int startIndex, bool overPlaza)
    {
        var world = new BuiltWorld();
        foreach (var p in CityWorld.BuildSteps(world)) yield return p * 0.9f;

        var city = CityLayout.Default;
        CityWorld.BuildJunctions(city);
        for (int i = 0; i < 9; i++) Place(CityArt.MarkerVisual(i % 3 == 1 ? 0 : i % 3), city.ChallengePlaces[i]);
        for (int i = 0; i < 8; i++) Place(MoneyPickup.Visual(), city.MoneyPlaces[i]);
        Place(CityArt.CarWashVisual(), city.CarWash);
        foreach (var b in city.BarrelLevels[0].Objects) Place(CityArt.BarrelVisual(), b);
        Place(CityArt.CheckpointGateVisual(), city.CheckpointLevels[0].Objects[1]);
        if (city.TaxiLevels[0].Finish is { } finish) Place(CityArt.FinishZoneVisual(), finish);
        yield return 0.95f;

        var start = city.CarStarts[Math.Clamp(startIndex, 0, city.CarStarts.Count - 1)];
        var (_, car) = PlayerCar.Build(start.Position, start.Rotation);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        CityWorld.DressCamera(camera);
        camera.FieldOfView = 60f;
        if (overPlaza)
        {
            var plaza = city.Plaza;
            cameraObject.Transform.Position = new Vector3(plaza.Min.X + 4f, 48f, plaza.Min.Y - 14f);
            cameraObject.Transform.LookAt(new Vector3(plaza.Centre.X, 0f, plaza.Centre.Y));
        }
        else
        {
            cameraObject.Transform.Position = start.Position - start.Forward * 6.6f + new Vector3(0f, 2.7f, 0f);
            cameraObject.Transform.LookAt(start.Position + new Vector3(0f, 0.9f, 0f));
            var chase = cameraObject.AddComponent<ChaseCamera>();
            chase.Target = car;
            chase.Height = 2.7f;
            chase.Distance = 6.6f;
        }
        yield return 1f;
    }

    private static void Place(GameObject go, Placement at) => go.Transform.SetPositionAndRotation(at.Position, at.Rotation);
}
