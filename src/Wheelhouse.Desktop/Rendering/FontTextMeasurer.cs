using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>The real font's metrics for UI layout (caret placement, preferred widths).</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    public const float LineSpacing = 1.2f;
    private readonly FontLibrary font;

    public FontTextMeasurer(FontLibrary font) => this.font = font;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => font.MeasureLine(text, fontSize);

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
