using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>The shapes procedural art is made of. Each adds to the builder at its matrix and colour.</summary>
public sealed partial class MeshBuilder
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>A box with flat faces, uv 0..1 on each face.</summary>
    public MeshBuilder Box(Vector3 size, Vector3 center = default)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two in-plane axes for the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = center + n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return this;
    }

    /// <summary>A box whose faces take planar uvs (see <see cref="Polygon"/>), so one texture runs on over boxes side by side.</summary>
    public MeshBuilder PlanarBox(Vector3 size, Vector3 center = default)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        PlanarQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        PlanarQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        PlanarQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        PlanarQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        PlanarQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        PlanarQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        return this;
    }

    /// <summary>
    /// A convex profile in the Y-Z plane (x of each point is z, y is y; points in order)
    /// drawn across X, each point at the half-width <paramref name="halfWidth"/> gives it,
    /// so the sides may lean in. Flat faces with planar uvs; <paramref name="skipEdge"/> leaves
    /// out the band after point i, <paramref name="capSides"/> closes both ends.
    /// </summary>
    public MeshBuilder Prism(ReadOnlySpan<Vector2> profileZY, Func<Vector2, float> halfWidth, bool capSides = true, Func<int, bool>? skipEdge = null)
    {
        int n = profileZY.Length;
        if (n < 3) return this;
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
            var away = (profileZY[i] + profileZY[j]) * 0.5f - centre;
            var edge = profileZY[j] - profileZY[i];
            var perp = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(perp, away) < 0) perp = -perp;
            PlanarQuad(left[i], left[j], right[j], right[i], Vector3.Normalize(new Vector3(0, perp.Y, perp.X)));
        }
        if (!capSides) return this;
        Polygon(right, Vector3.UnitX);
        Polygon(left, -Vector3.UnitX);
        return this;
    }

    /// <summary>
    /// A faceted thick ring around an axis (X by default), centred on <paramref name="center"/>:
    /// outer wall, inner wall when <paramref name="inner"/> is above 0, and both end faces
    /// unless <paramref name="faces"/> is false (with no inner wall, a faceted solid cylinder).
    /// Each facet is flat-shaded, with planar uvs.
    /// </summary>
    public MeshBuilder Ring(Vector3 center, float outer, float inner, float width, int segments, bool faces = true, Axis axis = Axis.X)
    {
        var (along, u, v) = Frame(axis);
        var h = along * (width * 0.5f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * Tau / segments, a1 = (s + 1) * Tau / segments;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var dm = Vector3.Normalize(d0 + d1);
            PlanarQuad(center - h + d0 * outer, center + h + d0 * outer, center + h + d1 * outer, center - h + d1 * outer, dm);
            if (inner > 0f)
                PlanarQuad(center - h + d0 * inner, center + h + d0 * inner, center + h + d1 * inner, center - h + d1 * inner, -dm);
            if (!faces) continue;
            for (float side = -1f; side <= 1f; side += 2f)
            {
                var o = center + h * side;
                if (inner > 0f) PlanarQuad(o + d0 * inner, o + d0 * outer, o + d1 * outer, o + d1 * inner, along * side);
                else Triangle(o, o + d0 * outer, o + d1 * outer, along * side);
            }
        }
        return this;
    }

    /// <summary>
    /// A faceted open tube up an axis (Z by default) from <paramref name="start"/>, its radius
    /// going from <paramref name="startRadius"/> to <paramref name="endRadius"/> (a cone or a flare);
    /// a <paramref name="wall"/> above 0 adds the inner wall and the lip at the far end.
    /// </summary>
    public MeshBuilder Tube(Vector3 start, float length, float startRadius, float endRadius, int segments, float wall = 0f, Axis axis = Axis.Z)
    {
        var (along, u, v) = Frame(axis);
        var end = start + along * length;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * Tau / segments, a1 = (s + 1) * Tau / segments;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var dm = Vector3.Normalize(d0 + d1);
            PlanarQuad(start + d0 * startRadius, end + d0 * endRadius, end + d1 * endRadius, start + d1 * startRadius, dm);
            if (wall <= 0f) continue;
            float i0 = MathF.Max(0.001f, startRadius - wall), i1 = MathF.Max(0.001f, endRadius - wall);
            PlanarQuad(start + d0 * i0, end + d0 * i1, end + d1 * i1, start + d1 * i0, -dm);
            PlanarQuad(end + d0 * i1, end + d0 * endRadius, end + d1 * endRadius, end + d1 * i1, along);
        }
        return this;
    }

    // The axis and the two across it, in order (X: Y, Z; Y: X, Z; Z: X, Y); angle 0 lies on the first.
    private static (Vector3 Along, Vector3 U, Vector3 V) Frame(Axis axis) => axis switch
    {
        Axis.X => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        Axis.Y => (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        _ => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>
    /// A box with rounded edges and corners of <paramref name="radius"/>; one segment gives a
    /// bevelled (chamfered) box, more give a rounder one.
    /// </summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, int segments = 3, Vector3 center = default)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) return Box(size, center);
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        // Grid coordinates along one face axis: the rounded band, the flat middle, the band again.
        static float[] Steps(float half, float r, int seg)
        {
            var list = new List<float>();
            for (int i = 0; i <= seg; i++) list.Add(-half + r - r * MathF.Tan(MathF.PI / 4f * (seg - i) / seg));
            for (int i = 0; i <= seg; i++) list.Add(half - r + r * MathF.Tan(MathF.PI / 4f * i / seg));
            return list.ToArray();
        }
        Span<Vector3> faces = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faces)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            float hu = Vector3.Dot(h, Vector3.Abs(u)), hv = Vector3.Dot(h, Vector3.Abs(v)), hn = Vector3.Dot(h, Vector3.Abs(n));
            var su = Steps(hu, radius, segments);
            var sv = Steps(hv, radius, segments);
            int start = VertexCount;
            for (int j = 0; j < sv.Length; j++)
                for (int i = 0; i < su.Length; i++)
                {
                    // A point on the face of a box grown by the radius, pulled onto the rounded surface.
                    var q = n * hn + u * su[i] + v * sv[j];
                    var core = Vector3.Clamp(q, -inner, inner);
                    var dir = Vector3.Normalize(q - core);
                    var p = core + dir * radius;
                    AddVertex(center + p, dir, new Vector2((su[i] + hu) / (2f * hu), (sv[j] + hv) / (2f * hv)));
                }
            int w = su.Length;
            for (int j = 0; j + 1 < sv.Length; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = start + j * w + i;
                    AddQuadFacing(a, a + 1, a + 1 + w, a + w, n);
                }
        }
        return this;
    }

    /// <summary>
    /// A cylinder (or a truncated cone when the radii differ) around an axis, centred on
    /// <paramref name="center"/>, with smooth sides and optional flat caps.
    /// </summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 16, Axis axis = Axis.Y, bool caps = true,
        Vector3 center = default, float? topRadius = null)
    {
        float r0 = radius, r1 = topRadius ?? radius;
        segments = Math.Max(3, segments);
        var saved = matrix;
        Matrix = AxisMatrix(axis) * Matrix4x4.CreateTranslation(center) * saved;
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        float slope = (r0 - r1) / MathF.Max(height, 1e-6f);
        int start = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            float u = i / (float)segments;
            AddVertex(new Vector3(dir.X * r0, y0, dir.Z * r0), n, new Vector2(u, 0f));
            AddVertex(new Vector3(dir.X * r1, y1, dir.Z * r1), n, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            float mid = Tau * (i + 0.5f) / segments;
            var outward = new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid));
            if (r0 > 1e-6f) AddTriangleFacing(a, a + 2, a + 3, outward);
            if (r1 > 1e-6f) AddTriangleFacing(a, a + 3, a + 1, outward);
        }
        if (caps)
        {
            if (r0 > 1e-6f) Disc(r0, y0, -Vector3.UnitY, segments);
            if (r1 > 1e-6f) Disc(r1, y1, Vector3.UnitY, segments);
        }
        Matrix = saved;
        return this;
    }

    /// <summary>A cone with its base centred on <paramref name="center"/> minus half the height and its tip up the axis.</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 16, Axis axis = Axis.Y, bool cap = true, Vector3 center = default)
        => Cylinder(radius, height, segments, axis, cap, center, topRadius: 0f);

    private void Disc(float r, float y, Vector3 normal, int segments)
    {
        int c = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = Tau * i / segments;
            AddVertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++)
            AddTriangleFacing(c, first + i, first + (i + 1) % segments, normal);
    }

    /// <summary>A UV sphere.</summary>
    public MeshBuilder Sphere(float radius, int longitude = 16, int latitude = 10, Vector3 center = default)
    {
        longitude = Math.Max(3, longitude);
        latitude = Math.Max(2, latitude);
        int start = VertexCount;
        for (int j = 0; j <= latitude; j++)
        {
            float phi = MathF.PI * j / latitude;
            for (int i = 0; i <= longitude; i++)
            {
                float theta = Tau * i / longitude;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + n * radius, n, new Vector2(i / (float)longitude, j / (float)latitude));
            }
        }
        int w = longitude + 1;
        for (int j = 0; j < latitude; j++)
            for (int i = 0; i < longitude; i++)
            {
                int a = start + j * w + i;
                float phi = MathF.PI * (j + 0.5f) / latitude, theta = Tau * (i + 0.5f) / longitude;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                if (j > 0) AddTriangleFacing(a, a + 1, a + w + 1, outward);
                if (j < latitude - 1) AddTriangleFacing(a, a + w + 1, a + w, outward);
            }
        return this;
    }

    /// <summary>A flat grid facing +Y (width along X, depth along Z); uv spans 0..<paramref name="uvTiles"/>.</summary>
    public MeshBuilder Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Vector3 center = default, float uvTiles = 1f)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int start = VertexCount;
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float u = i / (float)cellsX, v = j / (float)cellsZ;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v) * uvTiles);
            }
        int w = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = start + j * w + i;
                AddQuadFacing(a, a + 1, a + w + 1, a + w, Vector3.UnitY);
            }
        return this;
    }

    /// <summary>A ring (doughnut) around an axis.</summary>
    public MeshBuilder Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, Axis axis = Axis.Y, Vector3 center = default)
    {
        minorSegments = Math.Max(3, minorSegments);
        var profile = new Vector2[minorSegments];
        for (int i = 0; i < minorSegments; i++)
        {
            float a = Tau * i / minorSegments;
            profile[i] = new Vector2(majorRadius + MathF.Cos(a) * minorRadius, MathF.Sin(a) * minorRadius);
        }
        return Lathe(profile, majorSegments, axis, closed: true, center: center, smooth: true);
    }

    /// <summary>
    /// Turns a profile (x = distance from the axis, y = height along it) around the axis.
    /// Smooth shading blends neighbouring profile edges; flat keeps each band's own normal.
    /// </summary>
    public MeshBuilder Lathe(Vector2[] profile, int segments = 24, Axis axis = Axis.Y, bool closed = false, Vector3 center = default, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        if (profile.Length < 2) return this;
        var saved = matrix;
        Matrix = AxisMatrix(axis) * Matrix4x4.CreateTranslation(center) * saved;
        int edges = closed ? profile.Length : profile.Length - 1;
        // Which side of the profile is outside: a closed profile's signed area says, an open one faces away from the axis.
        float area = 0f;
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % profile.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        float side = closed ? (area > 0 ? 1f : -1f) : 1f;
        Vector2 EdgeNormal(int e)
        {
            var a = profile[e];
            var b = profile[(e + 1) % profile.Length];
            var d = b - a;
            var n = new Vector2(d.Y, -d.X) * side;
            if (!closed && n.X < 0 && MathF.Abs(n.X) > MathF.Abs(n.Y)) n = -n;
            return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        for (int e = 0; e < edges; e++)
        {
            var a = profile[e];
            var b = profile[(e + 1) % profile.Length];
            var ne = EdgeNormal(e);
            Vector2 na = ne, nb = ne;
            if (smooth)
            {
                if (closed || e > 0) na = Vector2.Normalize(ne + EdgeNormal((e - 1 + edges) % edges));
                if (closed || e < edges - 1) nb = Vector2.Normalize(ne + EdgeNormal((e + 1) % edges));
            }
            int start = VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float t = Tau * i / segments;
                float c = MathF.Cos(t), s = MathF.Sin(t);
                float u = i / (float)segments;
                AddVertex(new Vector3(a.X * c, a.Y, a.X * s), new Vector3(na.X * c, na.Y, na.X * s), new Vector2(u, e / (float)edges));
                AddVertex(new Vector3(b.X * c, b.Y, b.X * s), new Vector3(nb.X * c, nb.Y, nb.X * s), new Vector2(u, (e + 1) / (float)edges));
            }
            for (int i = 0; i < segments; i++)
            {
                int v = start + i * 2;
                float t = Tau * (i + 0.5f) / segments;
                var outward = new Vector3(ne.X * MathF.Cos(t), ne.Y, ne.X * MathF.Sin(t));
                AddTriangleFacing(v, v + 2, v + 3, outward);
                AddTriangleFacing(v, v + 3, v + 1, outward);
            }
        }
        Matrix = saved;
        return this;
    }

    /// <summary>
    /// Extrudes an outline (any simple polygon, concave allowed) by <paramref name="depth"/>
    /// along an axis, centred: along Z the outline is (x, y); along X it is (z, y), as a vehicle's
    /// side profile; along Y it is (x, z), as a building's footprint. Flat sides, capped ends.
    /// </summary>
    public MeshBuilder Extrude(Vector2[] outline, float depth, Axis axis = Axis.Z, Vector3 center = default, bool caps = true)
    {
        if (outline.Length < 3) return this;
        Vector3 Map(Vector2 p, float w) => axis switch
        {
            Axis.X => new Vector3(w, p.Y, p.X),
            Axis.Y => new Vector3(p.X, w, p.Y),
            _ => new Vector3(p.X, p.Y, w),
        };
        var along = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        float h = depth * 0.5f;
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        float side = area > 0 ? 1f : -1f;
        float perimeter = 0f;
        for (int i = 0; i < outline.Length; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Length]);
        float run = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X) * side);
            var n = Vector3.Normalize(Map(n2, 0f));
            float u0 = run / MathF.Max(perimeter, 1e-6f);
            run += d.Length();
            float u1 = run / MathF.Max(perimeter, 1e-6f);
            int v0 = AddVertex(center + Map(a, -h), n, new Vector2(u0, 0));
            int v1 = AddVertex(center + Map(b, -h), n, new Vector2(u1, 0));
            int v2 = AddVertex(center + Map(b, h), n, new Vector2(u1, 1));
            int v3 = AddVertex(center + Map(a, h), n, new Vector2(u0, 1));
            AddQuadFacing(v0, v1, v2, v3, n);
        }
        if (caps)
        {
            var tris = Triangulate(outline);
            var min = outline[0];
            var max = outline[0];
            foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            var span = Vector2.Max(max - min, new Vector2(1e-6f));
            foreach (float w in stackalloc float[] { -h, h })
            {
                var n = along * MathF.Sign(w);
                int start = VertexCount;
                foreach (var p in outline) AddVertex(center + Map(p, w), n, (p - min) / span);
                for (int t = 0; t + 2 < tris.Count; t += 3)
                    AddTriangleFacing(start + tris[t], start + tris[t + 1], start + tris[t + 2], n);
            }
        }
        return this;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; indices into the outline.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        int n = poly.Count;
        if (n < 3) return result;
        var idx = new List<int>(n);
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        // Work counter-clockwise.
        if (area > 0) for (int i = 0; i < n; i++) idx.Add(i);
        else for (int i = n - 1; i >= 0; i--) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (PointInTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: keep what we have
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}

