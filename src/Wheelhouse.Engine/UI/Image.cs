using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>How a filled image shows a part of itself.</summary>
public enum ImageFillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>A pie slice from twelve o'clock, clockwise.</summary>
    Radial360,
}

/// <summary>
/// A sprite (or, with no sprite, a plain rectangle) in the element's rectangle, tinted by its
/// colour. A filled image shows only <see cref="FillAmount"/> of itself, as progress bars and
/// timers do.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Share of the image shown when <see cref="Filled"/>, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : fillAmount;
    }

    /// <summary>False draws the whole image; true draws <see cref="FillAmount"/> of it.</summary>
    public bool Filled { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    /// <summary>Draws the sprite nine-sliced by its border (corners kept, edges and middle stretched).</summary>
    public bool Sliced { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void AddDrawCommands(UiDrawList list)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var sprite = Sprite;
        var texture = sprite?.Texture;
        if (PreserveAspect && sprite is not null && r.Width > 0 && r.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        // The sprite's region of its texture, in uv from the bottom-left.
        var uv = texture is null ? new Rect(0, 0, 1, 1)
            : new Rect(sprite!.X / (float)texture.Width, sprite.Y / (float)texture.Height,
                sprite.Width / (float)texture.Width, sprite.Height / (float)texture.Height);
        var method = UiFill.None;
        // A nine-sliced shape (a rounded bar) is drawn whole at the shorter length, both ends kept;
        // cutting its texture too would put a slice of the middle where the end cap belongs.
        bool keepShape = Sliced && texture is not null && sprite!.Border != Vector4.Zero;
        if (Filled && fillAmount < 1f)
        {
            if (fillAmount <= 0f) return;
            switch (FillMethod)
            {
                case ImageFillMethod.Horizontal:
                    r = r with { Width = r.Width * fillAmount };
                    if (!keepShape) uv = uv with { Width = uv.Width * fillAmount };
                    break;
                case ImageFillMethod.Vertical:
                    r = r with { Height = r.Height * fillAmount };
                    if (!keepShape) uv = uv with { Height = uv.Height * fillAmount };
                    break;
                default:
                    method = UiFill.Radial360;
                    break;
            }
        }
        if (list.AddRect(rt, r, DrawColor, texture, uv, method, fillAmount, Sprite) && Sliced && method == UiFill.None && texture is not null)
            list.MarkLastSliced();
    }
}
