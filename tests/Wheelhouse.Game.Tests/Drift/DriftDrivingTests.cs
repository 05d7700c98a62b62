/*
 * Drives the player's car without a window and checks what the physics makes of it. The first
 * class loads the real drift scene through its base class and plays runs to their end, with held
 * keys or with a scripted driver called from the step condition. The second builds the car alone
 * on a flat box of ground, with a wall beside it in one test, and steers it through SetInput.
 * Limits are ranges rather than exact figures, and several tests write what they measured to the
 * test output.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Drift;
using Wheelhouse.Vehicle;
using Xunit.Abstractions;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Tests.Drift;

/// <summary>The dressed car on the road: walls, slow donuts and a real drifting driver in the drift run.</summary>
public class DriftDrivingTests(ITestOutputHelper output) : DriftSceneHost
{
    [Fact]
    public void The_body_collider_covers_the_wheels_outer_faces()
    {
        var car = LoadDrift();
        var body = car.Transform.Find("BodyCollider")!.GetComponent<BoxCollider>()!;
        // Half the box's width has to reach 0.1 past TrackHalf, so that a wall meets the box
        // before it meets a wheel.
        Assert.True(body.Size.X * 0.5f >= CarModel.TrackHalf + 0.1f, $"body half width {body.Size.X * 0.5f}");
        Assert.InRange(body.Size.Z, 4.3f, 4.6f);
    }

    [Fact]
    public void A_standing_donut_for_the_whole_run_pays_little()
    {
        var car = LoadDrift();
        host.InputDriver.Hold(KeyCode.W);
        host.InputDriver.Hold(KeyCode.D);
        float top = 0f;
        // The condition also samples the speed, so the peak is gathered while the run goes on. A
        // false result means the run did not end within 100 s.
        Assert.True(host.StepUntil(() =>
        {
            top = MathF.Max(top, car.Speed);
            return Manager.isGameEnded;
        }, 100f));
        output.WriteLine($"donut: {Manager.driftPoint} points, top speed {top:F0} km/h");
        // A drifting frame pays one point, so 60 points are two seconds of drifting at 30 frames a
        // second, summed over the whole run.
        Assert.True(Manager.driftPoint < 60, $"{Manager.driftPoint} points for a donut");
    }

    [Fact]
    public void A_real_drifting_driver_earns_a_good_score()
    {
        var car = LoadDrift();
        var driver = new DriftSlideDriver();
        float top = 0f;
        Assert.True(host.StepUntil(() =>
        {
            // The driver has to act as the run is stepped, which is why it is called inside the
            // condition.
            driver.Drive(car);
            top = MathF.Max(top, car.Speed);
            return Manager.isGameEnded;
        }, 100f));
        output.WriteLine($"drifter: {Manager.driftPoint} points in {driver.Slides} slides, top speed {top:F0} km/h");
        // A player who slides on purpose earns hundreds; the donut above earns next to nothing.
        Assert.True(Manager.driftPoint >= 400, $"only {Manager.driftPoint} points");
        // The slide count keeps one endless slide from passing as good driving, whatever it
        // scores.
        Assert.True(driver.Slides >= 6);
    }
}

/// <summary>The dressed car on its own on flat ground (beside a wall where a test needs one).</summary>
public class DressedCarTests(ITestOutputHelper output)
{
    private static HeadlessHost FlatWithCar(out VehicleController car)
    {
        // A lambda cannot capture an out parameter, so the scene callback fills this local and it
        // is copied to car once LoadScene has run the callback.
        VehicleController built = null!;
        var host = new HeadlessHost(registry => registry.Register(0, "flat", _ =>
        {
            Application.TargetFrameRate = 30;
            var ground = new GameObject("Ground");
            // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0, just
            // under the car's start height of 0.05.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            built = PlayerCar.Build(new Vector3(0f, 0.05f, 0f), Quaternion.Identity).Car;
            built.ExternalController = true;
        }));
        host.LoadScene(0);
        // A third of a second at 30 frames a second lets the car settle on its wheels before a
        // test measures anything.
        host.StepFrames(10);
        car = built;
        return host;
    }

    [Fact]
    public void The_dressed_car_keeps_its_acceleration_and_brakes()
    {
        using var host = FlatWithCar(out var car);
        // As used here, the first argument is throttle, the second brake and the third steering.
        car.SetInput(1f, 0f, 0f, 0f);
        int frames = 0;
        // The cap of 600 frames is 20 s. A car that never reaches 100 km/h leaves the loop there
        // and then fails the 6 to 12 s range below.
        while (car.Speed < 100f && frames < 600) { host.StepFrames(1); frames++; }
        var start = car.Rigidbody!.Position;
        car.SetInput(0f, 1f, 0f, 0f);
        Assert.True(host.StepUntil(() => car.Speed < 0.5f, 10f));
        float stop = Vector3.Distance(start, car.Rigidbody.Position);
        output.WriteLine($"0-100 in {frames / 30f:F2} s, stop from 100 in {stop:F1} m");
        Assert.InRange(frames / 30f, 6f, 12f);
        Assert.InRange(stop, 20f, 45f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(120f)]
    public void The_dressed_car_takes_full_lock_at_speed_on_its_wheels(float kmh)
    {
        using var host = FlatWithCar(out var car);
        car.SetInput(1f, 0f, 0f, 0f);
        Assert.True(host.StepUntil(() => car.Speed >= kmh, 30f));
        car.SetInput(1f, 0f, 1f, 0f);
        float minUp = 1f;
        for (int i = 0; i < 120; i++) { host.StepFrames(1); minUp = MathF.Min(minUp, car.Transform.Up.Y); }
        // The Y part of the up vector is the cosine of the tilt, so a limit of 20 degrees means it
        // may not fall to about 0.94 in any of the 120 frames.
        Assert.True(minUp > MathF.Cos(20f * Mathf.Deg2Rad), $"leaned to up.y = {minUp}");
        Assert.True(car.IsGrounded);
    }

    [Theory]
    [InlineData(15f, 50f)]
    [InlineData(15f, 80f)]
    [InlineData(25f, 60f)]
    public void The_dressed_car_glancing_a_wall_slides_along_it_with_its_wheels_down(float angle, float kmh)
    {
        VehicleController car = null!;
        using var wallHost = new HeadlessHost(registry => registry.Register(0, "wall", _ =>
        {
            Application.TargetFrameRate = 30;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
            // A wall along +Z, its face 6 m to the right of the car.
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(6.5f, 1f, 100f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 300f);
            // The yaw turns the nose towards the wall. At 15 degrees the car's centre line meets
            // the face 6 m away after about 22 m along Z, at 25 degrees after about 13 m.
            car = PlayerCar.Build(new Vector3(0f, 0.05f, 0f), Rotation3.Euler(0f, angle, 0f)).Car;
            car.ExternalController = true;
        }));
        wallHost.LoadScene(0);
        wallHost.StepFrames(15);
        var rb = car.Rigidbody!;
        // The body may have gone to sleep while it settled, so it is woken before it is given a
        // velocity.
        rb.WakeUp();
        rb.Velocity = car.Transform.Forward * (kmh / 3.6f);
        car.SetInput(0.4f, 0f, 0f, 0f);
        float startY = rb.Position.Y, rise = 0f, maxYaw = 0f;
        int air = 0;
        for (int i = 0; i < 120; i++)
        {
            wallHost.StepFrames(1);
            rise = MathF.Max(rise, rb.Position.Y - startY);
            int down = 0;
            // A missing wheel or collider makes the chain null, and null == true is false, so it
            // counts as a wheel off the ground.
            for (int w = 0; w < 4; w++) if (car.GetWheel((WheelPosition)w)?.WheelCollider?.IsGrounded == true) down++;
            if (down < 2) air++;
            maxYaw = MathF.Max(maxYaw, MathF.Abs(rb.AngularVelocity.Y));
        }
        output.WriteLine($"{angle} degrees at {kmh} km/h: rise {rise:F2} m, {air} frames with fewer than two wheels down, yaw up to {maxYaw:F2} rad/s, {car.Speed:F0} km/h after, x {rb.Position.X:F2}");
        // Without this check a car that missed the wall would pass the limits below. The face is
        // at x = 6, and the centre stays short of it by about half the car's width.
        Assert.True(rb.Position.X > 4f, "never reached the wall");
        Assert.True(rise < 0.15f, $"thrown {rise} m up");
        Assert.True(air <= 2, $"{air} frames with fewer than two wheels down");
        Assert.True(maxYaw < 2.5f, $"spun at {maxYaw} rad/s");
        Assert.True(car.Speed > 15f, $"stopped dead at {car.Speed} km/h");
    }
}
