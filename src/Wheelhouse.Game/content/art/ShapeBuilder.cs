using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// Collects triangles for one mesh. Every shape is placed through <see cref="Place"/>, so
/// a part can be drawn in its own frame and moved, turned and mirrored into place. Faces
/// are wound clockwise seen from outside (the cross product of the first two edges points
/// out), whatever the placement did to the handedness.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> triangles = new();

    /// <summary>Applied to every point added from now on.</summary>
    public Matrix4x4 Place { get; set; } = Matrix4x4.Identity;

    /// <summary>Metres per texture repeat for the planar texture coordinates of boxes and prisms.</summary>
    public float UvScale { get; set; } = 1f;

    public int VertexCount => vertices.Count;

    public ShapeBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Place = Matrix4x4.CreateScale(scale ?? Vector3.One)
              * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
              * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public ShapeBuilder Reset()
    {
        Place = Matrix4x4.Identity;
        return this;
    }

    /// <summary>A flat polygon (convex, points in order around it); <paramref name="outward"/> says which side is the front.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> points, Vector3 outward, ReadOnlySpan<Vector2> uv = default)
    {
        if (points.Length < 3) return;
        var n = PlaceNormal(outward);
        var p0 = PlacePoint(points[0]);
        var p1 = PlacePoint(points[1]);
        var p2 = PlacePoint(points[2]);
        bool flip = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) < 0f;
        int start = vertices.Count;
        for (int i = 0; i < points.Length; i++)
        {
            vertices.Add(PlacePoint(points[i]));
            normals.Add(n);
            uvs.Add(uv.Length == points.Length ? uv[i] : PlanarUv(points[i], outward));
        }
        for (int i = 1; i < points.Length - 1; i++)
        {
            if (flip) { triangles.Add(start); triangles.Add(start + i + 1); triangles.Add(start + i); }
            else { triangles.Add(start); triangles.Add(start + i); triangles.Add(start + i + 1); }
        }
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Span<Vector3> pts = stackalloc Vector3[] { a, b, c, d };
        AddPolygon(pts, outward);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvMin, Vector2 uvMax)
    {
        Span<Vector3> pts = stackalloc Vector3[] { a, b, c, d };
        Span<Vector2> uv = stackalloc Vector2[]
        {
            new(uvMin.X, uvMin.Y), new(uvMin.X, uvMax.Y), new(uvMax.X, uvMax.Y), new(uvMax.X, uvMin.Y),
        };
        AddPolygon(pts, outward, uv);
    }

    /// <summary>An axis-aligned box in the current placement.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var c = center;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
    }

    /// <summary>
    /// A side profile (points in the Y-Z plane, convex, in order) extruded across X, with the
    /// half-width at each point given by <paramref name="halfWidth"/> (so sides may lean in).
    /// </summary>
    public void AddProfile(ReadOnlySpan<Vector2> profileZY, Func<Vector2, float> halfWidth, bool capSides = true, Func<int, bool>? skipEdge = null)
    {
        int n = profileZY.Length;
        var centre = Vector2.Zero;
        foreach (var p in profileZY) centre += p;
        centre /= n;
        Span<Vector3> right = stackalloc Vector3[n];
        Span<Vector3> left = stackalloc Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = profileZY[i];
            float w = halfWidth(p);
            right[i] = new Vector3(w, p.Y, p.X);
            left[i] = new Vector3(-w, p.Y, p.X);
        }
        for (int i = 0; i < n; i++)
        {
            if (skipEdge?.Invoke(i) == true) continue;
            int j = (i + 1) % n;
            var mid = (profileZY[i] + profileZY[j]) * 0.5f;
            var outward2 = mid - centre;
            var edge = profileZY[j] - profileZY[i];
            var perp = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(perp, outward2) < 0) perp = -perp;
            var outward = Vector3.Normalize(new Vector3(0, perp.Y, perp.X));
            AddQuad(left[i], left[j], right[j], right[i], outward);
        }
        if (!capSides) return;
        AddPolygon(right, Vector3.UnitX);
        AddPolygon(left, -Vector3.UnitX);
    }

    /// <summary>A cylinder along the local X axis, centred at <paramref name="center"/>, with flat caps.</summary>
    public void AddCylinderX(Vector3 center, float radius, float width, int segments, bool caps = true)
        => AddRingX(center, radius, 0f, width, segments, caps);

    /// <summary>
    /// A thick ring (a tube when <paramref name="inner"/> is above 0) along local X: outer
    /// wall, inner wall and both faces.
    /// </summary>
    public void AddRingX(Vector3 center, float outer, float inner, float width, int segments, bool faces = true)
    {
        float hx = width * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var dm = Vector3.Normalize(d0 + d1);
            AddQuad(center + new Vector3(-hx, 0, 0) + d0 * outer, center + new Vector3(hx, 0, 0) + d0 * outer,
                    center + new Vector3(hx, 0, 0) + d1 * outer, center + new Vector3(-hx, 0, 0) + d1 * outer, dm);
            if (inner > 0f)
                AddQuad(center + new Vector3(-hx, 0, 0) + d0 * inner, center + new Vector3(hx, 0, 0) + d0 * inner,
                        center + new Vector3(hx, 0, 0) + d1 * inner, center + new Vector3(-hx, 0, 0) + d1 * inner, -dm);
            if (!faces) continue;
            for (float side = -1f; side <= 1f; side += 2f)
            {
                var o = center + new Vector3(side * hx, 0, 0);
                if (inner > 0f) AddQuad(o + d0 * inner, o + d0 * outer, o + d1 * outer, o + d1 * inner, new Vector3(side, 0, 0));
                else AddTriangle(o, o + d0 * outer, o + d1 * outer, new Vector3(side, 0, 0));
            }
        }
    }

    /// <summary>A tube along local Z from <paramref name="start"/>, radius growing from r0 to r1 (a cone or a flare).</summary>
    public void AddTubeZ(Vector3 start, float length, float r0, float r1, int segments, float wall = 0f)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            var dm = Vector3.Normalize(d0 + d1);
            var e = start + new Vector3(0, 0, length);
            AddQuad(start + d0 * r0, e + d0 * r1, e + d1 * r1, start + d1 * r0, dm);
            if (wall > 0f)
            {
                float i0 = MathF.Max(0.001f, r0 - wall), i1 = MathF.Max(0.001f, r1 - wall);
                AddQuad(start + d0 * i0, e + d0 * i1, e + d1 * i1, start + d1 * i0, -dm);
                AddQuad(e + d0 * i1, e + d0 * r1, e + d1 * r1, e + d1 * i1, Vector3.UnitZ);
            }
        }
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Span<Vector3> pts = stackalloc Vector3[] { a, b, c };
        AddPolygon(pts, outward);
    }

    /// <summary>Adds another builder's triangles as they are (no placement).</summary>
    public void Append(ShapeBuilder other)
    {
        int offset = vertices.Count;
        vertices.AddRange(other.vertices);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        foreach (var t in other.triangles) triangles.Add(t + offset);
    }

    /// <summary>Adds a mesh placed by a matrix (for merging static scenery).</summary>
    public void Append(Mesh mesh, Matrix4x4 placement)
    {
        int offset = vertices.Count;
        var normalMatrix = placement with { M41 = 0, M42 = 0, M43 = 0 };
        bool mirrored = placement.GetDeterminant() < 0;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], placement));
            normals.Add(i < mesh.Normals.Length ? Mathf.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY);
            uvs.Add(i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
        }
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (mirrored) { triangles.Add(t[i] + offset); triangles.Add(t[i + 2] + offset); triangles.Add(t[i + 1] + offset); }
            else { triangles.Add(t[i] + offset); triangles.Add(t[i + 1] + offset); triangles.Add(t[i + 2] + offset); }
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
        if (vertices.Count > 0)
        {
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            mesh.Bounds = Bounds.FromMinMax(min, max);
        }
        return mesh;
    }

    private Vector3 PlacePoint(Vector3 p) => Vector3.Transform(p, Place);

    private Vector3 PlaceNormal(Vector3 n)
    {
        var m = Place;
        // The inverse transpose keeps normals upright under non-uniform scale.
        if (Matrix4x4.Invert(m with { M41 = 0, M42 = 0, M43 = 0 }, out var inv))
            return Mathf.NormalizeSafe(Vector3.TransformNormal(n, Matrix4x4.Transpose(inv)));
        return Mathf.NormalizeSafe(n);
    }

    private Vector2 PlanarUv(Vector3 p, Vector3 outward)
    {
        var a = Vector3.Abs(outward);
        // Flanks map (height, length) so a pattern that runs across u lies along the car
        // on its top and nose and round its sides.
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Y, p.Z)
               : a.Y >= a.Z ? new Vector2(p.X, p.Z)
               : new Vector2(p.X, p.Y);
        return uv / UvScale;
    }
}
