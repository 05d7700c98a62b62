using System.Numerics;

namespace Wheelhouse.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or
/// dragging along its track. It shows the value by stretching <see cref="FillRect"/> from the
/// track's start and by moving <see cref="HandleRect"/> (anchors set to the value's share).
/// A change of value, by the pointer or by code, runs <see cref="OnValueChanged"/>. Unset, the
/// fill and handle are the descendants named "Fill" and "Handle".
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, INavigable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value's share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : Mathf.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value along the track.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle the pointer is measured against: the handle's parent, else the fill's parent, else the slider.</summary>
    public RectTransform TrackRect
        => handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? (RectTransform)Transform;

    /// <summary>With no fill or handle set, the slider takes descendants named "Fill" and "Handle".</summary>
    protected internal override void Awake()
    {
        fillRect ??= FindDescendant(Transform, "Fill");
        handleRect ??= FindDescendant(Transform, "Handle");
        UpdateVisuals();
    }

    private static RectTransform? FindDescendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name && c is RectTransform rt) return rt;
            if (FindDescendant(c, name) is { } found) return found;
        }
        return null;
    }

    public void AddListener(Action<float> listener) => OnValueChanged.AddListener(listener);
    public void RemoveAllListeners() => OnValueChanged.RemoveAllListeners();

    /// <summary>Sets the value without running the listeners (to show a stored value, say).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool INavigable.CanNavigate => Interactable;

    void INavigable.OnSubmit() { }

    /// <summary>Left and right step a horizontal slider by a twentieth of its range (one for whole numbers).</summary>
    bool INavigable.OnNavigateSideways(int direction)
    {
        if (!Horizontal || !Interactable) return false;
        float step = wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 20f;
        float sign = (Reversed ? -1f : 1f) * (maxValue >= minValue ? 1f : -1f);
        Set(value + direction * step * sign, notify: true);
        return true;
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null)
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            if (Reversed) { SetAxis(ref min, axis, 1f - n); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, n); }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null)
        {
            float at = Reversed ? 1f - n : n;
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!Interactable) return;
        var track = TrackRect;
        var local = track.ScreenToLocal(screen);
        var r = track.Rect;
        float t = Horizontal
            ? (r.Width <= 0 ? 0f : (local.X - r.X) / r.Width)
            : (r.Height <= 0 ? 0f : (local.Y - r.Y) / r.Height);
        if (!float.IsFinite(t)) return;
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData.Position);

    // A slider inside a scroll view takes the drag itself, so it is not scrolled away.
    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData.Position);
}
