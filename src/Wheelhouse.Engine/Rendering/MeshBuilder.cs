using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>The axis a round shape is built around.</summary>
public enum Axis { X, Y, Z }

/// <summary>
/// Collects vertices and triangles for procedural art. Every vertex goes through
/// <see cref="Matrix"/> and takes <see cref="Color"/>, so a vehicle body or a building is
/// composed by moving the matrix between shapes. Triangles are turned to face their
/// given outward direction, so shapes never depend on hand-counted winding.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> indices = new();
    private Matrix4x4 matrix = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;
    private bool anyColor;

    /// <summary>Applied to every vertex added from now on.</summary>
    public Matrix4x4 Matrix
    {
        get => matrix;
        set
        {
            matrix = value;
            normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    /// <summary>The colour of vertices added from now on (white leaves the material colour alone).</summary>
    public Color32 Color { get; set; } = new(255, 255, 255, 255);

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Metres per texture repeat of planar texture coordinates (<see cref="Polygon"/> without uvs, <see cref="PlanarBox"/>).</summary>
    public float UvScale { get; set; } = 1f;

    /// <summary>Scale, then rotate, then move: the placement of the shapes added next.</summary>
    public MeshBuilder SetTransform(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Matrix = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                 * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder ResetTransform()
    {
        Matrix = Matrix4x4.Identity;
        return this;
    }

    public MeshBuilder WithColor(Color c)
    {
        Color = c;
        return this;
    }

    /// <summary>Adds a vertex given in shape space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, matrix));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        float len = n.Length();
        normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color);
        if (Color != new Color32(255, 255, 255, 255)) anyColor = true;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle exactly as given (clockwise seen from outside).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a triangle turned so that it faces <paramref name="outward"/> (given in shape space).</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var face = Mesh.FaceNormal(positions[a], positions[b], positions[c]);
        var world = Vector3.TransformNormal(outward, normalMatrix);
        if (Vector3.Dot(face, world) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>A quad a-b-c-d around its edge, split along a-c, facing <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>A flat quad from four corners in order around its edge, with uv 0..1.</summary>
    public MeshBuilder Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        var n = Vector3.Normalize(outward);
        int a = AddVertex(p0, n, new Vector2(0, 0));
        int b = AddVertex(p1, n, new Vector2(1, 0));
        int c = AddVertex(p2, n, new Vector2(1, 1));
        int d = AddVertex(p3, n, new Vector2(0, 1));
        AddQuadFacing(a, b, c, d, n);
        return this;
    }

    /// <summary>
    /// A flat convex polygon, points in order around it, facing <paramref name="outward"/>
    /// (one normal for all). Without <paramref name="uv"/> (one per point) the texture
    /// coordinates are planar: the two coordinates across the dominant axis of
    /// <paramref name="outward"/> ((y, z) facing X, (x, z) facing Y, (x, y) facing Z) over
    /// <see cref="UvScale"/>, taken before the matrix, so a texture runs on across neighbouring faces.
    /// </summary>
    public MeshBuilder Polygon(ReadOnlySpan<Vector3> points, Vector3 outward, ReadOnlySpan<Vector2> uv = default)
    {
        if (points.Length < 3) return this;
        int start = VertexCount;
        for (int i = 0; i < points.Length; i++)
            AddVertex(points[i], outward, uv.Length == points.Length ? uv[i] : PlanarUv(points[i], outward));
        for (int i = 1; i < points.Length - 1; i++) AddTriangleFacing(start, start + i, start + i + 1, outward);
        return this;
    }

    /// <summary>A flat quad from four corners in order around its edge, with planar uvs (see <see cref="Polygon"/>).</summary>
    public MeshBuilder PlanarQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Span<Vector3> points = stackalloc Vector3[] { a, b, c, d };
        return Polygon(points, outward);
    }

    /// <summary>A flat triangle with planar uvs (see <see cref="Polygon"/>).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Span<Vector3> points = stackalloc Vector3[] { a, b, c };
        return Polygon(points, outward);
    }

    private Vector2 PlanarUv(Vector3 p, Vector3 outward)
    {
        var a = Vector3.Abs(outward);
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Y, p.Z)
               : a.Y >= a.Z ? new Vector2(p.X, p.Z)
               : new Vector2(p.X, p.Y);
        return uv / UvScale;
    }

    /// <summary>
    /// Adds another mesh through a transform (and the current <see cref="Matrix"/>), tinted
    /// by <paramref name="tint"/> when given. A mirroring transform keeps faces outward.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color32? tint = null)
    {
        var saved = matrix;
        var savedColor = Color;
        Matrix = transform * saved;
        bool mirrored = Matrix.GetDeterminant() < 0f;
        int start = positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var col = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            var c = col.Length == v.Length ? col[i] : new Color32(255, 255, 255, 255);
            if (tint is { } t) c = (Color32)((Color)c * (Color)t);
            Color = c;
            AddVertex(v[i], n.Length == v.Length ? n[i] : Vector3.UnitY, uv.Length == v.Length ? uv[i] : Vector2.Zero);
        }
        var tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + tri[i], start + tri[i + 2], start + tri[i + 1]);
            else AddTriangle(start + tri[i], start + tri[i + 1], start + tri[i + 2]);
        }
        Matrix = saved;
        Color = savedColor;
        return this;
    }

    public MeshBuilder Append(Mesh mesh) => Append(mesh, Matrix4x4.Identity);

    /// <summary>Makes the mesh; normals and bounds are filled in, vertex colours kept only when some are not white.</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = anyColor ? colors.ToArray() : Array.Empty<Color32>(),
            Triangles = indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        anyColor = false;
        Matrix = Matrix4x4.Identity;
        Color = new Color32(255, 255, 255, 255);
    }

    /// <summary>Merges meshes placed by matrices into one (one draw call for static scenery).</summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "combined")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform) in parts) b.Append(mesh, transform);
        return b.ToMesh(name);
    }

    /// <summary>Rotation taking +Y onto the given axis (shapes are built around Y).</summary>
    internal static Matrix4x4 AxisMatrix(Axis axis) => axis switch
    {
        Axis.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
        Axis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };
}
