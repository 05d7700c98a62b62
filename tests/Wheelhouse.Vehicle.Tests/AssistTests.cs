/*
 * Compares scripted runs on flat ground with a driving assist off and on. Each helper builds a
 * fresh FlatGround with the assist set, brings the car up to speed, upsets it and returns
 * measurements taken frame by frame. The test then checks that the run without the assist really
 * goes wrong, that the run with it does clearly better, and that the acting counter stays at zero
 * while the assist is off. The arguments of Drive are throttle, brake, steering and handbrake, in
 * that order.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>Each assist against the outcome it exists for, with the same scripted run on and off.</summary>
public class AssistTests
{
    [Fact]
    public void AssistsAreOffOnANewCar()
    {
        using var g = new FlatGround();
        Assert.False(g.Car.AbsEnabled);
        Assert.False(g.Car.TcsEnabled);
        Assert.False(g.Car.EspEnabled);
        Assert.False(g.Car.SteeringHelperEnabled);
    }

    /// <summary>
    /// LockedFrames counts wheel-frames over the two left wheels, so a single frame can add two.
    /// Distance is the straight line from where braking began to where the run ended.
    /// </summary>
    private sealed record BrakeRun(int LockedFrames, float HeadingChange, float Distance, int ActingFrames);

    /// <summary>Hard braking from 100 km/h just after a small yaw disturbance.</summary>
    private static BrakeRun BrakeHard(bool abs)
    {
        using var g = new FlatGround(c => c.AbsEnabled = abs);
        g.RunUpTo(100f);
        var start = g.Car.Transform.Position;
        float h0 = g.Heading;
        g.Car.Rigidbody!.AngularVelocity += new Vector3(0f, 0.2f, 0f);
        g.Drive(0f, 1f, 0f, 0f);
        int locked = 0, acting = 0;
        for (int i = 0; i < 8 * FlatGround.Fps && g.Car.Speed > 0.5f; i++)
        {
            g.Step();
            // Slip is not counted at 15 km/h and below, so a wheel that locks in the last moments
            // of the stop does not spoil the zero expected with anti-lock.
            if (g.Car.Speed > 15f)
                foreach (var p in new[] { WheelPosition.FrontLeft, WheelPosition.RearLeft })
                    if (g.Car.GetWheel(p)!.WheelCollider!.GetGroundHit(out var hit) && hit.ForwardSlip < -0.5f) locked++;
            if (g.Car.AbsActing) acting++;
        }
        return new BrakeRun(locked, MathF.Abs(Mathf.DeltaAngle(h0, g.Heading)), Vector3.Distance(start, g.Car.Transform.Position), acting);
    }

    [Fact]
    public void AntiLockKeepsTheWheelsTurningAndStopsStraighter()
    {
        var off = BrakeHard(abs: false);
        var on = BrakeHard(abs: true);
        Assert.True(off.LockedFrames > 20, $"without anti-lock only {off.LockedFrames} locked wheel-frames");
        Assert.Equal(0, on.LockedFrames);
        Assert.True(on.HeadingChange < off.HeadingChange / 3f, $"heading change {on.HeadingChange:F1} with, {off.HeadingChange:F1} without");
        Assert.True(on.Distance < 45f, $"stopped in {on.Distance:F1} m (without: {off.Distance:F1})");
        Assert.True(on.ActingFrames > 10);
        Assert.Equal(0, off.ActingFrames);
    }

    /// <summary>
    /// Full throttle and full steering from 35 km/h for two seconds. Returns the mean size of the
    /// forward slip at wheel positions 2 and 3, taken over the samples where the wheel touches the
    /// ground.
    /// </summary>
    private static (float meanSlip, int acting) PowerOnInABend(bool tcs)
    {
        using var g = new FlatGround(c => c.TcsEnabled = tcs);
        g.RunUpTo(35f);
        g.Drive(1f, 0f, 1f, 0f);
        float sum = 0f;
        int n = 0, acting = 0;
        for (int i = 0; i < 2 * FlatGround.Fps; i++)
        {
            g.Step();
            for (int w = 2; w < 4; w++)
                if (g.Car.GetWheel((WheelPosition)w)!.WheelCollider!.GetGroundHit(out var hit)) { sum += MathF.Abs(hit.ForwardSlip); n++; }
            if (g.Car.TcsActing) acting++;
        }
        // The Max avoids dividing by zero if neither wheel ever touched the ground; the mean is
        // then 0, which fails the check that the uncontrolled run spins.
        return (sum / Math.Max(1, n), acting);
    }

    [Fact]
    public void TractionControlLimitsWheelSpin()
    {
        var off = PowerOnInABend(tcs: false);
        var on = PowerOnInABend(tcs: true);
        Assert.True(off.meanSlip > 0.3f, $"no spin to limit: {off.meanSlip:F2}");
        Assert.True(on.meanSlip < off.meanSlip / 2f, $"slip {on.meanSlip:F2} with, {off.meanSlip:F2} without");
        Assert.True(on.acting > 0);
        Assert.Equal(0, off.acting);
    }

    private sealed record YawRun(float PeakSlip, float YawAfter, int EspActing, int HelperActing);

    /// <summary>A bend at 90 km/h unsettled by a tap of the handbrake, then the wheel let go straight (no countersteer).</summary>
    private static YawRun LaneChange(bool esp, bool helper)
    {
        using var g = new FlatGround(c => { c.EspEnabled = esp; c.SteeringHelperEnabled = helper; });
        g.RunUpTo(90f);
        float peakSlip = 0f, yawAfter = 0f;
        int espActing = 0, helperActing = 0;
        for (int i = 0; i < 4 * FlatGround.Fps; i++)
        {
            // The script runs by frame number: full steering in frames 0 to 29, the handbrake in
            // 10 to 17, and yaw added up from frame 60, when the wheel has been straight for 30
            // frames.
            float steer = i < 30 ? 1f : 0f;
            g.Drive(0.3f, 0f, steer, i >= 10 && i < 18 ? 1f : 0f);
            g.Step();
            peakSlip = MathF.Max(peakSlip, g.Car.DriftAngle);
            // Yaw rate divided by the frame rate is the angle turned in that frame, so the sum is
            // in radians. Taking the absolute value keeps swings to the left and right from
            // cancelling out.
            if (i >= 60) yawAfter += MathF.Abs(Vector3.Dot(g.Car.Rigidbody!.AngularVelocity, g.Car.Transform.Up)) / FlatGround.Fps;
            if (g.Car.EspActing) espActing++;
            if (g.Car.SteeringHelperActing) helperActing++;
        }
        return new YawRun(peakSlip, yawAfter, espActing, helperActing);
    }

    [Fact]
    public void StabilityControlReducesYawOvershoot()
    {
        var off = LaneChange(esp: false, helper: false);
        var on = LaneChange(esp: true, helper: false);
        // Without a real slide in the uncontrolled run, the two comparisons below would say
        // nothing about the assist.
        Assert.True(off.PeakSlip > 30f, $"the lane change did not unsettle the car: {off.PeakSlip:F1}");
        Assert.True(on.PeakSlip < off.PeakSlip * 0.5f, $"peak slip {on.PeakSlip:F1} with, {off.PeakSlip:F1} without");
        Assert.True(on.YawAfter < off.YawAfter / 4f, $"yaw after the manoeuvre {on.YawAfter:F2} with, {off.YawAfter:F2} without");
        Assert.True(on.EspActing > 0);
        Assert.Equal(0, off.EspActing);
        Assert.Equal(0, on.HelperActing);
    }

    /// <summary>
    /// Adds a yaw rate of 1.2 rad/s at 60 km/h and sums the size of the turning over two seconds. A
    /// kick that did not fade would give about 2.4 radians, so faster damping shows as a smaller
    /// sum.
    /// </summary>
    private static (float yawIntegral, int acting) YawKick(bool helper)
    {
        using var g = new FlatGround(c => c.SteeringHelperEnabled = helper);
        g.RunUpTo(60f);
        g.Car.Rigidbody!.AngularVelocity += new Vector3(0f, 1.2f, 0f);
        float integral = 0f;
        int acting = 0;
        for (int i = 0; i < 2 * FlatGround.Fps; i++)
        {
            g.Step();
            integral += MathF.Abs(Vector3.Dot(g.Car.Rigidbody!.AngularVelocity, g.Car.Transform.Up)) / FlatGround.Fps;
            if (g.Car.SteeringHelperActing) acting++;
        }
        return (integral, acting);
    }

    [Fact]
    public void SteeringHelperDampsAYawKick()
    {
        var off = YawKick(helper: false);
        var on = YawKick(helper: true);
        Assert.True(on.yawIntegral < off.yawIntegral * 0.75f, $"yaw {on.yawIntegral:F3} with, {off.yawIntegral:F3} without");
        Assert.True(on.acting > 0);
        Assert.Equal(0, off.acting);
    }
}
