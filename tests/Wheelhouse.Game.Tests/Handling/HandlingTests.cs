/*
 * Drives whole scenes on a headless host and holds the measured behaviour of the player's car to
 * fixed limits. Most tests create a HandlingProbe, load a scene through it to get the car, run one
 * manoeuvre and assert on the figures it returns. The reset tests press the reset key instead and
 * compare the state before and after. The challenge test uses a bare HeadlessHost, so it has to
 * wait for the scene's static instances itself.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using ZORNEX;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Handling;

/// <summary>The handling goals on the real scenes, on the keys, as the bench's handling table measures them.</summary>
public class HandlingTests
{
    /// <summary>
    /// Each string picks both the scene and the start pose in the test below. A new entry needs a
    /// look at both choices: "airport tarmac", for example, would load the airport and fall through
    /// to the pose the scene gave the car.
    /// </summary>
    public static TheoryData<string> Pulls => new() { "offroad dirt", "offroad grass", "offroad mud", "airport grass", "city" };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void Full_throttle_from_rest_keeps_the_heading_and_is_in_second_by_50(string where)
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(where.StartsWith("offroad") ? GameScenes.Offroad : where == "city" ? GameScenes.City : GameScenes.Airport);
        // Runs after Load because the last arm reads the loaded car: the city pull starts from
        // wherever the scene put it.
        var (at, yaw) = where switch
        {
            "offroad dirt" => HandlingProbe.OffroadStart,
            "offroad grass" => HandlingProbe.OffroadRun(OffroadTerrain.Ground.Grass),
            "offroad mud" => HandlingProbe.OffroadRun(OffroadTerrain.Ground.Mud),
            "airport grass" => HandlingProbe.AirportGrass,
            _ => (car.Transform.Position, HandlingProbe.Yaw(car)),
        };
        probe.Place(car, at, yaw);
        var r = probe.Launch(car);
        Assert.True(r.MaxHeadingDeviation < 15f, $"{where}: {r}");
        Assert.True(r.TopYawRate < 30f, $"{where}: {r}");
        Assert.True(r.GearAt50 >= 2, $"{where}: {r}");
        // Catches a drop back to first that the check at 50 can miss: second at 50 but first at 40
        // passes the line above and fails here.
        Assert.True(r.LowestGearAbove35 >= 2, $"{where}: kicked down to first, {r}");
    }

    [Fact]
    public void Taken_back_from_the_autopilot_at_54_and_held_flat_out_the_car_runs_straight()
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(GameScenes.Airport);
        var r = probe.TakeOver(car, 54f);
        Assert.True(r.MaxHeadingDeviation < 15f && r.TopYawRate < 30f, r.ToString());
        Assert.True(r.LowestGearAbove35 >= 2, r.ToString());
    }

    [Fact]
    public void Left_alone_on_every_start_place_the_car_stays_put_and_then_drives_off()
    {
        // Each scene gets its own probe in its own block, so the first is disposed before the
        // second is created.
        using (var probe = new HandlingProbe())
        {
            var car = probe.Load(GameScenes.Offroad);
            var (at, yaw) = HandlingProbe.OffroadStart;
            var r = probe.Rest(car, "offroad start", at, yaw);
            Assert.True(r.Moved < 0.2f, $"rolled {r.Moved:F2} m on the {r.SlopeDegrees:F1} degree start");
            // And it pulls away as before.
            probe.Host.InputDriver.Hold(KeyBindings.Get(DrivingAction.Throttle));
            probe.Host.StepSeconds(2f);
            Assert.True(car.Speed > 20f, $"{car.Speed:F0} km/h after 2 s");
        }
        using (var probe = new HandlingProbe())
        {
            var car = probe.Load(GameScenes.City);
            // ToList runs the lazy query once, while the probe is still alive. Collecting the
            // starts that moved, rather than asserting one by one, lets a single failure name them
            // all.
            var moved = HandlingProbe.CityStarts().Select(s => probe.Rest(car, s.Name, s.Position, s.Yaw)).Where(r => r.Moved >= 0.2f).ToList();
            Assert.True(moved.Count == 0, string.Join("; ", moved));
        }
    }

    [Fact]
    public void At_the_limit_on_the_keys_the_road_car_pushes_wide()
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(GameScenes.Airport);
        var r = probe.Skidpad(car, 1f);
        Assert.Equal("push", r.LetGo);
        Assert.True(r.LateralG > 0.8f, r.ToString());
    }

    [Fact]
    public void The_drift_car_still_lets_its_tail_go()
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(GameScenes.Drift);
        // The drift lot's car on the same flat pad as the road car above.
        var r = probe.Skidpad(car, 1f);
        Assert.Equal("tail", r.LetGo);
    }

    [Fact]
    public void R_in_the_city_faces_a_slewed_car_along_the_nearest_road_close_to_where_it_was()
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(GameScenes.City);
        var start = CityLayout.Default.CarStarts[0];
        // Slewed across the road and tipped on two wheels, as after a spin into the kerb.
        car.Transform.SetPositionAndRotation(start.Position + new Vector3(0f, 0.8f, 0f), Rotation3.Euler(0f, start.Yaw + 70f, 30f));
        probe.Host.StepFrames(2);
        // Read after the two frames, so the distance below is measured from where the car was when
        // the key went down, not from the start place.
        var before = car.Transform.Position;
        probe.Host.PressKey(KeyBindings.Get(DrivingAction.ResetCar));
        probe.Host.StepSeconds(1f);
        // An up.y of 0.98 is a tilt of about 11 degrees, so a car still rolled by 30 (up.y 0.87)
        // fails.
        Assert.True(car.Transform.Up.Y > 0.98f, $"not on its wheels: up.y {car.Transform.Up.Y:F2}");
        Assert.True(car.Rigidbody!.Velocity.Length() < 0.3f, "not at rest");
        // Height is dropped from both points because the car was lifted on purpose; only the shift
        // across the ground counts.
        var flat = before with { Y = 0f };
        Assert.True(Vector3.Distance(flat, car.Transform.Position with { Y = 0f }) < 5f, $"moved from {before} to {car.Transform.Position}");
        Assert.True(CityLayout.Default.Roads.NearestRoad(car.Transform.Position, out _, out var road));
        // X comes first so the angle is a yaw measured from +Z: a road along (0, 0, 1) gives 0,
        // one along (1, 0, 0) gives 90.
        float roadYaw = MathF.Atan2(road.X, road.Z) * Mathf.Rad2Deg;
        float off = MathF.Abs(HandlingProbe.DeltaAngle(roadYaw, HandlingProbe.Yaw(car)));
        // A road may be faced either way along its line. An angle of 178 counts as 2 and passes;
        // the starting 70 stays 70 and fails.
        Assert.True(MathF.Min(off, 180f - off) < 3f, $"facing {HandlingProbe.Yaw(car):F0}, the road runs at {roadYaw:F0}");
    }

    [Fact]
    public void A_reset_in_a_running_challenge_costs_time_not_the_challenge()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.City);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null && GameManager.instance is not null, 5f));
        var manager = GameManager.instance!;
        manager.gameType = 2;
        manager.StartChallenge();
        Assert.True(host.StepUntil(() => manager.isTimeStarted, 12f), "the challenge never started its clock");
        var fill = GameUI.instance!.timeImg;
        float before = fill.FillAmount;
        host.PressKey(KeyBindings.Get(DrivingAction.ResetCar));
        // The fill is a share of the challenge's whole time, so the drop is scaled back to
        // seconds: 0.05 of a 100 second clock is 5 seconds. The 0.3 either way leaves room for the
        // clock running on during the key press.
        float lost = (before - fill.FillAmount) * manager.time;
        Assert.InRange(lost, GameManager.ResetPenaltySeconds - 0.3f, GameManager.ResetPenaltySeconds + 0.3f);
        Assert.True(manager.isTimeStarted, "the reset ended the challenge");
        Assert.False(manager.isFailed);
    }
}
