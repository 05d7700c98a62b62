using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>How a surface's pixels are combined with what is behind them.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// How a surface looks: a colour, a main texture, named colours. The glow colour
/// (<see cref="GlowColorProperty"/>) is added unlit on top of the lit colour, so lamps
/// and signals shine without lighting the scene.
/// </summary>
public sealed class Material
{
    public const string GlowColorProperty = "_EmissionColor";
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private Color glow = Color.Black;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy that shares nothing mutable with this one (the texture is shared: it is an asset).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Blend = source.Blend;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        glow = source.glow;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }

    /// <summary>Texture tiling: uv are multiplied by this, then offset (tiling needs a texture with <see cref="Texture2D.Repeat"/>).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>
    /// Opaque unless set. Transparent surfaces, and those whose colour alpha is below 1 or whose
    /// texture has see-through pixels (a decal), are drawn after the opaque ones, back to front.
    /// </summary>
    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Ignores lights: the colour is shown as it is (sky, screens, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws both sides of each triangle (flat signs, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The glow colour, read by the renderer every frame without a lookup.</summary>
    public Color GlowColor => glow;

    public void SetColor(string property, Color c)
    {
        colors[property] = c;
        if (string.Equals(property, GlowColorProperty, StringComparison.Ordinal)) glow = c;
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Black;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public override string ToString() => $"Material '{Name}'";
}
