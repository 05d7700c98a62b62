using System.Numerics;

namespace Wheelhouse.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The pointer as the UI events see it. The event system reuses one instance per host,
/// so a handler that wants to keep a value copies it. Positions are window pixels from
/// the bottom-left.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem = null) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    public Vector2 Position { get; set; }

    /// <summary>Motion since the previous event (the previous frame), in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Mouse-wheel notches turned this frame (positive away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>The object whose handler took the press (down or click handler), if any.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object first hit when the pointer went down.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object under the pointer now.</summary>
    public GameObject? PointerEnter { get; set; }

    public bool Dragging { get; set; }

    /// <summary>False once the press became a drag: a drag is not a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The topmost hit at <see cref="Position"/> when the event was made.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit when the pointer went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    internal GameObject? PointerClick { get; set; }
}

/// <summary>One graphic under a point; results come topmost first.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => GameObject is not null;
}
