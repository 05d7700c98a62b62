namespace Wheelhouse.Engine;

/// <summary>
/// A drawn UI element. Graphics draw in hierarchy order (parent before children, siblings
/// in order), so later ones cover earlier ones; the pointer hits the topmost graphic whose
/// <see cref="RaycastTarget"/> is set and whose rectangle holds the point.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color tint = Color.White;

    /// <summary>The element's own colour; alpha included. Widgets tint on top of it without changing it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the widget it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The tint a widget (a button's press or hover state) puts over <see cref="Color"/>.</summary>
    public Color Tint
    {
        get => tint;
        set => tint = value;
    }

    /// <summary>The colour it is drawn with: its own colour under the widget tint.</summary>
    public Color DrawColor => Color * tint;

    /// <summary>Sets the alpha alone, keeping the other channels.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };

    /// <summary>Adds this graphic's draw commands; called in draw order while the list is collected.</summary>
    protected internal abstract void AddDrawCommands(UiDrawList list);
}
