using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The transform of a UI element. Its rectangle is placed inside the parent's rectangle by
/// anchors (fractions of the parent's size), a pivot (fraction of its own size), an anchored
/// position (pivot offset from the anchor point, in canvas units) and a size delta (its size
/// beyond the anchors' span). Local scale and rotation act about the pivot (a turn about Z
/// rotates the element on screen, a turn about X or Y foreshortens it); the local position,
/// if any, adds to the anchored position. A UI element with no rectangle parent is a
/// root: with a <see cref="Canvas"/> it fills the window in canvas units.
/// <para>Canvas units have their origin at the bottom-left of the canvas; screen pixels at the
/// bottom-left of the window. Layout is cached and recomputed only when this element, an
/// ancestor or the window changes.</para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    private int cachedVersion = -1;
    private int cachedEpoch = -1;
    private Rect localRect;
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private Matrix3x2 fromScreen = Matrix3x2.Identity;
    private Matrix3x2 toCanvas = Matrix3x2.Identity;
    private Canvas? rootCanvas;
    private bool hasRotation;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; MarkDirty(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; MarkDirty(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; MarkDirty(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; MarkDirty(); } } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            MarkDirty();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            MarkDirty();
        }
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        MarkDirty();
    }

    public float AnchoredX { get => anchoredPosition.X; set => AnchoredPosition = new Vector2(value, anchoredPosition.Y); }
    public float AnchoredY { get => anchoredPosition.Y; set => AnchoredPosition = new Vector2(anchoredPosition.X, value); }

    /// <summary>The rectangle in its own units, relative to the pivot (as the element's children see it).</summary>
    public Rect Rect { get { EnsureLayout(); return localRect; } }

    /// <summary>The element's bounds in canvas units of its root canvas.</summary>
    public Rect CanvasRect { get { EnsureLayout(); return Bounds(toCanvas); } }

    /// <summary>The element's bounds in window pixels from the bottom-left.</summary>
    public Rect ScreenRect { get { EnsureLayout(); return Bounds(toScreen); } }

    /// <summary>The canvas this element is drawn by (its root's), or null when it is under none.</summary>
    public Canvas? RootCanvas { get { EnsureLayout(); return rootCanvas; } }

    /// <summary>Own units to window pixels.</summary>
    public Matrix3x2 LocalToScreen { get { EnsureLayout(); return toScreen; } }

    internal bool HasRotation { get { EnsureLayout(); return hasRotation; } }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        EnsureLayout();
        return localRect.Contains(Vector2.Transform(screen, fromScreen));
    }

    /// <summary>A window point in this element's own units (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        EnsureLayout();
        return Vector2.Transform(screen, fromScreen);
    }

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        EnsureLayout();
        return Vector2.Transform(local, toScreen);
    }

    /// <summary>A window-pixel motion in this element's own units (scale and rotation undone).</summary>
    public Vector2 ScreenToLocalVector(Vector2 screenDelta)
    {
        EnsureLayout();
        return Vector2.TransformNormal(screenDelta, fromScreen);
    }

    protected override void OnParentChanged() => cachedVersion = -1;

    private Rect Bounds(Matrix3x2 m)
    {
        var r = localRect;
        var a = Vector2.Transform(r.Min, m);
        if (!hasRotation)
        {
            var b = Vector2.Transform(r.Max, m);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        var c = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var d = Vector2.Transform(r.Max, m);
        var e = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, c), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, c), Vector2.Max(d, e)));
    }

    private void EnsureLayout()
    {
        var context = EngineContext.Current;
        int epoch = context?.UiEvents.LayoutEpoch ?? 0;
        if (cachedVersion == Version && cachedEpoch == epoch) return;

        if (Parent is RectTransform parent)
        {
            var p = parent.Rect;
            var aMin = p.Min + anchorMin * p.Size;
            var aMax = p.Min + anchorMax * p.Size;
            var size = aMax - aMin + sizeDelta;
            var lp = LocalPosition;
            var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition + new Vector2(lp.X, lp.Y);
            localRect = new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

            var s = LocalScale;
            var local = Matrix3x2.CreateScale(s.X, s.Y);
            hasRotation = parent.hasRotation;
            var q = LocalRotation;
            if (q != Quaternion.Identity)
            {
                // The overlay is seen straight on: a turn about X or Y foreshortens, a turn about Z rotates.
                var m = Matrix4x4.CreateFromQuaternion(q);
                local *= new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0f, 0f);
                if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) hasRotation = true;
            }
            local *= Matrix3x2.CreateTranslation(pivotPos);
            toScreen = local * parent.toScreen;
            toCanvas = local * parent.toCanvas;
            rootCanvas = parent.rootCanvas;
        }
        else
        {
            // A root fills the window; its canvas decides how many pixels a canvas unit is.
            rootCanvas = GameObject.GetComponent<Canvas>();
            int sw = context?.App.ScreenWidth ?? 1280, sh = context?.App.ScreenHeight ?? 720;
            float scale = rootCanvas?.ComputeScaleFactor(sw, sh) ?? 1f;
            float w = sw / scale, h = sh / scale;
            localRect = new Rect(-w * 0.5f, -h * 0.5f, w, h);
            toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(sw * 0.5f, sh * 0.5f);
            toCanvas = Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
            hasRotation = false;
        }
        if (!Matrix3x2.Invert(toScreen, out fromScreen)) fromScreen = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        cachedVersion = Version;
        cachedEpoch = epoch;
    }
}
