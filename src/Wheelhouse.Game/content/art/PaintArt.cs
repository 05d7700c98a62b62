/*
 * Paints small textures by running a shading function once for each texel. Paint walks the grid,
 * passes the texel's position as fractions of width and height, and stores the colour it gets
 * back. The two Build methods pair names with shaders, and a shader's place in the list is its
 * index, so reordering entries changes what an index selects. Shaders share no state and take
 * their randomness from an integer hash, so a pattern comes out the same on every run. Sticker
 * shaders return a transparent default outside their shape, while cover shaders return an opaque
 * colour everywhere.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// Stickers and body covers, painted pixel by pixel. Entry 0 of both lists is a blank the
/// game never shows (index 0 means "none"). Covers are mostly light so the body colour,
/// which tints the texture, still reads through them.
/// </summary>
internal static class PaintArt
{
    private const int StickerW = 256, StickerH = 128, CoverSize = 128;

    /// <summary>
    /// Nothing is cached: each call paints new textures, at 256 x 128 = 32,768 shader calls apiece.
    /// </summary>
    public static List<Texture2D> BuildStickers() => new()
    {
        Paint("sticker none", StickerW, StickerH, (_, _) => default),
        Paint("sticker flames", StickerW, StickerH, Flames),
        Paint("sticker bolt", StickerW, StickerH, Bolt),
        Paint("sticker number", StickerW, StickerH, Roundel),
        Paint("sticker chequer", StickerW, StickerH, ChequerBand),
        Paint("sticker star", StickerW, StickerH, Star),
        Paint("sticker speed", StickerW, StickerH, SpeedLines),
    };

    /// <summary>
    /// The blank here is opaque white, not transparent, because white leaves the tinting body
    /// colour unchanged.
    /// </summary>
    public static List<Texture2D> BuildCovers() => new()
    {
        Paint("cover none", CoverSize, CoverSize, (_, _) => new Color32(255, 255, 255, 255)),
        Paint("cover stripes", CoverSize, CoverSize, Stripes),
        Paint("cover camo", CoverSize, CoverSize, Camo),
        Paint("cover chequer", CoverSize, CoverSize, Chequer),
        Paint("cover carbon", CoverSize, CoverSize, CarbonWeave),
        Paint("cover honeycomb", CoverSize, CoverSize, Honeycomb),
        Paint("cover tiger", CoverSize, CoverSize, Tiger),
    };

    private static Texture2D Paint(string name, int w, int h, Func<float, float, Color32> shade)
    {
        var t = new Texture2D(w, h, name);
        // The half-texel offset samples centres, so u and v stay strictly between 0 and 1. Cell
        // casts rely on that: (int)(u * 16f) ends at 15, never 16.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, shade((x + 0.5f) / w, (y + 0.5f) / h));
        t.Apply();
        return t;
    }

    // ---- stickers: u 0..1 along the car, v 0..1 up; transparent background ----

    private static Color32 Flames(float u, float v)
    {
        // Tongues that lick backwards from the front edge (u = 1).
        float tongue = 0.5f + 0.32f * MathF.Sin(v * 18f) * MathF.Sin(v * 7f + 1f);
        float reach = 1f - u;
        if (v < 0.12f || v > 0.88f || reach > tongue) return default;
        // tongue stays within 0.18 to 0.82, and heat runs from 0 at the front edge to 1 at the
        // tip. With tongue 0.5 and reach 0.25, heat is 0.5, midway between yellow and orange; past
        // 0.86 the tip turns dark red.
        float heat = reach / MathF.Max(0.01f, tongue);
        if (heat > 0.86f) return new Color32(180, 20, 10, 255);
        return Mix(new Color32(255, 236, 80, 255), new Color32(240, 70, 20, 255), heat);
    }

    private static Color32 Bolt(float u, float v)
    {
        Span<Vector2> bolt = stackalloc Vector2[]
        {
            new(0.08f, 0.62f), new(0.55f, 0.78f), new(0.5f, 0.58f), new(0.93f, 0.72f),
            new(0.42f, 0.2f), new(0.47f, 0.42f),
        };
        var p = new Vector2(u, v);
        if (Inside(bolt, p)) return new Color32(255, 214, 10, 255);
        // Tested after the fill, so the outline lies only outside it. Distance is in u, v units,
        // and 0.025 spans 6.4 texels along but 3.2 up.
        if (NearEdge(bolt, p, 0.025f)) return new Color32(20, 20, 20, 255);
        return default;
    }

    private static Color32 Roundel(float u, float v)
    {
        // A white disc with a black ring and a seven-segment "88", which reads the same on
        // both sides of the car (the left-hand sticker is the mirror image).
        var p = new Vector2((u - 0.5f) * 2f, v - 0.5f);
        // u was doubled because the sticker is twice as wide as it is high, so r is in sticker
        // heights on both axes and the disc is round.
        float r = p.Length();
        if (r > 0.46f) return default;
        if (r > 0.41f) return new Color32(15, 15, 15, 255);
        if (Digit8(new Vector2(p.X + 0.13f, p.Y)) || Digit8(new Vector2(p.X - 0.13f, p.Y))) return new Color32(15, 15, 15, 255);
        return new Color32(250, 250, 250, 255);
    }

    private static bool Digit8(Vector2 p)
    {
        const float w = 0.085f, h = 0.24f, t = 0.03f;
        if (MathF.Abs(p.X) > w || MathF.Abs(p.Y) > h) return false;
        // The box test above halves the outer strokes, leaving them 0.03 wide; the middle bar uses
        // half of t to match.
        bool bar = MathF.Abs(p.Y - h) < t || MathF.Abs(p.Y) < t * 0.5f || MathF.Abs(p.Y + h) < t;
        bool side = MathF.Abs(MathF.Abs(p.X) - w) < t;
        return bar || side;
    }

    private static Color32 ChequerBand(float u, float v)
    {
        if (v < 0.3f || v > 0.7f) return default;
        int cx = (int)(u * 16f), cy = (int)((v - 0.3f) * 10f);
        float fade = u;
        bool dark = ((cx + cy) & 1) == 0;
        // The hash is fixed per cell while the threshold grows with u, so a dark cell may start
        // partway across: hash 0.3 shows from u = 0.25. From about u = 0.83 none are dropped.
        if (dark && Hash(cx, cy) > fade * 1.2f) return default;
        return dark ? new Color32(18, 18, 18, 255) : new Color32(245, 245, 245, 255);
    }

    private static Color32 Star(float u, float v)
    {
        var p = new Vector2((u - 0.5f) * 2f, v - 0.5f);
        float a = MathF.Atan2(p.Y, p.X), r = p.Length();
        // The absolute cosine repeats every 72 degrees, giving five points with one straight up.
        // It also hides the jump in Atan2 at half a turn.
        float k = MathF.Abs(MathF.Cos(2.5f * (a - MathF.PI / 2f)));
        float edge = 0.18f + 0.26f * MathF.Pow(k, 3f);
        if (r < edge - 0.03f) return new Color32(230, 30, 40, 255);
        if (r < edge) return new Color32(255, 255, 255, 255);
        return default;
    }

    private static Color32 SpeedLines(float u, float v)
    {
        for (int i = 0; i < 3; i++)
        {
            float centre = 0.3f + i * 0.2f;
            float slant = centre + (u - 0.5f) * 0.25f;
            float len = 0.95f - i * 0.18f;
            // Lines sit 0.2 apart and are 0.11 thick, so they cannot overlap and loop order is
            // free. The lowest starts at u = 0.05, the highest at 0.41.
            if (MathF.Abs(v - slant) < 0.055f && u > 1f - len && u < 0.98f)
                return Mix(new Color32(30, 120, 255, 255), new Color32(120, 230, 255, 255), (u - (1f - len)) / len);
        }
        return default;
    }

    // ---- covers: tiling patterns ----

    private static Color32 Stripes(float u, float v)
    {
        // Twin stripes either side of u = 0, which is the car's centre line on top.
        float d = MathF.Min(u, 1f - u);
        // Measuring from the nearer edge mirrors the stripes and keeps them continuous where u
        // wraps.
        bool stripe = d > 0.05f && d < 0.15f;
        return stripe ? new Color32(40, 40, 44, 255) : new Color32(255, 255, 255, 255);
    }

    private static Color32 Camo(float u, float v)
    {
        // The weights add up to 1, so n stays in 0..1, the range the thresholds below divide.
        float n = Noise(u * 5f, v * 5f) * 0.6f + Noise(u * 11f + 3f, v * 11f) * 0.4f;
        return n < 0.38f ? new Color32(95, 105, 70, 255) : n < 0.55f ? new Color32(165, 160, 120, 255) : n < 0.7f ? new Color32(60, 55, 45, 255) : new Color32(230, 225, 200, 255);
    }

    private static Color32 Chequer(float u, float v)
        => (((int)(u * 8f) + (int)(v * 8f)) & 1) == 0 ? new Color32(30, 30, 30, 255) : new Color32(255, 255, 255, 255);

    private static Color32 CarbonWeave(float u, float v)
    {
        int cx = (int)(u * 16f), cy = (int)(v * 16f);
        // True for two diagonals of cells, then false for two, which gives a twill. Threads are
        // lit across u or v accordingly.
        bool warp = ((cx + cy) & 2) == 0;
        float f = warp ? u * 16f - cx : v * 16f - cy;
        byte g = (byte)(40 + 40 * MathF.Sin(f * MathF.PI));
        return new Color32(g, g, (byte)(g + 6), 255);
    }

    private static Color32 Honeycomb(float u, float v)
    {
        float s = 6f;
        var p = new Vector2(u * s, v * s * 1.1547f);
        float row = MathF.Floor(p.Y);
        float x = p.X + ((int)row & 1) * 0.5f;
        var c = new Vector2(MathF.Floor(x) + 0.5f, row + 0.5f);
        var d = new Vector2(x, p.Y) - c;
        // A hexagonal distance from the cell centre. Neighbours in a row are 1 apart, so the 0.42
        // limit leaves a dark wall 0.16 wide.
        float hex = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.X) * 0.5f + MathF.Abs(d.Y) * 0.866f);
        return hex > 0.42f ? new Color32(35, 35, 40, 255) : new Color32(235, 235, 235, 255);
    }

    private static Color32 Tiger(float u, float v)
    {
        // The inner sine bends the bands by up to 1.3 radians and the noise shifts them by up to
        // 2; raising the 0.55 cut-off thins the dark stripes.
        float w = MathF.Sin(u * 9f + MathF.Sin(v * 6.283f * 2f) * 1.3f + Noise(u * 4f, v * 4f) * 2f);
        return w > 0.55f ? new Color32(20, 20, 20, 255) : new Color32(255, 190, 90, 255);
    }

    // ---- helpers ----

    private static Color32 Mix(Color32 a, Color32 b, float t)
    {
        // Outside 0..1 the channels could leave the byte range and the casts would wrap.
        t = Mathf.Clamp01(t);
        return new Color32((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Counts edges crossed by a ray towards larger X; an odd count means inside. The Y
            // comparison also rejects horizontal edges, so the division never meets zero.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static bool NearEdge(ReadOnlySpan<Vector2> poly, Vector2 p, float width)
    {
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var ab = poly[i] - a;
            // Clamping keeps the nearest point on the segment, which rounds the outline at
            // corners. Consecutive points must differ, as the squared length is the divisor.
            float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            if (Vector2.Distance(p, a + ab * t) < width) return true;
        }
        return false;
    }

    private static float Hash(int x, int y)
    {
        // Relies on integer overflow wrapping; in a checked context larger cells would throw.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>Smooth value noise that tiles over whole units.</summary>
    private static float Noise(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Easing flattens the slope at lattice points, hiding creases between cells: 0.25 becomes
        // about 0.156, while 0.5 stays put.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }
}
