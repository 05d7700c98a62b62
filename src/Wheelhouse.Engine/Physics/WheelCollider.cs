using System.Numerics;
using Jitter2.Dynamics;

namespace Wheelhouse.Engine;

/// <summary>
/// A ray-cast suspension wheel on the rigid body above it. The ray starts at <see cref="Center"/>
/// and runs down the object's up axis for suspension distance + radius. The spring carries
/// the wheel's sprung mass at <see cref="JointSpring.TargetPosition"/> of the travel
/// (force = sprung weight + rate × (compression − target × distance) + damper × compression speed,
/// pushing along the contact normal),
/// and the tire forces come from the friction curves against slip, combined in a friction
/// circle. When every wheel of a body has motor torque exactly 0 and a wheel barely moves on
/// the ground, that wheel sleeps: it holds its contact still, as a parked car does. Any other
/// torque, however small, lets the wheels roll freely. A ray that starts inside a collider, or
/// meets a face steeper than about 70 degrees, is not ground: the wheel is in the air for that step.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Contact speed below which a wheel with no motor torque holds still.</summary>
    public const float SleepSpeed = 0.25f;

    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private Vector3 center;
    private JointSpring spring = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    private float wheelMass = 20f;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;
    private bool warnedRadius;
    private bool warnedDistance;

    internal float sprungMass;
    internal bool sprungMassKnown;
    internal WheelHit lastHit;
    internal float angularVelocity;
    internal float spinAngle;
    internal float compression;
    internal float subStepSpeedThreshold = 5f;
    internal int stepsBelow = 2;
    internal int stepsAbove = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                if (!warnedRadius) { warnedRadius = true; Log.Warning($"WheelCollider on '{Name}': radius {value} is not positive; using 0.01."); }
                value = 0.01f;
            }
            if (radius != value) { radius = value; WakeBody(); }
        }
    }

    public float SuspensionDistance
    {
        get => suspensionDistance;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                if (!warnedDistance) { warnedDistance = true; Log.Warning($"WheelCollider on '{Name}': suspension distance {value} is negative; using 0.001."); }
                value = 0.001f;
            }
            else if (value < 0.001f) value = 0.001f;
            if (suspensionDistance == value) return;
            suspensionDistance = value;
            WakeBody();
        }
    }

    /// <summary>Top of the suspension travel in the object's frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (Mathf.IsFinite(value) && center != value) { center = value; WakeBody(); } }
    }

    public JointSpring SuspensionSpring
    {
        get => spring;
        set
        {
            if (!float.IsFinite(value.Spring) || !float.IsFinite(value.Damper) || !float.IsFinite(value.TargetPosition)) return;
            value.Spring = MathF.Max(0f, value.Spring);
            value.Damper = MathF.Max(0f, value.Damper);
            value.TargetPosition = Mathf.Clamp01(value.TargetPosition);
            if (spring == value) return;
            // Refits that only move the last digits must not keep a resting body awake.
            bool big = Changed(spring.Spring, value.Spring) || Changed(spring.Damper, value.Damper) || Changed(spring.TargetPosition, value.TargetPosition);
            spring = value;
            if (big) WakeBody();
        }
    }

    /// <summary>Mass of the wheel itself (its spin inertia is that of a disc).</summary>
    public float Mass { get => wheelMass; set { if (float.IsFinite(value) && value > 0f) wheelMass = value; } }

    /// <summary>The share of the body's mass this wheel carries, from the wheel positions and the centre of mass.</summary>
    public float SprungMass
    {
        get
        {
            if (!sprungMassKnown) SprungMassSolver.Refresh(this);
            return sprungMass;
        }
    }

    /// <summary>Rolling resistance of the wheel's spin, in N·m per rad/s.</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Height above the contact where tire forces act (lower = less body roll).</summary>
    public float ForceAppPointDistance { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public WheelFrictionCurve SidewaysFriction { get; set; } = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Drive torque in N·m, positive forward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set
        {
            if (!float.IsFinite(value)) return;
            // Tiny "keep rolling" torques must not keep a parked body awake.
            if (MathF.Abs(value - motorTorque) > 1e-3f) WakeBody();
            motorTorque = value;
        }
    }

    public float BrakeTorque
    {
        get => brakeTorque;
        set
        {
            if (!float.IsFinite(value)) return;
            value = MathF.Max(0f, value);
            if (MathF.Abs(value - brakeTorque) > 1e-3f) WakeBody();
            brakeTorque = value;
        }
    }

    /// <summary>Steering in degrees about the object's up axis, positive to the right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set
        {
            if (!float.IsFinite(value)) return;
            if (MathF.Abs(value - steerAngle) > 1e-4f) WakeBody();
            steerAngle = value;
        }
    }

    /// <summary>Wheel spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded { get; internal set; }

    internal override bool HasShapes => false;

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }

    /// <summary>The contact of the last physics step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (IsGrounded && IsActiveAndEnabled) { hit = lastHit; return true; }
        hit = default;
        return false;
    }

    /// <summary>Where the wheel is drawn: at the suspension's current length, steered and spinning.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float travel = suspensionDistance - Mathf.Clamp(compression, 0f, suspensionDistance);
        position = t.TransformPoint(center) - up * travel;
        rotation = t.Rotation * Rotation3.Euler(0f, steerAngle, 0f) * Rotation3.Euler(spinAngle, 0f, 0f);
    }

    /// <summary>How many sub-steps the tire model takes per physics step, below and above a body speed (m/s).</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        subStepSpeedThreshold = float.IsFinite(speedThreshold) ? speedThreshold : 5f;
        stepsBelow = Math.Clamp(stepsBelowThreshold, 1, 32);
        stepsAbove = Math.Clamp(stepsAboveThreshold, 1, 32);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SprungMassSolver.Invalidate(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsGrounded = false;
        SprungMassSolver.Invalidate(this);
    }

    private static bool Changed(float a, float b) => MathF.Abs(a - b) > 1e-4f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    private void WakeBody()
    {
        if (resolved && attached?.body is RigidBody b && !b.IsActive && b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    internal float SpinInertia => 0.5f * wheelMass * radius * radius;
}
