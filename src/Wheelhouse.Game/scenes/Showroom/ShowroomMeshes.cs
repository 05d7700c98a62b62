/*
 * Builds flat-shaded meshes in code: each face gets vertices of its own, so its normal is not
 * blended with a neighbour's and the edges stay hard. Box and Wheel fill three lists (positions,
 * normals, triangle indices) and pass the corners to AddQuad or AddTriangle, which pick the
 * winding from the outward normal they are given. Finish then measures the bounds and copies the
 * lists into a Mesh. Both shapes are centred on the origin.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Showroom;

/// <summary>Plain boxes and wheels for the showroom test scene.</summary>
internal static class ShowroomMeshes
{
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        // Adds one face: n is its outward unit normal, u and v are half edges, so the corners are
        // c ± u ± v. The same u and v serve opposite faces because AddTriangle corrects the
        // winding.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            // Abs keeps the distance positive for negative normals: with h.X = 2 and n = -X the
            // dot product is -2, the distance 2, and c lands at x = -2.
            var c = n * Vector3.Abs(Vector3.Dot(n, h) * Vector3.One);
            foreach (var (su, sv) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                verts.Add(c + u * su + v * sv);
                normals.Add(n);
            }
            AddQuad(verts, tris, n, b);
        }
        Face(Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(-Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return Finish(name, verts, normals, tris);
    }

    /// <summary>A wheel: a cylinder along X.</summary>
    public static Mesh Wheel(float radius, float width, int segments = 20, string name = "wheel")
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        float hw = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            // Tread.
            int b = verts.Count;
            // One normal per strip, through the middle of its chord. With two segments p0 and p1
            // would cancel out and leave nothing to normalize, so a wheel needs at least three.
            var n = Vector3.Normalize((p0 + p1) * 0.5f);
            verts.AddRange(new[] { p0 - Vector3.UnitX * hw, p0 + Vector3.UnitX * hw, p1 + Vector3.UnitX * hw, p1 - Vector3.UnitX * hw });
            normals.AddRange(new[] { n, n, n, n });
            AddQuad(verts, tris, n, b);
            // Side walls.
            foreach (var side in new[] { 1f, -1f })
            {
                int s = verts.Count;
                var sn = Vector3.UnitX * side;
                verts.AddRange(new[] { sn * hw, p0 + sn * hw, p1 + sn * hw });
                normals.AddRange(new[] { sn, sn, sn });
                AddTriangle(verts, tris, sn, s, s + 1, s + 2);
            }
        }
        return Finish(name, verts, normals, tris);
    }

    private static void AddQuad(List<Vector3> verts, List<int> tris, Vector3 outward, int b)
    {
        AddTriangle(verts, tris, outward, b, b + 1, b + 2);
        AddTriangle(verts, tris, outward, b, b + 2, b + 3);
    }

    // Front faces wind clockwise seen from outside: in our left-handed space that is the
    // order whose (b - a) x (c - a) points outward.
    private static void AddTriangle(List<Vector3> verts, List<int> tris, Vector3 outward, int a, int b, int c)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<Vector3> normals, List<int> tris)
    {
        // Starting from a real vertex keeps the origin out of the bounds unless the shape reaches
        // it. The list must not be empty.
        var min = verts[0];
        var max = verts[0];
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return new Mesh
        {
            Name = name,
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            Uv = new Vector2[verts.Count],
            Triangles = tris.ToArray(),
            Bounds = Bounds.FromMinMax(min, max),
        };
    }
}
