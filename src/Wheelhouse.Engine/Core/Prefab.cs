namespace Wheelhouse.Engine;

/// <summary>
/// An object template: a named recipe that builds a fresh hierarchy on every
/// instantiation, so copies never share mutable state with each other. Assets that the
/// recipe captures (meshes, materials, clips, textures) are shared, as assets are.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Builds a copy. Components are awakened after the whole copy exists and is placed,
    /// so their Awake and OnEnable see every field the recipe set.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var context = EngineContext.Require();
        GameObject root;
        using (context.Lifecycle.BeginConstruction())
        {
            root = build();
            if (string.IsNullOrEmpty(root.Name)) root.Name = Name;
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        }
        return root;
    }

    public override string ToString() => $"Prefab '{Name}'";
}
