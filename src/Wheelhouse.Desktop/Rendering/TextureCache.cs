using Raylib_cs;
using ETexture = Wheelhouse.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// GPU copies of painted textures, by texture identity, refreshed when the texture's
/// version moves. Pixel row 0 (our bottom) is uploaded first, which is where GL's
/// t = 0 is, so uv need no flip in 3D.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public RTexture Texture;
        public int LastUsedFrame;
        public bool HasTransparency;
    }

    private readonly Dictionary<ETexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures uploaded so far (a new version counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// Borrows raylib's default texture, so it stays out of the entries and neither Evict nor
    /// Dispose unloads it. The id is read at construction, so the graphics context must exist by
    /// then.
    /// </summary>
    public RTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RTexture Get(ETexture? texture, int frame)
    {
        if (texture is null) return White;
        var e = Fresh(texture, frame);
        return e.Texture.Id != 0 ? e.Texture : White;
    }

    /// <summary>Whether any pixel is see-through: such surfaces are drawn with the transparent ones (a decal must not hide what is behind it).</summary>
    public bool HasTransparency(ETexture texture, int frame) => Fresh(texture, frame).HasTransparency;

    private Entry Fresh(ETexture texture, int frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = texture.Version - 1 };
            entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            Upload(texture, e);
            e.HasTransparency = AnyTransparent(texture.Pixels);
            e.Version = texture.Version;
            Uploads++;
        }
        e.LastUsedFrame = frame;
        return e;
    }

    private static bool AnyTransparent(Wheelhouse.Engine.Color32[] pixels)
    {
        // Alpha 250 to 255 counts as opaque, 249 and below as see-through.
        foreach (var p in pixels)
            if (p.A < 250) return true;
        return false;
    }

    private static void Upload(ETexture t, Entry e)
    {
        bool mip = t.Smooth && t.Width >= 16 && t.Height >= 16;
        fixed (Wheelhouse.Engine.Color32* p = t.Pixels)
        {
            if (e.Texture.Id != 0 && e.Texture.Width == t.Width && e.Texture.Height == t.Height)
            {
                Raylib.UpdateTexture(e.Texture, p);
                if (mip) Raylib.GenTextureMipmaps(ref e.Texture);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = mip ? LoadWithMipmaps(image) : Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(e.Texture, !t.Smooth ? TextureFilter.Point : mip ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>
    /// A texture with its mip levels made on the CPU and uploaded with it: software GL makes
    /// them on the GPU through a blit it first compiles, some 60 ms for a texture of a new shape.
    /// </summary>
    public static RTexture LoadWithMipmaps(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return texture;
    }

    public void Evict(int frame)
    {
        // Removing while walking the table is allowed and needs no list of the stale ones.
        foreach (var kv in entries)
        {
            if (frame - kv.Value.LastUsedFrame <= EvictAfterFrames) continue;
            if (kv.Value.Texture.Id != 0) Raylib.UnloadTexture(kv.Value.Texture);
            entries.Remove(kv.Key);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
