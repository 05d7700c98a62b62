using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes.Offroad;

/// <summary>
/// Build index 2: free driving over rolling hills on dirt tracks, in warm late-afternoon light,
/// with money pickups scattered over the map.
/// </summary>
public static class OffroadScene
{
    /// <summary>The track sample the car starts on.</summary>
    public const int StartSample = 4;

    /// <summary>The start place: on the track at the south end, looking up the valley.</summary>
    public static Vector3 StartPosition => Start().Position;

    /// <summary>The scene in steps: the terrain (made once per process), the world piece by piece, then the car, HUD and controllers.</summary>
    public static IEnumerable<float> Steps(Scene scene)
    {
        var sounds = FreeScene.StartSounds(static () => GameSounds.OffroadAmbience);
        var terrain = OffroadTerrain.Shared;
        yield return 0.25f;
        foreach (float done in OffroadWorld.Steps(terrain)) yield return 0.25f + 0.65f * done;
        var (position, yaw) = Start();
        var (low, _) = terrain.Field.Range();
        foreach (float done in FreeScene.Dress(scene, Look, position, yaw, OffroadWorld.MoneyPlaces(terrain), Vector2.Zero,
                     new Vector2(OffroadTerrain.FenceHalf + 4f), low - 25f, sounds, OffroadWorld.TrackRoads(terrain)))
            yield return 0.9f + 0.1f * done;
    }

    private static (Vector3 Position, float Yaw) Start()
    {
        var t = OffroadTerrain.Shared;
        var p = t.Track[StartSample];
        var d = t.TrackDirection(StartSample);
        return (t.OnGround(p.X, p.Y, 0.6f), MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg);
    }

    private static readonly FreeLook Look = new()
    {
        Sky = new Color(0.97f, 0.80f, 0.60f),
        Ambient = new Color(0.46f, 0.40f, 0.36f),
        Fog = new Color(0.95f, 0.79f, 0.62f),
        FogStart = 90f,
        FogEnd = 520f,
        SunColor = new Color(1f, 0.82f, 0.6f),
        SunIntensity = 1.1f,
        SunEuler = new Vector3(24f, 60f, 0f),
        FillColor = new Color(0.55f, 0.62f, 0.8f),
        FillIntensity = 0.25f,
    };
}
