using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// An on-screen joystick: drag the knob within <see cref="Radius"/> of the centre; left and right
/// steer, up is the throttle and down the brake. It centres when let go.
/// </summary>
public sealed class JoystickControl : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob's travel, canvas units.</summary>
    public float Radius { get; set; } = 70f;

    /// <summary>The knob image, moved with the drag.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The stick's position, each axis -1 to 1 (Y up).</summary>
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData.Position);
    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);
    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Puts the knob where a finger at a screen point would.</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        var rt = GameObject.RectTransform;
        if (rt is null) return;
        var local = rt.ScreenToLocal(screenPoint);
        var v = local / MathF.Max(1f, Radius);
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Value = v;
        if (Knob is not null) Knob.AnchoredPosition = v * Radius;
    }

    public void Release()
    {
        Value = Vector2.Zero;
        if (Knob is not null) Knob.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable() => Release();
}
