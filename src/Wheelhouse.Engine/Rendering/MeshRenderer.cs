namespace Wheelhouse.Engine;

/// <summary>Placeholder: draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}
