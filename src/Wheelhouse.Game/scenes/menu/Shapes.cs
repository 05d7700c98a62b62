/*
 * Builds box and cylinder meshes in code and places them in the scene. Box and Cylinder look their
 * dimensions up in a shared cache first; on a miss they fill vertex, normal, uv and index lists,
 * which Make turns into a mesh with bounds. Solid then hangs such a mesh with a material under a
 * parent.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>Flat-shaded boxes and cylinders for the garage room.</summary>
internal static class Shapes
{
    /// <summary>
    /// Equal dimensions share one Mesh instance, so editing a returned mesh changes every object
    /// that draws it.
    /// </summary>
    private static readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);

    public static Mesh Box(Vector3 size)
    {
        // Sizes are keyed to three decimals: 1.0001 and 1.0004 both give 1.000 and get whichever
        // mesh was built first.
        string key = $"box{size.X:F3},{size.Y:F3},{size.Z:F3}";
        if (cache.TryGetValue(key, out var m)) return m;
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Adds one face with four vertices of its own, so normals stay flat at the edges. The axes
        // must satisfy v × u = n, or the winding turns inward.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners of the face in clockwise order seen from outside (left-handed).
            int b = verts.Count;
            // The dot product with the absolute axis picks the half size along it. For a box of
            // (2, 4, 6) the +Z face gets c = (0, 0, 3), du = (-1, 0, 0) and dv = (0, 2, 0).
            var c = n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            verts.Add(c - du - dv); verts.Add(c - du + dv); verts.Add(c + du + dv); verts.Add(c + du - dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0));
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        m = Make(key, verts, norms, uvs, tris);
        cache[key] = m;
        return m;
    }

    /// <summary>A cylinder standing on the Y axis, centred at the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32)
    {
        // The segment count is part of the key, as it changes the geometry. It should be at least
        // 3 for the sides to enclose a volume.
        string key = $"cyl{radius:F3},{height:F3},{segments}";
        if (cache.TryGetValue(key, out var m)) return m;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float hy = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // One normal per segment, pointing out through the middle of its side, gives the
            // faceted look.
            var n = Vector3.Normalize((p0 + p1) * 0.5f);
            int b = verts.Count;
            verts.Add(p0 + new Vector3(0, -hy, 0)); verts.Add(p0 + new Vector3(0, hy, 0));
            verts.Add(p1 + new Vector3(0, hy, 0)); verts.Add(p1 + new Vector3(0, -hy, 0));
            // Corners 1 and 2 are the upper ones, hence v = 1 for them.
            for (int k = 0; k < 4; k++) { norms.Add(n); uvs.Add(new(i / (float)segments, k is 1 or 2 ? 1 : 0)); }
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            int t = verts.Count;
            verts.Add(new Vector3(0, hy, 0)); verts.Add(p0 + new Vector3(0, hy, 0)); verts.Add(p1 + new Vector3(0, hy, 0));
            for (int k = 0; k < 3; k++) { norms.Add(Vector3.UnitY); uvs.Add(new(0.5f, 0.5f)); }
            // The top cap swaps its last two indices, since the same rim order that faces down on
            // the bottom cap would face down here too.
            tris.AddRange(new[] { t, t + 2, t + 1 });
            int u = verts.Count;
            verts.Add(new Vector3(0, -hy, 0)); verts.Add(p0 + new Vector3(0, -hy, 0)); verts.Add(p1 + new Vector3(0, -hy, 0));
            for (int k = 0; k < 3; k++) { norms.Add(-Vector3.UnitY); uvs.Add(new(0.5f, 0.5f)); }
            tris.AddRange(new[] { u, u + 1, u + 2 });
        }
        m = Make(key, verts, norms, uvs, tris);
        cache[key] = m;
        return m;
    }

    /// <summary>
    /// Needs at least one vertex, because the bounds grow from v[0].
    /// </summary>
    private static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Triangles = t.ToArray() };
        var min = v[0];
        var max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        m.Bounds = Bounds.FromMinMax(min, max);
        return m;
    }

    /// <summary>A child object drawing a mesh with a material.</summary>
    public static GameObject Solid(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3? euler = null)
    {
        var go = new GameObject(name);
        // Parented without keeping the world position, so the placement below is relative to the
        // parent.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
