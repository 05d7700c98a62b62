using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Keeps the dashboard clear of the on-screen controls at any window shape: it sits at the
/// bottom centre while the canvas is wide enough to hold it between the pads of the bottom
/// corners, and rises just above the pads it would otherwise cover when it is not (a narrow or
/// tall window). The pads of every control type count, so switching type never needs a move.
/// While the controls have put their pads away (the keyboard or a gamepad drives), the same
/// readout stands smaller in the bottom-right corner, so the car is seen whole.
/// </summary>
public sealed class DashboardPlacement : Behaviour
{
    /// <summary>The space kept between the dashboard and any pad.</summary>
    public float Gap { get; set; } = 16f;

    /// <summary>Height above the canvas bottom when nothing is in the way.</summary>
    public float BottomY { get; set; } = 10f;

    /// <summary>The dashboard's scale in the corner.</summary>
    public float CompactScale { get; set; } = 0.6f;

    /// <summary>Space between the corner and the compact dashboard, canvas units.</summary>
    public float CornerMargin { get; set; } = 14f;

    /// <summary>The controls whose hidden pads make the dashboard compact.</summary>
    public MobileControls? Controls { get; set; }

    /// <summary>True while it stands small in the corner.</summary>
    public bool IsCompact { get; private set; }

    private readonly List<RectTransform> pads = new();
    private float placedForWidth = -1f;
    private Vector2 fullAnchor, fullPivot, fullPosition;
    private bool fullKept;

    /// <summary>The pads to keep clear of: each placed at one anchor point of a full-size panel.</summary>
    public void SetPads(IEnumerable<RectTransform> controls)
    {
        pads.Clear();
        pads.AddRange(controls);
        placedForWidth = -1f;
    }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>Moves the dashboard for the canvas's current width (only when the width changed).</summary>
    public void Place()
    {
        var rt = GameObject.RectTransform;
        if (rt?.Parent is not RectTransform parent) return;
        bool compact = Controls is { } c && c.IsAlive() && c.PadsHidden;
        if (compact != IsCompact) SetCompact(rt, compact);
        if (compact) return;
        float width = parent.Rect.Width;
        if (width == placedForWidth) return;
        placedForWidth = width;
        rt.AnchoredY = LiftFor(width, rt);
    }

    private void SetCompact(RectTransform rt, bool compact)
    {
        if (!fullKept)
        {
            (fullAnchor, fullPivot, fullPosition) = (rt.AnchorMin, rt.Pivot, rt.AnchoredPosition);
            fullKept = true;
        }
        IsCompact = compact;
        if (compact)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0f);
            rt.Pivot = new Vector2(1f, 0f);
            rt.AnchoredPosition = new Vector2(-CornerMargin, CornerMargin);
            rt.LocalScale = new Vector3(CompactScale, CompactScale, 1f);
        }
        else
        {
            rt.AnchorMin = rt.AnchorMax = fullAnchor;
            rt.Pivot = fullPivot;
            rt.AnchoredPosition = fullPosition;
            rt.LocalScale = Vector3.One;
            placedForWidth = -1f;
        }
    }

    private float LiftFor(float canvasWidth, RectTransform dashboard)
    {
        // The dashboard's box about its anchored position, its buttons on top included.
        var own = Extent(dashboard, includeChildren: true);
        float x = dashboard.AnchorMin.X * canvasWidth + dashboard.AnchoredPosition.X;
        float x0 = x + own.X - Gap, x1 = x + own.XMax + Gap;
        float bottom = BottomY;
        foreach (var pad in pads)
        {
            // Only the pads standing on the bottom edge are in the way.
            if (pad.AnchorMin.Y != 0f || pad.AnchorMax.Y != 0f) continue;
            var e = Extent(pad, includeChildren: false);
            float px = pad.AnchorMin.X * canvasWidth + pad.AnchoredPosition.X;
            if (px + e.X < x1 && px + e.XMax > x0) bottom = MathF.Max(bottom, pad.AnchoredPosition.Y + e.YMax + Gap);
        }
        return bottom - own.Y;
    }

    /// <summary>
    /// The element's box about its anchored position, from its placement alone (so it holds for
    /// hidden panels too); with <paramref name="includeChildren"/> its children placed at one
    /// anchor point grow it.
    /// </summary>
    private static Rect Extent(RectTransform t, bool includeChildren)
    {
        var min = -t.Pivot * t.SizeDelta;
        var max = min + t.SizeDelta;
        if (includeChildren)
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i) is not RectTransform c || c.AnchorMin != c.AnchorMax) continue;
                if (!c.GameObject.ActiveSelf) continue;
                var corner = min + c.AnchorMin * t.SizeDelta;
                var cMin = corner + c.AnchoredPosition - c.Pivot * c.SizeDelta;
                min = Vector2.Min(min, cMin);
                max = Vector2.Max(max, cMin + c.SizeDelta);
            }
        return Rect.FromMinMax(min, max);
    }
}
