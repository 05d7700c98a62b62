/*
 * Keeps a sphere's centre and radius, reports edits through ShapeChanged, and turns them into one
 * physics shape or a volume using the pose and scale the caller passes in.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelhouse.Engine;

/// <summary>A sphere by centre and radius; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>
    /// A NaN or infinite value is dropped and the old centre stays.
    /// </summary>
    public Vector3 Center { get => center; set { if (!Mathf.IsFinite(value)) return; center = value; ShapeChanged(); } }

    public float Radius { get => radius; set { if (!float.IsFinite(value)) return; radius = value; ShapeChanged(); } }

    /// <summary>
    /// With a zero centre, CreateShapes places the sphere at the offset whatever the rotation.
    /// </summary>
    internal override bool TurnsFreely => center == Vector3.Zero;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override bool ShapesFollowSetters => true;

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // making an empty sphere.
        float r = MathF.Max(1e-3f, MathF.Abs(radius) * MaxAbs(scale));
        var c = offset + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new ColliderSphereShape(this, r), this, c, rotation));
    }

    internal override float SolidVolume(Vector3 scale, out Vector3 c)
    {
        c = center;
        // No floor here, so a zero radius gives zero volume; the centre is returned unscaled.
        float r = MathF.Abs(radius) * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
