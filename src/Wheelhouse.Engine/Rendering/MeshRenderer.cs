namespace Wheelhouse.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform, for every camera whose
/// culling mask has the object's layer.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    internal int registrySlot = -1;
    private RenderRegistry? registry;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Whether it darkens what lies behind it from the sun (ground and roads need not).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether the sun's shadows fall on it.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// A colour this copy multiplies its material's by (white leaves it), so copies of one mesh
    /// and material in different colours still share their draws.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The mesh's bounds in world space (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return Mesh is { } mesh ? mesh.Bounds.Transformed(m) : new Bounds(m.Translation, default);
        }
    }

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
