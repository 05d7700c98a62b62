/*
 * Covers how input reaches the car and how the car then behaves at road speeds. Tests that pass
 * external: false press keys through the host's InputDriver and so go through the keyboard ramps;
 * the others set the controls directly with Drive. Both kinds step a FlatGround world and judge
 * the worst value met on the way as well as the final state. StepUntil returns the time its
 * condition took, which the tests check against limits. TorqueWatch observes from inside the
 * physics step, and WallGlance at the end holds the run and the limits for the wall test.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Xunit.Abstractions;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>Calm street driving: input timing, keyboard ramps, lane changes, walls and the automatic's reverse.</summary>
public class StreetDrivingTests(ITestOutputHelper output)
{
    /// <summary>Counts physics steps and notes the first in which the rear wheel got drive torque.</summary>
    private sealed class TorqueWatch : Behaviour
    {
        public WheelCollider? Wheel;
        public int Steps;
        public int FirstTorqueStep = -1;

        protected override void FixedUpdate()
        {
            Steps++;
            // Only the first step with torque is kept; -1 means there has been none yet.
            if (FirstTorqueStep < 0 && Wheel is not null && Wheel.MotorTorque > 0f) FirstTorqueStep = Steps;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(45)]
    public void A_key_reaches_the_wheels_in_the_next_physics_step_at_any_frame_rate(int fps)
    {
        using var g = new FlatGround(external: false, fps: fps);
        // Made after the car, so its fixed step runs after the car's in the same step.
        var watch = new GameObject("Watch").AddComponent<TorqueWatch>();
        watch.Wheel = g.Car.RearLeftWheel!.WheelCollider;
        g.Step(fps / 2 + 1);
        // Steps completed before the key goes down, so the next physics step is pressedAt + 1.
        int pressedAt = watch.Steps;
        g.Host.InputDriver.Hold(KeyCode.W);
        g.Step(fps / 2);
        // Exactly 1 means torque in the very next step. If no torque ever came, FirstTorqueStep is
        // still -1 and the lag is negative; torque before the key press gives zero or less. Both
        // fail the assertion.
        int lag = watch.FirstTorqueStep - pressedAt;
        output.WriteLine($"{fps} fps: key to wheel {lag} physics steps");
        Assert.Equal(1, lag);
    }

    [Fact]
    public void A_scripted_slide_ends_in_the_same_place_at_30_and_60_frames_per_second()
    {
        var (p30, h30) = ScriptedSlide(30);
        var (p60, h60) = ScriptedSlide(60);
        float apart = Vector3.Distance(p30, p60);
        // DeltaAngle takes the short way round, so headings of 179 and -179 degrees are 2 apart,
        // not 358.
        float turned = MathF.Abs(Mathf.DeltaAngle(h30, h60));
        output.WriteLine($"30 vs 60 fps: {apart:F3} m and {turned:F2} degrees apart");
        // Input is read per physics step, so both rates run the same steps with the same input:
        // far inside what a player could see (half a metre, a degree).
        Assert.True(apart < 0.05f, $"{apart} m apart");
        Assert.True(turned < 0.1f, $"{turned} degrees apart");
    }

    /// <summary>A run-up, a handbrake flick into a slide held on the throttle, and a release; script times are whole tenths of a second.</summary>
    private static (Vector3 Position, float Heading) ScriptedSlide(int fps)
    {
        using var g = new FlatGround(fps: fps);
        // A slalom with a handbrake flick: every change of input is one more chance to act a frame late.
        (float Until, float Throttle, float Steer, float Handbrake)[] script =
        {
            (0.4f, 0f, 0f, 0f), (4.0f, 1f, 0f, 0f), (4.3f, 0.8f, 1f, 0f), (4.6f, 0.8f, -1f, 0f), (4.9f, 0.8f, 1f, 0f), (5.2f, 0.8f, -1f, 0f),
            (5.6f, 0f, 1f, 1f), (6.5f, 0.7f, 0.6f, 0f), (6.8f, 0.7f, -0.6f, 0f), (7.1f, 0.7f, 0.6f, 0f), (8.0f, 0.2f, -0.3f, 0f), (9.0f, 0f, 0f, 0f),
        };
        int frame = 0;
        foreach (var part in script)
        {
            // Rounding keeps a product just under a whole number from losing a frame in the cast.
            // A time of 4.3 s becomes frame 129 at 30 fps and 258 at 60.
            int until = (int)MathF.Round(part.Until * fps);
            g.Drive(part.Throttle, 0f, part.Steer, part.Handbrake);
            // The frame counter runs on across the parts, because Until is a time since the start
            // and not a duration: at 30 fps the second part covers frames 12 to 119.
            for (; frame < until; frame++) g.Step();
        }
        var rb = g.Car.Rigidbody!;
        // Heading comes from the direction the body faces: 0 degrees along +Z and 90 along +X.
        var f = Vector3.Transform(Vector3.UnitZ, rb.Rotation);
        return (rb.Position, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg);
    }

    [Fact]
    public void A_steer_key_winds_on_calmly_at_100_kmh_and_comes_back_faster()
    {
        using var g = new FlatGround(external: false);
        g.Host.InputDriver.Hold(KeyCode.W);
        // A finite time shows that 100 km/h was reached within the 20 s limit; without that the
        // steering figures would belong to another speed.
        Assert.True(float.IsFinite(g.StepUntil(() => g.Car.Speed >= 100f, 20f)));
        g.Host.InputDriver.Release(KeyCode.W);
        g.Host.InputDriver.Hold(KeyCode.D);
        float firstFrame = 0f;
        float wound = g.StepUntil(() =>
        {
            // Zero stands for not yet seen, so the first non-zero steering input is kept and
            // readings before the key takes effect are passed over.
            if (firstFrame == 0f) firstFrame = g.Car.SteerInput;
            return g.Car.SteerInput >= 1f;
        }, 2f);
        g.Host.InputDriver.Release(KeyCode.D);
        float back = g.StepUntil(() => g.Car.SteerInput <= 0f, 2f);
        output.WriteLine($"at 100 km/h: first frame {firstFrame:F2}, full in {wound:F2} s, centre in {back:F2} s");
        Assert.True(wound >= 0.2f, $"full input in {wound} s");
        Assert.True(wound <= 0.6f, $"full input only in {wound} s");
        Assert.True(firstFrame < 0.5f, $"the first frame already had {firstFrame}");
        // Centring must be quicker than winding on. A wait that ran out without a finite time
        // fails one of these limits as well.
        Assert.True(back < wound, $"back in {back} s, on in {wound} s");
    }

    [Fact]
    public void At_parking_speed_the_steer_key_is_quick()
    {
        using var g = new FlatGround(external: false);
        g.Step(10);
        g.Host.InputDriver.Hold(KeyCode.A);
        // The A key steers to the negative side, so full input is -1 here.
        float wound = g.StepUntil(() => g.Car.SteerInput <= -1f, 2f);
        Assert.InRange(wound, 0.05f, 0.2f);
    }

    [Fact]
    public void The_throttle_key_takes_about_a_third_of_a_second_to_full()
    {
        using var g = new FlatGround(external: false);
        g.Step(10);
        g.Host.InputDriver.Hold(KeyCode.UpArrow);
        float full = g.StepUntil(() => g.Car.ThrottleInput >= 1f, 2f);
        output.WriteLine($"full throttle after {full:F2} s");
        Assert.InRange(full, 0.2f, 0.45f);
        g.Host.InputDriver.Release(KeyCode.UpArrow);
        // Letting go is allowed at most 0.15 s to reach zero, well under the time pressing may
        // take.
        Assert.InRange(g.StepUntil(() => g.Car.ThrottleInput <= 0f, 2f), 0f, 0.15f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pulling_away_on_full_lock_with_the_keys_makes_a_curve_not_a_donut(bool traction)
    {
        using var g = new FlatGround(c => c.TcsEnabled = traction, external: false);
        g.Step(10);
        g.Host.InputDriver.Hold(KeyCode.W);
        g.Host.InputDriver.Hold(KeyCode.D);
        float maxSlip = 0f, turned = 0f, last = g.Heading;
        for (int i = 0; i < 4 * FlatGround.Fps; i++)
        {
            g.Step();
            // Slip counts only above 5 km/h, so readings from the first moments of pulling away do
            // not decide the result.
            if (g.Car.Speed > 5f) maxSlip = MathF.Max(maxSlip, g.Car.DriftAngle);
            // Adding up the small change of each step keeps the count right past half a turn: 270
            // degrees turned would read as -90 if only start and end were compared.
            turned += Mathf.DeltaAngle(last, g.Heading);
            last = g.Heading;
        }
        output.WriteLine($"tcs {traction}: speed {g.Car.Speed:F1} km/h, rear slip up to {maxSlip:F1} degrees, turned {turned:F0} degrees in 4 s");
        Assert.True(g.Car.Speed > 12f, $"only {g.Car.Speed} km/h");
        Assert.True(maxSlip < 15f, $"the tail swung out {maxSlip} degrees");
        Assert.True(turned > 30f, "it did not turn");
    }

    [Fact]
    public void A_lane_change_at_100_kmh_ends_on_a_parallel_course_without_sliding()
    {
        using var g = new FlatGround();
        g.RunUpTo(100f);
        float start = g.Heading, outLock = 0f, backLock = 0f, maxSlip = 0f;
        g.Drive(0.3f, 0f, -1f, 0f);
        // Steering of -1 gives negative wheel angles, so the sign is flipped here and outLock and
        // backLock can be compared as positive sizes.
        for (int i = 0; i < FlatGround.Fps / 2; i++) { g.Step(); outLock = MathF.Max(outLock, -g.Car.SteerAngle); maxSlip = MathF.Max(maxSlip, g.Car.DriftAngle); }
        g.Drive(0.3f, 0f, 1f, 0f);
        for (int i = 0; i < FlatGround.Fps / 2; i++) { g.Step(); backLock = MathF.Max(backLock, g.Car.SteerAngle); maxSlip = MathF.Max(maxSlip, g.Car.DriftAngle); }
        g.Drive(0.3f, 0f, 0f, 0f);
        for (int i = 0; i < FlatGround.Fps; i++) { g.Step(); maxSlip = MathF.Max(maxSlip, g.Car.DriftAngle); }
        float off = MathF.Abs(Mathf.DeltaAngle(start, g.Heading));
        output.WriteLine($"lane change: out {outLock:F1} degrees, back {backLock:F1}, ends {off:F1} degrees off, rear slip up to {maxSlip:F1}, at the end {g.Car.DriftAngle:F1}");
        Assert.True(off < 3f, $"ended {off} degrees off the course");
        // Countersteering may need at most a quarter more lock than turning out did: with 4
        // degrees out, back must stay below 5.
        Assert.True(backLock < outLock * 1.25f, $"back {backLock}, out {outLock}");
        Assert.True(maxSlip < 6f, $"the rear slid {maxSlip} degrees");
        Assert.False(g.Car.IsDrifting);
        Assert.True(g.Car.DriftAngle < 2f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(120f)]
    public void Full_lock_at_speed_keeps_the_car_on_its_wheels(float kmh)
    {
        using var g = new FlatGround();
        g.RunUpTo(kmh);
        g.Drive(1f, 0f, 1f, 0f);
        float minUp = 1f;
        // Keeps the worst lean of the whole run, so a car that tips and falls back on its wheels
        // still fails. The limit of 20 degrees is an up.y of about 0.94.
        for (int i = 0; i < 4 * FlatGround.Fps; i++) { g.Step(); minUp = MathF.Min(minUp, g.Car.Transform.Up.Y); }
        Assert.True(minUp > MathF.Cos(20f * Mathf.Deg2Rad), $"leaned to up.y = {minUp}");
        Assert.True(g.Car.IsGrounded);
    }

    [Fact]
    public void Holding_the_brake_while_sliding_sideways_brakes_and_does_not_pick_reverse()
    {
        using var g = new FlatGround();
        g.Step(20);
        // Sideways at 30 km/h, nothing along the heading.
        g.Car.Rigidbody!.WakeUp();
        // Velocity is in metres per second, so 30 km/h becomes 8.33. Car.Speed, checked below, is
        // in km/h.
        g.Car.Rigidbody.Velocity = new Vector3(30f / 3.6f, 0f, 0f);
        g.Drive(0f, 1f, 0f, 0f);
        g.Step();
        // Without this check a car that stopped at once would pass the gear test without having
        // slid.
        Assert.True(g.Car.Speed > 20f, $"not sliding ({g.Car.Speed} km/h)");
        float gearMin = 1f;
        float stopped = g.StepUntil(() =>
        {
            // Sampled each time the condition is evaluated, so a brief change to reverse during
            // the slide is caught too. The check below rejects gear 0 as well as negative gears.
            gearMin = MathF.Min(gearMin, g.Car.Gearbox.TargetGear);
            return g.Car.Speed < 1f;
        }, 6f);
        output.WriteLine($"sideways slide stopped in {stopped:F2} s, lowest gear asked {gearMin}");
        Assert.True(gearMin > 0f, "reverse picked while sliding");
        Assert.True(stopped < 3f);
        // Then, standing, the held brake picks reverse as before.
        Assert.True(float.IsFinite(g.StepUntil(() => g.Car.Gearbox.TargetGear < 0, 2f)));
    }

    [Theory]
    [InlineData(15f, 50f)]
    [InlineData(15f, 80f)]
    [InlineData(30f, 50f)]
    public void Glancing_a_wall_slides_along_it_with_the_wheels_on_the_ground(float angle, float kmh)
    {
        using var g = new FlatGround(fps: 30);
        // A long wall along +Z, 6 m to the right; the car heads towards it at the angle.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(6.5f, 1.5f, 100f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 300f);
        g.Step(5);
        // Positive yaw turns the nose towards +X, where the wall is. The steps that follow let the
        // car settle on its wheels before Run gives it speed.
        g.Car.Transform.Rotation = Rotation3.Euler(0f, angle, 0f);
        g.Step(5);
        var report = WallGlance.Run(g.Car, () => g.Step(), () => g.Drive(0.4f, 0f, 0f, 0f), kmh, 30);
        output.WriteLine(report.ToString());
        report.AssertCalm();
    }
}

/// <summary>Drives a car at a wall and measures how it takes it.</summary>
public readonly record struct WallGlance(float Rise, int AirFrames, float MaxYawRate, float SpeedAfter, float TouchedAt)
{
    /// <summary>
    /// Sets the car moving along its nose at the given speed, applies the cruise controls, then
    /// steps for 4 seconds' worth of frames and keeps the extremes. The caller supplies step and
    /// cruise, so this method needs no knowledge of the world it runs in. The car must already
    /// stand settled, since its height at the start is the zero for the rise.
    /// </summary>
    public static WallGlance Run(VehicleController car, Action step, Action cruise, float kmh, int fps)
    {
        var rb = car.Rigidbody!;
        rb.Velocity = car.Transform.Forward * (kmh / 3.6f);
        cruise();
        float startY = rb.Position.Y, rise = 0f, maxYaw = 0f, touched = float.NaN;
        int air = 0;
        for (int i = 0; i < 4 * fps; i++)
        {
            step();
            rise = MathF.Max(rise, rb.Position.Y - startY);
            int grounded = 0;
            // A missing wheel or collider makes the comparison with true fail, so it counts as off
            // the ground.
            for (int w = 0; w < 4; w++) if (car.GetWheel((WheelPosition)w)?.WheelCollider?.IsGrounded == true) grounded++;
            // One wheel or none on the ground makes an air frame; two wheels lifted still pass.
            if (grounded < 2) air++;
            maxYaw = MathF.Max(maxYaw, MathF.Abs(rb.AngularVelocity.Y));
            // Time at which the body's position first passes x = 4, which is 2 m short of the
            // wall's face at x = 6. It stays NaN if the car never gets there. The cast avoids
            // integer division: step 45 at 30 fps is 1.5 s.
            if (float.IsNaN(touched) && rb.Position.X > 4f) touched = i / (float)fps;
        }
        return new WallGlance(rise, air, maxYaw, car.Speed, touched);
    }

    /// <summary>
    /// Limits for a harmless glance: little lift, little time off the wheels, no spin and some
    /// speed left. TouchedAt is not among them and appears only in ToString.
    /// </summary>
    public void AssertCalm()
    {
        Assert.True(Rise < 0.15f, $"thrown {Rise} m up");
        Assert.True(AirFrames <= 2, $"{AirFrames} frames with fewer than two wheels down");
        Assert.True(MaxYawRate < 2.5f, $"spun at {MaxYawRate} rad/s");
        Assert.True(SpeedAfter > 15f, $"stopped dead ({SpeedAfter} km/h)");
    }

    public override string ToString() => $"wall: rise {Rise:F2} m, {AirFrames} frames off the ground, yaw up to {MaxYawRate:F2} rad/s, {SpeedAfter:F0} km/h after, touched {TouchedAt:F2} s";
}
