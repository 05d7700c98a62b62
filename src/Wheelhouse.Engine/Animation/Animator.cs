using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>When an animator steps: with the frame, or in each fixed step before the physics.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    /// <summary>In step with the physics: root motion reaches the body before each physics step, with the fixed step as its time.</summary>
    AnimatePhysics,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters drive the
/// transitions (cut, or a crossfade over the transition's duration), clips carry root
/// motion, events and child rotation and position curves. Each step the root motion is
/// offered to the object's behaviours through OnAnimatorMove (with <c>Time.DeltaTime</c>
/// the step's time); with none of those and <see cref="ApplyRootMotion"/> set, the object
/// moves itself: through its <see cref="Rigidbody"/> when it has one (velocity for a
/// dynamic body, keeping its fall; a swept move for a kinematic one), else its transform.
/// </summary>
public sealed class Animator : Behaviour
{
    private struct BoneBinding
    {
        public Transform Bone;
        public BoneCurve? To;
        public BoneCurve? From;
        public Quaternion RestRotation;
        public Vector3 RestPosition;
    }

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floatVelocities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(4, StringComparer.Ordinal);
    private readonly List<Behaviour> moveReceivers = new();
    private readonly List<IAnimationEventReceiver> eventReceivers = new();
    private readonly List<BoneBinding> bones = new();
    private readonly Dictionary<Transform, (Quaternion rotation, Vector3 position)> restPoses = new();
    // Each curve's bone, found once: a transition binds from here, so it allocates nothing.
    private readonly Dictionary<BoneCurve, Transform> boneOf = new(ReferenceEqualityComparer.Instance);
    private int receiversVersion = -1;
    private Rigidbody? body;
    private AnimatorState? state;
    private float stateTime;
    private AnimatorState? fadeFrom;
    private float fadeFromTime, fadeElapsed, fadeDuration;
    private float stepTurn;
    private AnimatorController? controller;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            fadeFrom = null;
            Prepare();
            EnterState(value?.GetState(value.DefaultState));
        }
    }

    public bool ApplyRootMotion { get; set; } = true;
    public float Speed { get; set; } = 1f;

    /// <summary>With the frame (the default) or in each fixed step, before the physics.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Root displacement of the last step, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root rotation of the last step.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public string CurrentStateName => state?.Name ?? "";

    /// <summary>How far through the current clip (1 = one full play).</summary>
    public float NormalizedTime => state is null ? 0f : stateTime / state.Clip.Length;

    /// <summary>True while the last state fades out under the current one.</summary>
    public bool IsInTransition => fadeFrom is not null;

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
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Fades from the current state into another over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var s = controller?.GetState(stateName);
        if (s is null) { Log.Warning($"Animator on '{Name}' has no state '{stateName}'."); return; }
        Go(s, duration);
    }

    protected internal override void OnEnable() => EngineContext.Require().Animators.Add(this);

    protected internal override void OnDisable() => EngineContext.Current?.Animators.Remove(this);

    /// <summary>
    /// Finds which behaviours hear root motion and events, the body root motion drives, and
    /// which children the curves drive; again only when the object's components change, so a
    /// hook added later is heard too.
    /// </summary>
    private void FindReceivers()
    {
        receiversVersion = GameObject.ComponentVersion;
        moveReceivers.Clear();
        eventReceivers.Clear();
        body = null;
        foreach (var c in GameObject.Components)
        {
            if (c is Behaviour b && c is not Animator && OverridesAnimatorMove(b.GetType())) moveReceivers.Add(b);
            if (c is IAnimationEventReceiver r) eventReceivers.Add(r);
            if (c is Rigidbody rb) body = rb;
        }
        BindBones();
    }

    private static bool OverridesAnimatorMove(Type t)
        => t.GetMethod(nameof(OnAnimatorMove), Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    private void Go(AnimatorState next, float duration)
    {
        if (duration > 0f && state is not null && !ReferenceEquals(state, next))
        {
            fadeFrom = state;
            fadeFromTime = stateTime;
            fadeElapsed = 0f;
            fadeDuration = duration;
        }
        else fadeFrom = null;
        EnterState(next);
    }

    private void EnterState(AnimatorState? next)
    {
        state = next;
        stateTime = 0f;
        BindBones();
    }

    /// <summary>Every child the current state (and the one fading out) drives, with its rest pose for curves only one of them has.</summary>
    private void BindBones()
    {
        bones.Clear();
        if (GameObject is null) return;
        if (state is not null)
            foreach (var curve in state.Clip.Curves) Bind(curve, to: true);
        if (fadeFrom is not null)
            foreach (var curve in fadeFrom.Clip.Curves) Bind(curve, to: false);
    }

    /// <summary>
    /// Finds the bones of every state's curves and their rest poses, and sizes the bindings for
    /// the largest crossfade, so changing state later allocates nothing.
    /// </summary>
    private void Prepare()
    {
        if (controller is null || GameObject is null) return;
        int most = 0, second = 0;
        foreach (var s in controller.States)
        {
            int n = s.Clip.Curves.Count;
            if (n > most) { second = most; most = n; } else if (n > second) second = n;
            foreach (var curve in s.Clip.Curves)
            {
                var bone = BoneOf(curve);
                if (bone is not null && !restPoses.ContainsKey(bone)) restPoses[bone] = (bone.LocalRotation, bone.LocalPosition);
            }
        }
        bones.EnsureCapacity(most + second);
    }

    private Transform? BoneOf(BoneCurve curve)
    {
        if (boneOf.TryGetValue(curve, out var known) && known.IsAlive()) return known;
        var bone = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
        if (bone is not null) boneOf[curve] = bone;
        return bone;
    }

    private void Bind(BoneCurve curve, bool to)
    {
        var bone = BoneOf(curve);
        if (bone is null) return;
        for (int i = 0; i < bones.Count; i++)
        {
            if (!ReferenceEquals(bones[i].Bone, bone)) continue;
            var b = bones[i];
            if (to) b.To = curve; else b.From = curve;
            bones[i] = b;
            return;
        }
        if (!restPoses.TryGetValue(bone, out var rest))
        {
            rest = (bone.LocalRotation, bone.LocalPosition);
            restPoses[bone] = rest;
        }
        bones.Add(new BoneBinding
        {
            Bone = bone,
            To = to ? curve : null,
            From = to ? null : curve,
            RestRotation = rest.rotation,
            RestPosition = rest.position,
        });
    }

    private float StateSpeed(AnimatorState s)
        => Speed * s.Speed * (s.SpeedParameter is { } p ? GetFloat(p) : 1f);

    /// <summary>One animation step; called by the frame loop after the routines, or in each fixed step in <see cref="AnimatorUpdateMode.AnimatePhysics"/>.</summary>
    internal void Advance(float deltaTime)
    {
        if (state is null || deltaTime <= 0f) { DeltaPosition = Vector3.Zero; DeltaRotation = Quaternion.Identity; return; }
        if (receiversVersion != GameObject.ComponentVersion) FindReceivers();
        Transition();
        var current = state;
        var clip = current.Clip;
        float dt = deltaTime * StateSpeed(current);
        float before = stateTime;
        stateTime += dt;
        FireEvents(clip, before, stateTime);
        if (state is null) return;
        if (!ReferenceEquals(state, current)) { DeltaPosition = Vector3.Zero; DeltaRotation = Quaternion.Identity; return; }

        // Root motion where the step is halfway, so motion that varies along a clip is followed.
        var velocity = clip.RootVelocityAt(clip.Phase(before + dt * 0.5f)) * dt;
        float turn = clip.RootTurnAt(clip.Phase(before + dt * 0.5f)) * dt;
        float weight = 1f;
        float fromPhase = 0f;
        if (fadeFrom is { } from)
        {
            float fdt = deltaTime * StateSpeed(from);
            float fBefore = fadeFromTime;
            fadeFromTime += fdt;
            fadeElapsed += deltaTime;
            weight = Mathf.Clamp01(fadeElapsed / fadeDuration);
            fromPhase = from.Clip.Phase(fadeFromTime);
            var fromVelocity = from.Clip.RootVelocityAt(from.Clip.Phase(fBefore + fdt * 0.5f)) * fdt;
            float fromTurn = from.Clip.RootTurnAt(from.Clip.Phase(fBefore + fdt * 0.5f)) * fdt;
            velocity = Vector3.Lerp(fromVelocity, velocity, weight);
            turn = fromTurn + (turn - fromTurn) * weight;
        }

        var rotation = Transform.Rotation;
        DeltaPosition = Vector3.Transform(velocity, rotation);
        stepTurn = turn * Mathf.Deg2Rad;
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, stepTurn);

        Pose(clip.Phase(stateTime), fromPhase, weight);
        if (fadeFrom is not null && weight >= 1f)
        {
            fadeFrom = null;
            BindBones();
        }

        if (moveReceivers.Count > 0)
        {
            foreach (var r in moveReceivers)
                if (r.IsActiveAndEnabled)
                {
                    try { r.OnAnimatorMove(); }
                    catch (Exception e) { Log.Error($"OnAnimatorMove on '{Name}' failed: {e.Message}"); }
                }
        }
        else if (ApplyRootMotion) MoveRoot(rotation, deltaTime);
    }

    private void Pose(float phase, float fromPhase, float weight)
    {
        bool fading = fadeFrom is not null;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (!fading && b.To is null) continue;
            var to = b.To is { } t ? t.LocalRotation(phase) : b.RestRotation;
            var rotation = to;
            if (fading)
            {
                var from = b.From is { } f ? f.LocalRotation(fromPhase) : b.RestRotation;
                rotation = Quaternion.Slerp(from, to, weight);
            }
            b.Bone.LocalRotation = rotation;

            var toPos = b.To?.LocalPosition;
            var fromPos = fading ? b.From?.LocalPosition : null;
            if (toPos is null && fromPos is null) continue;
            var pTo = toPos is not null ? toPos(phase) : b.RestPosition;
            b.Bone.LocalPosition = fading ? Vector3.Lerp(fromPos is not null ? fromPos(fromPhase) : b.RestPosition, pTo, weight) : pTo;
        }
    }

    /// <summary>Moves the object by the step's root motion: through its body when it has one, so walls stop it.</summary>
    private void MoveRoot(Quaternion rotation, float deltaTime)
    {
        if (body.IsAlive() && body!.IsActiveAndEnabled)
        {
            if (body.IsKinematic)
            {
                body.MovePosition(body.Position + DeltaPosition);
                body.MoveRotation(body.Rotation * DeltaRotation);
            }
            else
            {
                var v = DeltaPosition / deltaTime;
                body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
                // Root turns are about the object's up axis only.
                var w = body.AngularVelocity;
                body.AngularVelocity = new Vector3(w.X, stepTurn / deltaTime, w.Z);
            }
            return;
        }
        Transform.Position += DeltaPosition;
        Transform.Rotation = rotation * DeltaRotation;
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
            Go(next, t.Duration);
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
