namespace Wheelhouse.Engine;

/// <summary>
/// Shows a whole texture or what a camera drew into a render texture (a minimap, a preview),
/// stretched over the element's rectangle and tinted by its colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>A camera's picture; drawn instead of <see cref="Texture"/> when set.</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the picture to show, in uv from the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public RawImage() => RaycastTarget = false;

    protected internal override void AddDrawCommands(UiDrawList list)
    {
        var rt = RectTransform;
        if (RenderTexture is { } target)
        {
            if (list.AddRect(rt, rt.Rect, DrawColor, null, UvRect)) list.SetLastRenderTexture(target);
        }
        else list.AddRect(rt, rt.Rect, DrawColor, Texture, UvRect);
    }
}
