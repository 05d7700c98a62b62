/*
 * Gives components a link to their owning game object and forwards tag, transform and lookup calls
 * to it. The owner is set through Attach, which GameObject calls before it adds the component to
 * its list; until then the forwarding members throw.
 */
namespace Wheelhouse.Engine;

/// <summary>A part of a game object. Plain components have no lifecycle; behaviours do.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Once attached, a component shares its object's name, so setting it renames the object;
    /// before that it uses its own.
    /// </summary>
    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set { if (gameObject is not null) gameObject.Name = value; else base.Name = value; }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
}
