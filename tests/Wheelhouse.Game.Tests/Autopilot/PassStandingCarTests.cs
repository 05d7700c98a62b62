using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Autopilot;

/// <summary>The real car and driver on a straight road of one lane each way, a car standing in the driver's lane.</summary>
public class PassStandingCarTests
{
    private static readonly Vector3 Standing = new(1.75f, 0f, 60f);

    /// <summary>The traffic of the fixture: one car that stands in the driver's lane, and an oncoming lane busy until a given time.</summary>
    private sealed class OneStandingCar(Func<float> clock, float oncomingUntil) : ITrafficSense
    {
        public float SafeSpeed(Vector3 position, Vector3 heading, float speed, IReadOnlyList<Vector3> way, int passing, out StandingCar standing)
        {
            standing = StandingCar.None;
            float gap = Standing.Z - position.Z - 2.15f - 2.4f;
            if (passing == 0 || gap < -4f || MathF.Abs(position.X - Standing.X) > 2.1f) return float.PositiveInfinity;
            standing = new StandingCar(0, Standing, Vector3.UnitZ, gap);
            return MathF.Sqrt(2f * 3f * MathF.Max(0f, gap - ScriptedDriver.PassRoom));
        }

        public bool StripClear(Vector3 from, Vector3 to, float halfWidth, int passing) => clock() >= oncomingUntil;
    }

    [Theory]
    // The oncoming lane clear: round at once.
    [InlineData(0f, 25f)]
    // Busy for a while: the driver waits behind, then goes round.
    [InlineData(12f, 35f)]
    public void The_driver_goes_round_a_car_standing_in_its_lane_without_touching_it(float oncomingUntil, float within)
    {
        VehicleController? car = null;
        var roads = new RoadNetwork(new[] { new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 300f) }, new[] { new RoadSegment(0, 1) });
        using var host = new HeadlessHost(r => r.Register(0, "road", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 800f);
            var parked = new GameObject("Standing car");
            parked.Transform.Position = Standing + new Vector3(0f, 0.75f, 0f);
            parked.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.3f);
            car = PlayerCar.Build(new Vector3(1.75f, 0.05f, 0f), Quaternion.Identity).Car;
        }));
        host.LoadScene(0);
        host.Context.App.TargetFrameRate = 30;
        float t = 0f;
        var driver = new ScriptedDriver(car!, roads) { Traffic = new OneStandingCar(() => t, oncomingUntil) };
        driver.SetGoal(new RouteGoal(new[] { new Waypoint(new Vector3(1.75f, 0f, 140f), 4f, Stop: true) }));
        VehicleSceneManager.Ensure().AddInputSource(driver);

        Vector3 at = default; float atT = 0f;
        float nearest = float.PositiveInfinity, widest = 0f, wentAside = float.NaN;
        bool past = host.StepUntil(() =>
        {
            t += host.FrameDelta;
            var p = car!.Transform.Position;
            // Side by side or nose to tail: how much room is left between the two.
            float alongGap = MathF.Abs(p.Z - Standing.Z) - 2.25f - 2.15f;
            float sideGap = MathF.Abs(p.X - Standing.X) - 0.95f - 0.9f;
            if (MathF.Max(alongGap, sideGap) < nearest) { nearest = MathF.Max(alongGap, sideGap); at = p; atT = t; }
            widest = MathF.Max(widest, MathF.Abs(p.X));
            if (float.IsNaN(wentAside) && MathF.Abs(p.X - 1.75f) > 1f) wentAside = t;
            return p.Z > Standing.Z + 12f && MathF.Abs(p.X - 1.75f) < 0.8f;
        }, within);
        Assert.True(past, $"not past and back in lane after {within} s: at {car!.Transform.Position}, {driver.Follower.TotalBackOuts} back-outs");
        Assert.True(nearest > 0.2f, $"came within {nearest:0.00} m of the standing car at {at}, {atT:0.0} s");
        Assert.True(widest < 3.5f, $"went {widest:0.0} m off the middle of a road 7 m wide");
        Assert.True(wentAside >= oncomingUntil, $"went round at {wentAside:0.0} s, while the oncoming lane was busy");
    }
}
