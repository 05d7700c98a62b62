using System.Numerics;
using System.Text;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>
/// A fresh start of the traffic from a seed: after any history (cars lent bodies, knocked,
/// signals part way through their cycle) the same seed at the same place gives the same
/// traffic, step for step, also when the player's car runs into a traffic car.
/// </summary>
public class TrafficRestartTests(ITestOutputHelper output)
{
    private const int Seed = 90211;

    [Fact]
    public void The_same_seed_at_the_same_place_plays_the_same_traffic_whatever_came_before()
    {
        var fresh = Play(history: false, Seed, out bool touchedFresh);
        var played = Play(history: true, Seed, out bool touchedPlayed);
        var other = Play(history: false, Seed - 1, out _);
        output.WriteLine(fresh);
        Assert.True(touchedFresh && touchedPlayed, "the car never touched a traffic car");
        Assert.Equal(fresh, played);
        Assert.NotEqual(fresh, other);
    }

    /// <summary>
    /// The city; with <paramref name="history"/> half a minute of driving first; then the car put
    /// back at its start and the traffic restarted from the seed; the car driven at the nearest
    /// traffic car ahead until it hits one, and on a while. The traffic's and the bodies' state after.
    /// </summary>
    private static string Play(bool history, int seed, out bool touched)
    {
        using var host = new HeadlessHost(GameScenes.Register, seed: 12345);
        host.LoadScene(GameScenes.City);
        Assert.True(host.StepUntil(() => GameUI.instance is { IsInitialised: true }, 3f), "the HUD never found the car");
        host.StepFrames(2);
        var car = VehicleScene.PlayerVehicle!;
        var start = car.Transform.Position;
        var facing = car.Transform.Rotation;
        var traffic = CityTraffic.instance!;
        if (history)
        {
            host.InputDriver.Hold(KeyCode.W);
            host.StepSeconds(12f);
            host.InputDriver.Release(KeyCode.W);
            host.InputDriver.Hold(KeyCode.D);
            host.InputDriver.Hold(KeyCode.W);
            host.StepSeconds(8f);
            host.InputDriver.Release(KeyCode.W);
            host.InputDriver.Release(KeyCode.D);
            host.StepSeconds(13.3f);
        }
        // As a run's start puts the car down.
        car.GameObject.SetActive(false);
        car.Transform.SetPositionAndRotation(start, facing);
        car.GameObject.SetActive(true);
        car.Settle();
        traffic.Restart(seed);
        // Every frame after falls on the same physics steps, whatever the clock owed before.
        host.Context.Clock.SetDebt(0.0);
        int target = -1;
        for (int f = 0; f < 30 * 20 && target < 0; f++)
        {
            host.StepFrames(1);
            target = TrafficAim.NearestAhead(traffic, car);
        }

        touched = false;
        host.InputDriver.Hold(KeyCode.W);
        for (int f = 0; f < 30 * 25 && !touched; f++)
        {
            TrafficAim.Steer(host, car, target >= 0 ? traffic.CarTransform(target).Position : car.Transform.Position + car.Transform.Forward);
            host.StepFrames(1);
            for (int i = 0; i < traffic.Sim.Capacity; i++) touched |= traffic.Sim[i].Active && traffic.IsHeld(i);
        }
        host.InputDriver.Release(KeyCode.W);
        host.InputDriver.Release(KeyCode.A);
        host.InputDriver.Release(KeyCode.D);
        host.StepSeconds(4f);
        return Describe(traffic, car);
    }

    private static string Describe(CityTraffic traffic, VehicleController car)
    {
        var s = new StringBuilder();
        s.Append($"car {car.Rigidbody!.Position}, bodies {Physics.StateHash():x16}\n");
        for (int i = 0; i < traffic.Sim.Capacity; i++)
        {
            ref var c = ref traffic.Sim[i];
            if (c.Active) s.Append($"{i}: piece {c.Piece} s {BitConverter.SingleToInt32Bits(c.S):x8} v {BitConverter.SingleToInt32Bits(c.Speed):x8} held {c.Held} at {traffic.CarTransform(i).Position}\n");
        }
        return s.ToString();
    }
}
