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
    private static readonly ConcurrentDictionary<Type, BehaviourPhases> cache = new();

    public static BehaviourPhases PhasesOf(Type type) => cache.GetOrAdd(type, Find);

    private static BehaviourPhases Find(Type type)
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
        return phases;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The behaviours of one phase in the order they joined. Leaving during a pass leaves a
/// hole that is compacted after the pass; joining during a pass waits for the next one,
/// except that a behaviour leaving and rejoining in the same pass takes its hole back (a
/// disable-enable toggle must not cost it its call, nor move it).
/// </summary>
internal sealed class PhaseList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int iterating;
    private readonly int slot;
    // Those that left during the pass; their slot reads -(hole + 2) until the pass is over.
    private readonly List<Behaviour> leftDuringPass = new();

    public PhaseList(int slot) => this.slot = slot;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        int s = b.phaseSlots[slot];
        if (s >= 0) return;
        if (s <= -2)
        {
            int hole = -(s + 2);
            items[hole] = b;
            b.phaseSlots[slot] = hole;
            holes--;
            return;
        }
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.phaseSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.phaseSlots[slot];
        if (i < 0) return;
        items[i] = null;
        holes++;
        if (iterating == 0)
        {
            b.phaseSlots[slot] = -1;
            Compact();
            return;
        }
        b.phaseSlots[slot] = -(i + 2);
        leftDuringPass.Add(b);
    }

    /// <summary>Calls the list's phase method on each member present when the pass began.</summary>
    public void Run()
    {
        Hold();
        int n = count;
        int i = 0;
        try
        {
            // The guard sits outside the loop so each member costs one virtual call;
            // a member that throws is logged and the pass goes on after it.
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.started) continue;
                        if (slot == 0) b.Update();
                        else if (slot == 1) b.FixedUpdate();
                        else b.LateUpdate();
                    }
                }
                catch (Exception e)
                {
                    var b = items[i];
                    Log.Error($"{b?.GetType().Name} on '{b?.Name}': {e}");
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
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            b.phaseSlots[slot] = w;
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
