/*
 * Checks how an Animator blends poses between states and turns a clip's root velocity into
 * movement, both by itself and in step with physics. TwoPoses and Walker build their clips and
 * controllers in code, and Figure and Walker put them on game objects. The PhysicsScene, created
 * before a test's objects and disposed after it, advances time by fixed steps, by seconds or,
 * through its host, by frames of a chosen length.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Engine.Tests.Physics;

namespace Wheelhouse.Engine.Tests.Animation;

public class AnimatorMotionTests : IDisposable
{
    private readonly PhysicsScene world = new();

    public void Dispose() => world.Dispose();

    private static Quaternion Yaw(float degrees) => Rotation3.Euler(0f, degrees, 0f);

    /// <summary>"a" holds the arm at 0°, "b" at 90°; "b" also lowers the hips by half a metre and walks.</summary>
    private static AnimatorController TwoPoses(float fade)
    {
        var a = new AnimationClip("a", 1f, loop: true);
        a.Curves.Add(new BoneCurve("Arm", _ => Yaw(0f)));
        var b = new AnimationClip("b", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 1f) };
        b.Curves.Add(new BoneCurve("Arm", _ => Yaw(90f)));
        // Clip "a" has no curve for the hips, so a fade has no pose from that side to blend with
        // and must use the bone's own position.
        b.Curves.Add(new BoneCurve("Hips", _ => Quaternion.Identity) { LocalPosition = _ => new Vector3(0f, 0.5f, 0f) });
        var c = new AnimatorController("a");
        c.AddState("a", a).Transitions.Add(new AnimatorTransition("b", new AnimatorCondition("Go", AnimatorConditionMode.Trigger)) { Duration = fade });
        c.AddState("b", b);
        return c;
    }

    /// <summary>
    /// The child objects carry the names that the clips' curves address, "Arm" and "Hips". The hips
    /// rest at height 1, twice the 0.5 that "b" gives them.
    /// </summary>
    private static (Animator animator, Transform arm, Transform hips) Figure(AnimatorController controller)
    {
        var go = new GameObject("figure");
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(go.Transform, false);
        var hips = new GameObject("Hips").Transform;
        hips.SetParent(go.Transform, false);
        hips.LocalPosition = new Vector3(0f, 1f, 0f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, arm, hips);
    }

    private static float YawOf(Transform t) => Rotation3.ToEuler(t.LocalRotation).Y;

    [Fact]
    public void A_transition_with_a_duration_crossfades_bones_positions_and_root_motion()
    {
        var (animator, arm, hips) = Figure(TwoPoses(fade: 0.4f));
        world.Steps(2);
        animator.SetTrigger("Go");

        world.Steps(11); // 0.2 s into the fade
        Assert.True(animator.IsInTransition);
        // Half of the 0.4 s fade should give half of the 90° turn, so 45° with ten degrees of room
        // either way.
        Assert.InRange(YawOf(arm), 35f, 55f);
        // The hips start from their rest height and go halfway to the sitting one.
        Assert.InRange(hips.LocalPosition.Y, 0.7f, 0.8f);
        // At full weight "b" moves 1 m/s * 0.02 s = 0.02 m a step; halfway through the fade that
        // is about 0.01.
        Assert.InRange(animator.DeltaPosition.Z, 0.005f, 0.015f);

        // Brings the total to 26 steps, or 0.52 s, which is past the end of the 0.4 s fade.
        world.Steps(15);
        Assert.False(animator.IsInTransition);
        Assert.Equal(90f, YawOf(arm), 2);
        Assert.Equal(0.5f, hips.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_transition_without_a_duration_cuts_straight_over()
    {
        var (animator, arm, _) = Figure(TwoPoses(fade: 0f));
        animator.SetTrigger("Go");
        world.Steps(2);

        Assert.False(animator.IsInTransition);
        Assert.Equal(90f, YawOf(arm), 2);
    }

    [Fact]
    public void Root_motion_follows_a_curve_along_the_clip()
    {
        // A stride: pushes in the first half, glides in the second.
        var stride = new AnimationClip("stride", 1f, loop: true) { RootVelocityCurve = p => new Vector3(0, 0, p < 0.5f ? 2f : 0f) };
        var c = new AnimatorController("stride");
        c.AddState("stride", stride);
        var (animator, _, _) = Figure(c);
        var go = animator.GameObject;

        world.Seconds(0.5f);
        float pushed = go.Transform.Position.Z;
        world.Seconds(0.5f);

        // Half a second at 2 m/s is 1 m.
        Assert.InRange(pushed, 0.9f, 1.1f);
        // The glide adds nothing. The upper bound leaves room for one 0.04 m step, should the
        // looping clip already have begun its next push.
        Assert.InRange(go.Transform.Position.Z - pushed, -0.001f, 0.05f);
    }

    /// <summary>
    /// Builds a body that walks along z at 1.5 m/s, the speed behind the distances expected below.
    /// With kinematic false, walls and gravity act on it; with true, only the root motion moves it.
    /// </summary>
    private static Animator Walker(Vector3 at, bool kinematic)
    {
        var walk = new AnimationClip("walk", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 1.5f) };
        var c = new AnimatorController("walk");
        c.AddState("walk", walk);
        var go = new GameObject("walker");
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.KeepUpright = true;
        var animator = go.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void In_step_with_physics_root_motion_moves_a_body_that_a_wall_stops_and_gravity_keeps_down()
    {
        PhysicsScene.Ground();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.5f);
        var animator = Walker(new Vector3(0f, 1.2f, 0f), kinematic: false);
        var body = animator.GetComponent<Rigidbody>()!;

        world.Seconds(1f);
        Assert.InRange(body.Position.Z, 1.3f, 1.7f);
        Assert.InRange(body.Velocity.Z, 1.3f, 1.6f);

        // Unhindered, four seconds of walking would reach z = 6, well beyond the wall, so the
        // range below can only be met by being stopped.
        world.Seconds(3f);
        // Stopped by the wall's near face (z 2.75) less the capsule's radius, standing on the ground.
        Assert.InRange(body.Position.Z, 2.0f, 2.3f);
        Assert.InRange(body.Position.Y, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void In_step_with_physics_a_kinematic_walker_covers_the_same_ground_at_any_frame_rate(int fps)
    {
        var animator = Walker(new Vector3(0f, 5f, 0f), kinematic: true);
        var body = animator.GetComponent<Rigidbody>()!;

        // Simulates one second at either rate. A frame at 60 is shorter than the 0.02 s fixed
        // step, so some frames hold no step, while a frame at 30 holds one or two; the distance
        // must be 1.5 m regardless.
        for (int i = 0; i < fps; i++) world.Host.Step(1f / fps);

        Assert.InRange(body.Position.Z, 1.45f, 1.55f);
        Assert.Equal(5f, body.Position.Y, 3);
    }

    /// <summary>
    /// Notes Time.DeltaTime as seen from inside the hook, where it has to be the fixed step and not
    /// the frame's 1/30 s.
    /// </summary>
    private sealed class StepRecorder : Behaviour
    {
        public readonly List<float> Steps = new();
        public override void OnAnimatorMove() => Steps.Add(Time.DeltaTime);
    }

    [Fact]
    public void In_step_with_physics_the_move_hook_runs_once_per_fixed_step_with_the_fixed_step_as_its_time()
    {
        var animator = Walker(new Vector3(0f, 5f, 0f), kinematic: true);
        var hook = animator.GameObject.AddComponent<StepRecorder>();

        world.Host.Step(1f / 30f);
        world.Host.Step(1f / 30f);
        world.Host.Step(1f / 30f);

        // 0.1 s holds five fixed steps of 0.02 s.
        Assert.Equal(5, hook.Steps.Count);
        Assert.All(hook.Steps, dt => Assert.Equal(GameClock.DefaultFixedDeltaTime, dt, 5));
    }
}
