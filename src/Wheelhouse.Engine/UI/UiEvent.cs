namespace Wheelhouse.Engine;

/// <summary>
/// Listeners of a widget event (a click, a value change). A listener that throws is logged
/// and the others still run; listeners added or removed while it fires take effect next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed = true;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error($"A UI listener failed: {e}"); }
        }
    }
}

/// <summary>Listeners of a widget event with a value (a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed = true;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { Log.Error($"A UI listener failed: {e}"); }
        }
    }
}
