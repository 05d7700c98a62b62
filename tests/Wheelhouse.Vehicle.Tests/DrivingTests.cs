/*
 * Drives the standard car through acceleration, braking, cornering and drifting, and checks the
 * handling limits it must keep. Most tests use RunUpTo to reach a speed, set pedals and steering
 * with Drive, then step frames while watching the car. Input given through Drive lasts until the
 * next Drive call. Tests of keyboard and gamepad pass external: false and work the input driver
 * instead. SteadyFrameTests at the end measures memory allocated while driving with the controls,
 * the dashboard and the camera all running.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>The standard car on flat ground with scripted pedals and steering, at 30 frames per second.</summary>
public class DrivingTests
{
    [Fact]
    public void FullThrottleFromRestReaches100KmhInSixToTwelveSeconds()
    {
        using var g = new FlatGround();
        g.Step(10);
        Assert.True(g.Car.Speed < 1f);
        g.Drive(1f, 0f, 0f, 0f);
        // StepUntil returns infinity when the time runs out, which falls outside the range and
        // fails the test.
        float t = g.StepUntil(() => g.Car.Speed >= 100f, 20f);
        Assert.InRange(t, 6f, 12f);
    }

    [Fact]
    public void FullBrakingFrom100KmhStopsWithin45Metres()
    {
        using var g = new FlatGround();
        g.RunUpTo(100f);
        var start = g.Car.Transform.Position;
        g.Drive(0f, 1f, 0f, 0f);
        float t = g.StepUntil(() => g.Car.Speed < 0.5f, 10f);
        Assert.True(float.IsFinite(t));
        // From 100 km/h, or 27.8 m/s, stopping in 45 m takes a mean deceleration of about 8.6
        // m/s². The lower bound of 20 m would take about 19 m/s² and rules out brakes that grip
        // unrealistically hard.
        Assert.InRange(Vector3.Distance(start, g.Car.Transform.Position), 20f, 45f);
    }

    [Fact]
    public void FullLockAt120KmhDoesNotRollOver()
    {
        using var g = new FlatGround();
        g.RunUpTo(120f);
        // RunUpTo gives up silently after its time limit, so the speed is checked before the
        // manoeuvre.
        Assert.True(g.Car.Speed >= 119f);
        g.Drive(1f, 0f, 1f, 0f);
        float minUp = 1f;
        for (int i = 0; i < 5 * FlatGround.Fps; i++)
        {
            g.Step();
            // The Y part of the car's up vector is the cosine of its lean: 1 is upright, and 20
            // degrees gives about 0.94.
            minUp = MathF.Min(minUp, g.Car.Transform.Up.Y);
        }
        // Never leaning more than 20 degrees, and still on its wheels at the end.
        Assert.True(minUp > MathF.Cos(20f * Mathf.Deg2Rad), $"leaned to up.y = {minUp}");
        Assert.True(g.Car.IsGrounded);
    }

    [Fact]
    public void HandbrakeTurnAt60KmhDriftsForAtLeast20Frames()
    {
        using var g = new FlatGround();
        g.RunUpTo(60f);
        Assert.False(g.Car.IsDrifting);
        g.Drive(0f, 0f, 1f, 1f);
        int run = 0, best = 0;
        for (int i = 0; i < 3 * FlatGround.Fps; i++)
        {
            if (i == 15) g.Drive(0.3f, 0f, 1f, 0f); // release the handbrake, keep the lock
            g.Step();
            // Only unbroken drifting counts: a single frame without it sets the run back to 0,
            // while best keeps the longest run so far.
            run = g.Car.IsDrifting ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        Assert.True(best >= 20, $"longest drift {best} frames");
    }

    [Fact]
    public void PowerSlideAtSpeedDrifts()
    {
        using var g = new FlatGround();
        g.RunUpTo(35f);
        g.Drive(1f, 0f, 1f, 0f);
        int frames = 0;
        for (int i = 0; i < 3 * FlatGround.Fps; i++)
        {
            g.Step();
            // Here the frames are added up over the whole slide and need not follow one another.
            if (g.Car.IsDrifting) frames++;
        }
        Assert.True(frames >= 20, $"drifted {frames} frames");
    }

    [Theory]
    [InlineData(40f, 0.15f)]
    [InlineData(40f, -0.15f)]
    [InlineData(40f, 0.08f)]
    [InlineData(40f, 0.3f)]
    [InlineData(60f, 0.4f)]
    [InlineData(80f, -0.35f)]
    [InlineData(100f, 0.5f)]
    public void OrdinaryCorneringNeverDrifts(float kmh, float steer)
    {
        using var g = new FlatGround();
        g.RunUpTo(kmh);
        float startHeading = g.Heading;
        for (int i = 0; i < 5 * FlatGround.Fps; i++)
        {
            // Hold the speed through the bend, as a driver on the keys would.
            g.Drive(g.Car.Speed < kmh ? 0.6f : 0f, 0f, steer, 0f);
            g.Step();
            Assert.False(g.Car.IsDrifting, $"drifting at frame {i}, slip angle {g.Car.DriftAngle:F1}");
        }
        // A car that ploughed straight on would not drift either, so it must also have turned.
        // DeltaAngle copes with the heading jumping from 180 to -180.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(startHeading, g.Heading)) > 20f, "the car did not corner");
        Assert.InRange(g.Car.Speed, kmh - 10f, kmh + 10f);
    }

    [Fact]
    public void DriftThresholdsAreTheDocumentedOnes()
    {
        // One detector is used throughout, so the order of the calls matters. A drift starts above
        // 0.2 rad, about 11.5 degrees, but holds at smaller angles: 8.5 degrees passes only
        // because the call before it was drifting, while 10.8 degrees fails later because the call
        // before it was not.
        var d = new DriftDetector();
        Assert.False(d.Update(10f, 1f, 36f, true));            // 5.7 degrees
        Assert.True(d.Update(10f, 2.2f, 36f, true));           // 12.4 degrees: in
        Assert.True(d.Update(10f, 1.5f, 36f, true));           // 8.5 degrees: holds
        Assert.False(d.Update(10f, 1.3f, 36f, true));          // 7.4 degrees: out
        Assert.False(d.Update(3f, 3f, 15f, true));             // 45 degrees but too slow
        Assert.False(d.Update(4f, 8f, 34f, true));             // a slow donut: under 36 km/h
        Assert.False(d.Update(10f, 1.9f, 40f, true));          // 10.8 degrees: under 0.2 rad
        Assert.True(d.Update(10f, 2.1f, 40f, true));           // 11.9 degrees: in
        Assert.False(d.Update(10f, 5f, 40f, false));           // airborne
        Assert.False(d.Update(-10f, 0.5f, 36f, true));         // reversing straight
        Assert.True(d.Update(0.5f, 12f, 43f, true));           // sliding sideways
    }

    [Fact]
    public void KeyboardDrivesTheCar()
    {
        using var g = new FlatGround(external: false);
        g.Step(10);
        g.Host.InputDriver.Hold(KeyCode.UpArrow);
        g.Step(2 * FlatGround.Fps);
        Assert.Equal(1f, g.Car.ThrottleInput);
        Assert.True(g.Car.ForwardSpeed > 15f, $"forward speed {g.Car.ForwardSpeed}");
        g.Host.InputDriver.Release(KeyCode.UpArrow);
        g.Host.InputDriver.Hold(KeyCode.A);
        g.Host.InputDriver.Hold(KeyCode.Space);
        // The steer key winds on over a few frames.
        g.Step(10);
        Assert.Equal(-1f, g.Car.SteerInput);
        Assert.Equal(1f, g.Car.HandbrakeInput);
        Assert.True(g.Car.SteerAngle < 0f);
    }

    [Fact]
    public void SteeringLockNarrowsWithSpeed()
    {
        using var g = new FlatGround();
        g.Drive(0f, 0f, 1f, 0f);
        g.Step(FlatGround.Fps);
        Assert.Equal(g.Car.MaxSteerAngle, g.Car.SteerAngle, 1);
        // The wheels are straightened first, so that the run up to speed is a straight one.
        g.Drive(0f, 0f, 0f, 0f);
        g.Step(FlatGround.Fps);
        g.RunUpTo(120f);
        g.Drive(0.5f, 0f, 1f, 0f);
        g.Step(10);
        Assert.InRange(g.Car.SteerAngle, g.Car.MinSteerAngle, 6f);
    }

    [Fact]
    public void GamepadDrivesTheCarAndShiftsWithTheShoulders()
    {
        using var g = new FlatGround(c => c.AutomaticGear = false, external: false);
        var pad = g.Host.InputDriver;
        pad.GamepadConnected = true;
        pad.SetAxis(GamepadAxis.RightTrigger, 1f);
        pad.SetAxis(GamepadAxis.LeftX, -0.56f);
        g.Step(2);
        Assert.Equal(1f, g.Car.ThrottleInput);
        // The travel beyond the dead zone is stretched to the full range: (0.56 - 0.12) / (1 -
        // 0.12) = 0.5. The 0.05 set next lies inside the zone and gives exactly 0.
        Assert.Equal(-0.5f, g.Car.SteerInput, 2); // past the dead zone of 0.12
        pad.SetAxis(GamepadAxis.LeftX, 0.05f);
        g.Step(1);
        Assert.Equal(0f, g.Car.SteerInput);
        pad.HoldPad(GamepadButton.RightShoulder);
        // The shoulder button is down for one frame, which must count as one shift up, from first
        // to second.
        g.Step(1);
        pad.ReleasePad(GamepadButton.RightShoulder);
        g.Step(FlatGround.Fps);
        Assert.Equal(2, g.Car.CurrentGear);
    }

    [Theory]
    [InlineData(KeyCode.LeftShift)]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.N)]
    public void ShiftKeysLeaveTheAutomaticAlone(KeyCode key)
    {
        using var g = new FlatGround(external: false);
        g.Step(10);
        g.Host.InputDriver.Hold(key);
        g.Step(1);
        g.Host.InputDriver.Release(key);
        g.Step(2);
        // TargetGear would show a shift that had been asked for but not completed, which
        // CurrentGear alone could miss.
        Assert.Equal(1, g.Car.Gearbox.TargetGear);
        Assert.False(g.Car.ChangingGear);
    }

    [Fact]
    public void CarThatDoesNotAcceptControlIgnoresTheDriver()
    {
        using var g = new FlatGround(external: false);
        g.Car.CanControl = false;
        g.Host.InputDriver.Hold(KeyCode.UpArrow);
        g.Step(FlatGround.Fps);
        Assert.Equal(0f, g.Car.ThrottleInput);
        Assert.True(g.Car.Speed < 1f);
    }
}

public class SteadyFrameTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void DrivingWithTheControlsAndDashboardAllocatesNothingPerFrame(int controlType, int autoGear)
    {
        using var g = new FlatGround(external: false, withUi: true, setUp: c => { c.AbsEnabled = c.TcsEnabled = c.EspEnabled = c.SteeringHelperEnabled = true; },
            prefs: p => { p.SetInt("_Control", controlType); p.SetInt("_AutoGear", autoGear); });
        var camera = new Wheelhouse.Engine.GameObject("Camera").AddComponent<ChaseCamera>();
        // These frames and the 60 further down come before the measurement, so that allocations
        // made once at the start are not counted.
        g.Step(30);
        var c = g.Controls;
        switch (c.ControlType)
        {
            case MobileControlType.Tilt: c.TiltThrottleButton!.SetHeld(true); break;
            // The pedal on screen, the steering from the keyboard: both sources at once.
            case MobileControlType.SteeringWheel: c.WheelThrottleButton!.SetHeld(true); g.Host.InputDriver.Hold(KeyCode.D); break;
            case MobileControlType.Joystick:
                var centre = c.Joystick!.GameObject.RectTransform!.ScreenRect.Center;
                c.Joystick.MoveTo(centre + new System.Numerics.Vector2(20f, -60f));
                break;
            default: c.ThrottleButton!.SetHeld(true); c.SteerRightButton!.SetHeld(true); break;
        }
        g.Step(60);
        if (autoGear == 0) { g.Car.ShiftUp(); g.Step(30); }
        // This counter covers the current thread only and never goes down when memory is
        // collected, so even short-lived objects show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the car was really driving while the allocations were counted.
        Assert.True(g.Car.Speed > 10f);
    }
}
