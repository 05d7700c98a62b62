namespace Wheelhouse.Engine;

/// <summary>Placeholder: a drawn UI element with a colour.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;
}

public enum ImageFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Placeholder: an image with a sprite and a fill amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool Filled { get; set; }
    public ImageFillMethod FillMethod { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Placeholder: a text label.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
}
