using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Drift;

/// <summary>
/// Build index 4: the drift lot, the player's dressed car at the start box, the drift run's
/// controller and its HUD, built in steps with the sounds made off this thread meanwhile.
/// </summary>
public static class DriftScene
{
    /// <summary>Builds the whole scene at once (development views that add to it).</summary>
    public static void Build(Scene scene)
    {
        foreach (var _ in Steps(scene)) { }
    }

    public static IEnumerable<float> Steps(Scene scene)
    {
        // The car's and the game's sounds are made once per process, off this thread, while the lot is built.
        var sounds = Task.Run(static () =>
        {
            VehicleSoundClips.Prepare();
            GameSounds.Prepare();
            return GameSounds.CityAmbience;
        });

        var look = RenderSettings.For(scene);
        look.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        look.FogColor = new Color(0.66f, 0.78f, 0.9f);
        look.FogStart = 140f;
        look.SkyGradient = true;
        look.FogEnd = 480f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1f;
        sun.Transform.Rotation = Rotation3.Euler(48f, -35f, 0f);

        DriftLotArt.Build();

        var (_, car) = PlayerCar.Build(DriftLotArt.StartPosition, Quaternion.Identity);
        VehicleBuilder.TuneForDrifting(car);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.74f, 0.93f);
        camera.FieldOfView = 60f;
        camera.FarClip = 900f;
        cameraObject.Transform.Position = DriftLotArt.StartPosition + new Vector3(0f, 2.3f, -6.2f);
        cameraObject.Transform.LookAt(car.Transform.Position + new Vector3(0f, 0.9f, 0f));
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.Target = car;
        chase.Height = 2.7f;
        chase.Distance = 6.6f;

        var manager = new GameObject("GameManager");
        manager.AddComponent<GameManagerDrift>();
        manager.AddComponent<Play.Records.DriftRecorder>();
        new GameObject("RunRecorder").AddComponent<Wheelhouse.Game.Replay.RunRecorder>();
        yield return 0.6f;

        while (!sounds.Wait(1)) yield return 0.6f;
        // The lot lies in town: the city's far traffic, quietly.
        SceneSound.Add("Ambience", sounds.GetAwaiter().GetResult(), AudioChannel.Effects, 0.25f);
        GameSounds.AddSpeakers(scene);
        var ui = DriftHud.Build();
        // The dashboard joins the driving controls: the pause and end panels take both away, so
        // neither panel ever lies over its buttons.
        var controls = ui.controlCanvas.RectTransform!;
        DriverUi.Build(controls, controls);
        yield return 1f;
    }
}