/// <summary>One-call meshes for the common shapes.</summary>
public static class MeshShapes
{
    public static Mesh Box(Vector3 size) => new MeshBuilder().Box(size).ToMesh("box");
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3) => new MeshBuilder().RoundedBox(size, radius, segments).ToMesh("rounded box");
    public static Mesh Cylinder(float radius, float height, int segments = 16, Axis axis = Axis.Y, bool caps = true)
        => new MeshBuilder().Cylinder(radius, height, segments, axis, caps).ToMesh("cylinder");
    public static Mesh Cone(float radius, float height, int segments = 16, Axis axis = Axis.Y) => new MeshBuilder().Cone(radius, height, segments, axis).ToMesh("cone");
    public static Mesh Sphere(float radius, int longitude = 16, int latitude = 10) => new MeshBuilder().Sphere(radius, longitude, latitude).ToMesh("sphere");
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float uvTiles = 1f)
        => new MeshBuilder().Plane(width, depth, cellsX, cellsZ, default, uvTiles).ToMesh("plane");
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, Axis axis = Axis.Y)
        => new MeshBuilder().Torus(majorRadius, minorRadius, majorSegments, minorSegments, axis).ToMesh("torus");
    public static Mesh Extrude(Vector2[] outline, float depth, Axis axis = Axis.Z) => new MeshBuilder().Extrude(outline, depth, axis).ToMesh("extrusion");

    /// <summary>A quad in the XY plane facing -Z (readable from a camera looking along +Z), centred.</summary>
    public static Mesh Quad(float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        return new MeshBuilder().Quad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), -Vector3.UnitZ).ToMesh("quad");
    }
}
