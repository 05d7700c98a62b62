namespace Wheelhouse.Engine;

/// <summary>
/// Painting helpers for code-made textures and sprites. Coordinates are pixels from the
/// bottom-left; shapes are clipped at the edges. Each returns the texture for chaining;
/// none calls <see cref="Texture2D.Apply"/>, so paint everything and apply once.
/// </summary>
public static class TexturePaint
{
    public static Texture2D Fill(this Texture2D t, Color32 c)
    {
        Array.Fill(t.Pixels, c);
        return t;
    }

    /// <summary>A solid rectangle; with <paramref name="blend"/>, the colour's alpha mixes over what is there.</summary>
    public static Texture2D FillRect(this Texture2D t, int x, int y, int width, int height, Color32 c, bool blend = false)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(t.Width, x + width), y1 = Math.Min(t.Height, y + height);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++) Put(t, px, py, c, blend);
        return t;
    }

    /// <summary>A rectangle outline <paramref name="thickness"/> pixels wide, inside the rectangle.</summary>
    public static Texture2D Border(this Texture2D t, int thickness, Color32 c) => RectOutline(t, 0, 0, t.Width, t.Height, thickness, c);

    public static Texture2D RectOutline(this Texture2D t, int x, int y, int width, int height, int thickness, Color32 c)
    {
        FillRect(t, x, y, width, thickness, c);
        FillRect(t, x, y + height - thickness, width, thickness, c);
        FillRect(t, x, y, thickness, height, c);
        FillRect(t, x + width - thickness, y, thickness, height, c);
        return t;
    }

    /// <summary>A rectangle with rounded corners, edges softened by one pixel of coverage.</summary>
    public static Texture2D FillRoundedRect(this Texture2D t, int x, int y, int width, int height, float radius, Color32 c)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        for (int py = Math.Max(0, y); py < Math.Min(t.Height, y + height); py++)
            for (int px = Math.Max(0, x); px < Math.Min(t.Width, x + width); px++)
            {
                float cx = Math.Clamp(px + 0.5f, x + radius, x + width - radius);
                float cy = Math.Clamp(py + 0.5f, y + radius, y + height - radius);
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (radius <= 0f) coverage = 1f;
                if (coverage > 0f) Put(t, px, py, Scale(c, coverage), blend: true);
            }
        return t;
    }

    /// <summary>A filled circle with a softened edge.</summary>
    public static Texture2D FillCircle(this Texture2D t, float cx, float cy, float radius, Color32 c)
    {
        int x0 = Math.Max(0, (int)(cx - radius - 1)), x1 = Math.Min(t.Width - 1, (int)(cx + radius + 1));
        int y0 = Math.Max(0, (int)(cy - radius - 1)), y1 = Math.Min(t.Height - 1, (int)(cy + radius + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (coverage > 0f) Put(t, px, py, Scale(c, coverage), blend: true);
            }
        return t;
    }

    /// <summary>A ring between two radii.</summary>
    public static Texture2D Ring(this Texture2D t, float cx, float cy, float outerRadius, float innerRadius, Color32 c)
    {
        int x0 = Math.Max(0, (int)(cx - outerRadius - 1)), x1 = Math.Min(t.Width - 1, (int)(cx + outerRadius + 1));
        int y0 = Math.Max(0, (int)(cy - outerRadius - 1)), y1 = Math.Min(t.Height - 1, (int)(cy + outerRadius + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(Math.Min(outerRadius - d, d - innerRadius) + 0.5f, 0f, 1f);
                if (coverage > 0f) Put(t, px, py, Scale(c, coverage), blend: true);
            }
        return t;
    }

    /// <summary>Alternating bands of <paramref name="width"/> pixels, across x (vertical bands) or y.</summary>
    public static Texture2D Stripes(this Texture2D t, int width, Color32 a, Color32 b, bool vertical = true)
    {
        width = Math.Max(1, width);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.Pixels[y * t.Width + x] = ((vertical ? x : y) / width) % 2 == 0 ? a : b;
        return t;
    }

    /// <summary>Diagonal bands, as on barriers and kerbs.</summary>
    public static Texture2D DiagonalStripes(this Texture2D t, int width, Color32 a, Color32 b)
    {
        width = Math.Max(1, width);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.Pixels[y * t.Width + x] = ((x + y) / width) % 2 == 0 ? a : b;
        return t;
    }

    public static Texture2D Checker(this Texture2D t, int cell, Color32 a, Color32 b)
    {
        cell = Math.Max(1, cell);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.Pixels[y * t.Width + x] = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
        return t;
    }

    /// <summary>A linear blend from bottom to top (or left to right).</summary>
    public static Texture2D Gradient(this Texture2D t, Color from, Color to, bool vertical = true)
    {
        int n = vertical ? t.Height : t.Width;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float k = n <= 1 ? 0f : (vertical ? y : x) / (float)(n - 1);
                t.Pixels[y * t.Width + x] = Color.Lerp(from, to, k);
            }
        return t;
    }

    /// <summary>
    /// Darkens and lightens each pixel by up to <paramref name="amount"/> (0..1) of value noise
    /// with cells of <paramref name="scale"/> pixels; the same seed paints the same pattern.
    /// </summary>
    public static Texture2D Noise(this Texture2D t, float amount, int seed = 1, float scale = 1f)
    {
        scale = MathF.Max(1f, scale);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float n = ValueNoise(x / scale, y / scale, seed) * 2f - 1f;
                var p = t.Pixels[y * t.Width + x];
                float k = 1f + n * amount;
                t.Pixels[y * t.Width + x] = new Color32(Clamp(p.R * k), Clamp(p.G * k), Clamp(p.B * k), p.A);
            }
        return t;
    }

    /// <summary>Smooth value noise in 0..1, repeatable for a seed.</summary>
    public static float ValueNoise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>A new texture of one size painted by a function of the pixel.</summary>
    public static Texture2D Paint(int width, int height, Func<int, int, Color32> pixel, string name = "painted")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.Pixels[y * width + x] = pixel(x, y);
        t.Apply();
        return t;
    }

    private static void Put(Texture2D t, int x, int y, Color32 c, bool blend)
    {
        int i = y * t.Width + x;
        if (!blend || c.A == 255) { t.Pixels[i] = c; return; }
        var d = t.Pixels[i];
        float a = c.A / 255f, da = d.A / 255f * (1f - a);
        float outA = a + da;
        if (outA <= 0f) { t.Pixels[i] = default; return; }
        t.Pixels[i] = new Color32(
            Clamp((c.R * a + d.R * da) / outA),
            Clamp((c.G * a + d.G * da) / outA),
            Clamp((c.B * a + d.B * da) / outA),
            Clamp(outA * 255f));
    }

    private static Color32 Scale(Color32 c, float coverage) => new(c.R, c.G, c.B, Clamp(c.A * coverage));

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
