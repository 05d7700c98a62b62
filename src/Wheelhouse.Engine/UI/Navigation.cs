namespace Wheelhouse.Engine;

/// <summary>
/// A widget the keyboard and the gamepad can reach: it takes the focus when the player moves
/// onto it and acts when the player submits (Enter, the pad's A). Buttons, sliders and text
/// fields are navigable.
/// </summary>
public interface INavigable
{
    /// <summary>False while the widget cannot be used (not interactable).</summary>
    bool CanNavigate { get; }

    /// <summary>What Enter or the pad's A does on the focused widget.</summary>
    void OnSubmit();

    /// <summary>Left (-1) or right (+1) on the focused widget; true when the widget used it (a slider's value).</summary>
    bool OnNavigateSideways(int direction);
}

/// <summary>Gives its object the focus each time it is enabled (a panel's first choice when the panel opens).</summary>
public sealed class AutoFocus : Behaviour
{
    protected internal override void OnEnable()
    {
        var context = EngineContext.Current;
        context?.UiEvents.Navigator.TakeFocus(GameObject, remember: true);
    }
}

/// <summary>Hides its object on the back action (Backspace, the pad's B), before the screens under it hear the press.</summary>
[UpdateOrder(-100)]
public sealed class CloseOnCancel : Behaviour
{
    protected internal override void Update()
    {
        if (EventSystem.Current.TakeCancel()) GameObject.SetActive(false);
    }
}

/// <summary>Keeps its object and everything below it out of keyboard and pad navigation (the driving controls).</summary>
public sealed class SkipNavigation : Behaviour
{
}

/// <summary>An explicit neighbour for a direction, over the automatic spatial choice.</summary>
public sealed class NavigationLinks : Behaviour
{
    public GameObject? Up, Down, Left, Right;

    internal GameObject? For(NavigationDirection d) => d switch
    {
        NavigationDirection.Up => Up,
        NavigationDirection.Down => Down,
        NavigationDirection.Left => Left,
        _ => Right,
    };
}

public enum NavigationDirection { Up, Down, Left, Right }
