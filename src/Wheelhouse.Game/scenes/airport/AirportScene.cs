using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes.Airport;

/// <summary>
/// Build index 3: free driving round an airport in the blue of the evening, its runway and
/// taxiway lights lit, with money pickups over the airfield.
/// </summary>
public static class AirportScene
{
    /// <summary>On the runway's threshold, looking down its length with the terminal and tower on the left.</summary>
    public static readonly Vector3 StartPosition = new(-AirportWorld.RunwayHalfLength + 72f, 0.6f, AirportWorld.RunwayZ + 6f);
    public const float StartYaw = 90f;

    public static IEnumerable<float> Steps(Scene scene)
    {
        var sounds = FreeScene.StartSounds(static () => GameSounds.AirportAmbience);
        foreach (float done in AirportWorld.Steps()) yield return 0.9f * done;
        foreach (float done in FreeScene.Dress(scene, Look, StartPosition, StartYaw, AirportWorld.MoneyPlaces, Vector2.Zero,
                     new Vector2(AirportWorld.HalfX + 3f, AirportWorld.HalfZ + 3f), -25f, sounds))
            yield return 0.9f + 0.1f * done;
    }

    private static readonly FreeLook Look = new()
    {
        Sky = new Color(0.36f, 0.42f, 0.66f),
        Ambient = new Color(0.40f, 0.42f, 0.55f),
        Fog = new Color(0.62f, 0.55f, 0.66f),
        FogStart = 160f,
        FogEnd = 900f,
        SunColor = new Color(1f, 0.66f, 0.48f),
        SunIntensity = 0.9f,
        SunEuler = new Vector3(14f, -70f, 0f),
        FillColor = new Color(0.45f, 0.55f, 0.9f),
        FillIntensity = 0.35f,
    };
}
