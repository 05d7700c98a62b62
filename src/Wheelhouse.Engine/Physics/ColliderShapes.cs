/*
 * Pairs Jitter shapes with the Collider they were built for, so that code holding only a shape can
 * find its way back through IColliderShape. Owner is set in the constructor and has no setter, so
 * a shape can't pass to another collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wheelhouse.Engine;

/// <summary>A Jitter shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
    public Collider Owner { get; }
}

/// <summary>
/// Used by Collider.Place when a shape is shifted or turned. The owner sits on this wrapper, and an
/// owned box, sphere or capsule is swapped for a plain one inside it.
/// </summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform) => Owner = owner;
    public Collider Owner { get; }
}
