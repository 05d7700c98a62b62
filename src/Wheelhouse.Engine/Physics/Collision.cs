using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// What collision callbacks receive about the other side: its collider, its body and the
/// object that carries that body (the collider's own object when it has none), and the
/// relative velocity of the contact (this side's point velocity minus the other's).
/// </summary>
public sealed class Collision
{
    public GameObject GameObject { get; init; } = null!;
    public Collider Collider { get; init; } = null!;
    public Rigidbody? Rigidbody { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public Vector3 ContactPoint { get; init; }
    public Vector3 ContactNormal { get; init; }
    public Transform Transform => GameObject.Transform;
}
