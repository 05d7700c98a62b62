/*
 * Checks the off-road map's geometry with rays and terrain queries, without driving. One test
 * follows the straight line from the track to each money place and looks for obstacles and steep
 * ground. The other measures how far the jumps stand above the terrain at their ends. Load comes
 * first because the rays need the scene's colliders.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Offroad;

namespace Wheelhouse.Game.Tests.FreeScenes;

/// <summary>The off-road map as a car meets it on the way to the money: runs out from the track, the jumps' ends.</summary>
public class OffroadMoneyRunTests : FreeSceneHost
{
    [Fact]
    public void Each_money_place_off_the_lap_is_a_short_clear_gentle_run_from_the_track()
    {
        Load(GameScenes.Offroad);
        var t = OffroadTerrain.Shared;
        var runs = OffroadWorld.Approaches(t);
        Assert.NotEmpty(runs);
        foreach (var (from, place) in runs)
        {
            // The place must lie off the track's surface, beyond half its width, yet no more than
            // half a metre past BesideTrack.
            Assert.InRange(t.TrackDistance(place.X, place.Z, out _), OffroadTerrain.TrackWidth * 0.5f, OffroadWorld.BesideTrack + 0.5f);
            var flat = new Vector2(place.X - from.X, place.Z - from.Z);
            // Runs twice, at 0.4 m and 1.2 m, to catch both low and taller obstacles. Terrain hits
            // are let through here, because the slope is judged separately below.
            for (float h = 0.4f; h < 1.3f; h += 0.8f)
            {
                var a = from + new Vector3(0f, h, 0f);
                var b = t.OnGround(place.X, place.Z, h);
                bool blocked = Engine.Physics.Raycast(a, Vector3.Normalize(b - a), out var hit, (b - a).Length(), triggers: QueryTriggerInteraction.Ignore)
                    && hit.Collider is not TerrainCollider;
                Assert.False(blocked, $"the run from {from} to the money at {place} is blocked by {hit.Collider?.Name} at {hit.Point}");
            }
            for (int k = 0; k <= 10; k++)
            {
                var q = new Vector2(from.X, from.Z) + flat * (k / 10f);
                // The Y of a unit normal is the cosine of the slope, so 0.93 allows about 21
                // degrees. Eleven points are tested, both ends included.
                Assert.True(t.NormalAt(q.X, q.Y).Y > 0.93f, $"the run out to the money at {place} is steep at {q}");
            }
        }
    }

    [Fact]
    public void The_jumps_meet_the_ground_at_both_ends()
    {
        Load(GameScenes.Offroad);
        var t = OffroadTerrain.Shared;
        foreach (int i in OffroadWorld.RampSamples(t))
        {
            // The index is wrapped because a ramp's sample may run past the end of the lap.
            var p = t.Track[i % t.Track.Length];
            var d = t.TrackDirection(i);
            // Just inside the foot of the climb and the end of the back slope (15.6 m on).
            foreach (float u in new[] { 0.3f, 15.3f })
            {
                var q = p + d * u;
                Assert.True(Engine.Physics.Raycast(new Vector3(q.X, 50f, q.Y), -Vector3.UnitY, out var hit, 100f, triggers: QueryTriggerInteraction.Ignore));
                // The ray comes from above and hits the topmost surface, so this is the height of
                // the edge a wheel would meet: about 0 where the ramp is flush with the terrain.
                float step = hit.Point.Y - t.HeightAt(q.X, q.Y);
                Assert.True(step < 0.15f, $"the jump at sample {i} stands {step:F2} m proud of the track {u} m on");
            }
        }
    }
}
