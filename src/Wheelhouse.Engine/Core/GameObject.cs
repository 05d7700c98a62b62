namespace Wheelhouse.Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, one transform and its components.
/// New objects join the scene being built (or the active scene) as roots.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;
    internal bool activeInHierarchy;

    public GameObject(string name = "GameObject") : this(name, rect: false) { }

    /// <param name="rect">True for a UI element, whose transform is a <see cref="RectTransform"/>.</param>
    public GameObject(string name, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        var context = EngineContext.Require();
        Scene = context.Scenes.SceneForNewObjects;
        Scene.AddRoot(Transform);
        activeInHierarchy = true;
        context.Lifecycle.OnObjectCreated(this);
    }

    /// <summary>A UI element: a game object with a rectangle transform under <paramref name="parent"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, rect: true);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        EngineContext.Require().Lifecycle.RefreshActiveState(this);
    }

    internal List<Component> ComponentList => components;

    /// <summary>Bumped whenever a component is added or removed, for caches of "which components are here".</summary>
    internal int ComponentVersion { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) throw new InvalidOperationException("An object has exactly one transform.");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        ComponentVersion++;
        EngineContext.Require().Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object's or a descendant's component, depth first; only active objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => FindInChildren<T>(Transform, includeInactive);

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject.activeInHierarchy) return null;
        var own = t.GameObject.GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i), includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object's or the nearest ancestor's component.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants in hierarchy order (depth first, parent first, siblings in order).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
        => CollectInChildren(Transform, includeInactive, results);

    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !t.GameObject.activeInHierarchy) return;
        t.GameObject.GetComponents(results);
        for (int i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i), includeInactive, results);
    }

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component)) ComponentVersion++;
    }
}
