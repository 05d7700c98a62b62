using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>How a free-driving scene is lit and what its sky looks like.</summary>
internal sealed class FreeLook
{
    public Color Sky;
    public Color Ambient;
    public Color Fog;
    public float FogStart;
    public float FogEnd;
    public Color SunColor;
    public float SunIntensity = 1f;
    public Vector3 SunEuler;
    /// <summary>A softer light from the other side, if any.</summary>
    public Color? FillColor;
    public float FillIntensity = 0.3f;
}

/// <summary>
/// What every free-driving scene has round its world: the light and sky, the dressed player's
/// car at the start place (brought back there when it leaves the world), the chase camera,
/// <see cref="GameManagerFree"/> with the money places and the pickup, the HUD, the autopilot, and the place's ambience.
/// </summary>
internal static class FreeScene
{
    /// <summary>
    /// Starts making the place's sound and the car's off this thread (once per process), rather
    /// than in the first frame of play; a recipe starts it first, so it runs while the world is built.
    /// </summary>
    public static Task<AudioClip> StartSounds(Func<AudioClip> ambience) => Task.Run(() =>
    {
        VehicleSoundClips.Prepare();
        GameSounds.Prepare();
        return ambience();
    });

    /// <summary>Dresses the scene in four steps (sounds, light and car, camera and controller, HUD and autopilot); each yields the share done.</summary>
    public static IEnumerable<float> Dress(Scene scene, FreeLook look, Vector3 start, float startYaw, IReadOnlyList<Vector3> moneyPlaces,
        Vector2 boundsCentre, Vector2 boundsHalf, float floorY, Task<AudioClip> sounds, Layout.RoadNetwork? guide = null)
    {
        while (!sounds.Wait(1)) yield return 0.1f;
        SceneSound.Add("Ambience", sounds.GetAwaiter().GetResult(), AudioChannel.Effects, 0.4f);
        GameSounds.AddSpeakers(scene);
        yield return 0.2f;

        var settings = RenderSettings.For(scene);
        settings.AmbientLight = look.Ambient;
        settings.FogColor = look.Fog;
        settings.FogStart = look.FogStart;
        settings.SkyGradient = true;
        settings.FogEnd = look.FogEnd;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = look.SunColor;
        sun.Intensity = look.SunIntensity;
        sun.Transform.Rotation = Rotation3.Euler(look.SunEuler.X, look.SunEuler.Y, look.SunEuler.Z);
        if (look.FillColor is { } fillColor)
        {
            var fill = new GameObject("Fill light").AddComponent<Light>();
            fill.Type = LightType.Directional;
            fill.Color = fillColor;
            fill.Intensity = look.FillIntensity;
            fill.Transform.Rotation = Rotation3.Euler(35f, look.SunEuler.Y + 180f, 0f);
        }

        var rotation = Rotation3.Euler(0f, startYaw, 0f);
        var (_, car) = PlayerCar.Build(start, rotation);
        car.Roads = guide;
        var back = car.GameObject.AddComponent<ReturnToStart>();
        back.startPosition = start;
        back.startRotation = rotation;
        back.boundsCentre = boundsCentre;
        back.boundsHalf = boundsHalf;
        back.floorY = floorY;
        yield return 0.4f;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = look.Sky;
        camera.FieldOfView = 60f;
        camera.FarClip = 1200f;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        cameraObject.Transform.Position = start - forward * 6.6f + new Vector3(0f, 2.7f, 0f);
        cameraObject.Transform.LookAt(start + forward * 4f + new Vector3(0f, 0.9f, 0f));
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.Target = car;
        chase.Height = 2.7f;
        chase.Distance = 6.6f;

        var manager = new GameObject("GameManager").AddComponent<GameManagerFree>();
        manager.moneyPositions = MoneyPositions(moneyPlaces);
        // The city's coin, spinning in its trigger.
        manager.moneyObject = MoneyPickup.Template();
        yield return 0.6f;
        DriverHudLayout.BuildFree();
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot.CarAutopilot>();
        pilot.Roads = guide;
        pilot.Plan = new Autopilot.FreeAutopilotPlan();
        yield return 1f;
    }

    /// <summary>A position set of the places, as the city builds its own.</summary>
    public static GameObject MoneyPositions(IReadOnlyList<Vector3> places)
    {
        var placements = new Layout.Placement[places.Count];
        for (int i = 0; i < places.Count; i++) placements[i] = new Layout.Placement(places[i], 0f);
        return PositionSets.Build("MoneyPositions", placements).Instantiate();
    }
}
