using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// An on-screen steering wheel: turn it by dragging around its centre; it springs back when let go.
/// <see cref="MaxAngle"/> degrees either way is full lock.
/// </summary>
public sealed class SteeringWheelControl : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private bool held;
    private float lastPointerAngle;

    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second the wheel turns back to the centre once released.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>The wheel's turn now, degrees (positive clockwise, to the right).</summary>
    public float Angle { get; private set; }

    /// <summary>Steering -1 to 1.</summary>
    public float Value => Math.Clamp(Angle / MaxAngle, -1f, 1f);

    public bool IsHeld => held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        lastPointerAngle = PointerAngle(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => TurnTo(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => held = false;

    /// <summary>Turns the wheel as a drag to a screen point would.</summary>
    public void TurnTo(Vector2 screenPoint)
    {
        float a = PointerAngle(screenPoint);
        float delta = Mathf.DeltaAngle(lastPointerAngle, a);
        lastPointerAngle = a;
        // Screen angles rise anticlockwise; the wheel's turn rises clockwise.
        Angle = Math.Clamp(Angle - delta, -MaxAngle, MaxAngle);
        ApplyRotation();
    }

    protected override void Update()
    {
        if (held || Angle == 0f) return;
        Angle = Mathf.MoveTowards(Angle, 0f, ReturnSpeed * Time.UnscaledDeltaTime);
        ApplyRotation();
    }

    protected override void OnDisable()
    {
        held = false;
        Angle = 0f;
        ApplyRotation();
    }

    private float PointerAngle(Vector2 screen)
    {
        var centre = GameObject.RectTransform?.ScreenRect.Center ?? Vector2.Zero;
        var d = screen - centre;
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }

    private void ApplyRotation() => Transform.LocalRotation = Rotation3.Euler(0f, 0f, -Angle);
}
