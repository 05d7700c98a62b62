using System.Numerics;

namespace Wheelhouse.Engine;

public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle, textured when <see cref="UiDrawCommand.Texture"/> is set.</summary>
    Rect,
    /// <summary>A text in a rectangle.</summary>
    Text,
    /// <summary>
    /// From here on, draw only inside <see cref="UiDrawCommand.Rect"/> (replaces any earlier clip);
    /// when <see cref="UiDrawCommand.RoundClip"/> is set, also only inside the ellipse inscribed in
    /// <see cref="UiDrawCommand.Ellipse"/>.
    /// </summary>
    Clip,
    /// <summary>From here on, draw without a clip.</summary>
    EndClip,
}

/// <summary>How a rectangle command is cut; horizontal and vertical fills arrive already cut.</summary>
public enum UiFill : byte
{
    None,
    /// <summary>Only a pie slice of <see cref="UiDrawCommand.FillAmount"/> of a full turn, from twelve o'clock clockwise, about the rectangle's centre.</summary>
    Radial360,
}

/// <summary>
/// One thing to draw. Coordinates are window pixels with the origin at the TOP-LEFT and y
/// down (as draw APIs want them), unlike the rest of the engine, which measures from the
/// bottom-left.
/// <list type="bullet">
/// <item><see cref="Rect"/>: the unrotated rectangle. When <see cref="Rotation"/> is not 0 it
/// turns about the point <see cref="Rect"/>.X + <see cref="Origin"/>.X, <see cref="Rect"/>.Y +
/// <see cref="Origin"/>.Y (a raylib DrawTexturePro call takes dest = (Rect.X + Origin.X,
/// Rect.Y + Origin.Y, Rect.Width, Rect.Height), origin = Origin, rotation = Rotation).</item>
/// <item><see cref="Rotation"/>: degrees, clockwise on the screen.</item>
/// <item><see cref="Color"/>: the colour with alpha (channels 0..1); a texture is multiplied by it.</item>
/// <item><see cref="Texture"/> and <see cref="Uv"/>: the part of the texture to show, in 0..1 with
/// u to the right and v UP from the texture's row 0 (Texture2D keeps row 0 at the bottom), so
/// (0, 0, 1, 1) is the whole texture right way up. <see cref="RenderTexture"/>, when set, is
/// shown the same way instead. Neither: a plain colour rectangle.</item>
/// <item><see cref="Text"/>, <see cref="FontSize"/> (pixels), <see cref="Alignment"/> in the rectangle,
/// <see cref="Wrap"/> (break lines at the rectangle's width).</item>
/// </list>
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Vector2 Origin;
    public float Rotation;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>A camera's picture to show instead of <see cref="Texture"/> (uv as for a texture, right way up), or null.</summary>
    public RenderTexture? RenderTexture;
    /// <summary>The sprite the texture came from, or null.</summary>
    public Sprite? Sprite;
    /// <summary>Draw nine-sliced by the sprite's border: corners at their pixel size (times the canvas scale), edges and middle stretched.</summary>
    public bool Sliced;
    /// <summary>Window pixels per canvas unit for this element (for nine-slice corner sizes).</summary>
    public float PixelScale;
    public Rect Uv;
    public UiFill Fill;
    public float FillAmount;
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    /// <summary>A clip that is round: draw only inside the ellipse inscribed in <see cref="Ellipse"/> (top-left pixels).</summary>
    public bool RoundClip;
    public Rect Ellipse;
    /// <summary>The object whose graphic made a rectangle or text (for tests and tools asking what is shown where).</summary>
    public GameObject? Source;
}

