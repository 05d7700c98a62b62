namespace Wheelhouse.Engine;

/// <summary>
/// A texture painted by code: RGBA pixels, row 0 at the bottom (uv v = 0). After painting,
/// call <see cref="Apply"/>: backends re-upload when <see cref="Version"/> moves.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 x 1.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling unless set to false for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// Repeats past the edges, for tiling with <see cref="Material.MainTextureScale"/>. Off by
    /// default: edges are clamped, so sprites and labels do not bleed their opposite edge in.
    /// </summary>
    public bool Repeat { get; set; }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The colour at uv (0..1, bottom-left origin), nearest pixel.</summary>
    public Color32 GetPixelAt(float u, float v)
        => GetPixel((int)(u * Width), (int)(v * Height));

    public void Apply() => Version++;

    /// <summary>A 1 x 1 texture of one colour.</summary>
    public static Texture2D Solid(Color32 c, string name = "solid")
    {
        var t = new Texture2D(1, 1, name);
        t.Pixels[0] = c;
        t.Apply();
        return t;
    }
}

/// <summary>
/// A region of a texture used by UI images, in pixels from the texture's bottom-left;
/// <see cref="Border"/> gives the unstretched edges of a nine-slice sprite (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "sprite")
        : this(texture, 0, 0, texture.Width, texture.Height, name) { }

    public Sprite(Texture2D texture, int x, int y, int width, int height, string name = "sprite")
    {
        Texture = texture;
        Name = name;
        X = Math.Clamp(x, 0, texture.Width - 1);
        Y = Math.Clamp(y, 0, texture.Height - 1);
        Width = Math.Clamp(width, 1, texture.Width - X);
        Height = Math.Clamp(height, 1, texture.Height - Y);
    }

    public Texture2D Texture { get; }
    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Nine-slice edges in pixels: left, bottom, right, top. Zero for a plain stretched sprite.</summary>
    public System.Numerics.Vector4 Border { get; set; }

    public override string ToString() => $"Sprite '{Name}'";
}
