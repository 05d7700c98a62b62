using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>
/// Static scenery gathered per material, made into one mesh object per material at the end:
/// a whole city of kerbs, walls and windows costs one draw call per material.
/// </summary>
public class MeshBatch
{
    private readonly Dictionary<Material, MeshBuilder> builders = new();
    private readonly List<Material> order = new();

    /// <summary>Metres per texture repeat of the builders' planar texture coordinates.</summary>
    public float UvScale { get; init; } = 1f;

    /// <summary>The builder that collects shapes drawn with <paramref name="material"/>.</summary>
    public MeshBuilder For(Material material)
    {
        if (!builders.TryGetValue(material, out var b))
        {
            b = new MeshBuilder { UvScale = UvScale };
            builders[material] = b;
            order.Add(material);
        }
        return b;
    }

    public IReadOnlyList<Material> Materials => order;

    public int VertexCount(Material m) => builders.TryGetValue(m, out var b) ? b.VertexCount : 0;

    /// <summary>The finished mesh of one material, emptying its builder; null when it holds nothing. Plain data: any thread.</summary>
    public Mesh? Take(Material material)
    {
        var b = builders[material];
        if (b.VertexCount == 0) return null;
        var mesh = b.ToMesh(material.Name);
        b.Clear();
        return mesh;
    }

    /// <summary>Makes the mesh object of one material under <paramref name="parent"/>; null when it holds nothing.</summary>
    public GameObject? Emit(Material material, Transform parent)
    {
        var b = builders[material];
        if (b.VertexCount == 0) return null;
        var go = new GameObject(material.Name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(material.Name);
        r.Material = material;
        b.Clear();
        return go;
    }

    /// <summary>Makes the mesh object of every material that holds anything under <paramref name="parent"/>; returns how many.</summary>
    public int EmitAll(Transform parent)
    {
        int made = 0;
        foreach (var material in order)
            if (Emit(material, parent) is not null) made++;
        return made;
    }

    /// <summary>A static box collider under <paramref name="parent"/> (no mesh: the batch draws it).</summary>
    public static GameObject Solid(Transform parent, string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = centre;
        if (yaw != 0f) go.Transform.LocalRotation = Rotation3.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A flat quad with the given uvs (world-scaled tiling), corners in order round its edge.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int a = b.AddVertex(p0, normal, uv0);
        int c1 = b.AddVertex(p1, normal, uv1);
        int c2 = b.AddVertex(p2, normal, uv2);
        int d = b.AddVertex(p3, normal, uv3);
        b.AddQuadFacing(a, c1, c2, d, normal);
    }

    /// <summary>A level rectangle facing up, its texture tiled every <paramref name="tile"/> metres in world space.</summary>
    public static void Ground(MeshBuilder b, Vector2 min, Vector2 max, float y, float tile)
    {
        Quad(b, new(min.X, y, min.Y), new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y), Vector3.UnitY,
            new(min.X / tile, min.Y / tile), new(min.X / tile, max.Y / tile), new(max.X / tile, max.Y / tile), new(max.X / tile, min.Y / tile));
    }

    /// <summary>A flat strip on the ground from <paramref name="a"/> to <paramref name="b"/> (paint, kerb tops).</summary>
    public static void Strip(MeshBuilder builder, Vector3 a, Vector3 b, float width)
    {
        var d = b - a;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        var side = new Vector3(d.Z, 0f, -d.X) * (width * 0.5f);
        float len = Vector3.Distance(a, b);
        Quad(builder, a - side, a + side, b + side, b - side, Vector3.UnitY, new(0, 0), new(1, 0), new(1, len), new(0, len));
    }

    /// <summary>
    /// The four walls of an upright box, textured so one texture tile is <paramref name="tileBays"/> bays wide and
    /// as many floors high (a painted facade repeats its windows); the top and bottom are left out.
    /// </summary>
    public static void Walls(MeshBuilder b, Vector3 min, Vector3 max, float bayWidth, float floorHeight, int tileBays = 1)
    {
        float h = (max.Y - min.Y) / floorHeight / tileBays;
        // Whole bays only, so no window is cut at a corner.
        float wx = MathF.Max(1f, MathF.Round((max.X - min.X) / bayWidth)) / tileBays;
        float wz = MathF.Max(1f, MathF.Round((max.Z - min.Z) / bayWidth)) / tileBays;
        Quad(b, new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), -Vector3.UnitZ,
            new(0, 0), new(wx, 0), new(wx, h), new(0, h));
        Quad(b, new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), Vector3.UnitZ,
            new(0, 0), new(wx, 0), new(wx, h), new(0, h));
        Quad(b, new(min.X, min.Y, max.Z), new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), -Vector3.UnitX,
            new(0, 0), new(wz, 0), new(wz, h), new(0, h));
        Quad(b, new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitX,
            new(0, 0), new(wz, 0), new(wz, h), new(0, h));
    }
}
