/*
 * Holds one scene's root transforms, its services and the components waiting to wake. While
 * SceneLoader builds the scene, Lifecycle parks new components in DeferredWake; activation then
 * marks the scene loaded, empties that list and wakes them. Searches go through the roots in list
 * order and skip destroyed ones.
 */
namespace Wheelhouse.Engine;

/// <summary>A loaded scene: its root objects and the per-scene services (physics world).</summary>
public sealed class Scene
{
    private readonly List<Transform> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The build index, or -1 for a scene made without the registry.</summary>
    public int BuildIndex { get; }

    /// <summary>
    /// SceneLoader sets this before the scene's components wake and clears it before its objects
    /// are torn down.
    /// </summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// This is the live list, so callers that destroy objects or run callbacks loop over a copy.
    /// </summary>
    internal List<Transform> RootList => roots;

    internal List<Component> DeferredWake { get; } = new();

    /// <summary>Per-scene services made on first use (the physics world is one).</summary>
    internal Dictionary<Type, object> Services { get; } = new();

    /// <summary>
    /// The key is exactly T, so a service stored under a base type is not found by its derived
    /// type. Nothing is stored until create returns; if it throws, the next call tries again.
    /// </summary>
    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        if (Services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        Services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects()
    {
        var result = new GameObject[roots.Count];
        for (int i = 0; i < roots.Count; i++) result[i] = roots[i].GameObject;
        return result;
    }

    internal void AddRoot(Transform t)
    {
        // A transform is listed once at most, so adding it again keeps its place in the order.
        if (!roots.Contains(t)) roots.Add(t);
    }

    internal void RemoveRoot(Transform t) => roots.Remove(t);

    internal int RootIndexOf(Transform t) => roots.IndexOf(t);

    /// <summary>The first component of a type in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            if (root.GameObject.IsDestroyed) continue;
            var found = root.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Each root appends to the same list, which keeps the results in root order.
        foreach (var root in roots)
            if (!root.GameObject.IsDestroyed) root.GameObject.GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>Finds an object by a slash-separated path from a root ("Canvas/Menu/Play").</summary>
    public GameObject? Find(string path)
    {
        // "Canvas/Menu/Play" splits into the root name "Canvas" and the rest "Menu/Play"; without
        // a slash the whole path is a root name.
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.GameObject.Name != first || root.GameObject.IsDestroyed) continue;
            if (slash < 0) return root.GameObject;
            // Roots may share a name, so a miss under this one moves on to the next match.
            var t = root.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
