using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// The one font the desktop draws with: a system TTF loaded large (and drawn scaled down,
/// for crisp text) with ASCII, Latin-1 and the Turkish letters asked for explicitly, as
/// the default font has only ASCII. Without such a font, raylib's default font is used and
/// Turkish letters are drawn as their nearest ASCII letter.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const int LoadSize = 64;

    /// <summary>The letters that must draw: the Turkish ones beyond Latin-1.</summary>
    public const string TurkishLetters = "çÇğĞıİöÖşŞüÜ";

    /// <summary>Where the usual system fonts live, in the order tried.</summary>
    public static IReadOnlyList<string> CandidatePaths => Candidates;

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    private readonly bool owned;
    private readonly int[] glyphIndex = new int[0x180];

    private FontLibrary(Font font, bool owned, string? path)
    {
        Font = font;
        this.owned = owned;
        Path = path;
        for (int cp = 0; cp < glyphIndex.Length; cp++) glyphIndex[cp] = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < glyphIndex.Length) glyphIndex[cp] = i;
        }
        HasTurkish = owned && HasGlyphs(TurkishLetters);
    }

    public Font Font { get; }

    /// <summary>The TTF in use, or null for the default font.</summary>
    public string? Path { get; }

    public bool HasTurkish { get; }

    /// <summary>Pixel height the atlas was made at.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>The code points the TTF is asked for: ASCII, Latin-1 and the Turkish letters.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var ch in TurkishLetters) if (!list.Contains(ch)) list.Add(ch);
        return list.ToArray();
    }

    /// <summary>
    /// The half of loading a font that needs no window: the file read, the glyphs rasterised and
    /// packed into an atlas image. Run beside the window's opening; <see cref="Load(Prepared?)"/>
    /// uploads the atlas once the window is there.
    /// </summary>
    public sealed class Prepared
    {
        internal string Path = "";
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Raylib_cs.Image Atlas;
        internal int Count;
    }

    private const int GlyphPadding = 4;

    /// <summary>Reads and rasterises the first system font found; null when there is none or it fails.</summary>
    public static Prepared? Prepare()
    {
        var codePoints = CodePoints();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var prepared = TryPrepare(path, codePoints);
            if (prepared is not null) return prepared;
        }
        return null;
    }

    private static Prepared? TryPrepare(string path, int[] codePoints)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null || size <= 0) return null;
        try
        {
            GlyphInfo* glyphs;
            fixed (int* cps = codePoints) glyphs = Raylib.LoadFontData(data, size, LoadSize, cps, codePoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, LoadSize, GlyphPadding, 0);
            if (atlas.Width <= 0 || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codePoints.Length);
                return null;
            }
            // Each glyph keeps its picture cut from the atlas, as text drawn into images needs.
            for (int i = 0; i < codePoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // The smaller levels are made here too: on a software GL making them at upload is slow.
            Raylib.ImageMipmaps(&atlas);
            return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codePoints.Length };
        }
        finally { Raylib.UnloadFileData(data); }
    }

    /// <summary>Loads the first system font found; needs an open window.</summary>
    public static FontLibrary Load() => Load(Prepare());

    /// <summary>Finishes a prepared font (uploads its atlas); needs an open window.</summary>
    public static FontLibrary Load(Prepared? prepared)
    {
        if (prepared is not null)
        {
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            Raylib.UnloadImage(prepared.Atlas);
            if (font.Texture.Id != 0)
            {
                if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                var library = new FontLibrary(font, owned: true, prepared.Path);
                Log.Info($"Font: {prepared.Path}; Turkish letters {(library.HasTurkish ? "present" : "missing")}.");
                return library;
            }
            Raylib.UnloadFont(font);
        }
        Log.Warning("No TrueType font with Turkish letters found; using the built-in font and drawing Turkish letters as plain ASCII.");
        return new FontLibrary(Raylib.GetFontDefault(), owned: false, null);
    }

    public bool HasGlyphs(string text)
    {
        foreach (var ch in text)
        {
            int g = GlyphOf(ch);
            // A code point the TTF lacks still gets a slot, but with no picture in the atlas.
            if (g < 0 || (!char.IsWhiteSpace(ch) && Font.Recs[g].Width <= 0)) return false;
        }
        return true;
    }

    /// <summary>The glyph index of a code point, or -1 when the font lacks it.</summary>
    public int GlyphOf(int codePoint)
    {
        if (codePoint >= 0 && codePoint < glyphIndex.Length) return glyphIndex[codePoint];
        for (int i = 0; i < Font.GlyphCount; i++)
            if (Font.Glyphs[i].Value == codePoint) return i;
        return -1;
    }

    /// <summary>The glyph to draw for a character: itself, its ASCII stand-in, or '?'.</summary>
    public int DrawableGlyph(char ch)
    {
        int g = GlyphOf(ch);
        if (g >= 0) return g;
        g = GlyphOf(AsciiStandIn(ch));
        return g >= 0 ? g : GlyphOf('?');
    }

    /// <summary>The nearest plain letter of a Turkish or Latin-1 letter.</summary>
    public static char AsciiStandIn(char ch) => ch switch
    {
        'ç' => 'c', 'Ç' => 'C', 'ğ' => 'g', 'Ğ' => 'G', 'ı' => 'i', 'İ' => 'I',
        'ö' => 'o', 'Ö' => 'O', 'ş' => 's', 'Ş' => 'S', 'ü' => 'u', 'Ü' => 'U',
        'á' or 'à' or 'â' or 'ä' or 'ã' or 'å' => 'a',
        'Á' or 'À' or 'Â' or 'Ä' or 'Ã' or 'Å' => 'A',
        'é' or 'è' or 'ê' or 'ë' => 'e', 'É' or 'È' or 'Ê' or 'Ë' => 'E',
        'í' or 'ì' or 'î' or 'ï' => 'i', 'Í' or 'Ì' or 'Î' or 'Ï' => 'I',
        'ó' or 'ò' or 'ô' or 'õ' or 'ø' => 'o', 'Ó' or 'Ò' or 'Ô' or 'Õ' or 'Ø' => 'O',
        'ú' or 'ù' or 'û' => 'u', 'Ú' or 'Ù' or 'Û' => 'U',
        'ñ' => 'n', 'Ñ' => 'N', 'ý' or 'ÿ' => 'y', 'Ý' => 'Y', 'ß' => 's',
        '\u00A0' => ' ',
        _ => ch,
    };

    /// <summary>Horizontal advance of a glyph at a pixel size.</summary>
    public float Advance(int glyph, float size)
    {
        if (glyph < 0) return 0f;
        var info = Font.Glyphs[glyph];
        float scale = size / Font.BaseSize;
        return (info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[glyph].Width) * scale;
    }

    /// <summary>Extra space between letters at a pixel size.</summary>
    public static float Spacing(float size) => size / 20f;

    /// <summary>Width of one line of text at a pixel size (no allocation).</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        float w = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            w += Advance(DrawableGlyph(line[i]), size);
            if (i + 1 < line.Length) w += Spacing(size);
        }
        return w;
    }

    /// <summary>Draws one line with its top-left at a screen point (pixels from the top-left).</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / Font.BaseSize;
        float x = topLeft.X;
        for (int i = 0; i < line.Length; i++)
        {
            int g = DrawableGlyph(line[i]);
            if (g < 0) continue;
            var info = Font.Glyphs[g];
            if (line[i] != ' ' && line[i] != '\t')
            {
                var src = Font.Recs[g];
                float pad = Font.GlyphPadding;
                var srcPadded = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, topLeft.Y + (info.OffsetY - pad) * scale,
                    srcPadded.Width * scale, srcPadded.Height * scale);
                Raylib.DrawTexturePro(Font.Texture, srcPadded, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(g, size) + Spacing(size);
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
