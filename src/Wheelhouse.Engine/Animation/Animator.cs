using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters drive the
/// transitions, clips carry root motion, events and child rotations. Each frame the root
/// motion of the step is offered to the object's behaviours through OnAnimatorMove; with
/// none of those and <see cref="ApplyRootMotion"/> set, the object moves itself.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floatVelocities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly List<Behaviour> moveReceivers = new();
    private readonly List<IAnimationEventReceiver> eventReceivers = new();
    private readonly List<(Transform bone, BoneCurve curve)> bones = new();
    private int receiversVersion = -1;
    private AnimatorState? state;
    private float stateTime;
    private AnimatorController? controller;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            EnterState(value?.GetState(value.DefaultState));
        }
    }

    public bool ApplyRootMotion { get; set; } = true;
    public float Speed { get; set; } = 1f;

    /// <summary>Root displacement of the last step, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root rotation of the last step.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public string CurrentStateName => state?.Name ?? "";

    /// <summary>How far through the current clip (1 = one full play).</summary>
    public float NormalizedTime => state is null ? 0f : stateTime / state.Clip.Length;

    public bool IsInState(string name) => state is not null && state.Name == name;

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Moves a float towards a value with damping, as a stick or a walk blend would.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        floats.TryGetValue(name, out var current);
        floatVelocities.TryGetValue(name, out var velocity);
        floats[name] = dampTime <= 0f ? value : Mathf.SmoothDamp(current, value, ref velocity, dampTime, float.PositiveInfinity, deltaTime);
        floatVelocities[name] = velocity;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => floats[name] = value;
    public int GetInteger(string name) => (int)GetFloat(name);
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Jumps straight to a state by name.</summary>
    public void Play(string stateName)
    {
        var s = controller?.GetState(stateName);
        if (s is null) { Log.Warning($"Animator on '{Name}' has no state '{stateName}'."); return; }
        EnterState(s);
    }

    protected internal override void OnEnable() => EngineContext.Require().Animators.Add(this);

    protected internal override void OnDisable() => EngineContext.Current?.Animators.Remove(this);

    /// <summary>
    /// Finds which behaviours hear root motion and events, and which children the curves drive;
    /// again only when the object's components change, so a hook added later is heard too.
    /// </summary>
    private void FindReceivers()
    {
        receiversVersion = GameObject.ComponentVersion;
        moveReceivers.Clear();
        eventReceivers.Clear();
        foreach (var c in GameObject.Components)
        {
            if (c is Behaviour b && c is not Animator && OverridesAnimatorMove(b.GetType())) moveReceivers.Add(b);
            if (c is IAnimationEventReceiver r) eventReceivers.Add(r);
        }
        BindBones();
    }

    private static bool OverridesAnimatorMove(Type t)
        => t.GetMethod(nameof(OnAnimatorMove), Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    private void EnterState(AnimatorState? next)
    {
        state = next;
        stateTime = 0f;
        BindBones();
    }

    private void BindBones()
    {
        bones.Clear();
        if (state is null || GameObject is null) return;
        foreach (var curve in state.Clip.Curves)
        {
            var bone = Transform.Find(curve.Path);
            if (bone is not null) bones.Add((bone, curve));
        }
    }

    /// <summary>One animation step; called by the frame loop after the routines.</summary>
    internal void Advance(float deltaTime)
    {
        if (state is null || deltaTime <= 0f) { DeltaPosition = Vector3.Zero; DeltaRotation = Quaternion.Identity; return; }
        if (receiversVersion != GameObject.ComponentVersion) FindReceivers();
        Transition();
        var clip = state.Clip;
        float dt = deltaTime * Speed * state.Speed;
        float before = stateTime;
        stateTime += dt;
        FireEvents(clip, before, stateTime);
        if (state is null) return;

        var rotation = Transform.Rotation;
        DeltaPosition = Vector3.Transform(clip.RootVelocity * dt, rotation);
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, clip.RootTurnRate * dt * Mathf.Deg2Rad);

        float phase = clip.Loop ? stateTime / clip.Length % 1f : Mathf.Clamp01(stateTime / clip.Length);
        foreach (var (bone, curve) in bones) bone.LocalRotation = curve.LocalRotation(phase);

        if (moveReceivers.Count > 0)
        {
            foreach (var r in moveReceivers)
                if (r.IsActiveAndEnabled)
                {
                    try { r.OnAnimatorMove(); }
                    catch (Exception e) { Log.Error($"OnAnimatorMove on '{Name}' failed: {e.Message}"); }
                }
        }
        else if (ApplyRootMotion)
        {
            Transform.Position += DeltaPosition;
            Transform.Rotation = rotation * DeltaRotation;
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || eventReceivers.Count == 0) return;
        var current = state;
        foreach (var e in clip.Events)
        {
            float at = e.Time;
            bool crossed = clip.Loop
                ? CrossedLooping(from, to, at, clip.Length)
                : from < at && to >= at || from == 0f && at == 0f;
            if (!crossed) continue;
            foreach (var r in eventReceivers)
            {
                try { r.OnAnimationEvent(e.Name); }
                catch (Exception ex) { Log.Error($"Animation event '{e.Name}' on '{Name}' failed: {ex.Message}"); }
            }
            if (!ReferenceEquals(state, current)) return;
        }
    }

    private static bool CrossedLooping(float from, float to, float at, float length)
    {
        float a = from % length, span = to - from;
        float distance = at - a;
        if (distance < 0f) distance += length;
        return distance > 0f && distance <= span || a == 0f && at == 0f && from == 0f;
    }

    private void Transition()
    {
        if (controller is null || state is null) return;
        if (TryFire(controller.AnyStateTransitions, allowSelf: false)) return;
        TryFire(state.Transitions, allowSelf: true);
    }

    private bool TryFire(List<AnimatorTransition> transitions, bool allowSelf)
    {
        foreach (var t in transitions)
        {
            if (!allowSelf && state!.Name == t.To) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(t.Conditions)) continue;
            foreach (var c in t.Conditions)
                if (c.Mode == AnimatorConditionMode.Trigger) triggers.Remove(c.Parameter);
            var next = controller!.GetState(t.To);
            if (next is null) continue;
            EnterState(next);
            return true;
        }
        return false;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => GetBool(c.Parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.Parameter),
                AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                AnimatorConditionMode.Equals => GetFloat(c.Parameter) == c.Threshold,
                AnimatorConditionMode.Trigger => triggers.Contains(c.Parameter),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }
}
