using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>An on-screen pedal or steering button: held while the pointer that went down on it stays down.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True while pressed.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Holds the button from code (the same as a finger on it).</summary>
    public void SetHeld(bool held) => IsHeld = held;

    public void OnPointerDown(PointerEventData eventData) => IsHeld = true;
    public void OnPointerUp(PointerEventData eventData) => IsHeld = false;

    protected override void OnDisable() => IsHeld = false;
}
