namespace Wheelhouse.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label laid out in its element's rectangle; its font size is in canvas units.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width; off, a line runs on past the edge.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The width of the text as one line, in canvas units, by the context's text measurer.</summary>
    public float PreferredWidth => EngineContext.Require().TextMeasurer.MeasureWidth(value, FontSize);

    protected internal override void AddDrawCommands(UiDrawList list)
    {
        if (value.Length == 0) return;
        list.AddText(RectTransform, value, FontSize, DrawColor, Alignment, Wrap);
    }
}
