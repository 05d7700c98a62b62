namespace Wheelhouse.Engine;

/// <summary>
/// Clips its children to its rectangle: they are drawn only inside it, and the pointer hits
/// them only there. Scroll views put one on their viewport. A <see cref="Round"/> mask clips
/// to the ellipse inscribed in the rectangle instead (a round map).
/// </summary>
public sealed class RectMask : Behaviour
{
    public bool Round { get; set; }

    /// <summary>True when a window point lies inside the mask's shape.</summary>
    internal bool Contains(RectTransform rt, System.Numerics.Vector2 screen)
    {
        if (!rt.ContainsScreenPoint(screen)) return false;
        if (!Round) return true;
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        if (rx <= 0f || ry <= 0f) return false;
        float dx = (local.X - (r.X + rx)) / rx, dy = (local.Y - (r.Y + ry)) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}
