using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wheelhouse.Engine;

/// <summary>
/// A simulated body: the colliders on its object and its descendants (up to the next body)
/// move with it. Game code may move its transform at any time; the physics step takes the
/// new pose, simulates, and writes the result back to the transform. Forces added between
/// steps act over the next step. The centre of mass is found from the colliders unless set.
/// Values that are not finite numbers are refused and logged; the body keeps its last sound state.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public const float FallLimitY = -100f;

    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;
    private float drag;
    private float friction = PhysicsWorld.DefaultFriction;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool keepUpright;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float maxAngularVelocity = 7f;
    private float maxDepenetrationVelocity = 10f;
    private bool continuous = true;

    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal int syncedVersion = -1;
    // A kinematic body's last look for triggers: its transform's version then and how many it touched.
    internal int queriedVersion = -1;
    internal int triggerTouches;
    internal bool shapesDirty;
    internal bool dirtyQueued;
    internal readonly List<Collider> colliders = new();
    internal readonly List<WheelCollider> wheels = new();
    internal Vector3 forceAccum;
    internal Vector3 torqueAccum;
    internal Vector3 velocityChange;
    internal Vector3 angularVelocityChange;
    // The velocities this step starts with (forces, wheel impulses and reactions taken in),
    // written to the simulated body once just before the step: each velocity write or impulse
    // of the simulation would re-insert a continuous-collision body into the broad phase.
    internal JVector stepVelocity;
    internal JVector stepAngularVelocity;
    internal bool velocityOwed;
    // The simulated body hears contacts to take the lower friction (a slippery figure).
    internal bool takesLowerFriction;
    internal bool pushed;
    internal bool hasPendingMove;
    // The pending move is where game code put the transform (not a MovePosition call).
    internal bool pendingFromTransform;
    internal Vector3 pendingPosition;
    internal Quaternion pendingRotation = Quaternion.Identity;
    internal bool fellReported;
    internal float wheelRestTime;
    internal int settleSteps;
    internal Vector3 lastGoodPosition;
    internal Quaternion lastGoodRotation = Quaternion.Identity;
    /// <summary>The centre of mass in use (local frame), found when the shapes were built.</summary>
    internal Vector3 effectiveCenterOfMass;
    private RigidbodyInterpolation interpolation;
    // Drawn-pose smoothing (PoseInterpolation): where the last step started, and the physics
    // pose hidden under a blended one.
    internal bool smoothed;
    internal bool hasStepStart;
    internal Vector3 stepStartPosition;
    internal Quaternion stepStartRotation = Quaternion.Identity;
    internal bool showsBlend;
    internal int blendVersion;
    internal Vector3 truePosition;
    internal Quaternion trueRotation = Quaternion.Identity;
    internal Vector3 trueLocalPosition;
    internal Quaternion trueLocalRotation = Quaternion.Identity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Refuse("a mass that is not a positive finite number"); return; }
            mass = value;
            MarkShapesDirty();
        }
    }

    /// <summary>The centre of mass in the object's frame; found from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : effectiveCenterOfMass;
        set
        {
            if (!Mathf.IsFinite(value)) { Refuse("a centre of mass that is not finite"); return; }
            centerOfMass = value;
            centerOfMassSet = true;
            MarkShapesDirty();
        }
    }

    /// <summary>Goes back to finding the centre of mass from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        MarkShapesDirty();
    }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    /// <summary>Linear drag per second (velocity loses about drag × dt of itself each step).</summary>
    public float Drag { get => drag; set { if (float.IsFinite(value) && value >= 0f) { drag = value; ApplyDamping(); } else Refuse("a drag that is not a finite non-negative number"); } }

    public float AngularDrag { get => angularDrag; set { if (float.IsFinite(value) && value >= 0f) { angularDrag = value; ApplyDamping(); } else Refuse("an angular drag that is not a finite non-negative number"); } }

    /// <summary>
    /// Surface friction of the body's shapes against what they touch (0.6 unless set; a contact takes
    /// the lower of its two bodies'). A figure moved by setting its velocity wants 0, so the ground does
    /// not drag it under its animation's pace. Set it before the body first steps.
    /// </summary>
    public float Friction
    {
        get => friction;
        set { if (float.IsFinite(value) && value >= 0f) { friction = value; if (body is not null) body.Friction = value; } else Refuse("a friction that is not a finite non-negative number"); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Moved only by game code; turning it on stops what the body was doing, so it stays where it is put.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is not null)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            MarkShapesDirty();
        }
    }

    /// <summary>
    /// Turns only about the world's up axis, never tips (a walking figure on a capsule); its
    /// turn still comes from angular velocity or a move, as any body's does.
    /// </summary>
    public bool KeepUpright
    {
        get => keepUpright;
        set { keepUpright = value; if (body is not null) body.AllowedMotion = AllowedMotion; }
    }

    internal MotionAxes AllowedMotion => keepUpright ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;

    /// <summary>Continuous collision detection against fast tunnelling (on by default).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body is not null) body.EnableCcd = value; }
    }

    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.ToV() : velocity;
        set
        {
            if (!Mathf.IsFinite(value)) { Refuse("a velocity that is not a finite number"); return; }
            velocity = value;
            if (body is not null) { body.Velocity = value.ToJ(); Wake(); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!Mathf.IsFinite(value)) { Refuse("an angular velocity that is not a finite number"); return; }
            angularVelocity = value;
            if (body is not null) { body.AngularVelocity = value.ToJ(); Wake(); }
        }
    }

    /// <summary>Angular speed limit in rad/s.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set { if (float.IsFinite(value) && value >= 0f) maxAngularVelocity = value; } }

    /// <summary>The fastest the solver may push this body out of an overlap, in m/s.</summary>
    public float MaxDepenetrationVelocity { get => maxDepenetrationVelocity; set { if (float.IsFinite(value) && value >= 0f) maxDepenetrationVelocity = value; } }

    /// <summary>
    /// How the transform is drawn between physics steps. Interpolate shows the pose blended
    /// between the last two physics poses (up to one step behind); Extrapolate pushes the last
    /// physics pose ahead by the body's velocities (never behind, but it overshoots what it is
    /// about to hit; a kinematic body is blended). <see cref="Position"/> and <see cref="Rotation"/> always give the physics pose.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            if (interpolation == value) return;
            interpolation = value;
            if (body is not null) world?.SetSmoothed(this, value != RigidbodyInterpolation.None);
        }
    }

    /// <summary>True while the transform shows a smoothed pose that game code has not moved since.</summary>
    internal bool ShowsBlendedPose => showsBlend && Transform.Version == blendVersion;

    /// <summary>False while the simulation has put the body to rest.</summary>
    public bool IsAwake => body?.IsActive ?? false;

    /// <summary>The physics pose of the body's origin (its transform may be drawn smoothed; see <see cref="Interpolation"/>).</summary>
    public Vector3 Position => ShowsBlendedPose ? truePosition : Transform.Position;

    public Quaternion Rotation => ShowsBlendedPose ? trueRotation : Transform.Rotation;
    public Vector3 WorldCenterOfMass => body is not null ? body.Position.ToV() : Transform.TransformPoint(CenterOfMass);

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force)) { Refuse("a force that is not a finite number"); return; }
        switch (mode)
        {
            case ForceMode.Force: forceAccum += force; break;
            case ForceMode.Acceleration: forceAccum += force * mass; break;
            case ForceMode.Impulse: velocityChange += force / mass; break;
            case ForceMode.VelocityChange: velocityChange += force; break;
        }
        if (Significant(mode, force.Length())) Wake();
    }

    // Forces too small to move the body within a step (balancing noise) leave a resting body at rest.
    private bool Significant(ForceMode mode, float magnitude)
    {
        float dt = EngineContext.Current?.Clock.FixedDeltaTime ?? GameClock.DefaultFixedDeltaTime;
        float dv = mode switch
        {
            ForceMode.Force => magnitude / mass * dt,
            ForceMode.Acceleration => magnitude * dt,
            ForceMode.Impulse => magnitude / mass,
            _ => magnitude,
        };
        return dv > 1e-4f;
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force) || !Mathf.IsFinite(position)) { Refuse("a force or position that is not a finite number"); return; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(torque)) { Refuse("a torque that is not a finite number"); return; }
        switch (mode)
        {
            case ForceMode.Force: torqueAccum += torque; break;
            case ForceMode.Acceleration: torqueAccum += torque * mass; break;
            case ForceMode.Impulse: angularVelocityChange += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocityChange += torque; break;
        }
        if (Significant(mode, torque.Length())) Wake();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves the body: a kinematic body sweeps there over the next step, pushing what it meets; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Mathf.IsFinite(position)) { Refuse("a position that is not a finite number"); return; }
        if (isKinematic && body is not null)
        {
            if (!hasPendingMove) pendingRotation = Rotation;
            pendingPosition = position;
            hasPendingMove = true;
            Wake();
        }
        else if (ShowsBlendedPose) Transform.SetPositionAndRotation(position, trueRotation);
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) { Refuse("a rotation that is not a finite number"); return; }
        if (isKinematic && body is not null)
        {
            if (!hasPendingMove) pendingPosition = Position;
            pendingRotation = Quaternion.Normalize(rotation);
            hasPendingMove = true;
            Wake();
        }
        else if (ShowsBlendedPose) Transform.SetPositionAndRotation(truePosition, rotation);
        else Transform.Rotation = rotation;
    }

    /// <summary>Wakes the body if the simulation had put it to rest.</summary>
    public void WakeUp() => Wake();

    /// <summary>
    /// Forgets how the body and its wheels were moving: no velocity, no spin, no suspension
    /// travel, no rest counted, as a body just put down. A run replayed from here goes as the
    /// recorded one went, whatever the body did before.
    /// </summary>
    public void ResetMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        wheelRestTime = 0f;
        settleSteps = 0;
        foreach (var w in GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            w.angularVelocity = 0f;
            w.compression = 0f;
            w.lastHit = default;
            w.IsGrounded = false;
        }
    }

    /// <summary>Raised once when the body falls below the world's floor (y = -100); again only after it came back above.</summary>
    public event Action<Rigidbody>? FellOutOfWorld;

    internal void RaiseFell() => FellOutOfWorld?.Invoke(this);

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Scene).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy() => world?.Unregister(this);

    internal void Wake()
    {
        if (body is not null && !body.IsActive && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    internal void MarkShapesDirty() => world?.MarkDirty(this);

    /// <summary>Values kept while the body was not in a world, handed to a new simulated body.</summary>
    internal void ApplySettingsTo(RigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.EnableCcd = continuous;
        b.Velocity = velocity.ToJ();
        b.AngularVelocity = angularVelocity.ToJ();
        body = b;
        takesLowerFriction = false;
        ApplyDamping();
    }

    /// <summary>Keeps the velocities when the simulated body goes away (disabled or rebuilt).</summary>
    internal void ReleaseBody()
    {
        if (body is null) return;
        velocity = body.Velocity.ToV();
        angularVelocity = body.AngularVelocity.ToV();
        body = null;
    }

    internal void ApplyDamping()
    {
        if (body is null) return;
        float dt = EngineContext.Current?.Clock.FixedDeltaTime ?? GameClock.DefaultFixedDeltaTime;
        float lin = Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
        float ang = Math.Clamp(1f - 1f / (1f + angularDrag * dt), 0f, 1f);
        body.Damping = (lin, ang);
    }

    internal Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        if (body is null) return angularImpulse / mass;
        var inv = body.Data.InverseInertiaWorld;
        return JVector.Transform(angularImpulse.ToJ(), inv).ToV();
    }

    private void Refuse(string what) => Log.Error($"Rigidbody on '{Name}': refused {what}.");
}
