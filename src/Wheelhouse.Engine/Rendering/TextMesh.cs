namespace Wheelhouse.Engine;

/// <summary>
/// A string shown in the 3D world (signs, labels on objects): flat text in the
/// object's XY plane, readable from a camera looking along the object's +Z. A line is
/// <see cref="CharacterSize"/> local units tall; <see cref="Anchor"/> places the block
/// around the object's origin.
/// </summary>
public sealed class TextMesh : Behaviour
{
    internal int registrySlot = -1;
    private RenderRegistry? registry;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.Black;
    public float CharacterSize { get; set; } = 0.1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(GameObject.Scene);
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}
