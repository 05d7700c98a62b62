using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Drift;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// Build index 1: the city. Its static world comes from the layout builder in steps (the
/// loading bar moves while it builds), then the car wash, the player's dressed car, the
/// chase camera, the challenge controller, the spawner with the city's content, and the HUD.
/// </summary>
public static class CityScene
{
    public const string Name = "City";

    public static void Register(SceneRegistry registry) => registry.RegisterSteps(GameScenes.City, Name, Steps);

    public static IEnumerable<float> Steps(Scene scene)
    {
        var layout = CityLayout.Default;
        var world = new BuiltWorld();
        foreach (float done in CityWorld.BuildSteps(world)) yield return done * 0.7f;

        BuildCarWash(layout.CarWash);
        yield return 0.74f;

        var start = layout.CarStarts.Count > 0 ? layout.CarStarts[0] : new Placement(Vector3.Zero, 0f);
        var (_, car) = DriftCar.Build(start.Position, start.Rotation);
        BuildCamera(car);
        yield return 0.82f;

        new GameObject("GameManager").AddComponent<GameManager>();
        var spawner = new GameObject("InstantiateManager").AddComponent<InstantiateManager>();
        spawner.freeData = CityPrefabs.Build(layout);
        yield return 0.88f;

        // The painted HUD art is made once per process; a first build paints it a piece a step.
        HudIcons.PrepareIcons();
        yield return 0.9f;
        for (int i = 0; i < 4; i++)
        {
            _ = HudIcons.CountdownImage(i);
            yield return 0.9f + 0.01f * (i + 1);
        }
        CityHud.Build();
        yield return 1f;
    }

    private static void BuildCamera(VehicleController car)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        CityWorld.DressCamera(camera);
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = car.Transform.TransformPoint(new Vector3(0f, 2.7f, -6.6f));
        cameraObject.Transform.LookAt(car.Transform.Position + new Vector3(0f, 0.9f, 0f));
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.Target = car;
        chase.Height = 2.7f;
        chase.Distance = 6.6f;
    }

    /// <summary>The wash building with its moving gantry, a water spray on each side, and the bay's trigger.</summary>
    private static void BuildCarWash(Placement place)
    {
        var wash = CityArt.CarWashVisual();
        wash.Name = "CarWash";
        wash.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var carWash = wash.AddComponent<CarWash>();
        carWash.upMetal = wash.Transform.Find("upMetal")?.GameObject;

        // The water rides on the gantry's nozzle bars, one group a side.
        foreach (var nozzle in Nozzles(wash.Transform).ToList())
        {
            bool onLeft = wash.Transform.InverseTransformPoint(nozzle.Position).X < 0f;
            var group = WashSpray.Add(nozzle, onLeft ? "LeftWater" : "RightWater");
            if (onLeft) carWash.leftParticle ??= group;
            else carWash.rightParticle ??= group;
        }

        // The bay between the walls, a metre short of each mouth: a car stopped anywhere inside is washed.
        var bay = wash.AddComponent<BoxCollider>();
        bay.Center = new Vector3(0f, 1.2f, 0f);
        bay.Size = new Vector3(CityArt.WashInnerWidth - 0.4f, 2.4f, CityArt.WashLength - 2f);
        bay.IsTrigger = true;
    }

    private static IEnumerable<Transform> Nozzles(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name.StartsWith("Spray", StringComparison.Ordinal)) yield return child;
            foreach (var deeper in Nozzles(child)) yield return deeper;
        }
    }
}
