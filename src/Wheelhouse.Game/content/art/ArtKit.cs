/*
 * Turns meshes, colours and noise settings into the objects, materials and textures that generated
 * art needs. MeshObject and Empty place a new object the same way, and only MeshObject adds a
 * renderer. Nothing is cached here: each call makes a new object, material or texture.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>Small helpers for putting generated meshes into the scene.</summary>
internal static class ArtKit
{
    public static GameObject MeshObject(string name, Mesh mesh, Material material, Transform? parent = null,
        Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        // Parenting comes before the local pose, so position and rotation count in the parent's
        // frame; with no parent the object stays a root.
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    public static GameObject Empty(string name, Transform? parent = null, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    public static Material Glow(string name, Color color, Color glow)
    {
        var m = new Material(name, color);
        m.SetColor(Material.GlowColorProperty, glow);
        return m;
    }

    /// <summary>
    /// Shifts and masks out the three bytes, so bits above the low 24 are ignored: 0xFF7A1A gives
    /// 255, 122 and 26, or about 1, 0.48 and 0.10.
    /// </summary>
    public static Color Rgb(int hex, float alpha = 1f)
        => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>A surface texture: a base colour broken up by coarse and fine noise.</summary>
    public static Texture2D Grain(string name, Color32 baseColor, float amount, int seed, bool repeat = false)
    {
        var t = new Texture2D(128, 128, name) { Repeat = repeat }.Fill(baseColor).Noise(amount, seed, 16f).Noise(amount * 0.6f, seed + 100, 2f);
        t.Apply();
        return t;
    }
}
