namespace Wheelhouse.Engine;

/// <summary>Placeholder: a texture painted by code (RGBA pixels, row 0 at the bottom).</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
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
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void Apply() => Version++;
}

/// <summary>Placeholder: a region of a texture used by UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "sprite")
    {
        Texture = texture;
        Name = name;
    }

    public Texture2D Texture { get; }
    public string Name { get; }
}
