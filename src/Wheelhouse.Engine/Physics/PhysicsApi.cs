/*
 * Gives game scripts the types they write physics code against: bodies, colliders, ray and wheel
 * hits, collision data and a static entry point. Properties mostly store what is assigned, and a
 * few are worked out on each read from the Transform or the hierarchy. A collider finds its body
 * by searching its parents, and RaycastHit reaches the body through its collider. The force,
 * torque and move methods change nothing, and ray and ground queries report no hit, so callers
 * take their no-contact branch.
 */
using System.Numerics;

namespace Wheelhouse.Engine;

// Placeholder surface of the physics layer; the Jitter2-backed implementation replaces it.

public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

public sealed class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;
    public Vector3 CenterOfMass { get; set; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float MaxAngularVelocity { get; set; } = 7f;
    public float MaxDepenetrationVelocity { get; set; } = 10f;
    public RigidbodyInterpolation Interpolation { get; set; }
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    /// <summary>
    /// CenterOfMass is in the body's local space; code working with world points must use this one.
    /// </summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    /// <summary>
    /// Adds the spin's share to Velocity: the cross product of AngularVelocity and the arm from the
    /// centre of mass. With Velocity zero and AngularVelocity (0, 2, 0), a point at offset (1, 0,
    /// 0) moves at (0, 0, -2).
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void MovePosition(Vector3 position) { }
    public void MoveRotation(Quaternion rotation) { }

    /// <summary>Raised once when the body falls below the world's floor (y = -100).</summary>
    public event Action<Rigidbody>? FellOutOfWorld;
    /// <summary>
    /// Keeps no record of earlier calls, so raising it once per fall is up to the caller; without
    /// subscribers nothing happens.
    /// </summary>
    internal void RaiseFell() => FellOutOfWorld?.Invoke(this);
}

public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    /// <summary>
    /// Searched anew on each read, so it follows reparenting; keep the result in a local inside
    /// loops.
    /// </summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get; set; } = 1;
}

public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>
    /// A default hit has a null Collider despite the declared type, so this yields null then, while
    /// Transform below needs a real hit.
    /// </summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>What collision callbacks receive: the other body and the relative velocity of the contact.</summary>
public sealed class Collision
{
    /// <summary>
    /// Starts as null behind null!, so whoever builds a Collision must set this before a callback
    /// reads it or Transform.
    /// </summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Transform Transform => GameObject.Transform;
}

public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    /// <summary>
    /// One bit per layer: 1 &lt;&lt; 2 is 4 and its complement is -5, which has every bit set but
    /// bit 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return false;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) { }
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => false;
}

public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;
}

public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>A ray-cast suspension wheel on the rigid body above it.</summary>
public sealed class WheelCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public Vector3 Center { get; set; }
    public JointSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    public float Mass { get; set; } = 20f;
    /// <summary>
    /// Has an internal setter, like Rpm and IsGrounded: game scripts read these as results and
    /// cannot assign them.
    /// </summary>
    public float SprungMass { get; internal set; }
    public float WheelDampingRate { get; set; } = 0.25f;
    public float ForceAppPointDistance { get; set; }
    /// <summary>
    /// The property returns a copy of the struct, so to change one field, copy it out, edit it and
    /// assign it back. By default the value falls from 1 at slip 0.4 to 0.5 at slip 0.8.
    /// </summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public WheelFrictionCurve SidewaysFriction { get; set; } = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    public float SteerAngle { get; set; }
    public float Rpm { get; internal set; }
    public bool IsGrounded { get; internal set; }
    public bool GetGroundHit(out WheelHit hit) { hit = default; return false; }
    /// <summary>
    /// The pose is the Transform's own; Center, SteerAngle and SuspensionDistance do not enter into
    /// it.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation) { position = Transform.Position; rotation = Transform.Rotation; }
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }
}
