using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Showroom;

/// <summary>
/// Keeps the garage car standing on its suspension: configures the wheel colliders (zero
/// friction, springs that carry the car), lets each wheel sleep when it is nearly still, and
/// places the visible wheels where the suspension holds them, with the wheel collider's
/// rotation (so the camber set in the garage shows). It has no throttle, brake or steering.
/// </summary>
public sealed class Test : Behaviour
{
    public enum UpdateRate { OnUpdate = 0, OnFixedUpdate = 1, Disabled = 2 }

    public enum PositionMode { Accurate = 0, Fast = 1 }

    /// <summary>One wheel as the scene lists it.</summary>
    [Serializable]
    public sealed class Wheel
    {
        public WheelCollider? wheelCollider;
        public Transform? wheelTransform;
        public bool handbrake;
    }

    /// <summary>What the controller knows about a wheel, refreshed each physics step: the shared record and the contact's motion.</summary>
    public sealed class WheelData : ShowroomWheelData
    {
        public Wheel wheel = null!;
        public Vector3 velocity;
        public Vector2 localVelocity;
        public Vector2 localRigForce;

        public override Transform? Visible => wheel.wheelTransform;
    }

    /// <summary>
    /// Small enough not to drive the car, but not zero, which is what keeps a wheel from sleeping.
    /// </summary>
    public const float AwakeTorque = 0.00001f;
    private const float StrongImpactSpeed = 4f;
    private const float ImpactQuietTime = 0.2f;

    public Wheel[] wheels = Array.Empty<Wheel>();
    public UpdateRate wheelUpdateRate = UpdateRate.OnUpdate;
    public PositionMode wheelPositionMode = PositionMode.Accurate;
    public float sleepVelocity = 0.2f;
    public bool disallowRuntimeChanges;

    internal Transform m_transform = null!;
    internal Rigidbody m_rigidbody = null!;
    internal WheelData?[] m_wheelData = Array.Empty<WheelData>();
    /// <summary>
    /// True when at least one listed wheel has its handbrake flag; it then counts for the sleep
    /// test of the whole car.
    /// </summary>
    internal bool m_usesHandbrake;
    internal bool m_paused;
    internal bool m_singleFixedStep;
    internal bool m_singleUpdateStep;
    /// <summary>
    /// Paired by index with m_colLayers, so the two must be replaced together, as FindColliders
    /// does.
    /// </summary>
    internal Collider[] m_colliders = Array.Empty<Collider>();
    internal int[] m_colLayers = Array.Empty<int>();
    internal WheelFrictionCurve m_colliderFriction;
    internal float m_lastStrongImpactTime;

    /// <summary>Stops this controller's own work (the car keeps being simulated); a change clears pending single steps.</summary>
    public bool paused
    {
        get => m_paused;
        set
        {
            // Setting the same value again leaves a requested single step pending.
            if (m_paused == value) return;
            m_singleFixedStep = false;
            m_singleUpdateStep = false;
            m_paused = value;
        }
    }

    /// <summary>While paused, runs one physics step and then one frame step of the controller.</summary>
    public void SingleStep()
    {
        // Ignored unless paused, and until both halves of the previous step have run, so quick
        // repeated calls do not queue up.
        if (!m_paused || m_singleFixedStep || m_singleUpdateStep) return;
        m_singleFixedStep = true;
        m_singleUpdateStep = true;
    }

    protected override void OnEnable()
    {
        m_transform = Transform;
        m_rigidbody = GetComponent<Rigidbody>()!;
        FindColliders();
        m_usesHandbrake = false;
        m_wheelData = new WheelData?[wheels.Length];
        ShowroomWheels.Enable(this, m_wheelData, i => wheels[i]?.wheelCollider, (i, _) =>
        {
            if (wheels[i].handbrake) m_usesHandbrake = true;
            return new WheelData { wheel = wheels[i] };
        }, SetupWheelCollider);
    }

    protected override void FixedUpdate()
    {
        if (m_paused)
        {
            if (!m_singleFixedStep) return;
            m_singleFixedStep = false;
        }
        // Only Fast placement happens in the physics step. OnFixedUpdate with Accurate is left to
        // Update, and Disabled places nothing in either.
        bool place = wheelUpdateRate == UpdateRate.OnFixedUpdate && wheelPositionMode == PositionMode.Fast;
        float dt = Time.DeltaTime;
        foreach (var wd in m_wheelData)
        {
            if (wd is null) continue;
            // With disallowRuntimeChanges set, the springs keep the fit made in OnEnable.
            if (!disallowRuntimeChanges) UpdateWheelCollider(wd.collider);
            // The order matters: the local frame needs this step's contact, the sleep test needs
            // the resulting speed and force, and placement needs the compression.
            UpdateSuspension(wd);
            UpdateLocalFrame(wd, dt);
            UpdateWheelSleep(wd);
            if (place) UpdateTransform(wd);
        }
    }

    protected override void Update()
    {
        if (m_paused)
        {
            if (m_singleFixedStep || !m_singleUpdateStep) return;
            m_singleUpdateStep = false;
        }
        if (!FrameStepPlacesWheels) return;
        ShowroomWheels.PlaceAll(m_rigidbody, m_wheelData, wheelPositionMode == PositionMode.Accurate, turn: true, m_colliders, m_colLayers);
    }

