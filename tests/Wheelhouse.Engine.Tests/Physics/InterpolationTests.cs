/*
 * Checks that smoothing changes only where a body is drawn and never how it moves. A Rigidbody's
 * own Position is the physics pose, while its Transform shows the drawn pose, which may be blended
 * between frames. The tests step the host with frame times that do not match the fixed step, so
 * the number of physics steps varies from frame to frame, and then compare the two poses. Glider
 * supplies a body at constant speed, Lift a kinematic mover, and Meddler game code that works on a
 * car between and inside steps.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>
    /// In metres per second, so one fixed step of 0.02 s covers 0.06 m.
    /// </summary>
    private const float Speed = 3f;

    private static Rigidbody Glider(RigidbodyInterpolation mode, out Transform child)
    {
        var rb = PhysicsScene.Box(new Vector3(0f, 5f, 0f), Vector3.One, 2f, "Glider");
        // Without gravity the speed stays constant, so expected positions are plain products of
        // speed and time.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(Speed, 0f, 0f);
        rb.Interpolation = mode;
        var light = new GameObject("Light");
        light.Transform.SetParent(rb.Transform, false);
        light.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        child = light.Transform;
        return rb;
    }

    [Theory]
    [InlineData(30, RigidbodyInterpolation.None)]
    [InlineData(30, RigidbodyInterpolation.Interpolate)]
    [InlineData(30, RigidbodyInterpolation.Extrapolate)]
    [InlineData(60, RigidbodyInterpolation.None)]
    [InlineData(60, RigidbodyInterpolation.Interpolate)]
    [InlineData(60, RigidbodyInterpolation.Extrapolate)]
    public void ASteadyBodyIsDrawnEvenlySpacedOnlyWhenSmoothed(int fps, RigidbodyInterpolation mode)
    {
        using var s = new PhysicsScene();
        var rb = Glider(mode, out var child);
        // A 30 fps frame lasts 33.3 ms and holds one or two 20 ms steps; a 60 fps frame lasts 16.7
        // ms and holds one or none.
        float frame = 1f / fps, step = GameClock.DefaultFixedDeltaTime;
        // Warm-up frames, so that smoothing already has earlier poses to work from when measuring
        // begins.
        for (int i = 0; i < 5; i++) s.Host.Step(frame);
        // least and most start at opposite extremes, so the first frame's travel replaces both.
        float last = rb.Transform.Position.X, least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 24; i++)
        {
            s.Host.Step(frame);
            float x = rb.Transform.Position.X;
            least = MathF.Min(least, x - last);
            most = MathF.Max(most, x - last);
            last = x;
            // What is drawn sits within a step of the physics pose: behind it, or ahead when extrapolating.
            float physics = rb.WorldCenterOfMass.X;
            Assert.Equal(physics, rb.Position.X, 5);
            // Negative when the drawn pose trails the physics and positive when it runs ahead; one
            // step's travel, 0.06 m, is the limit either way.
            float lead = x - physics;
            if (mode == RigidbodyInterpolation.None) Assert.Equal(0f, lead, 5);
            else if (mode == RigidbodyInterpolation.Interpolate) Assert.InRange(lead, -Speed * step - 1e-4f, 1e-4f);
            else Assert.InRange(lead, -1e-4f, Speed * step + 1e-4f);
            Assert.Equal(5f, rb.Position.Y, 4);
            Assert.True(Vector3.Distance(rb.Transform.Position + new Vector3(0f, 1f, 2f), child.Position) < 1e-4f, "children follow the drawn pose");
        }
        // Unsmoothed, the body jumps 0.06 or 0.12 m per frame at 30 fps and 0 or 0.06 m at 60 fps,
        // a spread of one step's travel in both cases. The factor 0.9 leaves room for rounding.
        if (mode == RigidbodyInterpolation.None)
            Assert.True(most - least > Speed * step * 0.9f, $"whole steps only: {least}..{most}");
        else
        {
            // Smoothed travel is the same in every frame: 0.1 m at 30 fps and 0.05 m at 60 fps.
            Assert.Equal(Speed * frame, least, 3);
            Assert.Equal(Speed * frame, most, 3);
        }
    }

    /// <summary>Carries a kinematic body along +X at a steady speed, one move per fixed step.</summary>
    private sealed class Lift : Behaviour
    {
        /// <summary>
        /// Has to be assigned before the first fixed step, since FixedUpdate uses it without a null
        /// check.
        /// </summary>
        public Rigidbody? Body;

        /// <summary>
        /// The target builds on the physics position. Starting from the drawn one would mix the
        /// blend into the motion and make the moves uneven.
        /// </summary>
        protected internal override void FixedUpdate() => Body!.MovePosition(Body.Position + new Vector3(Speed * Time.FixedDeltaTime, 0f, 0f));
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void AKinematicMoverIsDrawnEvenlySpaced(RigidbodyInterpolation mode)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Box(new Vector3(0f, 1f, 0f), Vector3.One, 5f, "Lift");
        rb.IsKinematic = true;
        rb.Interpolation = mode;
        rb.GameObject.AddComponent<Lift>().Body = rb;
        float frame = 1f / 30f;
        for (int i = 0; i < 5; i++) s.Host.Step(frame);
        float last = rb.Transform.Position.X;
        for (int i = 0; i < 12; i++)
        {
            s.Host.Step(frame);
            float x = rb.Transform.Position.X;
            Assert.Equal(Speed * frame, x - last, 3);
            // This is physics minus drawn, and the same range serves both modes: even with
            // Extrapolate, a kinematic mover is drawn at or behind its physics pose, never ahead.
            Assert.InRange(rb.Position.X - x, -1e-4f, Speed * GameClock.DefaultFixedDeltaTime + 1e-4f);
            last = x;
        }
    }

    /// <summary>Game code that leans on the body between and inside steps, as a driven car's does.</summary>
    private sealed class Meddler : Behaviour
    {
        public Rigidbody? Body;
        public int Frames;
        /// <summary>
        /// Set once any Update finds the two poses different. It shows that smoothing was really at
        /// work, without which equal results would prove nothing.
        /// </summary>
        public bool SawSmoothedPose;

        protected internal override void FixedUpdate()
        {
            var rb = Body!;
            // Inside the step the transform is the physics pose.
            Assert.True(Vector3.Distance(rb.Transform.TransformPoint(rb.CenterOfMass), rb.WorldCenterOfMass) < 1e-4f);
            rb.AddRelativeForce(new Vector3(0f, 0f, 2500f));
            // Direction and point of application both come from the transform, so a drawn pose
            // leaking into the step would change the force and with it the car's path.
            rb.AddForceAtPosition(rb.Transform.Up * 200f, rb.Transform.TransformPoint(new Vector3(0.5f, 0f, 1f)));
        }

        protected internal override void Update()
        {
            var rb = Body!;
            Frames++;
            if (rb.Transform.Position != rb.Position) SawSmoothedPose = true;
            rb.AddRelativeTorque(new Vector3(0f, 150f, 0f));
            // A rebuild and a query between frames, while the transform may show a blended pose.
            if (Frames % 7 == 0) rb.Mass = rb.Mass;
            // The hit is ignored. The query runs only to show that asking from a drawn pose does
            // not disturb the simulation, and the wheel reads below serve the same end.
            Wheelhouse.Engine.Physics.Raycast(rb.Transform.Position + Vector3.UnitY * 3f, -Vector3.UnitY, 10f);
            foreach (var w in rb.wheels) _ = w.SprungMass;
        }
    }

    /// <summary>
    /// Runs one fixed scenario in which only the smoothing mode differs, and returns the physics
    /// pose after each of 120 frames, not the drawn one.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Drive(RigidbodyInterpolation mode, out bool sawSmoothed)
    {
        using var s = new PhysicsScene();
        // 30 fps is no whole multiple of the 0.02 s step, so frames end between steps and there is
        // something to blend.
        s.Host.Context.App.TargetFrameRate = 30;
        PhysicsScene.Ground(200f);
        // Four crates side by side span x from -2 to 2 across the car's path; contact with them
        // would amplify even a tiny difference between runs.
        for (int i = 0; i < 4; i++) PhysicsScene.Box(new Vector3(-1.5f + i, 0.5f, 9f), Vector3.One, 40f, $"Crate{i}");
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.8f, 0f));
        car.Body.Interpolation = mode;
        car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 6f;
        car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 600f;
        var meddler = car.Body.GameObject.AddComponent<Meddler>();
        meddler.Body = car.Body;
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            s.Host.StepFrames(1);
            poses.Add((car.Body.Position, car.Body.Rotation));
        }
        sawSmoothed = meddler.SawSmoothedPose;
        return poses;
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void SmoothingLeavesThePhysicsBitForBitAlone(RigidbodyInterpolation mode)
    {
        var plain = Drive(RigidbodyInterpolation.None, out _);
        var smoothed = Drive(mode, out bool saw);
        Assert.True(saw, "the transform was drawn smoothed at times");
        // Two cars that never moved would also match, so the baseline has to cover some distance.
        Assert.True(Vector3.Distance(plain[0].Position, plain[^1].Position) > 3f, "the car drove");
        for (int i = 0; i < plain.Count; i++)
        {
            // Compared without a tolerance: the runs must agree exactly, frame by frame.
            Assert.Equal(plain[i].Position, smoothed[i].Position);
            Assert.Equal(plain[i].Rotation, smoothed[i].Rotation);
        }
    }

    /// <summary>
    /// The ways game code moves the body here: position through the transform, a call on the body,
    /// or position and rotation together.
    /// </summary>
    public enum Teleport { Transform, MovePosition, PoseAndRotation }

    // At 60 fps the frame after the sixth (and every sixth after it) runs no physics step.
    [Theory]
    [InlineData(30, 7, Teleport.Transform)]
    [InlineData(30, 8, Teleport.MovePosition)]
    [InlineData(60, 6, Teleport.Transform)]
    [InlineData(60, 7, Teleport.Transform)]
    [InlineData(60, 6, Teleport.MovePosition)]
    [InlineData(60, 6, Teleport.PoseAndRotation)]
    public void AMoveByGameCodeWinsAndDoesNotSmear(int fps, int framesBefore, Teleport how)
    {
        using var s = new PhysicsScene();
        var rb = Glider(RigidbodyInterpolation.Interpolate, out _);
        float frame = 1f / fps;
        for (int i = 0; i < framesBefore; i++) s.Host.Step(frame);
        // The drawn and physics poses must differ before the move, otherwise there would be no
        // blend for the move to override.
        Assert.NotEqual(rb.Position, rb.Transform.Position);
        // Far from the glide path, so even a slight blend with the old pose would show up as a
        // large distance.
        var target = new Vector3(-20f, 3f, 4f);
        var turned = Rotation3.Euler(0f, 90f, 0f);
        switch (how)
        {
            case Teleport.Transform: rb.Transform.Position = target; break;
            case Teleport.MovePosition: rb.MovePosition(target); break;
            case Teleport.PoseAndRotation: rb.Transform.SetPositionAndRotation(target, turned); break;
        }
        // The move is the physics pose at once.
        Assert.Equal(target, rb.Position);
        float stepTravel = Speed * GameClock.DefaultFixedDeltaTime;
        for (int i = 0; i < 6; i++)
        {
            long stepsBefore = s.World.StepCount;
            s.Host.Step(frame);
            // If no physics step ran in the first frame after the move, the drawn pose must be
            // exactly the target, with nothing of the old motion added.
            if (i == 0 && s.World.StepCount == stepsBefore) Assert.Equal(target, rb.Transform.Position);
            float fromTarget = Vector3.Distance(rb.Transform.Position, target);
            // Never drawn back towards where it was, and the body took the move.
            Assert.InRange(fromTarget, 0f, Speed * frame * (i + 1) + stepTravel);
            // The body glides on after the move, so the allowance grows with each frame, plus one
            // step's travel. At 30 fps the first frame may be off by 0.1 + 0.06 = 0.16 m.
            Assert.InRange(Vector3.Distance(rb.Position, target), 0f, Speed * frame * (i + 1) + stepTravel);
            Assert.Equal(3f, rb.Transform.Position.Y, 4);
            // A quaternion and its negative are the same rotation, hence the absolute value.
            // 0.9999 allows a deviation of about 1.6 degrees.
            if (how == Teleport.PoseAndRotation) Assert.True(MathF.Abs(Quaternion.Dot(rb.Transform.Rotation, turned)) > 0.9999f);
        }
    }

    [Fact]
    public void SwitchingSmoothingOffOrDisablingShowsThePhysicsPose()
    {
        using var s = new PhysicsScene();
        var a = Glider(RigidbodyInterpolation.Interpolate, out _);
        var b = Glider(RigidbodyInterpolation.Interpolate, out _);
        for (int i = 0; i < 4; i++) s.Host.Step(1f / 30f);
        Assert.NotEqual(a.Position, a.Transform.Position);
        var physics = a.Position;
        a.Interpolation = RigidbodyInterpolation.None;
        // No frame is stepped in between, so the setter itself has to put the transform back on
        // the physics pose.
        Assert.Equal(physics, a.Transform.Position);
        physics = b.Position;
        b.Enabled = false;
        Assert.Equal(physics, b.Transform.Position);
        s.Host.Step(1f / 30f);
        // Disabled, the body must stay put through a frame although it had been gliding at 3 m/s.
        Assert.Equal(physics, b.Transform.Position);
        Assert.True(Vector3.Distance(a.WorldCenterOfMass, a.Transform.Position) < 1e-5f);
    }
}
