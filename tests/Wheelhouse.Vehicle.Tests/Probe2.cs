/*
 * Runs the same manoeuvre with a driving aid on and off and prints figures to compare; no result
 * is asserted. The aids are switched in the callback given to FlatGround, and each case gets a
 * fresh world, so cases share no state. The loops then step the car one frame at a time, keeping
 * peaks, sums and counts of the frames in which an aid reported that it was acting. PowerSlide has
 * no such switch and measures the longest unbroken drift.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Xunit.Abstractions;

namespace Wheelhouse.Vehicle.Tests;

public class Probe2(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Abs(bool on)
    {
        using var g = new FlatGround(c => c.AbsEnabled = on);
        g.RunUpTo(100);
        var start = g.Car.Transform.Position;
        float h0 = g.Heading;
        // A small turn of 0.2 rad/s is added just before braking, so dHeading and lateral show how
        // the car carries a disturbance through the stop.
        g.Car.Rigidbody!.AngularVelocity += new Vector3(0, 0.2f, 0);
        g.Drive(0, 1, 0, 0);
        int locked = 0, frames = 0, acting = 0;
        // The 300-frame cap ends the loop even if the car never slows to 0.5.
        while (g.Car.Speed > 0.5f && frames < 300)
        {
            g.Step(); frames++;
            // A front wheel that hardly turns counts as locked only above speed 10, since near
            // standstill a rolling wheel turns slowly too.
            if (g.Car.Speed > 10 && MathF.Abs(g.Car.FrontLeftWheel!.Rpm) < 1f) locked++;
            if (g.Car.AbsActing) acting++;
            if (frames % 8 == 0) { g.Car.FrontLeftWheel!.WheelCollider!.GetGroundHit(out var fh); g.Car.RearLeftWheel!.WheelCollider!.GetGroundHit(out var rh); output.WriteLine($"  v={g.Car.Speed:F1} fl rpm={g.Car.FrontLeftWheel!.Rpm:F0} slip={fh.ForwardSlip:F2} load={fh.Force:F0} rl rpm={g.Car.RearLeftWheel!.Rpm:F0} slip={rh.ForwardSlip:F2} load={rh.Force:F0}"); }
        }
        output.WriteLine($"abs={on} d={Vector3.Distance(start, g.Car.Transform.Position):F1} frames={frames} lockedFrames={locked} acting={acting} dHeading={g.Heading - h0:F1} lateral={g.Car.Transform.Position.X - start.X:F2}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tcs(bool on)
    {
        using var g = new FlatGround(c => c.TcsEnabled = on);
        g.Step(10);
        g.Drive(1, 0, 0, 0);
        float sum = 0, max = 0; int acting = 0;
        for (int i = 0; i < 60; i++)
        {
            g.Step();
            g.Car.RearLeftWheel!.WheelCollider!.GetGroundHit(out var h);
            sum += h.ForwardSlip; max = MathF.Max(max, h.ForwardSlip);
            if (g.Car.TcsActing) acting++;
        }
        output.WriteLine($"tcs={on} meanSlip={sum / 60:F2} max={max:F2} acting={acting} v={g.Car.Speed:F1}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Yaw(bool esp, bool sh)
    {
        using var g = new FlatGround(c => { c.EspEnabled = esp; c.SteeringHelperEnabled = sh; });
        g.RunUpTo(110);
        float peakYaw = 0, peakSlip = 0; int acting = 0;
        float sumAfter = 0;
        for (int i = 0; i < 120; i++)
        {
            // Full lock one way for steps 0 to 24, full lock the other way for 25 to 49, then
            // centred.
            float steer = i < 25 ? 1f : i < 50 ? -1f : 0f;
            g.Drive(0.5f, 0, steer, 0);
            g.Step();
            // Projecting the spin on the car's own up axis leaves out roll and pitch, even when
            // the body leans.
            float yaw = Vector3.Dot(g.Car.Rigidbody!.AngularVelocity, g.Car.Transform.Up);
            peakYaw = MathF.Max(peakYaw, MathF.Abs(yaw));
            peakSlip = MathF.Max(peakSlip, g.Car.DriftAngle);
            // Starts ten steps after the steering is centred, so it gathers the yaw that remains.
            // It is a plain sum over 60 steps, not scaled by Dt as in Kick.
            if (i >= 60) sumAfter += MathF.Abs(yaw);
            if (g.Car.EspActing || g.Car.SteeringHelperActing) acting++;
        }
        output.WriteLine($"esp={esp} sh={sh} peakYaw={peakYaw:F2} peakSlip={peakSlip:F1} yawAfter={sumAfter:F2} acting={acting} v={g.Car.Speed:F1}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kick(bool sh)
    {
        using var g = new FlatGround(c => c.SteeringHelperEnabled = sh);
        g.RunUpTo(60);
        g.Car.Rigidbody!.AngularVelocity += new Vector3(0, 1.2f, 0);
        float sum = 0, peakSlip = 0;
        for (int i = 0; i < 60; i++)
        {
            g.Step();
            // Absolute yaw rate times step time adds up the radians turned in either direction, so
            // swinging left and back does not cancel out: 0.6 rad/s held for 0.5 s adds 0.3.
            sum += MathF.Abs(Vector3.Dot(g.Car.Rigidbody!.AngularVelocity, g.Car.Transform.Up)) * g.Dt;
            peakSlip = MathF.Max(peakSlip, g.Car.DriftAngle);
        }
        output.WriteLine($"sh={sh} yawIntegral={sum:F3} peakSlip={peakSlip:F1}");
    }

    [Fact]
    public void PowerSlide()
    {
        using var g = new FlatGround();
        g.RunUpTo(35);
        int run = 0, best = 0; float maxAng = 0;
        g.Drive(1, 0, 1, 0);
        for (int i = 0; i < 90; i++)
        {
            g.Step();
            run = g.Car.IsDrifting ? run + 1 : 0; best = Math.Max(best, run); maxAng = MathF.Max(maxAng, g.Car.DriftAngle);
        }
        output.WriteLine($"power slide best={best} maxAng={maxAng:F1} gear={g.Car.CurrentGear}");
    }
}
