/*
 * Steps coroutines through a headless host and checks when each kind of wait resumes and what ends
 * a routine. The constructor makes a Recorder that owns the routines and steps one frame, so its
 * start-up is over before a test begins. The routines are local iterators that write to a list or
 * flag of the test around them, and the assertions read progress from there. StartCoroutine runs a
 * routine to its first yield, and the host's steps carry it on.
 */
using System.Collections;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class CoroutineTests : IDisposable
{
    private readonly HeadlessHost host = TestScenes.HostWith(_ => { });
    private readonly Recorder owner;

    public CoroutineTests()
    {
        host.LoadScene(0);
        owner = new GameObject("owner").AddComponent<Recorder>();
        host.StepFrames(1);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        int start = Time.FrameCount;
        owner.StartCoroutine(Routine());
        // No frame has been stepped yet, so this entry can only have been made inside
        // StartCoroutine.
        Assert.Equal(new[] { start }, steps);
        host.StepFrames(1);
        Assert.Equal(new[] { start, start + 1 }, steps);
    }

    [Fact]
    public void Waits_for_seconds_hold_under_time_scale_0_and_realtime_waits_do_not()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
        owner.StartCoroutine(Scaled());
        owner.StartCoroutine(Real());
        Time.TimeScale = 0f;
        // One second is twice both waits. Real time passes and ends one of them, while scaled time
        // stands still.
        host.StepSeconds(1f);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.TimeScale = 1f;
        // Just over the full 0.5 s, because nothing of the earlier second counted towards the
        // scaled wait.
        host.StepSeconds(0.55f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Wait_until_end_of_frame_fixed_update_and_nested_routines_resume_where_they_should()
    {
        var journal = new List<string>();
        bool flag = false;
        IEnumerator Inner() { journal.Add("inner"); yield return null; journal.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            journal.Add("flag");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end of frame");
            yield return WaitForFixedUpdate.Instance;
            journal.Add("fixed");
            // Yielding a bare iterator runs it as part of this routine, which goes on when the
            // iterator ends.
            yield return Inner();
            journal.Add("after inner");
        }
        owner.StartCoroutine(Outer());
        host.StepFrames(3);
        Assert.Empty(journal);
        flag = true;
        // One frame is enough for two waits: the condition is met during the frame and the routine
        // resumes again at its end.
        host.StepFrames(1);
        Assert.Equal(new[] { "flag", "end of frame" }, journal);
        // Three frames leave room for a fixed step, the frame the inner routine waits and the
        // return to the outer one.
        host.StepFrames(3);
        Assert.Equal(new[] { "flag", "end of frame", "fixed", "inner", "inner done", "after inner" }, journal);
    }

    [Fact]
    public void Routines_stop_quietly_when_their_object_is_destroyed_or_hidden()
    {
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var other = new GameObject("other").AddComponent<Recorder>();
        other.StartCoroutine(Forever());
        owner.StartCoroutine(Forever());
        host.StepFrames(2);
        EngineObject.Destroy(other.GameObject);
        owner.GameObject.SetActive(false);
        // Destruction takes effect at the end of a frame, so one more is stepped before the count
        // is read.
        host.StepFrames(1);
        int after = ticks;
        host.StepFrames(3);
        // Both routines raise the same counter, so either one surviving would show.
        Assert.Equal(after, ticks);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        // The yield comes first, so the exception is thrown while the host steps a frame and not
        // inside StartCoroutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var co = owner.StartCoroutine(Bad());
        host.StepFrames(2);
        Assert.False(co.IsRunning);
        Assert.True(Log.Contains("routine broke"));
    }

    [Fact]
    public void Yielding_a_coroutine_waits_for_it()
    {
        var journal = new List<string>();
        IEnumerator Slow() { yield return new WaitForSeconds(0.2f); journal.Add("slow"); }
        // Takes the handle returned by StartCoroutine, so it waits on a routine that is already
        // running and doesn't start a second one.
        IEnumerator Waiter(Coroutine c) { yield return c; journal.Add("waiter"); }
        var slow = owner.StartCoroutine(Slow());
        owner.StartCoroutine(Waiter(slow));
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "slow", "waiter" }, journal);
    }

    [Fact]
    public void A_wait_condition_that_throws_when_first_yielded_stops_its_routine_without_breaking_the_frame()
    {
        bool reached = false;
        IEnumerator Routine()
        {
            yield return null;
            // The exception comes from the condition and not from the routine's own body, and the
            // earlier yield makes it happen in the middle of a frame.
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            reached = true;
        }
        var co = owner.StartCoroutine(Routine());
        // That this returns normally is part of the check: the exception must not escape into the
        // host's step.
        host.StepFrames(3);
        Assert.False(co.IsRunning);
        Assert.False(reached);
        Assert.True(Log.Contains("condition broke"));
    }
}
