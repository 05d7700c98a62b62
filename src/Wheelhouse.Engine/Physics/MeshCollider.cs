using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wheelhouse.Engine;

/// <summary>
/// A triangle mesh for ground and terrain. Meant for static scenery (or a kinematic body):
/// on a dynamic body it collides as its bounding box, since open triangles have no volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private bool warnedDynamic;

    public Mesh? Mesh { get => mesh; set { mesh = value; ShapeChanged(); } }

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var m = mesh;
        if (m is null || m.Vertices.Length < 3 || m.Triangles.Length < 3) return;
        var rb = attached;
        if (rb is not null && !rb.IsKinematic)
        {
            if (!warnedDynamic) { warnedDynamic = true; Log.Warning($"MeshCollider on '{Name}': a moving body collides as the mesh's bounding box."); }
            var b = m.Bounds.Size == Vector3.Zero ? BoundsOf(m.Vertices) : m.Bounds;
            var size = Vector3.Max(Vector3.Abs(b.Size * scale), new Vector3(1e-3f));
            into.Add(Place(new ColliderBoxShape(this, size.ToJ()), this, offset + Vector3.Transform(b.Center * scale, rotation), rotation));
            return;
        }
        var verts = new JVector[m.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (offset + Vector3.Transform(m.Vertices[i] * scale, rotation)).ToJ();
        int count = m.Triangles.Length - m.Triangles.Length % 3;
        var indices = new int[count];
        // Clockwise seen from outside in our left-handed space gives Jitter an outward normal.
        Array.Copy(m.Triangles, indices, count);
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, indices, true); }
        catch (Exception e)
        {
            Log.Error($"MeshCollider on '{Name}': the mesh could not be used ({e.Message}).");
            return;
        }
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, tm, i));
    }

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return Bounds.FromMinMax(min, max);
    }

    internal override float SolidVolume(Vector3 scale, out Vector3 c)
    {
        c = mesh?.Bounds.Center ?? Vector3.Zero;
        return 0f;
    }
}
