using System.Collections;

namespace Wheelhouse.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (after a scene
/// or template has been fully built, so every field set with it is in place);</item>
/// <item><c>OnEnable</c> each time the behaviour becomes enabled and active;</item>
/// <item><c>Start</c> once, after every object of a freshly built scene has had <c>Awake</c>,
/// and before its first <c>FixedUpdate</c> and <c>Update</c>;</item>
/// <item>per fixed step: <c>FixedUpdate</c>, then the physics step with its trigger and
/// collision callbacks; per frame: <c>Update</c> and <c>LateUpdate</c>. Where these sit in a
/// frame is written once, in <see cref="GameHost"/>'s summary;</item>
/// <item><c>OnDisable</c> each time it stops being enabled and active;</item>
/// <item><c>OnDestroy</c> at the end of the frame it was destroyed in (only if it had awakened).</item>
/// </list>
/// <c>OnApplicationPause</c> reaches every enabled behaviour on an active object when the application is sent to the
/// background or comes back. Only overridden methods are called: the engine finds them
/// once per type, so an empty phase costs nothing.
/// <para>Within each per-frame pass (<c>FixedUpdate</c>, <c>Update</c>, <c>LateUpdate</c>)
/// behaviours run by their type's <see cref="UpdateOrderAttribute"/> (lower first, 0 by
/// default), and in the order they were enabled within one value. <c>Awake</c>,
/// <c>OnEnable</c> and <c>Start</c> keep creation order.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool wakePending;
    internal bool started;
    internal bool startQueued;
    internal bool isEnabledAndActive;
    internal readonly int[] phaseSlots = { -1, -1, -1 };
    internal BehaviourPhases phases;
    internal int updateOrder;

    /// <summary>Enabled behaviours on active objects get their per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            EngineContext.Current?.Lifecycle.RefreshEnabledState(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabledAndActive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnAnimatorMove() { }

    /// <summary>Runs a routine: its first step at once, then one step per yield as the yielded instruction says.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineContext.Require().Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) EngineContext.Current?.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineContext.Current?.Coroutines.StopAll(this);

    /// <summary>Calls a method after a delay in scaled time (a small routine under the hood).</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
