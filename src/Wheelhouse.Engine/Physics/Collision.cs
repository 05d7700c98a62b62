using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// What collision callbacks receive about the other side: its collider, its body and the
/// object that carries that body (the collider's own object when it has none), and the
/// relative velocity of the contact (this side's point velocity minus the other's).
/// A value: a report costs the collector nothing, and a copy kept by game code stays true.
/// </summary>
public readonly struct Collision
{
    public Collision(GameObject gameObject, Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity,
        Vector3 contactPoint, Vector3 contactNormal)
    {
        GameObject = gameObject;
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        ContactPoint = contactPoint;
        ContactNormal = contactNormal;
    }

    public GameObject GameObject { get; init; }
    public Collider Collider { get; init; }
    public Rigidbody? Rigidbody { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public Vector3 ContactPoint { get; init; }
    public Vector3 ContactNormal { get; init; }
    public Transform Transform => GameObject.Transform;
}
