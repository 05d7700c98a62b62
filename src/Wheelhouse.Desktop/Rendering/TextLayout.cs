namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Splits a text into lines for drawing, without allocating: at line breaks, and when
/// wrapping, at the last space that keeps a line inside the width (a word longer than the
/// width is broken where it must be).
/// </summary>
internal ref struct TextLayout
{
    private readonly ReadOnlySpan<char> text;
    private readonly FontLibrary font;
    private readonly float size;
    private readonly float width;
    private readonly bool wrap;
    private int position;
    private bool done;

    public TextLayout(ReadOnlySpan<char> text, FontLibrary font, float size, float width, bool wrap)
    {
        this.text = text;
        this.font = font;
        this.size = size;
        this.width = width;
        this.wrap = wrap;
        position = 0;
        done = false;
    }

    /// <summary>The next line as start and length in the text; false when all is laid out.</summary>
    public bool Next(out int start, out int length)
    {
        start = position;
        length = 0;
        if (done) return false;
        int nl = text[position..].IndexOf('\n');
        int lineEnd = nl < 0 ? text.Length : position + nl;
        if (!wrap || width <= 0f || font.MeasureLine(text[position..lineEnd], size) <= width)
        {
            length = lineEnd - position;
            if (nl < 0) done = true;
            else position = lineEnd + 1;
            return true;
        }
        // Grow the line a character at a time; break at the last space that fits.
        float w = 0f;
        int lastSpace = -1;
        int i = position;
        for (; i < lineEnd; i++)
        {
            float advance = font.Advance(font.DrawableGlyph(text[i]), size) + (i > position ? FontLibrary.Spacing(size) : 0f);
            if (w + advance > width && i > position) break;
            w += advance;
            if (text[i] == ' ') lastSpace = i;
        }
        if (lastSpace > position)
        {
            length = lastSpace - position;
            position = lastSpace + 1;
        }
        else
        {
            length = Math.Max(1, i - position);
            position += length;
        }
        return true;
    }
}
