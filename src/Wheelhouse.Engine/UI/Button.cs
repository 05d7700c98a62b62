namespace Wheelhouse.Engine;

/// <summary>Placeholder: a clickable UI element.</summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> listeners = new();
    public bool Interactable { get; set; } = true;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Press() { foreach (var l in listeners.ToArray()) l(); }
}
