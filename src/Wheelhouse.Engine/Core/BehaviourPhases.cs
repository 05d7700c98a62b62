using System.Collections.Concurrent;
using System.Reflection;

namespace Wheelhouse.Engine;

/// <summary>Which per-frame methods and physics callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum BehaviourPhases
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
    CollisionExit = 128,
}

internal static class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, (BehaviourPhases Phases, int Order)> cache = new();

    /// <summary>The phases a type overrides and its <see cref="UpdateOrderAttribute"/> value (0 without one).</summary>
    public static (BehaviourPhases Phases, int Order) Of(Type type) => cache.GetOrAdd(type, Find);

    private static (BehaviourPhases, int) Find(Type type)
    {
        var phases = BehaviourPhases.None;
        if (Overrides(type, nameof(Behaviour.Update))) phases |= BehaviourPhases.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) phases |= BehaviourPhases.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) phases |= BehaviourPhases.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) phases |= BehaviourPhases.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))) phases |= BehaviourPhases.TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider))) phases |= BehaviourPhases.TriggerExit;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) phases |= BehaviourPhases.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision))) phases |= BehaviourPhases.CollisionExit;
        var order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
        return (phases, order);
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The behaviours of one phase sorted by update order (<see cref="UpdateOrderAttribute"/>),
/// and in the order they joined within one order. Leaving during a pass leaves a hole that is
/// compacted after the pass; joining during a pass waits for the next one, except that a
/// behaviour leaving and rejoining in the same pass takes its hole back (a disable-enable
/// toggle must not cost it its call, nor move it). A join that does not belong at the end (a
/// lower order than the last member's) is inserted in place, or after the pass if one runs.
/// </summary>
internal sealed class PhaseList
{
    // Empty places hold this rather than null, so the walk calls every entry without a test:
    // its phase methods are the base's empty ones, and it sorts after every real order.
    private sealed class Vacancy : Behaviour
    {
        public Vacancy()
        {
            started = true;
            updateOrder = int.MaxValue;
        }
    }

    private static readonly Vacancy Vacant = new();

    private Behaviour[] items = NewItems(64);
    private int count;
    private int holes;
    private int iterating;
    // Members whose Start has not run yet; while there are none the walk skips the test for it.
    private int unstarted;
    private readonly int slot;
    // Those that left during the pass; their slot reads -(hole + 2) until the pass is over.
    private readonly List<Behaviour> leftDuringPass = new();
    // Joins that belong before the end, held while a pass runs; their slot reads Waiting.
    private readonly List<Behaviour> waiting = new();
    private const int Waiting = int.MinValue;

    public PhaseList(int slot) => this.slot = slot;

    public int Count => count - holes;

    private static Behaviour[] NewItems(int length)
    {
        var array = new Behaviour[length];
        Array.Fill(array, Vacant);
        return array;
    }

    public void Add(Behaviour b)
    {
        int s = b.phaseSlots[slot];
        if (s >= 0 || s == Waiting) return;
        if (s <= -2)
        {
            int hole = -(s + 2);
            items[hole] = b;
            b.phaseSlots[slot] = hole;
            holes--;
            if (!b.started) unstarted++;
            return;
        }
        if (count > 0 && b.updateOrder < items[count - 1].updateOrder)
        {
            if (iterating > 0) { b.phaseSlots[slot] = Waiting; waiting.Add(b); }
            else Insert(b);
            return;
        }
        Grow();
        b.phaseSlots[slot] = count;
        items[count++] = b;
        if (!b.started) unstarted++;
    }

    private void Grow()
    {
        if (count < items.Length) return;
        var larger = NewItems(items.Length * 2);
        Array.Copy(items, larger, count);
        items = larger;
    }

    // After the last member of an order not above its own; outside a pass there are no holes.
    private void Insert(Behaviour b)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].updateOrder <= b.updateOrder) lo = mid + 1;
            else hi = mid;
        }
        Grow();
        Array.Copy(items, lo, items, lo + 1, count - lo);
        count++;
        items[lo] = b;
        for (int i = lo; i < count; i++) items[i].phaseSlots[slot] = i;
        if (!b.started) unstarted++;
    }

    public void Remove(Behaviour b)
    {
        int i = b.phaseSlots[slot];
        if (i == Waiting)
        {
            waiting.Remove(b);
            b.phaseSlots[slot] = -1;
            return;
        }
        if (i < 0) return;
        items[i] = Vacant;
        holes++;
        if (!b.started) unstarted--;
        if (iterating == 0)
        {
            b.phaseSlots[slot] = -1;
            Compact();
            return;
        }
        b.phaseSlots[slot] = -(i + 2);
        leftDuringPass.Add(b);
    }

    /// <summary>A member's Start has run: it counts as started from now on.</summary>
    public void Started(Behaviour b)
    {
        if (b.phaseSlots[slot] >= 0) unstarted--;
    }

    /// <summary>Calls the list's phase method on each member present when the pass began.</summary>
    public void Run()
    {
        Hold();
        int n = count;
        int i = 0;
        try
        {
            // Joins wait for the next pass and leavers leave a vacancy, so the array is neither
            // replaced nor shortened while it is walked: each member costs one virtual call, with
            // a test of Start only while some member has not started. A member that throws is
            // logged and the walk goes on after it. The loops are written out in the pass on
            // purpose: the same walk as a method of its own, called from here, measured twice as
            // long over behaviours of several types.
            while (i < n)
            {
                try
                {
                    var members = new ReadOnlySpan<Behaviour>(items, 0, n);
                    bool allStarted = unstarted == 0;
                    switch (slot)
                    {
                        case 0:
                            if (allStarted) for (; i < members.Length; i++) members[i].Update();
                            else for (; i < members.Length; i++) if (members[i].started) members[i].Update();
                            break;
                        case 1:
                            if (allStarted) for (; i < members.Length; i++) members[i].FixedUpdate();
                            else for (; i < members.Length; i++) if (members[i].started) members[i].FixedUpdate();
                            break;
                        default:
                            if (allStarted) for (; i < members.Length; i++) members[i].LateUpdate();
                            else for (; i < members.Length; i++) if (members[i].started) members[i].LateUpdate();
                            break;
                    }
                }
                catch (Exception e)
                {
                    var b = items[i];
                    if (ReferenceEquals(b, Vacant)) Log.Error($"A behaviour that left during the pass: {e}");
                    else Log.Error($"{b.GetType().Name} on '{b.Name}': {e}");
                    i++;
                }
            }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Holds compaction back, as a pass does, while many members leave at once (a scene unload).</summary>
    public void Hold() => iterating++;

    /// <summary>Ends a pass or a hold; the last one out closes the holes.</summary>
    public void Release()
    {
        iterating--;
        if (iterating != 0) return;
        for (int k = 0; k < leftDuringPass.Count; k++)
            if (leftDuringPass[k].phaseSlots[slot] <= -2) leftDuringPass[k].phaseSlots[slot] = -1;
        leftDuringPass.Clear();
        if (holes > 0) Compact();
        if (waiting.Count == 0) return;
        for (int k = 0; k < waiting.Count; k++)
        {
            waiting[k].phaseSlots[slot] = -1;
            Add(waiting[k]);
        }
        waiting.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (ReferenceEquals(b, Vacant)) continue;
            items[w] = b;
            b.phaseSlots[slot] = w;
            w++;
        }
        for (int i = w; i < count; i++) items[i] = Vacant;
        count = w;
        holes = 0;
    }
}
