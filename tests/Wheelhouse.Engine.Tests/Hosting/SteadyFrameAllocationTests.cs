/*
 * Measures heap bytes with GC.GetAllocatedBytesForCurrentThread around frames of a headless host.
 * The tests share a pattern: build a scene, run it for a while so that one-time allocations are
 * over, read the counter, do the work, and compare. Two of them demand exactly zero for UI,
 * routines, a tween, crossfades and one-shots; the third weighs what a single StartCoroutine
 * costs. The counter covers the calling thread, so work done on other threads would not show.
 */
using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Engine.Tests.UI;

namespace Wheelhouse.Engine.Tests.Hosting;

/// <summary>Steady play must not feed the collector: a UI under a moving pointer and its draw list, routines and a tween.</summary>
public class SteadyFrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
        protected internal override void LateUpdate() { }

        public IEnumerator EveryFrame() { while (true) yield return null; }

        public IEnumerator Timed()
        {
            // Made once and yielded again on each pass; a new wait inside the loop would allocate
            // and fail the zero check.
            var wait = new WaitForSeconds(0.1f);
            while (true) yield return wait;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", 100, 100, 200, 100);
        GameObject.CreateUI("Label", button.Transform).AddComponent<Text>().Value = "Play";
        var busy = new GameObject("busy").AddComponent<Busy>();
        busy.StartCoroutine(busy.EveryFrame());
        busy.StartCoroutine(busy.Timed());
        Tween.MoveLocal(new GameObject("mover").Transform, new Vector3(100, 0, 0), 1000f).SetLoopsInfinite(LoopType.Yoyo);

        var drawList = new UiDrawList();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // On and off the button, so hover enter and exit run too.
                ui.Host.InputDriver.Pointer = i % 2 == 0 ? new Vector2(150, 130) : new Vector2(900, 600);
                ui.Host.StepFrames(1);
                drawList.Collect(ui.Host.Context);
            }
        }

        // Warm-up for whatever allocates on first use; with the 300 measured frames it also makes
        // up the 420 updates asserted below.
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(busy.Frames >= 420);
    }

    [Fact]
    public void Crossfades_and_overlapping_one_shots_allocate_nothing()
    {
        using var host = new HeadlessHost();
        // A figure whose states drive nested bones, crossfading back and forth on triggers.
        var figure = new GameObject("figure");
        var body = new GameObject("Body").Transform;
        body.SetParent(figure.Transform, false);
        new GameObject("Arm").Transform.SetParent(body, false);
        var walk = new AnimationClip("walk", 1f, loop: true);
        // Curve paths name bones relative to the figure, so they must match the object names and
        // nesting built above.
        walk.Curves.Add(new BoneCurve("Body/Arm", t => Rotation3.Euler(0f, 90f * t, 0f)));
        var wave = new AnimationClip("wave", 1f, loop: true);
        wave.Curves.Add(new BoneCurve("Body/Arm", t => Rotation3.Euler(90f * t, 0f, 0f)));
        // Walk has no curve for Body, so the fade also covers a bone that one clip alone drives.
        wave.Curves.Add(new BoneCurve("Body", _ => Quaternion.Identity));
        var controller = new AnimatorController("walk");
        controller.AddState("walk", walk).Transitions.Add(new AnimatorTransition("wave", new AnimatorCondition("Wave", AnimatorConditionMode.Trigger)) { Duration = 0.2f });
        controller.AddState("wave", wave).Transitions.Add(new AnimatorTransition("walk", new AnimatorCondition("Walk", AnimatorConditionMode.Trigger)) { Duration = 0.2f });
        var animator = figure.AddComponent<Animator>();
        animator.Controller = controller;
        // A speaker that starts one-shots on top of each other (coins, ticks, clicks).
        var speaker = new GameObject("speaker").AddComponent<AudioSource>();
        var coin = new AudioClip("coin", AudioSynth.Tone(880f, 0.3f));
        speaker.PlayOneShot(coin);
        host.StepFrames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Wave fires at 0, 40 and 80, Walk at 20, 60 and 100, so the last fade leads back to
            // walk and has the frames up to 119 to finish.
            if (i % 20 == 0) animator.SetTrigger(i % 40 == 0 ? "Wave" : "Walk");
            // 40 plays in the loop, one every third frame, and one before the warm-up make 41.
            if (i % 3 == 0) speaker.PlayOneShot(coin);
            host.StepFrames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("walk", animator.CurrentStateName);
        Assert.True(speaker.PlayCount >= 40);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Starting_a_routine_makes_the_routine_and_one_small_handle()
    {
        using var host = new HeadlessHost();
        var busy = new GameObject("busy").AddComponent<Busy>();
        // The scheduler's list has room for one more by now.
        for (int i = 0; i < 10; i++) busy.StartCoroutine(busy.Timed());
        host.StepFrames(2);

        long a = GC.GetAllocatedBytesForCurrentThread();
        // Calling an iterator method makes its object without running its body, so own is the
        // enumerator's size alone; taken off the second measurement, it leaves what StartCoroutine
        // added.
        var routine = busy.EveryFrame();
        long own = GC.GetAllocatedBytesForCurrentThread() - a;
        a = GC.GetAllocatedBytesForCurrentThread();
        var started = busy.StartCoroutine(busy.EveryFrame());
        long handle = GC.GetAllocatedBytesForCurrentThread() - a - own;

        Assert.True(started.IsRunning);
        // One object of a few fields; a stack for nested routines is made only for routines that nest.
        Assert.InRange(handle, 1, 80);
        // Counts as a use, so the enumerator made just for weighing is not dead code.
        GC.KeepAlive(routine);
    }
}
