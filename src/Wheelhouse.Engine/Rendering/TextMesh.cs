namespace Wheelhouse.Engine;

/// <summary>Placeholder: a string shown in the 3D world (number plates, window texts).</summary>
public sealed class TextMesh : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.Black;
    public float CharacterSize { get; set; } = 0.1f;
}
