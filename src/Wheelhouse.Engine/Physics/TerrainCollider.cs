using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wheelhouse.Engine;

/// <summary>
/// Static ground made from a <see cref="HeightField"/> in the object's frame. Bodies collide
/// with its triangles; ray hits on it (the wheels' among them) report the field's smooth
/// normal, so a wheel rolling across a triangle edge is not kicked sideways, and wheels read
/// the field's grip where they touch it, times <see cref="Collider.SurfaceGrip"/>.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? heights;
    private bool warnedDynamic;
    private int contactStride = 1;

    /// <summary>How deep under the ground a downward ray may start and still meet it at once.</summary>
    internal const float SunkReach = 1.5f;

    /// <summary>Where along its reach such a ray reports the ground.</summary>
    internal const float SunkHitShare = 0.6f;

    public HeightField? Field { get => heights; set { heights = value; ShapeChanged(); } }

    /// <summary>
    /// Bodies meet a coarser surface than rays do: every this many vertices, lowered so it never
    /// stands above the field. Wheels and ray casts use the field itself, so driving feels the
    /// fine ground, while a car body only touches down when it really falls onto it; fewer
    /// triangles also register faster and give the simulation fewer pairs to test.
    /// </summary>
    public int ContactStride
    {
        get => contactStride;
        set { int v = Math.Clamp(value, 1, 16); if (v == contactStride) return; contactStride = v; ShapeChanged(); }
    }

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var f = heights;
        if (f is null) return;
        if (attached is not null && !attached.IsKinematic)
        {
            if (!warnedDynamic) { warnedDynamic = true; Log.Warning($"TerrainCollider on '{Name}': terrain is static ground; a moving body ignores it."); }
            return;
        }
        Vector3[] local;
        int[] indices;
        if (contactStride <= 1) f.Triangulate(out local, out indices);
        else
        {
            local = f.CoarseBelow(contactStride, out int cx, out int cz);
            indices = HeightField.GridTriangles(cx, cz);
        }
        var verts = new JVector[local.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (offset + Vector3.Transform(local[i] * scale, rotation)).ToJ();
        var mesh = new TriangleMesh(verts, indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }

    public override float GripAt(Vector3 worldPoint)
    {
        var f = heights;
        if (f is null) return SurfaceGrip;
        var p = Transform.InverseTransformPoint(worldPoint);
        return SurfaceGrip * f.SampleGrip(p.X, p.Z);
    }

    /// <summary>The ground height under a world point (the triangulated surface the bodies meet), in world space.</summary>
    public float HeightAt(Vector3 worldPoint)
    {
        var f = heights;
        if (f is null) return Transform.Position.Y;
        var p = Transform.InverseTransformPoint(worldPoint);
        return Transform.TransformPoint(new Vector3(p.X, f.SurfaceHeight(p.X, p.Z), p.Z)).Y;
    }

    /// <summary>The ray against the field itself: exact on edges and vertices, with the smooth normal.</summary>
    internal bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var f = heights;
        if (f is null) return false;
        var toLocal = Transform.WorldToLocalMatrix;
        var a = Vector3.Transform(origin, toLocal);
        var b = Vector3.Transform(origin + unitDirection * maxDistance, toLocal);
        // A downward ray that starts just under the ground (a wheel pushed in by a hard landing,
        // a car come to rest on its belly) meets it part way along its reach: a wheel reads
        // itself pressed in about as far as its spring goes, and lifts the car back out over a
        // few steps instead of leaving it sunk, or throwing it with a bottomed-out kick.
        if (b.Y < a.Y && f.Contains(a.X, a.Z))
        {
            float depth = f.SurfaceHeight(a.X, a.Z) - a.Y;
            if (depth > 0f && depth < SunkReach && Vector3.Dot(Vector3.Normalize(b - a), Vector3.UnitY) < -0.5f)
            {
                distance = maxDistance * SunkHitShare;
                normal = Transform.TransformDirection(f.SampleNormal(a.X, a.Z));
                return true;
            }
        }
        if (!f.Raycast(a, b, out float fraction)) return false;
        distance = fraction * maxDistance;
        var p = Vector3.Lerp(a, b, fraction);
        var n = Transform.TransformDirection(f.SampleNormal(p.X, p.Z));
        // A ray from below meets the underside.
        normal = Vector3.Dot(n, unitDirection) > 0f ? -n : n;
        return true;
    }
}
