using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// Static scenery gathered per material and turned into one mesh object per material at the
/// end, so a whole lot of kerbs, cones and walls costs a handful of draw calls.
/// </summary>
internal sealed class SceneryBatch
{
    private readonly Dictionary<Material, MeshBuilder> builders = new();
    private readonly List<Material> order = new();

    /// <summary>The builder that collects shapes drawn with <paramref name="material"/>.</summary>
    public MeshBuilder For(Material material)
    {
        if (!builders.TryGetValue(material, out var b))
        {
            b = new MeshBuilder { UvScale = 4f };
            builders[material] = b;
            order.Add(material);
        }
        return b;
    }

    /// <summary>Makes one child of <paramref name="parent"/> per material; returns how many.</summary>
    public int Build(Transform parent)
    {
        foreach (var material in order)
        {
            var b = builders[material];
            if (b.VertexCount == 0) continue;
            ArtKit.MeshObject(material.Name, b.ToMesh(material.Name), material, parent);
        }
        return order.Count;
    }

    /// <summary>A box with a static collider of the same size (no mesh: the batch draws it).</summary>
    public static void Solid(Transform parent, string name, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = ArtKit.Empty(name, parent, center, Rotation3.Euler(0, yaw, 0));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
    }
}
