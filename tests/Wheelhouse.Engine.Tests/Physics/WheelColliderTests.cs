/*
 * Tests WheelCollider as a car's suspension, drive, steering and brakes, on cars made by BuildCar,
 * which the drift, rest and determinism classes further down share. A typical test opens a
 * PhysicsScene, lays a ground, builds a car a little above it and lets it settle; then it sets
 * torque, brake or steering angle and steps. The steered pair is wheels 0 and 1, the rear pair 2
 * and 3; forward is +Z and right is +X. Limits are loose where tyre behaviour decides the number
 * and tight where simple arithmetic does.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Internal, like BuildCar, because the test classes beside this one build their cars with it.
    /// </summary>
    internal sealed class Car
    {
        public required Rigidbody Body;
        public required WheelCollider[] Wheels;   // front left, front right, rear left, rear right
    }

    /// <summary>
    /// Makes a root with a box shell, four wheel children at ±1.3 along Z and ±0.8 along X, and the
    /// body. Without centerOfMass the mass centre is put at the root's origin, midway between the
    /// wheels, so each carries a quarter. Passing false for grip sets both friction curves to
    /// default.
    /// </summary>
    internal static Car BuildCar(Vector3 position, float mass = 1200f, Vector3? centerOfMass = null, bool grip = true)
    {
        var root = new GameObject("Car");
        root.Transform.Position = position;
        var shell = root.AddComponent<BoxCollider>();
        // The underside lies 0.05 above the root, just over the level where the wheels are
        // mounted.
        shell.Size = new Vector3(1.8f, 0.5f, 4.2f);
        shell.Center = new Vector3(0f, 0.3f, 0f);
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject($"Wheel{i}");
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            if (!grip)
            {
                wc.ForwardFriction = default;
                wc.SidewaysFriction = default;
            }
            wheels[i] = wc;
        }
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.CenterOfMass = centerOfMass ?? new Vector3(0f, 0f, 0f);
        return new Car { Body = rb, Wheels = wheels };
    }

    [Fact]
    public void CarRestsOnItsSpringsAtTheTargetPosition()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(100f);
        var car = BuildCar(new Vector3(0f, 0.8f, 0f));
        s.Seconds(3f);
        foreach (var w in car.Wheels)
        {
            // A quarter of 1200 is 300, and each spring must then push with about 300 × 9.81 =
            // 2943, give or take 5 percent.
            Assert.Equal(300f, w.SprungMass, 1);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, 300f * 9.81f * 0.95f, 300f * 9.81f * 1.05f);
            // Half the travel compressed: the ray meets the ground at d + r − d/2 below the top.
            Assert.InRange(w.Transform.Position.Y, 0.35f + 0.125f - 0.02f, 0.35f + 0.125f + 0.02f);
            w.GetWorldPose(out var pose, out _);
            // The wheel's centre hangs half the travel below its mount: 0.475 − 0.125 = 0.35, one
            // radius over the ground.
            Assert.InRange(pose.Y, 0.33f, 0.37f);
        }
        Assert.True(car.Body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_car_standing_on_a_floating_slab_pushes_it_down_and_both_move_together()
    {
        using var s = new PhysicsScene();
        var slab = PhysicsScene.Box(new Vector3(0f, 0f, 0f), new Vector3(6f, 0.2f, 8f), mass: 2400f, name: "Slab");
        slab.UseGravity = false;
        // Slab top, radius and half the travel add up to 0.575, the height at which the springs
        // sit at their target position from the start.
        var car = BuildCar(new Vector3(0f, 0.1f + 0.35f + 0.125f, 0f));
        car.Body.UseGravity = false;
        s.Seconds(0.5f);
        // The car's own push on the slab: the springs carry no weight here, but they are
        // preloaded by the target position, so the reactions push the slab down and the car up
        // alike (momentum kept between them).
        var momentum = car.Body.Velocity * 1200f + slab.Velocity * 2400f;
        Assert.True(slab.Velocity.Y < -0.01f, $"slab {slab.Velocity}");
        Assert.True(car.Body.Velocity.Y > 0.01f, $"car {car.Body.Velocity}");
        // Equal and opposite pushes cancel in the sum, so just 5 percent of the car's own momentum
        // is allowed. The slab has twice the mass and so takes about half the speed.
        Assert.True(momentum.Length() < 0.05f * 1200f * car.Body.Velocity.Length(), $"momentum {momentum}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_that_starts_inside_a_collider_or_meets_a_wall_face_is_not_ground(bool wallFace)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(100f);
        var car = BuildCar(new Vector3(0f, 0.8f, 0f));
        s.Seconds(2f);
        // Index 1 is the front right wheel; its transform marks the top of the travel.
        var top = car.Wheels[1].Transform.Position;
        var block = new GameObject("Block");
        if (wallFace)
        {
            // A slab leaning 80 degrees, its face right under the wheel: a wall, not a road.
            block.Transform.Position = top + new Vector3(0.05f, -0.45f, 0f);
            block.Transform.Rotation = Rotation3.Euler(0f, 0f, 80f);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.05f, 0.6f);
        }
        else
        {
            // A block round the top of the front right wheel's travel, under the shell.
            block.Transform.Position = top;
            block.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.08f, 0.2f);
        }
        // Peaks over the run, since a kick could be over again before the last step.
        float startY = car.Body.Position.Y, rise = 0f, upSpeed = 0f;
        for (int i = 0; i < 50; i++)
        {
            s.Steps(1);
            rise = MathF.Max(rise, car.Body.Position.Y - startY);
            upSpeed = MathF.Max(upSpeed, car.Body.Velocity.Y);
        }
        Assert.True(rise < 0.05f, $"thrown {rise} m up");
        Assert.True(upSpeed < 0.5f, $"pushed up at {upSpeed} m/s");
        if (!wallFace) Assert.False(car.Wheels[1].IsGrounded);
    }

    [Fact]
    public void SprungMassFollowsTheCentreOfMass()
    {
        using var s = new PhysicsScene();
        // The centre lies 1.95 of the 2.6 wheelbase ahead of the rear axle, and 1.95 / 2.6 = 0.75,
        // so the front carries 900 and the rear 300. No step is run: the split must be there as
        // soon as the car is built.
        var car = BuildCar(new Vector3(0f, 2f, 0f), centerOfMass: new Vector3(0f, 0f, 0.65f));
        float front = car.Wheels[0].SprungMass + car.Wheels[1].SprungMass;
        float rear = car.Wheels[2].SprungMass + car.Wheels[3].SprungMass;
        Assert.Equal(1200f, front + rear, 1);
        Assert.Equal(900f, front, 1);   // a quarter of the wheelbase forward: 3/4 on the front axle
        Assert.Equal(car.Wheels[0].SprungMass, car.Wheels[1].SprungMass, 2);
    }

    [Fact]
    public void MotorTorqueDrivesForwardAndBrakesStopIt()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(1000f);
        var car = BuildCar(new Vector3(0f, 0.6f, 0f));
        s.Seconds(1f);
        for (int i = 0; i < 150; i++)
        {
            // Two wheels of 600 at radius 0.35 push with about 3430, or 2.9 m/s² on 1200 kg, so 6
            // m/s needs a little over two seconds of drive.
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 600f;
            s.Steps(1);
        }
        var v = car.Body.Velocity;
        Assert.True(v.Z > 6f, $"speed {v}");
        Assert.True(MathF.Abs(v.X) < 0.3f, $"drifted sideways {v}");
        Assert.True(car.Wheels[2].Rpm > 0f);
        // Motor torque is cleared as well, or the rear brakes would have to work against it.
        foreach (var w in car.Wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; }
        s.Seconds(4f);
        Assert.True(car.Body.Velocity.Length() < 0.1f, $"still moving {car.Body.Velocity}");
        Assert.True(car.Body.Transform.Up.Y > 0.99f, "stays upright");
    }

    [Fact]
    public void SteeringRightTurnsTheCarRight()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(1000f);
        var car = BuildCar(new Vector3(0f, 0.6f, 0f));
        s.Seconds(1f);
        for (int i = 0; i < 200; i++)
        {
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 300f;
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 20f;
            s.Steps(1);
        }
        // A right turn is a positive turn about +Y and carries the car, facing +Z, towards +X.
        Assert.True(car.Body.AngularVelocity.Y > 0.2f, $"yaw rate {car.Body.AngularVelocity}");
        Assert.True(car.Body.Transform.Position.X > 1f, $"at {car.Body.Transform.Position}");
        Assert.True(car.Body.Transform.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(0f, true)]       // exactly no torque: the wheel sleeps and holds the car
    [InlineData(1e-5f, false)]   // a tiny torque keeps it rolling freely
    public void ZeroTorqueWheelSleepsAndTinyTorqueRolls(float torque, bool holds)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(200f);
        var car = BuildCar(new Vector3(0f, 0.6f, 0f), grip: false);
        s.Seconds(2f);
        foreach (var w in car.Wheels) w.MotorTorque = torque;
        car.Body.Velocity = new Vector3(0f, 0f, 0.15f);
        s.Seconds(2f);
        // The car starts at 0.15: held means almost none of that is left after two seconds,
        // rolling means at least two thirds is.
        if (holds) Assert.True(car.Body.Velocity.Length() < 0.01f, $"v {car.Body.Velocity}");
        else Assert.True(car.Body.Velocity.Z > 0.1f, $"v {car.Body.Velocity}");
    }

    [Fact]
    public void BadDimensionsAreClampedAndLoggedOnce()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("W");
        var w = go.AddComponent<WheelCollider>();
        w.Radius = 0f;
        // A second bad radius must not log again, which the single radius message below checks.
        w.Radius = -1f;
        w.SuspensionDistance = -0.2f;
        Assert.True(w.Radius > 0f);
        Assert.True(w.SuspensionDistance > 0f);
        Assert.Single(Log.Recent, e => e.Message.Contains("radius"));
        Assert.Single(Log.Recent, e => e.Message.Contains("suspension distance"));
    }

    [Fact]
    public void WheelDoesNotStandOnLayersItsLayerIgnores()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(layer: 8);
        var car = BuildCar(new Vector3(0f, 0.6f, 0f));
        foreach (var w in car.Wheels) w.GameObject.Layer = 9;
        // Written in full because Physics alone would mean the enclosing test namespace here.
        Wheelhouse.Engine.Physics.IgnoreLayerCollision(8, 9);
        s.Steps(3);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        // Opens the pair again and checks the same car a step later, which shows that the layers
        // were what kept the wheels off the ground.
        Wheelhouse.Engine.Physics.IgnoreLayerCollision(8, 9, false);
        s.Steps(1);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }
}

public class WheelDriftTests
{
    [Fact]
    public void LockedRearWheelsInATurnSlideTheTailAndGripComesBack()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(2000f);
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.6f, 0f), centerOfMass: new Vector3(0f, -0.1f, 0.1f));
        s.Seconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 18f);
        // A torque of 1 is not zero, so the wheels do not go to sleep and the car rolls on.
        foreach (var w in car.Wheels) w.MotorTorque = 1f;
        s.Steps(5);
        // Largest values over the run; a slide builds up and fades, so its last step alone would
        // say little.
        float maxRearSlip = 0f, maxFrontSlip = 0f, maxYaw = 0f;
        for (int i = 0; i < 50; i++)
        {
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 12f;
            car.Wheels[2].BrakeTorque = car.Wheels[3].BrakeTorque = 5000f;   // handbrake
            s.Steps(1);
            car.Wheels[2].GetGroundHit(out var rear);
            car.Wheels[0].GetGroundHit(out var front);
            maxRearSlip = MathF.Max(maxRearSlip, MathF.Abs(rear.SidewaysSlip));
            maxFrontSlip = MathF.Max(maxFrontSlip, MathF.Abs(front.SidewaysSlip));
            maxYaw = MathF.Max(maxYaw, car.Body.AngularVelocity.Y);
        }
        Assert.True(maxRearSlip > 0.3f, $"rear slip {maxRearSlip}");
        // More slip behind than in front is what tells a swinging tail from a car that slides as a
        // whole.
        Assert.True(maxRearSlip > maxFrontSlip, $"rear {maxRearSlip} front {maxFrontSlip}");
        Assert.True(maxYaw > 0.8f, $"yaw {maxYaw}");
        Assert.True(car.Body.Transform.Up.Y > 0.9f, "stays on its wheels");

        // Let go and steer straight: the tail grips again and the spin dies away.
        for (int i = 0; i < 150; i++)
        {
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 0f;
            car.Wheels[2].BrakeTorque = car.Wheels[3].BrakeTorque = 0f;
            s.Steps(1);
        }
        Assert.True(MathF.Abs(car.Body.AngularVelocity.Y) < 0.2f, $"still spinning {car.Body.AngularVelocity}");
        Assert.True(Mathf.IsFinite(car.Body.Transform.Position));
    }

    [Fact]
    public void FastWeavingStaysStable()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(4000f);
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.6f, 0f));
        s.Seconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 40f);
        for (int i = 0; i < 300; i++)
        {
            // Four degrees each way, one weave in about 63 steps (2π / 0.1), so 300 steps hold
            // nearly five.
            float steer = 4f * MathF.Sin(i * 0.1f);
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = steer;
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 200f;
            s.Steps(1);
        }
        Assert.True(car.Body.Transform.Up.Y > 0.95f);
        Assert.True(car.Body.Velocity.Length() > 30f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }
}

public class WheelRestTests
{
    [Fact]
    public void UndrivenCarAtRestGoesToSleepAndWakesForTorque()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(200f);
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.6f, 0f));
        s.Seconds(4f);
        Assert.False(car.Body.IsAwake);
        // Exactly zero: the sleeping body keeps no leftover drift, so its position can be compared
        // without a tolerance below.
        Assert.Equal(Vector3.Zero, car.Body.Velocity);
        var rested = car.Body.Transform.Position;
        car.Body.AddForce(new Vector3(1e-3f, 0f, 0f));   // balancing noise does not wake it
        s.Seconds(1f);
        Assert.False(car.Body.IsAwake);
        Assert.Equal(rested, car.Body.Transform.Position);
        // Torque set on the wheels, with no call to the body itself, has to wake it.
        car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 400f;
        s.Seconds(1f);
        Assert.True(car.Body.IsAwake);
        Assert.True(car.Body.Velocity.Z > 1f);
    }
}

public class DeterminismTests
{
    /// <summary>
    /// Drives a car with fixed torque and a steering angle taken from the step index, so the inputs
    /// do not vary between calls. The ten posts stand one apart in a row at z = 12; a car 1.8 wide
    /// cannot pass between them untouched, so reaching them brings collisions into the comparison.
    /// </summary>
    private static (Vector3 position, Quaternion rotation) Drive()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(500f);
        for (int i = 0; i < 10; i++) PhysicsScene.Box(new Vector3(-4f + i, 0.5f, 12f), new Vector3(0.4f, 1f, 0.4f), 10f, "Post");
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.6f, 0f));
        for (int i = 0; i < 200; i++)
        {
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 500f;
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 6f * MathF.Sin(i * 0.05f);
            s.Steps(1);
        }
        return (car.Body.Transform.Position, car.Body.Transform.Rotation);
    }

    /// <summary>
    /// Each call to Drive makes its own scene, and the results are compared without a tolerance, so
    /// even a small rounding difference fails.
    /// </summary>
    [Fact]
    public void SameInputsGiveTheSameRunBitForBit()
    {
        var a = Drive();
        var b = Drive();
        Assert.Equal(a.position, b.position);
        Assert.Equal(a.rotation, b.rotation);
    }
}
