/*
 * Tests that the two free worlds can be driven and cannot be escaped. Drive steers the car along a
 * tour while a callback records its height on every frame, rays search the off-road track for
 * obstacles, and cars dropped outside the world must be brought back. Heights are judged against
 * the car's own height after two seconds of settling, and ReturnToStart.returns tells whether a
 * car was put back.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Airport;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.FreeScenes;

public class FreeDriveTests : FreeSceneHost
{
    [Fact]
    public void A_lap_of_the_offroad_track_over_every_jump_never_sinks_into_the_ground()
    {
        var car = Load(GameScenes.Offroad);
        var terrain = OffroadTerrain.Shared;
        var back = car.GetComponent<ReturnToStart>()!;
        var waypoints = OffroadWorld.Tour(terrain);
        // The car's centre of mass rides this high over the ground at rest; falling through would take it metres under.
        host.StepSeconds(2f);
        var rest = car.Rigidbody!.Position;
        // Height is taken over the terrain beneath the car, because the track climbs and falls and
        // an absolute Y would say nothing about sinking.
        float restHeight = rest.Y - terrain.HeightAt(rest.X, rest.Z);
        float lowest = float.MaxValue, highestAir = 0f;
        int reached = Drive(car, waypoints, 14f, 400f, () =>
        {
            var p = car.Rigidbody!.Position;
            float above = p.Y - terrain.HeightAt(p.X, p.Z);
            lowest = MathF.Min(lowest, above);
            highestAir = MathF.Max(highestAir, above);
        });
        Assert.True(waypoints.Count == reached, $"stopped at waypoint {reached} of {waypoints.Count}, car at {car.Transform.Position} up {car.Transform.Up} fwd {car.Transform.Forward} wheels "
            + string.Join(", ", car.GetComponentsInChildren<WheelCollider>().Select(w => w.GetGroundHit(out var h) ? $"{h.Collider!.Name} {h.Point} n {h.Normal}" : "air")));
        Assert.Equal(0, back.returns);
        // If the car rests at 0.6 m, for example, its lowest point must stay above 0.1 m and its
        // highest must pass 1.8 m. The second check makes sure the lap really included a jump.
        Assert.True(lowest > restHeight - 0.5f, $"the car's centre went down to {lowest:F2} m over the ground (at rest {restHeight:F2})");
        Assert.True(highestAir > restHeight + 1.2f, $"no jump left the ground (highest {highestAir:F2} m)");
    }

    [Fact]
    public void Nothing_but_ground_and_ramps_stands_on_the_offroad_track()
    {
        var car = Load(GameScenes.Offroad);
        // The car stands in this world too, and switched off it cannot be what a ray hits.
        car.GameObject.SetActive(false);
        var terrain = OffroadTerrain.Shared;
        var blocked = new List<string>();
        for (int i = 0; i < terrain.Track.Length; i += 2)
        {
            var p = terrain.Track[i];
            // Turns the track direction by a quarter in the ground plane: (0, 1) gives (1, 0). The
            // three offsets then probe the middle and 2.5 m to either side.
            var side = new Vector2(terrain.TrackDirection(i).Y, -terrain.TrackDirection(i).X);
            foreach (float o in new[] { -2.5f, 0f, 2.5f })
            {
                var q = p + side * o;
                var from = terrain.OnGround(q.X, q.Y, 8f);
                // The ray starts 8 m up and is 20 m long, so it reaches well below the surface.
                // Triggers are ignored because they do not stop a car. Findings are collected, so
                // a failure lists every blocked spot at once.
                if (!Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 20f, triggers: QueryTriggerInteraction.Ignore)) { blocked.Add($"{i}: no ground at {from} off {o}"); continue; }
                if (hit.Collider is not TerrainCollider && hit.Collider.Name != "Ramp") blocked.Add($"{i}: {hit.Collider.Name} at {hit.Point}");
            }
        }
        Assert.Empty(blocked);
    }

    [Fact]
    public void A_tour_of_the_airport_stays_on_the_ground_inside_the_fence()
    {
        var car = Load(GameScenes.Airport);
        var back = car.GetComponent<ReturnToStart>()!;
        var route = AirportWorld.Tour;
        host.StepSeconds(2f);
        // Unlike the off-road lap, this compares plain Y with the resting Y, which only works
        // while the tour stays at about the height of the start.
        float rest = car.Rigidbody!.Position.Y;
        float lowest = float.MaxValue;
        int reached = Drive(car, route, 22f, 600f, () => lowest = MathF.Min(lowest, car.Rigidbody!.Position.Y));
        Assert.True(route.Length == reached, $"stopped at waypoint {reached} of {route.Length}, car at {car.Transform.Position}");
        Assert.Equal(0, back.returns);
        Assert.True(lowest > rest - 0.5f, $"the car's centre went down to {lowest:F2} m (at rest {rest:F2})");
    }

    /// <summary>
    /// For each scene, one drop is far below the ground and one is beyond the edge: 20 m past
    /// FenceHalf along X off-road, 15 m past HalfZ along Z at the airport.
    /// </summary>
    public static TheoryData<int, float, float, float> Escapes => new()
    {
        // scene, where the car is dropped (x, y, z)
        { GameScenes.Offroad, 0f, -200f, 0f },
        { GameScenes.Offroad, OffroadTerrain.FenceHalf + 20f, 40f, 0f },
        { GameScenes.Airport, 0f, -60f, 0f },
        { GameScenes.Airport, 0f, 5f, AirportWorld.HalfZ + 15f },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_car_that_leaves_the_world_comes_back_to_the_start(int scene, float x, float y, float z)
    {
        var car = Load(scene);
        var start = scene == GameScenes.Offroad ? OffroadScene.StartPosition : AirportScene.StartPosition;
        Place(car, new Vector3(x, y, z));
        host.StepFrames(3);
        Assert.Equal(1, car.GetComponent<ReturnToStart>()!.returns);
        Assert.True(Vector3.Distance(car.Rigidbody!.Position, start) < 2f, $"car at {car.Rigidbody.Position}");
        // Two more seconds with the count still at 1 show that the start position does not itself
        // set off another return.
        host.StepSeconds(2f);
        Assert.Equal(1, car.GetComponent<ReturnToStart>()!.returns);
    }
}