/// <summary>
/// The UI of a frame as an ordered list of draw commands, for a render backend. Keep one
/// instance and call <see cref="Collect"/> once per frame after the frame's updates; it refills
/// the same storage, so steady frames allocate nothing. Draw <see cref="Commands"/> in order,
/// over the 3D view: canvases from the lowest sort order up, and within a canvas in hierarchy
/// order (parent first, siblings in order), later commands on top. Clip commands come in
/// pairs around the children of a clipping element (a scroll view's viewport); nested clips
/// arrive already intersected, and the clip that ends a nested one restores the outer one.
/// Graphics wholly outside the window or the current clip, or fully transparent, are left out.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[64];
    private int count;
    private int screenHeight;
    private Rect screen;
    private Rect clip;
    private bool clipping;
    private bool roundClip;
    private Rect ellipse;
    private float lastScale = 1f;

    public int Count => count;

    public ReadOnlySpan<UiDrawCommand> Commands => new(items, 0, count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public void Clear() => count = 0;

    /// <summary>Fills the list with the current UI of a host.</summary>
    public void Collect(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        count = 0;
        var previous = EngineContext.Current;
        EngineContext.Current = context;
        try
        {
            screenHeight = context.App.ScreenHeight;
            screen = new Rect(0, 0, context.App.ScreenWidth, context.App.ScreenHeight);
            clipping = false;
            roundClip = false;
            clip = screen;
            var canvases = context.UiEvents.SortedCanvases();
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed || !canvas.IsRootCanvas) continue;
                Visit(canvas.Transform);
            }
            AddFocusFrame(context);
        }
        finally { EngineContext.Current = previous; }
    }

    private void Visit(Transform t)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var components = go.ComponentList;
        bool masks = false, round = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic g && g.IsActiveAndEnabled && !g.IsDestroyed && t is RectTransform)
            {
                try { g.AddDrawCommands(this); }
                catch (Exception e) { Log.Error($"Drawing '{go.Name}' failed: {e.Message}"); }
            }
            else if (c is RectMask m && m.IsActiveAndEnabled)
            {
                masks = true;
                round |= m.Round;
            }
        }
        if (t.ChildCount == 0) return;
        if (!masks || t is not RectTransform rt)
        {
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
            return;
        }

        var outer = clip;
        bool outerClipping = clipping, outerRound = roundClip;
        var outerEllipse = ellipse;
        clip = outer.Intersect(rt.ScreenRect);
        if (clip.IsEmpty) { clip = outer; return; }
        clipping = true;
        // The innermost round mask shapes the clip; a square one inside a round one keeps the round edge.
        if (round)
        {
            roundClip = true;
            ellipse = ToTopLeft(rt.ScreenRect);
        }
        PushClip();
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        clip = outer;
        clipping = outerClipping;
        roundClip = outerRound;
        ellipse = outerEllipse;
        if (outerClipping) PushClip();
        else Push(UiDrawKind.EndClip);
    }

    /// <summary>
    /// Adds a rectangle: <paramref name="local"/> is in the element's own units (relative to
    /// its pivot, as <see cref="RectTransform.Rect"/>); <paramref name="uv"/> the texture part.
    /// </summary>
    /// <returns>False when it was left out (invisible or outside the window or clip).</returns>
    public bool AddRect(RectTransform element, Rect local, Color color, Texture2D? texture, Rect uv, UiFill fill = UiFill.None, float fillAmount = 1f,
        Sprite? sprite = null)
    {
        if (color.A <= 0.001f || local.IsEmpty) return false;
        if (!Place(element, local, out var rect, out var origin, out var rotation)) return false;
        ref var c = ref Push(UiDrawKind.Rect);
        c.Source = element.GameObject;
        c.Rect = rect;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Color = color;
        c.Texture = texture;
        c.Sprite = sprite;
        c.Uv = uv;
        c.Fill = fill;
        c.FillAmount = fill == UiFill.None ? 1f : fillAmount;
        c.PixelScale = lastScale;
        return true;
    }

    /// <summary>Makes the rectangle just added show a render texture (call only after <see cref="AddRect"/> returned true).</summary>
    public void SetLastRenderTexture(RenderTexture target)
    {
        if (count > 0 && items[count - 1].Kind == UiDrawKind.Rect) items[count - 1].RenderTexture = target;
    }

    /// <summary>Marks the rectangle just added as nine-sliced (call only after <see cref="AddRect"/> returned true).</summary>
    public void MarkLastSliced()
    {
        if (count > 0 && items[count - 1].Kind == UiDrawKind.Rect) items[count - 1].Sliced = true;
    }

    /// <summary>Adds a text over the element's whole rectangle; the font size is in canvas units.</summary>
    public void AddText(RectTransform element, string text, float fontSize, Color color, TextAnchor alignment, bool wrap)
    {
        if (color.A <= 0.001f || text.Length == 0 || fontSize <= 0f) return;
        var local = element.Rect;
        if (!Place(element, local, out var rect, out var origin, out var rotation)) return;
        var m = element.LocalToScreen;
        float scaleY = new Vector2(m.M21, m.M22).Length();
        ref var c = ref Push(UiDrawKind.Text);
        c.Source = element.GameObject;
        c.Rect = rect;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Color = color;
        c.Text = text;
        c.FontSize = fontSize * scaleY;
        c.Alignment = alignment;
        c.Wrap = wrap;
    }

    /// <summary>A frame round the focused widget while the keyboard or the pad is in use, over everything.</summary>
    private void AddFocusFrame(EngineContext context)
    {
        var events = context.UiEvents;
        var nav = events.Navigator;
        if (!nav.FocusVisible || nav.Focused is not { } go || go.IsDestroyed || !go.activeInHierarchy || go.RectTransform is not { } rt) return;
        var r = ToTopLeft(rt.ScreenRect);
        if (r.IsEmpty) return;
        var m = rt.LocalToScreen;
        float w = MathF.Max(2f, 4f * new Vector2(m.M21, m.M22).Length());
        var color = events.System.FocusColor;
        FrameSide(new Rect(r.X - w, r.Y - w, r.Width + 2 * w, w), color);
        FrameSide(new Rect(r.X - w, r.YMax, r.Width + 2 * w, w), color);
        FrameSide(new Rect(r.X - w, r.Y, w, r.Height), color);
        FrameSide(new Rect(r.XMax, r.Y, w, r.Height), color);
    }

    private void FrameSide(Rect rect, Color color)
    {
        ref var c = ref Push(UiDrawKind.Rect);
        c.Rect = rect;
        c.Color = color;
        c.Uv = new Rect(0, 0, 1, 1);
        c.FillAmount = 1f;
        c.PixelScale = 1f;
    }

    /// <summary>Screen placement of a local rectangle: unrotated top-left rectangle, turning origin and clockwise angle.</summary>
    private bool Place(RectTransform element, Rect local, out Rect rect, out Vector2 origin, out float rotation)
    {
        var m = element.LocalToScreen;
        var bounds = BoundsOf(local, m, element.HasRotation);
        rect = default; origin = default; rotation = 0f;
        if (!bounds.Overlaps(clipping ? clip : screen)) return false;

        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        float sx = xAxis.Length(), sy = yAxis.Length();
        if (sx <= 0f || sy <= 0f) return false;
        lastScale = sy;
        var pivot = Vector2.Transform(Vector2.Zero, m);
        float pivotTop = screenHeight - pivot.Y;
        // The local y axis points up; a mirrored element keeps its size and loses its mirror.
        rect = new Rect(pivot.X + local.X * sx, pivotTop - local.YMax * sy, local.Width * sx, local.Height * sy);
        origin = new Vector2(-local.X * sx, local.YMax * sy);
        if (element.HasRotation)
            rotation = -MathF.Atan2(xAxis.Y, xAxis.X) * Mathf.Rad2Deg;
        return true;
    }

    private static Rect BoundsOf(Rect r, Matrix3x2 m, bool rotated)
    {
        var a = Vector2.Transform(r.Min, m);
        var d = Vector2.Transform(r.Max, m);
        if (!rotated) return Rect.FromMinMax(Vector2.Min(a, d), Vector2.Max(a, d));
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void PushClip()
    {
        ref var c = ref Push(UiDrawKind.Clip);
        c.Rect = ToTopLeft(clip);
        c.RoundClip = roundClip;
        c.Ellipse = ellipse;
    }

    private Rect ToTopLeft(Rect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    private ref UiDrawCommand Push(UiDrawKind kind)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
