using System.Numerics;

namespace Wheelhouse.Engine;

public enum ScrollMovement
{
    /// <summary>The content may go anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging inside <see cref="Viewport"/> moves <see cref="Content"/>
/// horizontally and/or vertically; released, it glides on and slows down (inertia), and
/// springs back inside its ends. The viewport clips the content (it gets a
/// <see cref="RectMask"/> when the view wakes). <see cref="OnValueChanged"/> runs whenever
/// the content moves, with the content's anchored position.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private bool animating;
    private Vector2 animFrom, animTo;
    private float animTime, animDuration;
    private Action? animDone;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? (RectTransform)Transform;
        set
        {
            viewport = value;
            if (value is not null && value.GameObject.GetComponent<RectMask>() is null) value.GameObject.AddComponent<RectMask>();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>How quickly the content springs back, in seconds (smaller is stiffer).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Canvas units the content moves per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>Each frame after the content moved, for list controllers that watch the viewport.</summary>
    internal event Action? Ticked;

    public bool IsDragging => dragging;

    /// <summary>True while a <see cref="ScrollTo"/> glide runs.</summary>
    public bool IsAnimating => animating;

    protected internal override void Awake()
    {
        var vp = Viewport;
        if (vp.GameObject.GetComponent<RectMask>() is null) vp.GameObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Moves the content's anchored position to <paramref name="target"/> over
    /// <paramref name="seconds"/> (unscaled), easing in and out; 0 jumps at once. A drag stops it.
    /// </summary>
    public void ScrollTo(Vector2 target, float seconds, Action? done = null)
    {
        if (Content is null) return;
        velocity = Vector2.Zero;
        if (!(seconds > 0f))
        {
            animating = false;
            SetContentPosition(target);
            done?.Invoke();
            return;
        }
        animFrom = Content.AnchoredPosition;
        animTo = target;
        animTime = 0f;
        animDuration = seconds;
        animDone = done;
        animating = true;
    }

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        animating = false;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        animating = false;
        dragging = true;
        velocity = Vector2.Zero;
        pointerStartLocal = Viewport.ScreenToLocal(eventData.Position);
        contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null) return;
        var local = Viewport.ScreenToLocal(eventData.Position);
        var target = contentStart + (local - pointerStartLocal);
        var offset = BoundsOffset(target);
        target += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Pulled past an end, the content follows ever more reluctantly.
            var size = Viewport.Rect.Size;
            if (offset.X != 0) target.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>The wheel moves the content along its one scrolling axis (a horizontal list scrolls sideways).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || dragging) return;
        animating = false;
        velocity = Vector2.Zero;
        float d = eventData.ScrollDelta * ScrollSensitivity;
        var p = Content.AnchoredPosition;
        var target = Vertical ? new Vector2(p.X, p.Y - d) : new Vector2(p.X + d, p.Y);
        if (MovementType != ScrollMovement.Unrestricted) target += BoundsOffset(target);
        SetContentPosition(target);
    }

    protected internal override void LateUpdate()
    {
        var content = Content;
        if (content is null) return;
        float dt = EngineContext.Require().Clock.UnscaledDeltaTime;
        var pos = content.AnchoredPosition;

        if (animating)
        {
            animTime += dt;
            float t = Mathf.Clamp01(animTime / animDuration);
            float eased = t * t * (3f - 2f * t);
            SetContentPosition(Vector2.Lerp(animFrom, animTo, eased));
            if (t >= 1f)
            {
                animating = false;
                var done = animDone;
                animDone = null;
                done?.Invoke();
            }
        }
        else if (!dragging && dt > 0f)
        {
            var offset = BoundsOffset(pos);
            var next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0f)
                {
                    float target = p + off;
                    p = Mathf.SmoothDamp(p, target, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0f; }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { next.X = p; velocity.X = v; } else { next.Y = p; velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) next += BoundsOffset(next);
            if (next != pos) SetContentPosition(next);
        }

        if (dragging && Inertia && dt > 0f && hasLastPosition)
        {
            var newVelocity = (content.AnchoredPosition - lastPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        lastPosition = content.AnchoredPosition;
        hasLastPosition = true;
        Ticked?.Invoke();
    }

    private void SetContentPosition(Vector2 p)
    {
        var content = Content!;
        var old = content.AnchoredPosition;
        if (!Horizontal) p.X = old.X;
        if (!Vertical) p.Y = old.Y;
        if (p == old) return;
        content.AnchoredPosition = p;
        OnValueChanged.Invoke(p);
    }

    /// <summary>How far the content at a position must move to cover the viewport as far as it can.</summary>
    private Vector2 BoundsOffset(Vector2 anchoredPosition)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is null) return Vector2.Zero;
        var content = Content;
        var vp = Viewport;
        // The content's bounds in viewport units, as they would be at the given position.
        var shift = anchoredPosition - content.AnchoredPosition;
        var bounds = ContentBoundsInViewport(content, vp);
        var min = bounds.Min + shift;
        var max = bounds.Max + shift;
        var view = vp.Rect;
        var pivot = content.Pivot;
        return new Vector2(AxisOffset(min.X, max.X, view.X, view.XMax, pivot.X), AxisOffset(min.Y, max.Y, view.Y, view.YMax, pivot.Y));
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        float extra = (vMax - vMin) - (cMax - cMin);
        if (extra > 0f)
        {
            // Smaller than the view: it rests where its pivot puts it.
            cMin -= extra * pivot;
            cMax += extra * (1f - pivot);
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    private static Rect ContentBoundsInViewport(RectTransform content, RectTransform vp)
    {
        var r = content.Rect;
        var toScreen = content.LocalToScreen;
        var a = vp.ScreenToLocal(Vector2.Transform(r.Min, toScreen));
        var b = vp.ScreenToLocal(Vector2.Transform(r.Max, toScreen));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretching);
}
