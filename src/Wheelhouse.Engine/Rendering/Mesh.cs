using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Triangle geometry in the object's local space. Front faces wind clockwise seen from
/// outside (left-handed space). Renderers cache what they upload by <see cref="Version"/>:
/// after changing an array in place, call <see cref="MarkModified"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color32[] colors = Array.Empty<Color32>();
    private Vector3[] vertexLight = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public string Name { get; set; } = "mesh";

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); MarkModified(); } }

    /// <summary>One per vertex, or empty (then <see cref="RecalculateNormals"/> fills them).</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); MarkModified(); } }

    /// <summary>Texture coordinates, v = 0 at the bottom of the texture; one per vertex or empty.</summary>
    public Vector2[] Uv { get => uv; set { uv = value ?? Array.Empty<Vector2>(); MarkModified(); } }

    /// <summary>Vertex colours multiplied into the material colour; one per vertex or empty (white).</summary>
    public Color32[] Colors { get => colors; set { colors = value ?? Array.Empty<Color32>(); MarkModified(); } }

    /// <summary>
    /// Light that baked lamps give each vertex (linear RGB, added to the sun, ambient and
    /// live lamps before the surface colour multiplies it); one per vertex or empty (none).
    /// </summary>
    public Vector3[] VertexLight { get => vertexLight; set { vertexLight = value ?? Array.Empty<Vector3>(); MarkModified(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); MarkModified(); } }

    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change; backends re-upload when it moves.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    public void MarkModified() => Version++;

    /// <summary>The box around every vertex.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the area-weighted face normals around each vertex (shared vertices blend).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = FaceNormal(vertices[a], vertices[b], vertices[c]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
        MarkModified();
    }

    /// <summary>
    /// The outward normal of a clockwise-from-outside triangle, scaled by twice its area.
    /// In left-handed space the outward side of a clockwise triangle is (b-a) x (c-a).
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>A deep copy: no array is shared with this mesh.</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color32[])colors.Clone(),
        vertexLight = (Vector3[])vertexLight.Clone(),
        triangles = (int[])triangles.Clone(),
        Bounds = Bounds,
    };
}

/// <summary>An axis-aligned box by centre and extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The same box grown by <paramref name="margin"/> on every side.</summary>
    public Bounds Expanded(float margin) => new(Center, Extents + new Vector3(margin));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box around this box after a transform (the eight corners' box).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}