    private bool FrameStepPlacesWheels => wheelUpdateRate switch
    {
        UpdateRate.OnUpdate => true,
        UpdateRate.OnFixedUpdate => wheelPositionMode == PositionMode.Accurate,
        _ => false,
    };

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > StrongImpactSpeed) m_lastStrongImpactTime = Time.GameTime;
    }

    /// <summary>Puts the car upright on its heading, 1.6 m higher, with no motion.</summary>
    public void ResetVehicle()
    {
        // The heading in the world: on the garage's turned turntable the car's own yaw is 0, and
        // the body's rotation is a world rotation.
        var yaw = Rotation3.ToEuler(m_rigidbody.Rotation).Y;
        m_rigidbody.MoveRotation(Rotation3.Euler(0f, yaw, 0f));
        m_rigidbody.MovePosition(m_rigidbody.Position + Vector3.UnitY * 1.6f);
        m_rigidbody.Velocity = Vector3.Zero;
        m_rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Set-up tool: fits every wheel collider to its wheel mesh (place, rotation, radius).</summary>
    public void AdjustWheelColliders()
    {
        // Entries without a collider are skipped silently; a missing wheel transform is reported
        // by the fitter.
        foreach (var wheel in wheels)
            if (wheel?.wheelCollider is not null) WheelMeshFitter.AdjustColliderToWheelMesh(wheel.wheelCollider, wheel.wheelTransform);
    }

    internal void FindColliders()
    {
        m_colliders = ShowroomWheels.FindColliders(GameObject);
        m_colLayers = new int[m_colliders.Length];
    }

    internal void UpdateWheelCollider(WheelCollider col) => ShowroomWheels.FitSpring(col);

    internal void SetupWheelCollider(WheelCollider col)
    {
        // Zero stiffness scales the grip away in both directions, so the wheel carries load
        // without holding the car in place.
        m_colliderFriction.Stiffness = 0f;
        col.SidewaysFriction = m_colliderFriction;
        col.ForwardFriction = m_colliderFriction;
        col.MotorTorque = AwakeTorque;
    }

    internal void DisableCollidersRaycast() => ShowroomWheels.Hide(m_colliders, m_colLayers);

    internal void EnableCollidersRaycast() => ShowroomWheels.Restore(m_colliders, m_colLayers);

    internal void UpdateSuspension(WheelData wd) => ShowroomWheels.ReadSuspension(m_rigidbody, wd);

    internal void UpdateLocalFrame(WheelData wd, float dt)
    {
        var up = wd.transform.Up;
        if (!wd.grounded)
        {
            // In the air the contact is taken as the tyre's lowest point at full droop: with 0.2
            // travel and 0.3 radius, 0.5 below the origin.
            wd.hit.Point = wd.origin - up * (wd.collider.SuspensionDistance + wd.collider.Radius);
            wd.hit.Normal = up;
            wd.hit.Collider = null;
        }
        var p = m_rigidbody.GetPointVelocity(wd.hit.Point);
        var groundBody = wd.hit.Collider?.AttachedRigidbody;
        // Measured against the body underneath, so a car riding on a moving platform still counts
        // as still.
        if (groundBody is not null) p -= groundBody.GetPointVelocity(wd.hit.Point);
        // Drops the part along the normal, so suspension bounce does not count as sliding.
        wd.velocity = p - Mathf.Project(p, wd.hit.Normal);
        wd.localVelocity.Y = Vector3.Dot(wd.hit.ForwardDir, wd.velocity);
        wd.localVelocity.X = Vector3.Dot(wd.hit.SidewaysDir, wd.velocity);

        if (!wd.grounded)
        {
            wd.localRigForce = Vector2.Zero;
            return;
        }
        // Fades the slope force in as the wheel slows: 0 at 1 m/s, 0.5 at a squared speed of
        // 0.625, and 1 at 0.5 m/s.
        float t = Mathf.InverseLerp(1f, 0.25f, wd.velocity.LengthSquared());
        var slopeForce = Vector2.Zero;
        if (t > 0f)
        {
            float c = Vector3.Dot(Vector3.UnitY, wd.hit.Normal);
            Vector3 f;
            if (c > 0.000001f)
            {
                // Leaves the load times the tangent of the slope, pointing uphill: 3000 N on a 30
                // degree slope gives about 1732 N. The test above keeps the division away from
                // zero on near-vertical ground.
                f = Vector3.UnitY * wd.hit.Force / c;
                f -= Mathf.Project(f, wd.hit.Normal);
            }
            else f = Vector3.UnitY * 100000f;
            slopeForce = new Vector2(Vector3.Dot(wd.hit.SidewaysDir, f), Vector3.Dot(wd.hit.ForwardDir, f)) * t;
        }
        // Turns the wheel's load into the mass it carries, capped at the sprung mass so a landing
        // spike does not inflate the force.
        float m = Mathf.Clamp(wd.hit.Force / -Physics.Gravity.Y, 0f, wd.collider.SprungMass);
        // The first term would remove half the sliding speed in one step: 300 kg at 0.1 m/s with a
        // 0.02 s step gives -750 N.
        wd.localRigForce = -0.5f * m * wd.localVelocity / dt + slopeForce;
    }

    internal void UpdateWheelSleep(WheelData wd)
    {
        // All three must hold: slow, more than 0.2 s since a strong impact, and either no ground
        // force at all or a handbrake wheel on the car. An airborne wheel has zero force, so it
        // passes the last test.
        bool sleep = wd.localVelocity.Length() < sleepVelocity
            && Time.GameTime - m_lastStrongImpactTime > ImpactQuietTime
            && (wd.localRigForce == Vector2.Zero || m_usesHandbrake);
        wd.collider.MotorTorque = sleep ? 0f : AwakeTorque;
    }

    /// <summary>The visible wheel where the suspension holds it, with the collider's rotation (camber and yaw).</summary>
    internal void UpdateTransform(WheelData wd) => ShowroomWheels.Place(wd, wheelPositionMode == PositionMode.Accurate, turn: true);
}
