/*
 * Checks the Animator's state machine on a headless host: parameters and triggers choosing states,
 * clip events, damped floats, and root motion handed to OnAnimatorMove. The constructor loads an
 * empty scene before a test makes its objects, and stepping the host then drives the animators.
 * Walker supplies the controller, and the Mover that Figure attaches collects the motion and
 * events the tests compare.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new(r => r.Register(0, "a", _ => { }));

    public AnimatorTests() => host.LoadScene(0);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Having OnAnimatorMove on the object hands it the root motion, which it only adds up.
    /// Animator must be set before the first step, because the hook reads it.
    /// </summary>
    private sealed class Mover : Behaviour, IAnimationEventReceiver
    {
        public Animator Animator = null!;
        public Vector3 Moved;
        public List<string> Events = new();
        public override void OnAnimatorMove() => Moved += Animator.DeltaPosition;
        public void OnAnimationEvent(string name) => Events.Add(name);
    }

    /// <summary>
    /// The bool IsMove switches between idle and walk in both directions, while the trigger GetIn
    /// leads to getIn from any state. That state has no transition out and its clip does not loop,
    /// so a figure stays there.
    /// </summary>
    private static AnimatorController Walker()
    {
        var idle = new AnimationClip("idle", 1f, loop: true);
        var walk = new AnimationClip("walk", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 1.5f) };
        var getIn = new AnimationClip("getIn", 2f);
        getIn.Events.Add(new AnimationEvent(1f, "Start"));
        var c = new AnimatorController("idle");
        c.AddState("idle", idle).Transitions.Add(new AnimatorTransition("walk", new AnimatorCondition("IsMove", AnimatorConditionMode.If)));
        c.AddState("walk", walk).Transitions.Add(new AnimatorTransition("idle", new AnimatorCondition("IsMove", AnimatorConditionMode.IfNot)));
        c.AddState("getIn", getIn);
        c.AnyStateTransitions.Add(new AnimatorTransition("getIn", new AnimatorCondition("GetIn", AnimatorConditionMode.Trigger)));
        return c;
    }

    /// <summary>A walking figure whose hook is added after its animator woke, as game code may do.</summary>
    private static (GameObject go, Animator animator, Mover mover) Figure()
    {
        var go = new GameObject("figure");
        var animator = go.AddComponent<Animator>();
        animator.Controller = Walker();
        var mover = go.AddComponent<Mover>();
        mover.Animator = animator;
        return (go, animator, mover);
    }

    [Fact]
    public void Parameters_drive_transitions_and_root_motion_reaches_the_move_hook()
    {
        var (go, animator, mover) = Figure();

        host.StepSeconds(0.5f);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, mover.Moved);

        animator.SetBool("IsMove", true);
        host.StepSeconds(1f);
        Assert.Equal("walk", animator.CurrentStateName);
        // One second at the clip's 1.5 m/s gives about 1.5 m.
        Assert.InRange(mover.Moved.Z, 1.3f, 1.6f);
        // The hook took the motion, so the object itself did not move.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void A_trigger_fires_once_and_clip_events_reach_receivers_once()
    {
        var (_, animator, mover) = Figure();

        animator.SetTrigger("GetIn");
        host.StepFrames(1);
        Assert.Equal("getIn", animator.CurrentStateName);
        // Runs past the end of the 2 s clip, so the event at 1 s has been crossed and would show
        // up twice if the clip started over.
        host.StepSeconds(2.5f);
        Assert.Equal(new[] { "Start" }, mover.Events);
        Assert.Equal("getIn", animator.CurrentStateName);
    }

    [Fact]
    public void Damped_floats_ease_towards_their_value()
    {
        var animator = new GameObject("f").AddComponent<Animator>();
        // Each call covers only part of the way to the target. One call for 1/60 s may reach 0.5
        // at most; sixty more, a second in all against a damping time of 0.1 s, must come within
        // 0.01 of it.
        animator.SetFloat("Vertical", 1f, 0.1f, 1f / 60f);
        float first = animator.GetFloat("Vertical");
        for (int i = 0; i < 60; i++) animator.SetFloat("Vertical", 1f, 0.1f, 1f / 60f);
        Assert.InRange(first, 0.001f, 0.5f);
        Assert.InRange(animator.GetFloat("Vertical"), 0.99f, 1f);
    }

    /// <summary>
    /// OnMove lets a test run code in the middle of the animators' pass. The count goes up first,
    /// so the call that hides the object is counted too.
    /// </summary>
    private sealed class MoveCounter : Behaviour
    {
        public int Moves;
        public Action? OnMove;
        public override void OnAnimatorMove() { Moves++; OnMove?.Invoke(); }
    }

    [Fact]
    public void An_animator_hidden_by_a_move_hook_during_the_pass_does_not_cost_the_next_one_its_step()
    {
        MoveCounter Figure(string name)
        {
            var go = new GameObject(name);
            var animator = go.AddComponent<Animator>();
            var counter = go.AddComponent<MoveCounter>();
            animator.Controller = Walker();
            return counter;
        }
        var first = Figure("first");
        var second = Figure("second");
        // Hides the first figure from its own hook, while the second still waits for its turn. If
        // that shrank the list being walked, the second would slip into the free place and be
        // passed over, ending with 2 moves instead of 3.
        first.OnMove = () => first.GameObject.SetActive(false);

        host.StepFrames(3);

        // The first figure moves in the first frame only, as it is inactive for the other two.
        Assert.Equal(1, first.Moves);
        Assert.Equal(3, second.Moves);
    }
}
