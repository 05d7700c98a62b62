using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Life.Walkers;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using ZORNEX;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// Build index 1: the city. Its static world comes from the layout builder in steps (the
/// loading bar moves while it builds), with the car wash, the player's dressed car, the
/// chase camera, the challenge controller, the spawner with the city's content, and the HUD.
/// </summary>
public static class CityScene
{
    public const string Name = "City";

    /// <summary>Where the chase camera rests: this high over the car and this far behind it (m).</summary>
    public const float CameraHeight = 2.7f, CameraDistance = 6.6f;

    public static void Register(SceneRegistry registry) => registry.RegisterSteps(GameScenes.City, Name, Steps);

    public static IEnumerable<float> Steps(Scene scene)
    {
        // The pure work starts with the load on worker threads: the world's merged meshes and
        // boxes, the HUD's painted art and the map picture (made once per process). This thread makes the
        // scene's objects meanwhile and takes their results when it gets to them.
        var layoutTask = CityWorld.StartLayout();
        var geometry = CityWorld.StartGeometry(layoutTask);
        var art = Task.Run(HudIcons.PaintAll);
        // The car's and the game's sounds are synthesised once per process, off this thread too.
        var sounds = Task.Run(static () =>
        {
            VehicleSoundClips.Prepare();
            GameSounds.Prepare();
            _ = GameSounds.CityAmbience;
        });
        while (!layoutTask.Wait(1)) yield return 0f;
        var layout = layoutTask.GetAwaiter().GetResult();
        // The map picture the HUD and the taxi's minimap show, painted once per process.
        var map = Task.Run(() => CityTaxi.Picture(layout));

        BuildCarWash(layout.CarWash);
        yield return 0.05f;

        while (!sounds.Wait(1)) yield return 0.05f;
        sounds.GetAwaiter().GetResult();
        GameSounds.AddSpeakers(scene);

        var start = layout.CarStarts.Count > 0 ? layout.CarStarts[0] : new Placement(Vector3.Zero, 0f);
        var (_, car) = PlayerCar.Build(start.Position, start.Rotation);
        car.Roads = layout.Roads;
        BuildCamera(car);
        yield return 0.15f;

        var manager = new GameObject("GameManager");
        manager.AddComponent<GameManager>();
        manager.AddComponent<Play.Records.ChallengeRecorder>();
        new GameObject("RunRecorder").AddComponent<Wheelhouse.Game.Replay.RunRecorder>();
        var minimap = CityTaxi.NewMinimapTarget();
        var freeData = CityPrefabs.Build(layout, minimap);
        SceneSound.Add("Ambience", GameSounds.CityAmbience, AudioChannel.Effects, 0.35f);
        yield return 0.2f;

        while (!art.Wait(1) || !map.Wait(1)) yield return 0.2f;
        art.GetAwaiter().GetResult();
        map.GetAwaiter().GetResult();
        CityHud.Build(minimap);
        var pilot = new GameObject("Autopilot").AddComponent<CarAutopilot>();
        pilot.Roads = layout.Roads;
        pilot.Plan = new CityAutopilotPlan();
        yield return 0.3f;

        var world = new BuiltWorld();
        foreach (float done in LayoutBuilder.Steps(geometry, world)) yield return 0.3f + done * 0.55f;
        // The city's life, a part a step: each is some 10-15 ms.
        var junctions = CityWorld.BuildJunctions(layout);
        yield return 0.88f;
        var life = CityTraffic.StoredDensity();
        var traffic = CityTraffic.Build(layout.Roads, junctions, life, LowQuality());
        yield return 0.92f;
        CityWalkers.Build(layout.World, junctions, traffic, life);
        yield return 0.96f;

        // After the world: the spawner looks for ground under each place when it wakes.
        var spawner = new GameObject("InstantiateManager").AddComponent<InstantiateManager>();
        spawner.freeData = freeData;
        yield return 1f;
    }

    private static bool LowQuality() => PlayerPrefs.GetInt(StoredKeys.GraphicsQuality, (int)GraphicsQuality.Medium) == (int)GraphicsQuality.Low;

    private static void BuildCamera(VehicleController car)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        CityWorld.DressCamera(camera);
        // The map picture and its icons are the minimap camera's alone.
        camera.CullingMask = ~CityTaxi.MinimapMask;
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = car.Transform.TransformPoint(new Vector3(0f, CameraHeight, -CameraDistance));
        cameraObject.Transform.LookAt(car.Transform.Position + new Vector3(0f, 0.9f, 0f));
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.Target = car;
        chase.Height = CameraHeight;
        chase.Distance = CameraDistance;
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
