using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>A player aiming the car at the traffic: the nearest traffic car ahead, and the steering keys towards a point.</summary>
internal static class TrafficAim
{
    public static int NearestAhead(CityTraffic traffic, VehicleController car)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        var at = car.Transform.Position;
        var f = car.Transform.Forward;
        for (int i = 0; i < traffic.Sim.Capacity; i++)
        {
            if (!traffic.Sim[i].Active) continue;
            var d = traffic.Sim[i].Position - at;
            float dist = d.Length();
            if (Vector3.Dot(d, f) > 0.97f * dist && dist < 90f && dist < bestD) { best = i; bestD = dist; }
        }
        return best;
    }

    /// <summary>The steering keys towards a point, as a player aims.</summary>
    public static void Steer(HeadlessHost host, VehicleController car, Vector3 to)
    {
        var d = to - car.Transform.Position;
        var f = car.Transform.Forward;
        float side = f.X * d.Z - f.Z * d.X;
        host.InputDriver.Release(KeyCode.A);
        host.InputDriver.Release(KeyCode.D);
        if (MathF.Abs(side) > 0.15f * d.Length()) host.InputDriver.Hold(side < 0f ? KeyCode.D : KeyCode.A);
    }
}
