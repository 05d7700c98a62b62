/*
 * Builds one Jitter capsule from a centre, radius, total height and axis. Setters store the value
 * and mark the shapes stale. CreateShapes and SolidVolume both size it through Measure, so the
 * simulated shape and the volume used for mass shares agree under scaling.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelhouse.Engine;

/// <summary>A capsule by centre, radius and total height (caps included) along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { if (!Mathf.IsFinite(value)) return; center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (!float.IsFinite(value)) return; radius = value; ShapeChanged(); } }
    public float Height { get => height; set { if (!float.IsFinite(value)) return; height = value; ShapeChanged(); } }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    private void Measure(Vector3 scale, out float r, out float length)
    {
        var s = Vector3.Abs(scale);
        float along = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        // The larger of the two cross scales wins, since a capsule's section must stay round:
        // scale (1, 1, 3) along Y triples the radius.
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(1e-3f, MathF.Abs(radius) * across);
        // This length leaves out the caps: the defaults at unit scale give 2 - 2 × 0.5 = 1. A
        // height below two radii stops at 0, which leaves a sphere.
        length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
    }

    internal override bool ShapesFollowSetters => true;

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        Measure(scale, out float r, out float length);
        // Jitter's capsule runs along Y; turn it onto the chosen axis.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var c = offset + Vector3.Transform(center * scale, rotation);
        // The axis turn acts first and on the shape only; the centre is given in the collider's
        // own axes, so c was turned by rotation alone.
        into.Add(Place(new ColliderCapsuleShape(this, r, length), this, c, rotation * axis));
    }

    internal override float SolidVolume(Vector3 scale, out Vector3 c)
    {
        c = center;
        Measure(scale, out float r, out float length);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }
}
