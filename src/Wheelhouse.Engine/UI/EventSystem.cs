using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The UI event system of the running host: pointer ray casts against the canvases, the
/// selected object, and the pointer's state. <see cref="Current"/> is the current host's.
/// Pointer events are delivered once per frame, right after input is read, before any Update.
/// </summary>
public sealed class EventSystem
{
    private readonly EventSystemRunner runner;
    private readonly List<RaycastResult> scratch = new(8);

    internal EventSystem(EventSystemRunner runner) => this.runner = runner;

    /// <summary>The current host's event system.</summary>
    public static EventSystem Current => EngineContext.Require().UiEvents.System;

    /// <summary>Runs for every button pressed in this host, before the button's own listeners (one click sound for all).</summary>
    public Action<Button>? ButtonPressed { get; set; }

    /// <summary>Pixels the pressed pointer must travel before the press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object that has the selection (a text field being edited), if any.</summary>
    public GameObject? CurrentSelectedGameObject => runner.Selected;

    /// <summary>The object under the pointer at the last event pass, or null.</summary>
    public GameObject? PointerOverObject => runner.Pointer.PointerEnter;

    /// <summary>Gives the selection to an object (null clears it), telling the old and new owners.</summary>
    public void SetSelectedGameObject(GameObject? go) => runner.SetSelected(go);

    /// <summary>
    /// Every raycast-target graphic under the event's position, topmost first: canvases by
    /// sort order, then draw order (later siblings and children on top). Clears the list first.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        runner.Raycast(eventData.Position, results);
    }

    /// <summary>The topmost hit at a window point, or an invalid result.</summary>
    public RaycastResult RaycastFirst(Vector2 screenPosition) => runner.RaycastFirst(screenPosition);

    /// <summary>True when a UI raycast target is under the point.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPosition) => runner.RaycastFirst(screenPosition).IsValid;

    /// <summary>True when a UI raycast target is under the pointer now.</summary>
    public static bool IsPointerOverUI() => Current.IsPointerOverGameObject(Input.MousePosition);

    public static bool IsPointerOverUI(Vector2 screenPosition) => Current.IsPointerOverGameObject(screenPosition);

    /// <summary>The widget the keyboard and the pad act on, or null.</summary>
    public GameObject? FocusedObject => runner.Navigator.Focused;

    /// <summary>True while the focus is drawn: the last UI input was a key or the pad, not the pointer.</summary>
    public bool FocusVisible => runner.Navigator.FocusVisible;

    /// <summary>Draws the focus frame as a key press would (for tools and screenshots).</summary>
    public void ShowFocus() => runner.Navigator.ShowFocus();

    /// <summary>Gives a widget the focus; with <paramref name="remember"/> the old focus comes back when this one goes away.</summary>
    public void SetFocus(GameObject? go, bool remember = false) => runner.Navigator.TakeFocus(go, remember);

    /// <summary>True in the frame the back action (Backspace, the pad's B) was pressed, unless a text field took the key.</summary>
    public bool CancelPressed => runner.Navigator.CancelPressed;

    /// <summary>
    /// Takes the back press of this frame: true for the first caller only, so a screen on top can
    /// close itself without the one under it closing too.
    /// </summary>
    public bool TakeCancel() => runner.Navigator.TakeCancel();

    /// <summary>Keyboard and pad navigation on or off (on by default).</summary>
    public bool NavigationEnabled { get => runner.Navigator.Enabled; set => runner.Navigator.Enabled = value; }

    /// <summary>The colour of the focus frame.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>The widgets navigation can reach now, in hierarchy order (a fresh list, for tools and tests).</summary>
    public List<GameObject> NavigableObjects() => new(runner.Navigator.Gather());

    internal List<RaycastResult> Scratch => scratch;
}
