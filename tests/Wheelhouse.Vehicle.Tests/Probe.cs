/*
 * Prints driving figures for a car on flat ground and asserts nothing, so a run fails only if
 * something throws. Each method builds its own FlatGround, sets the pedals and steering with
 * Drive, then steps the world and reads g.Car. One Drive call holds for the steps that follow it,
 * until the next call.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Xunit.Abstractions;

namespace Wheelhouse.Vehicle.Tests;

public class Probe(ITestOutputHelper output)
{
    [Fact]
    public void Figures()
    {
        using var g = new FlatGround();
        g.Step(15);
        output.WriteLine($"rest y={g.Car.Transform.Position.Y:F3} speed={g.Car.Speed:F2} grounded={g.Car.IsGrounded}");
        g.Drive(1, 0, 0, 0);
        float t = 0;
        for (int i = 0; i < 30 * 14; i++)
        {
            g.Step();
            t += g.Dt;
            if (i % 15 == 0) output.WriteLine($"t={t:F1} v={g.Car.Speed:F1} rpm={g.Car.EngineRpm:F0} gear={g.Car.CurrentGear} chg={g.Car.ChangingGear} slipR={Slip(g.Car.RearLeftWheel!)} drift={g.Car.IsDrifting} ang={g.Car.DriftAngle:F1}");
            // Setting t to 1000 doubles as an already-printed flag: t < 100 fails from then on, so
            // the line appears once and later figures count on from 1000.
            if (g.Car.Speed >= 100 && t < 100) { output.WriteLine($"100 at {t:F2}"); t = 1000; }
        }
        g.Drive(0, 0, 0, 0);
    }

    static string Slip(VehicleWheel w) => w.WheelCollider!.GetGroundHit(out var h) ? $"{h.ForwardSlip:F2}/{h.SidewaysSlip:F2}" : "air";

    [Fact]
    public void Braking()
    {
        using var g = new FlatGround();
        g.RunUpTo(100);
        var start = g.Car.Transform.Position;
        output.WriteLine($"v0={g.Car.Speed:F1}");
        g.Drive(0, 1, 0, 0);
        float t = g.StepUntil(() => g.Car.Speed < 0.5f, 20);
        // Straight-line distance, so a stop that curves reads shorter than the path driven; the
        // heading is printed beside it.
        var d = Vector3.Distance(start, g.Car.Transform.Position);
        output.WriteLine($"stop t={t:F2} d={d:F1} heading={g.Heading:F1}");
    }

    [Theory]
    [InlineData(50f, 1f, 1f)]
    [InlineData(40f, 0.15f, 0f)]
    [InlineData(120f, 1f, 0f)]
    public void Turn(float kmh, float steer, float hb)
    {
        using var g = new FlatGround();
        g.RunUpTo(kmh);
        output.WriteLine($"v0={g.Car.Speed:F1}");
        g.Drive(hb > 0 ? 0 : 0.15f, 0, steer, hb);
        int run = 0, best = 0;
        float maxRoll = 0, maxAng = 0;
        for (int i = 0; i < 30 * 4; i++)
        {
            if (i == 15 && hb > 0) g.Drive(0.0f, 0, steer, 0);
            g.Step();
            run = g.Car.IsDrifting ? run + 1 : 0;
            best = Math.Max(best, run);
            maxAng = MathF.Max(maxAng, g.Car.DriftAngle);
            var up = g.Car.Transform.Up;
            // The lean from vertical, pitch included: up.Y = 0.94 gives about 20 degrees. The
            // clamp keeps a rounding error above 1 from turning Acos into NaN.
            maxRoll = MathF.Max(maxRoll, MathF.Acos(Math.Clamp(up.Y, -1, 1)) * Mathf.Rad2Deg);
            if (i % 6 == 0) output.WriteLine($"i={i} v={g.Car.Speed:F1} ang={g.Car.DriftAngle:F1} drift={g.Car.IsDrifting} roll={MathF.Acos(Math.Clamp(up.Y, -1, 1)) * Mathf.Rad2Deg:F1} steer={g.Car.SteerAngle:F1} gear={g.Car.CurrentGear}");
        }
        output.WriteLine($"best run {best} maxAng {maxAng:F1} maxRoll {maxRoll:F1}");
    }
}
