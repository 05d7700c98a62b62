using System.Collections;
using System.Diagnostics;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>Times the physics part of each fixed step (FixedUpdate to the end of the step) and what it allocates.</summary>
internal sealed class PhysicsProbe : Behaviour
{
    private long start, startBytes;
    public long Ticks;
    public long Bytes;
    public int Steps;

    /// <summary>A probe in the active scene, listening from the next step on.</summary>
    public static PhysicsProbe Attach()
    {
        var probe = new GameObject("PhysicsProbe").AddComponent<PhysicsProbe>();
        probe.StartCoroutine(probe.AfterPhysics());
        return probe;
    }

    protected internal override void FixedUpdate()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
    }

    private IEnumerator AfterPhysics()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;
            Steps++;
        }
    }
}

/// <summary>Times each step of a scene recipe built in steps.</summary>
internal static class StepTimer
{
    /// <summary>Passes the recipe's steps through, adding (progress, milliseconds) for each to <paramref name="times"/>.</summary>
    public static IEnumerable<float> Timed(IEnumerable<float> steps, List<(float, double)> times)
    {
        using var e = steps.GetEnumerator();
        while (true)
        {
            long t = Stopwatch.GetTimestamp();
            bool more = e.MoveNext();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (!more) { times.Add((1f, ms)); yield break; }
            times.Add((e.Current, ms));
            yield return e.Current;
        }
    }
}
