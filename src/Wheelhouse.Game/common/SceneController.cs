using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>
/// Base of every scene controller reached through a static <c>instance</c>
/// (<c>UIManager.instance</c>, <c>GameManagerDrift.instance</c>, ...): one field per controller type.
/// In <c>Awake</c> a controller takes the slot unless a live controller of its own scene holds
/// it, in which case it destroys its own object and does nothing at all: it never hears
/// <see cref="OnRegistered"/>, <c>OnEnable</c>, <c>Start</c> or any per-frame call.
/// A holder left over from an unloaded scene (or an earlier host) does not count. The slot is
/// emptied when its holder is destroyed.
/// </summary>
public abstract class SceneController<T> : Behaviour where T : SceneController<T>
{
    // Generic base: each controller type gets a static of its own.
    public static T? instance;

    /// <summary>The live controller of <paramref name="asker"/>'s scene, or null while there is none.</summary>
    public static T? InstanceFor(Component asker)
        => instance.IsAlive() && ReferenceEquals(instance!.GameObject.Scene, asker.GameObject.Scene) ? instance : null;

    protected sealed override void Awake()
    {
        var self = (T)this;
        if (instance.IsAlive() && !ReferenceEquals(instance, self)
            && ReferenceEquals(instance!.GameObject.Scene, GameObject.Scene))
        {
            // The object goes at the frame's end: switched off now, it neither starts nor updates in that frame.
            Enabled = false;
            Destroy(GameObject);
            return;
        }
        instance = self;
        OnRegistered();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        OnReleased();
    }

    /// <summary>Runs in <c>Awake</c> once this controller holds <c>instance</c>.</summary>
    protected virtual void OnRegistered() { }

    /// <summary>Runs when the controller that held <c>instance</c> is destroyed.</summary>
    protected virtual void OnReleased() { }
}
