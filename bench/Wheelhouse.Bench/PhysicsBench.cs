using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Menu;

namespace Wheelhouse.Bench;

/// <summary>
/// What our physics layer costs over Jitter itself: 500 static boxes, 40 barrels dropped on
/// the ground and a car circling on four wheel colliders, steps of 0.02 s, beside a
/// bare Jitter world with the same bodies, the same settings and the same four ray casts a
/// step (with a plain spring on each, and the car held to the speed and turn of ours), under
/// BenchmarkDotNet.
/// Our car and barrels are drawn interpolated, so each of our steps also puts the physics
/// poses back and shows the smoothed ones, as a frame of one step does.
/// </summary>
public class PhysicsBench
{
    private const int StaticBoxes = 500;
    private const int Barrels = 40;
    private const float Dt = 0.02f;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("physics", _ => Micro.Run<PhysicsBench>(
        ("ours / bare Jitter2 world", nameof(OursStep), nameof(BareStep))));

    private HeadlessHost host = null!;
    private World bareWorld = null!;
    private Action ours = null!, bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ours = BuildOurs(host);
        bareWorld = BuildBare(out bare);
    }

    [GlobalCleanup(Target = nameof(OursStep))]
    public void CleanupOurs()
    {
        var world = host.ActiveScene.FindService<PhysicsWorld>()!.JitterWorld;
        Console.WriteLine($"// ours: {StaticBoxes} static boxes, {Barrels} barrels, 1 car on 4 wheel colliders; car speed {oursCar!.Velocity.Length():F1} m/s, {world.RigidBodies.Count(b => b.IsActive)} awake bodies");
        Dispose();
    }

    [GlobalCleanup(Target = nameof(BareStep))]
    public void CleanupBare()
    {
        Console.WriteLine($"// bare: car speed {bareCar!.Velocity.Length():F1} m/s, {bareWorld.RigidBodies.Count(b => b.IsActive)} awake bodies");
        Dispose();
    }

    private void Dispose()
    {
        bareWorld.Dispose();
        host.Dispose();
    }

    /// <summary>Our step: poses put back, the world stepped, the smoothed poses shown, as a frame of one step does.</summary>
    [Benchmark(Description = "ours (engine layer), one step")]
    public void OursStep() => ours();

    [Benchmark(Baseline = true, Description = "bare Jitter2 world, one step (peer)")]
    public void BareStep() => bare();

    private static Vector3 StaticSpot(int i, out Vector3 size)
    {
        var rng = new System.Random(1000 + i);
        size = new Vector3(0.5f + (float)rng.NextDouble() * 2f, 0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 2f);
        // A ring of scenery well outside the car's circle.
        double angle = rng.NextDouble() * Math.PI * 2;
        double radius = 30 + rng.NextDouble() * 60;
        return new Vector3((float)(Math.Cos(angle) * radius), size.Y * 0.5f, (float)(Math.Sin(angle) * radius));
    }

    private static Vector3 BarrelSpot(int i) => new(-20f + (i % 8) * 1.5f, 0.6f + (i / 8) * 0.05f, 22f + (i / 8) * 1.5f);

    private static readonly Vector3[] WheelSpots = { new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f) };

    private static Rigidbody? oursCar;
    private static RigidBody? bareCar;

    private static Action BuildOurs(HeadlessHost host)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < StaticBoxes - 1; i++)
        {
            var go = new GameObject("Static");
            go.Transform.Position = StaticSpot(i, out var size);
            go.AddComponent<BoxCollider>().Size = size;
        }
        for (int i = 0; i < Barrels; i++)
        {
            var go = new GameObject("Barrel");
            go.Transform.Position = BarrelSpot(i);
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1f;
            var barrel = go.AddComponent<Rigidbody>();
            barrel.Mass = 20f;
            barrel.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var shell = car.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.5f, 4.2f);
        shell.Center = new Vector3(0f, 0.3f, 0f);
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = WheelSpots[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
            wheels[i].SuspensionDistance = 0.25f;
        }
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = Vector3.Zero;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 15f;
        wheels[2].MotorTorque = wheels[3].MotorTorque = 250f;
        var world = host.ActiveScene.FindService<PhysicsWorld>()!;
        oursCar = rb;
        return () =>
        {
            world.RestorePoses();
            world.Step(Dt);
            world.SmoothPoses(0.5f);
        };
    }

    private static World BuildBare(out Action step)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 1, AllowDeactivation = true };
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.NarrowPhaseFilter = world.NarrowPhaseFilter;
        Static(world, new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        for (int i = 0; i < StaticBoxes - 1; i++) Static(world, StaticSpot(i, out var size), size);
        for (int i = 0; i < Barrels; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = J(BarrelSpot(i));
            b.AddShape(new CapsuleShape(0.3f, 0.4f));
            b.SetMassInertia(20f);
            b.Friction = 0.6f;
            b.Damping = (0f, 0.001f);   // what our default drag (0, 0.05 per second) gives at 0.02 s
            b.EnableCcd = true;
        }
        var car = world.CreateRigidBody();
        car.Position = new JVector(0f, 0.6f, 0f);
        car.AddShape(new TransformedShape(new BoxShape(1.8f, 0.5f, 4.2f), new JVector(0f, 0.3f, 0f)));
        car.SetMassInertia(1200f);
        car.Friction = 0.6f;
        car.Damping = (0f, 0.001f);
        car.DeactivationTime = TimeSpan.MaxValue;
        car.EnableCcd = true;
        bareCar = car;
        DynamicTree.RayCastFilterPre notCar = p => p is RigidBodyShape s && !ReferenceEquals(s.RigidBody, car);

        void Step()
        {
            // Four suspension rays with a spring each, and a push along the heading.
            var q = car.Orientation;
            var up = JVector.Transform(JVector.UnitY, q);
            var fwd = JVector.Transform(JVector.UnitZ, q);
            for (int i = 0; i < 4; i++)
            {
                var top = car.Position + JVector.Transform(J(WheelSpots[i]), q);
                if (!world.DynamicTree.RayCast(top, -up, 1f, notCar, null, out _, out var n, out float l)) continue;
                float x = 1f - l;
                var point = top - up * l;
                car.ApplyImpulse(n * ((2943f + 35000f * (x - 0.4f)) * Dt), point, wakeup: false);
            }
            // Hold the speed and turn of our car (about 9.3 m/s on a 10 m circle), as grip would.
            var v = car.Velocity;
            car.Velocity = fwd * 9.3f + up * JVector.Dot(v, up);
            car.AngularVelocity = new JVector(car.AngularVelocity.X, 0.95f, car.AngularVelocity.Z);
            world.Step(Dt, multiThread: false);
        }
        step = Step;
        return world;
    }

    private static void Static(World world, Vector3 position, Vector3 size)
    {
        var b = world.CreateRigidBody();
        b.Position = J(position);
        b.AddShape(new BoxShape(J(size)), MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Friction = 0.6f;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}
