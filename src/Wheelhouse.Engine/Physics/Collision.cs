using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// What collision callbacks receive about the other side: its collider, its body and the
/// object that carries that body (the collider's own object when it has none), and the
/// relative velocity of the contact (this side's point velocity minus the other's).
/// </summary>
public sealed class Collision
{
    public GameObject GameObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Transform Transform => GameObject.Transform;
}
