namespace Wheelhouse.Engine;

/// <summary>Placeholder: how a surface looks: colour, main texture, named colours (the glow colour).</summary>
public sealed class Material
{
    public const string GlowColorProperty = "_EmissionColor";
    private readonly Dictionary<string, Color> colors = new();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    public void SetColor(string property, Color c) => colors[property] = c;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Black;
    public bool HasColor(string property) => colors.ContainsKey(property);
}
