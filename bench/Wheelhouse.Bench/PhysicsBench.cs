/*
 * Builds the same physics scene twice, through the engine's GameObjects and directly in Jitter2,
 * and times one step of each, so that their ratio shows what the engine layer costs. Each builder
 * prepares a scene and supplies a delegate that advances it one step; setup stores the delegate
 * and the benchmark method only calls it. PhysicsAwakeBench takes its builders from PhysicsBench.
 * Positions come from shared helpers, but masses, shapes and friction are written out on each
 * side, so a change to one side needs its match on the other.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// What our physics layer costs over Jitter itself: 500 static boxes, 40 barrels dropped on
/// the ground and a car circling on four wheel colliders, steps of 0.02 s, beside a
/// bare Jitter world with the same bodies, the same settings and the same four ray casts a
/// step (with a plain spring on each, and the car held to the speed and turn of ours), under
/// BenchmarkDotNet.
/// Our car and barrels are drawn interpolated, so each of our steps also puts the physics
/// poses back and shows the smoothed ones, as a frame of one step does. The barrels there all
/// sleep during the measurement, so a second part keeps 50, 200 and 800 bodies awake.
/// </summary>
public class PhysicsBench
{
    private const int StaticBoxes = 500;
    private const int Barrels = 40;
    private const float Dt = 0.02f;

    /// <summary>
    /// Each tuple holds a label, the measured method and its peer. Micro finds the two by method
    /// name, hence nameof, and divides their mean times.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("physics", _ =>
    {
        Micro.Run<PhysicsBench>(("ours / bare Jitter2 world", nameof(OursStep), nameof(BareStep)));
        Micro.Run<PhysicsAwakeBench>(("ours / bare, all bodies awake", nameof(PhysicsAwakeBench.OursStep), nameof(PhysicsAwakeBench.BareStep)));
    });

    private HeadlessHost host = null!;
    private World bareWorld = null!;
    private Action ours = null!, bare = null!;

    /// <summary>
    /// Without a Target this runs for both benchmarks, so each case builds both worlds and steps
    /// only one. The host comes first because BuildOurs creates GameObjects without passing a host
    /// and then takes the PhysicsWorld from its active scene.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ours = BuildOurs(host);
        bareWorld = BuildBare(out bare);
    }

    /// <summary>
    /// The speed and the awake count let a reader check that both sides did like work: the cars
    /// should be about equally fast and the barrels asleep in both.
    /// </summary>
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

    /// <summary>
    /// Releases both worlds whichever benchmark ran, because Setup builds both each time.
    /// </summary>
    private void Dispose()
    {
        bareWorld.Dispose();
        host.Dispose();
    }

    /// <summary>Our step: poses put back, the world stepped, the smoothed poses shown, as a frame of one step does.</summary>
    [Benchmark(Description = "ours (engine layer), one step")]
    public void OursStep() => ours();

    /// <summary>
    /// Baseline makes this the divisor of the ratio column in BenchmarkDotNet's table.
    /// </summary>
    [Benchmark(Baseline = true, Description = "bare Jitter2 world, one step (peer)")]
    public void BareStep() => bare();

    /// <summary>
    /// Half the pen's inner width in metres. Walls 1 m thick are centred at PenHalf + 0.5, which
    /// puts their inner faces at exactly 20.
    /// </summary>
    internal const float PenHalf = 20f;

    /// <summary>
    /// Lays the bodies out in a square grid from one corner of the pen, 1 m off the walls. With 50
    /// bodies side is 8 and the spacing 1.2, so body 17 is in column 1, row 2, at x = -17.8, z =
    /// -16.6. The spacing shrinks only when a row would outgrow the 38 m available, from 32 a side.
    /// As side² is at least count, all of them start in the lowest layer at y = 0.35.
    /// </summary>
    private static Vector3 AwakeSpot(int i, int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = MathF.Min(1.2f, (PenHalf * 2f - 2f) / side);
        return new Vector3(-PenHalf + 1f + (i % side) * spacing, 0.35f + (i / (side * side)) * 0.7f, -PenHalf + 1f + (i / side % side) * spacing);
    }

    /// <summary>The swirl: a push of 3 m/s² round the pen's middle, a little inwards.</summary>
    private static Vector3 Swirl(Vector3 p)
    {
        var flat = new Vector3(p.X, 0f, p.Z);
        float r = flat.Length();
        // Near the middle the direction is ill defined, and at r = 0 the divisions below would
        // give NaN, so a fixed push along X is used.
        if (r < 0.5f) return new Vector3(3f, 0f, 0f);
        var tangent = new Vector3(-flat.Z, 0f, flat.X) / r;
        // At (10, y, 0) the tangent is (0, 0, 1) and the result (-0.6, 0, 3). The inward part
        // works against the drift out to the walls.
        return (tangent * 3f - flat / r * 0.6f);
    }

    /// <summary>
    /// Returns the step and hands out a counter of awake barrels, which cleanup calls after the
    /// measurement. The host must exist before the call, since the objects are created without
    /// naming it.
    /// </summary>
    internal static Action BuildAwakeOurs(HeadlessHost host, int count, out Func<int> awake)
    {
        var ground = new GameObject("Ground");
        // The box is 1 m high and centred at -0.5, so its top face is at y = 0, the level the
        // heights in these scenes are counted from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(PenHalf * 2f + 4f, 1f, PenHalf * 2f + 4f);
        for (int k = 0; k < 4; k++)
        {
            var wall = new GameObject("Wall");
            var dir = k switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            wall.Transform.Position = dir * (PenHalf + 0.5f) + new Vector3(0f, 1f, 0f);
            // The first two walls are thin along X, the others along Z. A length of 42 m reaches
            // the outer faces at ±21, so the corners are closed.
            wall.AddComponent<BoxCollider>().Size = k < 2 ? new Vector3(1f, 2f, PenHalf * 2f + 2f) : new Vector3(PenHalf * 2f + 2f, 2f, 1f);
        }
        var bodies = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Barrel");
            go.Transform.Position = AwakeSpot(i, count);
            // Lying on its side, a barrel of radius 0.3 with its centre at 0.35 starts 5 cm above
            // the ground and can roll.
            go.Transform.Rotation = Rotation3.Euler(0f, 0f, 90f);
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            bodies[i] = rb;
        }
        var world = host.ActiveScene.FindService<PhysicsWorld>()!;
        awake = () => bodies.Count(b => b.IsAwake);
        return () =>
        {
            // AddForce takes a force, so the swirl's acceleration is multiplied by the barrel's
            // mass of 20. Change the factor with rb.Mass, or the push no longer matches the bare
            // world's.
            for (int i = 0; i < bodies.Length; i++) bodies[i].AddForce(Swirl(bodies[i].Position) * 20f);
            world.Step(Dt);
        };
    }

    /// <summary>
    /// The counterpart of BuildAwakeOurs: same ground, walls, grid and push. The step delegate
    /// captures the world and the bodies; the world is also returned so that the caller can inspect
    /// and dispose it.
    /// </summary>
    internal static World BuildAwakeBare(int count, out Action step)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 1, AllowDeactivation = true };
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.NarrowPhaseFilter = world.NarrowPhaseFilter;
        Static(world, new Vector3(0f, -0.5f, 0f), new Vector3(PenHalf * 2f + 4f, 1f, PenHalf * 2f + 4f));
        Static(world, new Vector3(PenHalf + 0.5f, 1f, 0f), new Vector3(1f, 2f, PenHalf * 2f + 2f));
        Static(world, new Vector3(-PenHalf - 0.5f, 1f, 0f), new Vector3(1f, 2f, PenHalf * 2f + 2f));
        Static(world, new Vector3(0f, 1f, PenHalf + 0.5f), new Vector3(PenHalf * 2f + 2f, 2f, 1f));
        Static(world, new Vector3(0f, 1f, -PenHalf - 0.5f), new Vector3(PenHalf * 2f + 2f, 2f, 1f));
        var bodies = new RigidBody[count];
        var lying = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationZ(MathF.PI / 2f));
        for (int i = 0; i < count; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = J(AwakeSpot(i, count));
            b.Orientation = lying;
            // Jitter's second argument is the length between the round ends: 0.4 + 2 × 0.3 = 1,
            // the full Height given to the engine's capsule.
            b.AddShape(new CapsuleShape(0.3f, 0.4f));
            // Set after AddShape, since the inertia is worked out from the shapes present and
            // adding a shape by default recomputes the mass.
            b.SetMassInertia(20f);
            b.Friction = 0.6f;
            b.Damping = (0f, 0.001f);
            b.EnableCcd = true;
            bodies[i] = b;
        }
        void Step()
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                var b = bodies[i];
                var p = b.Position;
                // The swirl is an acceleration, so it is applied as a change of velocity and needs
                // no mass: 3 m/s² over 0.02 s adds 0.06 m/s a step.
                b.Velocity += J(Swirl(new Vector3(p.X, p.Y, p.Z))) * Dt;
                // Wakes a body that Jitter has put to sleep, so that each step is timed with all
                // of them active.
                if (!b.IsActive) b.SetActivationState(true);
            }
            world.Step(Dt, multiThread: false);
        }
        step = Step;
        return world;
    }

    /// <summary>
    /// The seed depends only on i, so both worlds and repeated runs get the same box for the same
    /// index. The order of the draws is part of that: a draw added before the angle would move the
    /// scenery. Half the height as y makes a box stand on the ground.
    /// </summary>
    private static Vector3 StaticSpot(int i, out Vector3 size)
    {
        var rng = new System.Random(1000 + i);
        size = new Vector3(0.5f + (float)rng.NextDouble() * 2f, 0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 2f);
        // A ring of scenery well outside the car's circle.
        double angle = rng.NextDouble() * Math.PI * 2;
        double radius = 30 + rng.NextDouble() * 60;
        return new Vector3((float)(Math.Cos(angle) * radius), size.Y * 0.5f, (float)(Math.Sin(angle) * radius));
    }

    /// <summary>
    /// Rows of eight, each 5 cm higher and 1.5 m further along Z than the last; barrel 39 is in
    /// column 7, row 4, at (-9.5, 0.8, 28). Upright barrels reach 0.5 below their centre, so they
    /// drop 0.1 to 0.3 m and then come to rest.
    /// </summary>
    private static Vector3 BarrelSpot(int i) => new(-20f + (i % 8) * 1.5f, 0.6f + (i / 8) * 0.05f, 22f + (i / 8) * 1.5f);

    /// <summary>The benches' test car: a box shell on four wheel colliders and a 1200 kg body.</summary>
    internal static (Rigidbody Body, WheelCollider[] Wheels) BuildTestCar(Vector3 position, Quaternion rotation)
    {
        var car = new GameObject("Car");
        car.Transform.SetPositionAndRotation(position, rotation);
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
        // Puts the centre of mass at the car's origin, level with the wheel spots and 0.3 m below
        // the middle of the shell.
        rb.CenterOfMass = Vector3.Zero;
        return (rb, wheels);
    }

    /// <summary>
    /// The order matters: the first two are at the front (+Z) and get the steering, the last two at
    /// the rear and get the torque. The bare car casts its rays from these same spots.
    /// </summary>
    private static readonly Vector3[] WheelSpots = { new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f) };

    /// <summary>
    /// Set by the builders and read by the cleanup methods to report the final speeds. They are
    /// static because the builders are, and refer to the cars built last.
    /// </summary>
    private static Rigidbody? oursCar;
    private static RigidBody? bareCar;

    private static Action BuildOurs(HeadlessHost host)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // One fewer than StaticBoxes because the ground is itself a static box; BuildBare counts
        // the same way.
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
        var (rb, wheels) = BuildTestCar(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        // Constant steering and drive send the car round in a circle, so it stays clear of the
        // scenery and awake for as long as the benchmark runs.
        wheels[0].SteerAngle = wheels[1].SteerAngle = 15f;
        wheels[2].MotorTorque = wheels[3].MotorTorque = 250f;
        var world = host.ActiveScene.FindService<PhysicsWorld>()!;
        oursCar = rb;
        return () =>
        {
            // The order is essential: the smoothed poses shown after the previous step must be
            // undone first, or this step would start from them instead of the physics poses.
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
        // Keeps Jitter from ever putting the car to sleep, so the ray casts and the car's contacts
        // cost something in each step.
        car.DeactivationTime = TimeSpan.MaxValue;
        car.EnableCcd = true;
        bareCar = car;
        // Leaves out the car's own shapes, so a suspension ray cannot hit the shell it starts
        // from. Built once and captured, so the step does not allocate a delegate for each ray.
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
                // The direction has unit length, so l is the distance in metres, at most 1. A
                // wheel with nothing below it gets no push.
                if (!world.DynamicTree.RayCast(top, -up, 1f, notCar, null, out _, out var n, out float l)) continue;
                float x = 1f - l;
                var point = top - up * l;
                // A spring of 35000 N/m around 2943 N, a quarter of the car's weight (1200 × 9.81
                // / 4). At l = 0.6, the starting height, x is 0.4 and the four rays just carry the
                // car; at l = 0.5 each gives 6443 N. Multiplying by Dt turns the force into the
                // impulse of one step.
                car.ApplyImpulse(n * ((2943f + 35000f * (x - 0.4f)) * Dt), point, wakeup: false);
            }
            // Hold the speed and turn of our car (about 9.3 m/s on a 10 m circle), as grip would.
            var v = car.Velocity;
            // Replaces the forward speed and drops sideways slip but keeps the motion along up, so
            // the springs still work. Likewise the next line fixes only the yaw rate; 9.3 / 0.95
            // gives a circle of about 9.8 m radius.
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
        // Preserve skips the mass calculation, which a static body has no use for.
        b.AddShape(new BoxShape(J(size)), MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Friction = 0.6f;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}

/// <summary>
/// The barrels of <see cref="PhysicsBench"/> all fall asleep before the measurement; here every
/// body stays awake: N barrels in a walled pen, swirled round its middle by a steady push so
/// they keep rolling into each other, in our layer and in a bare Jitter world with the same
/// bodies and pushes (BenchmarkDotNet, one case per N).
/// </summary>
public class PhysicsAwakeBench
{
    /// <summary>
    /// BenchmarkDotNet runs setup, measurement and cleanup anew for each value, and Micro prints
    /// one ratio line for each.
    /// </summary>
    [Params(50, 200, 800)]
    public int Barrels;

    /// <summary>
    /// Only the side being measured is built, so one of these two stays null, and Cleanup tells by
    /// that which benchmark ran.
    /// </summary>
    private HeadlessHost? host;
    private World? bareWorld;
    private Action ours = null!, bare = null!;
    private Func<int> oursAwake = null!;

    [GlobalSetup(Target = nameof(OursStep))]
    public void SetupOurs()
    {
        host = new HeadlessHost();
        ours = PhysicsBench.BuildAwakeOurs(host, Barrels, out oursAwake);
    }

    [GlobalSetup(Target = nameof(BareStep))]
    public void SetupBare() => bareWorld = PhysicsBench.BuildAwakeBare(Barrels, out bare);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (host is not null)
        {
            // Summed over bodies, so a touching pair counts once for each body that lists it. The
            // bare side counts the same way, which keeps the two figures comparable.
            int contacts = host.ActiveScene.FindService<PhysicsWorld>()!.JitterWorld.RigidBodies.Sum(x => x.Contacts.Count);
            Console.WriteLine($"// ours, {Barrels} barrels: {oursAwake()} awake at the end, {contacts} contacts");
            host.Dispose();
            host = null;
        }
        if (bareWorld is not null)
        {
            // Only dynamic bodies, because oursAwake counts just the barrels and the ground and
            // walls must not add to this figure.
            int awake = bareWorld.RigidBodies.Count(x => x.IsActive && x.MotionType == MotionType.Dynamic);
            Console.WriteLine($"// bare, {Barrels} barrels: {awake} awake at the end, {bareWorld.RigidBodies.Sum(x => x.Contacts.Count)} contacts");
            bareWorld.Dispose();
            bareWorld = null;
        }
    }

    [Benchmark(Description = "ours, all awake, one step")]
    public void OursStep() => ours();

    [Benchmark(Baseline = true, Description = "bare Jitter2, all awake, one step (peer)")]
    public void BareStep() => bare();
}
