namespace Wheelhouse.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object stays a valid reference but is no longer alive; test with
/// <see cref="EngineObjectExtensions.IsAlive"/>, never with null alone.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object has been torn down (at the end of the frame of its Destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call on, before the teardown at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        EngineContext.Require().Destroyer.Enqueue(target);
    }

    /// <summary>Destroys after a delay in scaled game time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null) return;
        if (delaySeconds <= 0f) { Destroy(target); return; }
        EngineContext.Require().Destroyer.EnqueueLater(target, delaySeconds);
    }

    /// <summary>An independent copy of a template, placed under <paramref name="parent"/> with the template's local placement.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>An independent copy of a template at a world position and rotation.</summary>
    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => EngineContext.Current?.Scenes.ActiveScene?.FindObjectOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed (nor is about to be).</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed && !obj.IsDestroyPending;
}
