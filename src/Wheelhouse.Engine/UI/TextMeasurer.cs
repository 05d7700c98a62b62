namespace Wheelhouse.Engine;

/// <summary>
/// Measures text for layout (caret placement, preferred widths). Sizes are in the units of
/// the font size passed in, so a measurement in canvas units needs a font size in canvas
/// units. The desktop backend replaces the default with its real font's metrics
/// (<see cref="EngineContext.TextMeasurer"/>).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The distance from one line's baseline to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>An estimate with no font at hand: every glyph half an em wide, lines 1.2 em apart.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 0.5f * fontSize;
    public float LineHeight(float fontSize) => 1.2f * fontSize;
}
