/*
 * Turns a centre and size into one Jitter box: the setters drop non-finite values and mark the
 * shapes stale, and CreateShapes later rebuilds from the fields.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelhouse.Engine;

/// <summary>A box by centre and size in the object's frame, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { if (!Mathf.IsFinite(value)) return; center = value; ShapeChanged(); } }

    public Vector3 Size { get => size; set { if (!Mathf.IsFinite(value)) return; size = value; ShapeChanged(); } }

    internal override bool ShapesFollowSetters => true;

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Abs lets a mirrored scale or negative size still give a solid box, and the floor keeps a
        // flat one, such as size (2, 0, 2), at 0.001 thick.
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        var c = offset + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new ColliderBoxShape(this, s.ToJ()), this, c, rotation));
    }

    internal override float SolidVolume(Vector3 scale, out Vector3 c)
    {
        c = center;
        var s = Vector3.Abs(size * scale);
        return s.X * s.Y * s.Z;
    }
}
