namespace Wheelhouse.Engine;

/// <summary>
/// Overlaps of trigger volumes, step by step: a pair seen now and not before enters, a pair
/// seen before and not now exits, one seen in both stays. A pair whose bodies are both at
/// rest is not tested by the simulation, so it keeps its overlap until one of them moves.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld owner;
    // Sized for a busy scene up front, so a pickup or a gate entered in play grows nothing.
    private const int Pairs = 64;
    private List<(Collider a, Collider b)> current = new(Pairs);
    private List<(Collider a, Collider b)> previous = new(Pairs);
    private HashSet<long> currentKeys = new(Pairs);
    private HashSet<long> previousKeys = new(Pairs);
    // A callback that switches a collider off lands here while the pairs are being walked.
    private readonly List<Collider> forgetAfterDispatch = new(8);
    private bool dispatching;

    public TriggerTracker(PhysicsWorld owner) => this.owner = owner;

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)hi << 32) | (uint)lo;
    }

    public void Record(Collider a, Collider b)
    {
        if (a.id > b.id) (a, b) = (b, a);
        if (currentKeys.Add(Key(a, b))) current.Add((a, b));
    }

    /// <summary>A collider that left the world drops out of its pairs without an exit.</summary>
    public void Forget(Collider c)
    {
        if (dispatching)
        {
            forgetAfterDispatch.Add(c);
            return;
        }
        for (int i = previous.Count - 1; i >= 0; i--)
        {
            var p = previous[i];
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            previousKeys.Remove(Key(p.a, p.b));
            previous.RemoveAt(i);
        }
        for (int i = current.Count - 1; i >= 0; i--)
        {
            var p = current[i];
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            currentKeys.Remove(Key(p.a, p.b));
            current.RemoveAt(i);
        }
    }

    private bool Live(Collider c) => ReferenceEquals(c.world, owner) && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private static bool Resting(Collider c)
    {
        var body = c.attached?.body ?? c.staticBody;
        return body is null || !body.IsActive || body.MotionType == Jitter2.Dynamics.MotionType.Static;
    }

    public void EndStep()
    {
        // Pairs the simulation skipped because nothing there moves still overlap.
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            long key = Key(p.a, p.b);
            if (currentKeys.Contains(key)) continue;
            if (Live(p.a) && Live(p.b) && Resting(p.a) && Resting(p.b) && currentKeys.Add(key)) current.Add(p);
        }

        dispatching = true;
        try { Dispatch(); }
        finally { dispatching = false; }

        (previous, current) = (current, previous);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        current.Clear();
        currentKeys.Clear();
        foreach (var c in forgetAfterDispatch) Forget(c);
        forgetAfterDispatch.Clear();
    }

    private void Dispatch()
    {
        int n = current.Count;
        for (int i = 0; i < n; i++)
        {
            var (a, b) = current[i];
            var kind = previousKeys.Contains(Key(a, b)) ? PhysicsCallbacks.Kind.TriggerStay : PhysicsCallbacks.Kind.TriggerEnter;
            if (!Live(a) || !Live(b)) continue;
            PhysicsCallbacks.Send(a, kind, b, default);
            if (Live(a) && Live(b)) PhysicsCallbacks.Send(b, kind, a, default);
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var (a, b) = previous[i];
            if (currentKeys.Contains(Key(a, b))) continue;
            if (!Live(a) || !Live(b)) continue;
            PhysicsCallbacks.Send(a, PhysicsCallbacks.Kind.TriggerExit, b, default);
            if (Live(a) && Live(b)) PhysicsCallbacks.Send(b, PhysicsCallbacks.Kind.TriggerExit, a, default);
        }
    }
}
