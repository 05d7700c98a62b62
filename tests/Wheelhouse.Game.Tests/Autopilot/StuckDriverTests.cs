using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Tests.Autopilot;

/// <summary>The driver in the built city with the real car, where driving on is not enough.</summary>
public class StuckDriverTests
{
    private static readonly CityLayout City = CityLayout.Default;

    [Theory]
    // Nose against the buildings south of the ring road; the place is along the road.
    [InlineData(0f, -139.5f, 180f, 40f, -136.75f)]
    // On the road facing the wrong way; the place is behind the car on the same side.
    [InlineData(0f, -136.75f, -90f, 40f, -136.75f)]
    public void The_driver_backs_out_or_goes_round_and_still_arrives(float x, float z, float yaw, float goalX, float goalZ)
    {
        VehicleController? car = null;
        var start = CityLayout.Centre + new Vector3(x, CityLayout.StartLift, z);
        using var host = new HeadlessHost(r => r.Register(0, "drive", _ =>
        {
            CityWorld.Build();
            car = PlayerCar.Build(start, Rotation3.Euler(0f, yaw, 0f)).Car;
        }));
        host.LoadScene(0);
        host.Context.App.TargetFrameRate = 30;
        var place = CityLayout.Centre + new Vector3(goalX, 0f, goalZ);
        var driver = new ScriptedDriver(car!, City.Roads);
        driver.SetGoal(new RouteGoal(new[] { new Waypoint(place, 4f, Stop: true) }));
        VehicleSceneManager.Ensure().AddInputSource(driver);
        Assert.True(host.StepUntil(() => driver.GoalReached, 60f), $"never arrived: at {car!.Transform.Position}, {driver.Follower.TotalBackOuts} back-outs");
        Assert.True(driver.Speed < PathFollower.RestSpeed + 0.05f, $"not at rest: {driver.Speed} m/s");
    }
}
