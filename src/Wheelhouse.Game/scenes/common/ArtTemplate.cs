using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>
/// A visual made once and copied: its hierarchy of names, local placements and mesh
/// renderers is read from one build of the art, and each copy is new objects sharing those
/// meshes and materials, so placing a pickup or a marker builds no mesh.
/// </summary>
internal sealed class ArtTemplate
{
    private readonly record struct Node(int Parent, string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale, Mesh? Mesh, Material? Material);

    private readonly Func<GameObject> build;
    private Node[]? nodes;

    public ArtTemplate(Func<GameObject> build) => this.build = build;

    public GameObject Copy()
    {
        nodes ??= Read(build());
        var made = new GameObject[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var go = new GameObject(n.Name);
            if (n.Parent >= 0) go.Transform.SetParent(made[n.Parent].Transform, worldPositionStays: false);
            go.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
            go.Transform.LocalScale = n.Scale;
            if (n.Mesh is not null)
            {
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = n.Mesh;
                r.Material = n.Material;
            }
            made[i] = go;
        }
        return made[0];
    }

    private static Node[] Read(GameObject source)
    {
        // The source never shows: it is put away before it wakes.
        source.SetActive(false);
        var list = new List<Node>();
        Add(source.Transform, -1, list);
        EngineObject.Destroy(source);
        return list.ToArray();
    }

    private static void Add(Transform t, int parent, List<Node> list)
    {
        var r = t.GameObject.GetComponent<MeshRenderer>();
        int index = list.Count;
        list.Add(new Node(parent, t.GameObject.Name, t.LocalPosition, t.LocalRotation, t.LocalScale, r?.Mesh, r?.Material));
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), index, list);
    }
}
