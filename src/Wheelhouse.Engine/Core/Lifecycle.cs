namespace Wheelhouse.Engine;

/// <summary>
/// Drives the lifecycle calls of one host's behaviours: wakes new components (after a
/// construction scope, once the whole hierarchy exists), tracks enabled-and-active
/// state, keeps the per-phase lists and queues Starts.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineContext context;
    private readonly List<Component> pendingWake = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly Stack<List<GameObject>> changeLists = new();
    private int constructionDepth;

    public readonly PhaseList UpdateList = new(0);
    public readonly PhaseList FixedUpdateList = new(1);
    public readonly PhaseList LateUpdateList = new(2);

    public Lifecycle(EngineContext context) => this.context = context;

    public bool IsConstructing => constructionDepth > 0;

    /// <summary>Defers Awake/OnEnable of everything created until the scope ends.</summary>
    public ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        var target = context.Scenes.BuildingScene;
        if (target is not null)
        {
            // A scene's objects wake when it becomes the active scene.
            target.DeferredWake.AddRange(pendingWake);
            pendingWake.Clear();
            return;
        }
        WakeAll(pendingWake);
    }

    internal void WakeAll(List<Component> components)
    {
        // Waking may create more objects; those join the list and wake in turn.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            b.wakePending = false;
            if (!b.IsDestroyed && b.GameObject.activeInHierarchy && !b.awoken) Wake(b);
        }
        components.Clear();
    }

    public void OnObjectCreated(GameObject go) { }

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.GameObject.IsDestroyed)
        {
            // A torn-down object stays "active"; a behaviour added to it must not come to life.
            Log.Warning($"{b.GetType().Name} was added to '{b.Name}' after it was destroyed; it does nothing.");
            b.IsDestroyed = true;
            return;
        }
        (b.phases, b.updateOrder) = BehaviourTypeInfo.Of(b.GetType());
        if (constructionDepth > 0) { b.wakePending = true; pendingWake.Add(b); return; }
        if (b.GameObject.activeInHierarchy) Wake(b);
    }

    private void Wake(Behaviour b)
    {
        b.awoken = true;
        Invoke(b, static x => x.Awake(), "Awake");
        if (!b.IsDestroyed) RefreshEnabledState(b);
    }

    /// <summary>
    /// Re-evaluates an object's and its descendants' active-in-hierarchy state. Every flag of
    /// the subtree is settled first, then the callbacks run in hierarchy order, so a parent's
    /// OnEnable already sees its children active.
    /// </summary>
    public void RefreshActiveState(GameObject go)
    {
        var changed = changeLists.Count > 0 ? changeLists.Pop() : new List<GameObject>();
        try
        {
            CollectActiveChanges(go, changed);
            // Callbacks may flip flags again; each object is judged on its state at its turn.
            for (int i = 0; i < changed.Count; i++) NotifyActiveChanged(changed[i]);
        }
        finally
        {
            changed.Clear();
            changeLists.Push(changed);
        }
    }

    private static void CollectActiveChanges(GameObject go, List<GameObject> changed)
    {
        var parent = go.Transform.Parent;
        bool active = go.ActiveSelf && (parent is null || parent.GameObject.activeInHierarchy);
        if (active == go.activeInHierarchy) return;
        go.activeInHierarchy = active;
        changed.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectActiveChanges(t.GetChild(i).GameObject, changed);
    }

    private void NotifyActiveChanged(GameObject go)
    {
        bool active = go.activeInHierarchy;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed) continue;
            if (!b.awoken)
            {
                if (active && !b.wakePending) Wake(b);
            }
            else RefreshEnabledState(b);
            // Judged now, not at the turn's start: an OnDisable may have shown the object again.
            if (!go.activeInHierarchy) context.Coroutines.StopAll(b);
        }
    }

    public void RefreshEnabledState(Behaviour b)
    {
        if (!b.awoken || b.IsDestroyed) return;
        bool target = b.Enabled && b.GameObject.activeInHierarchy && !b.IsDestroyPending;
        if (target == b.isEnabledAndActive) return;
        b.isEnabledAndActive = target;
        if (target)
        {
            if ((b.phases & BehaviourPhases.Update) != 0) UpdateList.Add(b);
            if ((b.phases & BehaviourPhases.FixedUpdate) != 0) FixedUpdateList.Add(b);
            if ((b.phases & BehaviourPhases.LateUpdate) != 0) LateUpdateList.Add(b);
            if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
            Invoke(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            UpdateList.Remove(b);
            FixedUpdateList.Remove(b);
            LateUpdateList.Remove(b);
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Keeps the phase lists from compacting once per leaver while a whole scene goes.</summary>
    public void HoldPhaseLists()
    {
        UpdateList.Hold();
        FixedUpdateList.Hold();
        LateUpdateList.Hold();
    }

    public void ReleasePhaseLists()
    {
        UpdateList.Release();
        FixedUpdateList.Release();
        LateUpdateList.Release();
    }

    /// <summary>Runs queued Starts, including those of objects created by other Starts.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.started || !b.isEnabledAndActive || b.IsDestroyed) continue;
            b.started = true;
            UpdateList.Started(b);
            FixedUpdateList.Started(b);
            LateUpdateList.Started(b);
            Invoke(b, static x => x.Start(), "Start");
        }
        startQueue.Clear();
    }

    /// <summary>Tears a component down: OnDisable if it was live, OnDestroy if it had woken.</summary>
    public void Teardown(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.isEnabledAndActive)
            {
                b.isEnabledAndActive = false;
                UpdateList.Remove(b);
                FixedUpdateList.Remove(b);
                LateUpdateList.Remove(b);
                Invoke(b, static x => x.OnDisable(), "OnDisable");
            }
            context.Coroutines.StopAll(b);
            if (b.awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
    }

    public void BroadcastApplicationPause(Scene scene, bool paused)
    {
        var all = new List<Behaviour>();
        foreach (var root in scene.RootList.ToArray()) root.GameObject.GetComponentsInChildren(true, all);
        foreach (var b in all)
            if (b.isEnabledAndActive && !b.IsDestroyed) Invoke(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    private static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{b.Name}': {e}"); }
    }
}

public readonly struct ConstructionScope : IDisposable
{
    private readonly Lifecycle? owner;
    internal ConstructionScope(Lifecycle owner) => this.owner = owner;
    public void Dispose() => owner?.EndConstruction();
}
