/*
 * Defers destruction so that objects stay usable until Flush. EngineObject.Destroy marks a target
 * as pending and queues it here, while delayed requests wait in a second list until game time
 * reaches them. Flush moves the due ones into the queue and then tears down the queue, taking a
 * game object's descendants and components with it.
 */
namespace Wheelhouse.Engine;

/// <summary>Collects Destroy calls and carries them out at the end of the frame.</summary>
internal sealed class Destroyer
{
    private readonly EngineContext context;
    private readonly List<EngineObject> queue = new();
    private readonly List<(EngineObject target, float at)> later = new();

    public Destroyer(EngineContext context) => this.context = context;

    public void Enqueue(EngineObject target)
    {
        queue.Add(target);
        // Destroy has already set the pending flag, so the lifecycle re-evaluates the behaviour
        // now, ahead of its teardown in Flush.
        if (target is Behaviour b) context.Lifecycle.RefreshEnabledState(b);
    }

    public void EnqueueLater(EngineObject target, float delay) => later.Add((target, context.Clock.GameTime + delay));

    /// <summary>Carries out due destroys; destroys requested meanwhile are carried out too.</summary>
    public void Flush()
    {
        if (later.Count > 0)
        {
            float now = context.Clock.GameTime;
            // Runs backwards because RemoveAt shifts later entries. Due targets go through
            // Destroy, which skips those already pending or destroyed and queues the rest for the
            // loop below.
            for (int i = later.Count - 1; i >= 0; i--)
            {
                if (later[i].at > now) continue;
                var target = later[i].target;
                later.RemoveAt(i);
                EngineObject.Destroy(target);
            }
        }
        // Count is read again on each turn, so targets queued by teardown callbacks are handled
        // before the queue is cleared.
        for (int i = 0; i < queue.Count; i++) DestroyNow(queue[i]);
        queue.Clear();
    }

    private const int MaxTeardownPasses = 8;

    private static bool HasLiveParts(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) return true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (!t.GetChild(i).GameObject.IsDestroyed) return true;
        return false;
    }

    public void DestroyNow(EngineObject target)
    {
        // A queued target may already have gone with its parent or owner earlier in the same
        // flush.
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go: DestroyObject(go, detach: true); break;
            // An object cannot exist without its transform, so destroying the transform destroys
            // the whole object.
            case Transform t: DestroyObject(t.GameObject, detach: true); break;
            case Component c:
                context.Lifecycle.Teardown(c);
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        // Children first, so a parent's OnDestroy still sees them alive.
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyObject(t.GetChild(i).GameObject, detach: false);
        var list = go.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--) context.Lifecycle.Teardown(list[i]);
        // Teardown callbacks may add components or children to the dying object; they go with it
        // rather than live on, still updating, under a destroyed parent.
        for (int pass = 0; pass < MaxTeardownPasses && HasLiveParts(go); pass++)
        {
            for (int i = 0; i < t.ChildCount; i++) DestroyObject(t.GetChild(i).GameObject, detach: false);
            for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) context.Lifecycle.Teardown(list[i]);
        }
        if (HasLiveParts(go)) Log.Error($"'{go.Name}' kept adding components or children while being destroyed.");
        go.IsDestroyed = true;
        // Descendants reached through their parent never passed through Destroy, so the pending
        // flag is set here as well.
        go.IsDestroyPending = true;
        if (detach)
        {
            if (t.Parent is not null) t.DetachFromParent();
            else go.Scene.RemoveRoot(t);
        }
    }
}
