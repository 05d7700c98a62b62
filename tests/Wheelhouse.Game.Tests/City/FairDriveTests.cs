using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Play.Challenges.Barrels;
using Wheelhouse.Game.Play.Challenges.Taxi;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Tests.City;

/// <summary>
/// The scripted driver (right-hand lanes, slowing for every turn, never over 50 km/h) drives each
/// street level in the built city with the real car: it gets round inside the challenge timer,
/// so the streets are open end to end and the written-down times are not wishful.
/// </summary>
public class FairDriveTests
{
    private const float Timer = 80f;
    private static readonly CityLayout City = CityLayout.Default;

    public static IEnumerable<object[]> StreetLevels()
    {
        for (int i = 0; i < City.CheckpointLevels.Count; i++) yield return new object[] { "checkpoints", i };
        for (int i = 0; i < City.TaxiLevels.Count; i++) yield return new object[] { "taxi", i };
    }

    public static IEnumerable<object[]> BarrelLevels() => Enumerable.Range(0, City.BarrelLevels.Count).Select(i => new object[] { i });

    /// <summary>
    /// On open ground, with the barrels counted down as the car's body reaches them (no barrel
    /// objects here): the driver chooses its order and gets enough of them inside the timer.
    /// </summary>
    [Theory]
    [MemberData(nameof(BarrelLevels))]
    public void The_driver_reaches_enough_barrels_inside_the_timer(int index)
    {
        var level = City.BarrelLevels[index];
        var standing = level.Objects.Select(o => o.Position).ToList();
        int needed = standing.Count - 2;
        VehicleController? car = null;
        using var host = new HeadlessHost(r => r.Register(0, "drive", _ =>
        {
            CityWorld.Build();
            car = PlayerCar.Build(level.Start.Position, level.Start.Rotation).Car;
        }));
        host.LoadScene(0);
        host.Context.App.TargetFrameRate = 30;
        var driver = new ScriptedDriver(car!, City.Roads);
        driver.SetGoal(new BarrelGoal(() => standing, () => level.Objects.Count - standing.Count >= needed));
        VehicleSceneManager.Ensure().AddInputSource(driver);
        float time = 0f;
        while (!driver.GoalReached && time < Timer + 20f)
        {
            host.StepFrames(1);
            time += host.FrameDelta;
            var p = car!.Transform.Position;
            standing.RemoveAll(b => new Vector2(b.X - p.X, b.Z - p.Z).Length() < 1.6f + CityArt.BarrelRadius);
        }
        Assert.True(driver.GoalReached, $"{level.Name}: {standing.Count} still standing at {car!.Transform.Position} after {time:0.0} s");
        Assert.True(time <= Timer, $"{level.Name}: took {time:0.0} s, over the {Timer} s timer");
    }

    [Theory]
    [MemberData(nameof(StreetLevels))]
    public void A_careful_driver_finishes_the_level_inside_the_timer(string kind, int index)
    {
        var level = kind == "checkpoints" ? City.CheckpointLevels[index] : City.TaxiLevels[index];
        var places = kind == "checkpoints"
            ? level.Objects.Select(g => new Waypoint(g.Position, CityArt.CheckpointRadius)).ToList()
            // Boarding, then getting out: half the level's stop time at each end.
            : new List<Waypoint>
            {
                new(level.Objects[0].Position, 4f, Stop: true, Wait: CityLayout.TaxiStopSeconds * 0.5f),
                new(level.Finish!.Value.Position, 4f, Stop: true, Wait: CityLayout.TaxiStopSeconds * 0.5f),
            };
        VehicleController? car = null;
        using var host = new HeadlessHost(r => r.Register(0, "drive", _ =>
        {
            CityWorld.Build();
            car = PlayerCar.Build(level.Start.Position, level.Start.Rotation).Car;
        }));
        host.LoadScene(0);
        host.Context.App.TargetFrameRate = 30;
        var goal = new RouteGoal(places);
        var driver = new ScriptedDriver(car!, City.Roads);
        driver.SetGoal(goal);
        VehicleSceneManager.Ensure().AddInputSource(driver);
        float time = 0f;
        while (!driver.GoalReached && time < Timer + 20f)
        {
            host.StepFrames(1);
            time += host.FrameDelta;
        }
        Assert.True(driver.GoalReached, $"{level.Name}: stuck before place {goal.Reached} at {car!.Transform.Position} after {time:0.0} s");
        Assert.True(time <= Timer, $"{level.Name}: took {time:0.0} s, over the {Timer} s timer");
        // The time written down for the level is what a careful driver needs, give or take.
        Assert.True(time <= level.FairTimeSeconds * 1.2f, $"{level.Name}: took {time:0.0} s, the level claims {level.FairTimeSeconds} s");
    }
}
