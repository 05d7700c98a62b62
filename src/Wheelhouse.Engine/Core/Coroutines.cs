/*
 * Steps iterator methods across frames: each Coroutine holds one routine's wait state, and
 * CoroutineScheduler decides when to step it. Start takes the first step at once; Advance keeps
 * stepping until a yield really has to wait, and records that wait on the handle. The three phase
 * calls walk the shared list, ask Ready about each routine and pass the ready ones back to
 * Advance. Stopping, failing and finishing only clear IsRunning; the entry leaves the list at the
 * end of a later or current walk, so indices hold while routines run.
 */
using System.Collections;

namespace Wheelhouse.Engine;

/// <summary>A running routine. Yield another routine's handle to wait for it.</summary>
public sealed class Coroutine
{
    // The routine running now; the ones waiting on it below, made only when a routine waits on another.
    internal IEnumerator top = null!;
    internal Stack<IEnumerator>? outer;
    internal Behaviour owner = null!;
    internal WaitKind wait;
    internal float resumeAt;
    /// <summary>
    /// Earliest frame for a resume, checked beside the time: a zero-second wait begun in frame 10
    /// resumes in frame 11 at the soonest, even if frame 10's own pass is still to come.
    /// </summary>
    internal int resumeFrame;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;

    public bool IsRunning { get; internal set; }

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, Custom, EndOfFrame, FixedUpdate, Other }
}

/// <summary>Schedules the routines of one host; each resumes in the phase its yield names.</summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineContext context;
    private readonly List<Coroutine> running = new();

    public CoroutineScheduler(EngineContext context) => this.context = context;

    /// <summary>
    /// Counts stopped and ended routines too, until a walk drops them.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner, IsRunning = true, top = routine };
        // Enabled is not asked for, so a disabled behaviour on an active object can still start
        // routines. A refused handle has IsRunning false, so yielding it does not wait.
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine could not start: '{owner.Name}' is inactive or destroyed.");
            co.IsRunning = false;
            return co;
        }
        // Listed before its first step, so that a StopAll made within that step finds it.
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsRunning = false;

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].owner, owner)) running[i].IsRunning = false;
    }

    // Routines that went to wait for the end of the frame or a fixed step since that phase last
    // ran: a phase nobody waits for is not walked.
    private int endOfFrameWaits;
    private int fixedWaits;

    private enum Phase { Frame, EndOfFrame, Fixed }

    /// <summary>Resumes routines waiting on frames, time or conditions (after Update).</summary>
    public void RunFramePhase() => Run(Phase.Frame);

    public void RunEndOfFramePhase()
    {
        if (endOfFrameWaits == 0) return;
        // Cleared before the walk, so a routine that yields the same wait again during it is
        // counted for the next pass; clearing afterwards would lose that count and could leave the
        // routine asleep.
        endOfFrameWaits = 0;
        Run(Phase.EndOfFrame);
    }

    public void RunFixedPhase()
    {
        if (fixedWaits == 0) return;
        fixedWaits = 0;
        Run(Phase.Fixed);
    }

    private void Run(Phase phase)
    {
        // Fixed up front: a routine started during the walk has already taken its first step and
        // is not looked at until a later walk.
        int n = running.Count;
        var clock = context.Clock;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.IsRunning) continue;
            if (!co.owner.IsAlive()) { co.IsRunning = false; continue; }
            if (Ready(co, clock, phase)) Advance(co);
        }
        // Those that ended leave; the order of the others stays.
        int kept = 0;
        // Runs to the current count, not n, so routines added during the walk are kept.
        for (int i = 0; i < running.Count; i++)
            if (running[i].IsRunning) running[kept++] = running[i];
        running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>
    /// A routine waiting on another resumes in the same frame walk if the awaited one sits earlier
    /// in the list and ends there, otherwise in a later one. Stopped or failed counts as ended.
    /// </summary>
    private static bool Ready(Coroutine co, GameClock clock, Phase phase) => phase switch
    {
        Phase.EndOfFrame => co.wait == Coroutine.WaitKind.EndOfFrame,
        Phase.Fixed => co.wait == Coroutine.WaitKind.FixedUpdate,
        _ => co.wait switch
        {
            Coroutine.WaitKind.NextFrame => clock.FrameCount >= co.resumeFrame,
            Coroutine.WaitKind.ScaledTime => clock.FrameCount >= co.resumeFrame && clock.GameTime >= co.resumeAt,
            Coroutine.WaitKind.RealTime => clock.FrameCount >= co.resumeFrame && clock.UnscaledTime >= co.resumeAt,
            Coroutine.WaitKind.Custom => !SafeKeepWaiting(co),
            Coroutine.WaitKind.Other => co.awaited is null || !co.awaited.IsRunning,
            _ => false,
        },
    };

    private static bool SafeKeepWaiting(Coroutine co)
    {
        try { return co.custom!.KeepWaiting; }
        catch (Exception e)
        {
            Log.Error($"Coroutine wait on '{co.owner.Name}' failed: {e.Message}");
            co.IsRunning = false;
            // True reads as not ready, so neither caller steps the routine again.
            return true;
        }
    }

    private void Advance(Coroutine co)
    {
        var clock = context.Clock;
        while (co.IsRunning)
        {
            var top = co.top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Coroutine on '{co.owner.Name}' ({co.owner.GetType().Name}) failed: {e}");
                // A throw in a nested routine ends the whole chain; the outer routines are not
                // resumed and cannot catch it.
                co.IsRunning = false;
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then ignored.
            if (!co.IsRunning) return;
            if (!moved)
            {
                // A finished nested routine hands back to the one that yielded it within this same
                // call, costing no extra frame.
                if (co.outer is not { Count: > 0 } outer) { co.IsRunning = false; return; }
                co.top = outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.ScaledTime;
                    co.resumeAt = clock.GameTime + w.Seconds;
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.WaitKind.RealTime;
                    co.resumeAt = clock.UnscaledTime + r.Seconds;
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.EndOfFrame;
                    endOfFrameWaits++;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.FixedUpdate;
                    fixedWaits++;
                    return;
                case CustomYieldInstruction c:
                    co.custom = c;
                    // A condition that throws stops its routine, here as in the frame pass.
                    if (!SafeKeepWaiting(co)) continue;
                    co.wait = Coroutine.WaitKind.Custom;
                    return;
                case IEnumerator nested:
                    (co.outer ??= new Stack<IEnumerator>(2)).Push(top);
                    co.top = nested;
                    continue;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.wait = Coroutine.WaitKind.Other;
                    co.awaited = other;
                    return;
                default:
                    // Anything else waits a frame, as a plain value would.
                    co.wait = Coroutine.WaitKind.NextFrame;
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }
}
