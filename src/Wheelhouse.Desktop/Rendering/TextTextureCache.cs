using Raylib_cs;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Pictures of 3D texts (number plates, window texts), drawn once per distinct string in
/// white at the font's large size and tinted when drawn. Strings not shown for a while are let go.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public float LineCount;
        public int LastUsedFrame;
    }

    private readonly FontLibrary font;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<string> stale = new();

    public TextTextureCache(FontLibrary font) => this.font = font;

    /// <summary>The texture of a string and how many lines it has.</summary>
    public bool TryGet(string text, int frame, out Raylib_cs.Texture2D texture, out float lines)
    {
        texture = default;
        lines = 1;
        if (string.IsNullOrEmpty(text)) return false;
        if (!entries.TryGetValue(text, out var e))
        {
            e = new Entry { Texture = Make(text), LineCount = 1 + text.Count(c => c == '\n') };
            entries[text] = e;
        }
        e.LastUsedFrame = frame;
        texture = e.Texture;
        lines = e.LineCount;
        return texture.Id != 0;
    }

    private Raylib_cs.Texture2D Make(string text)
    {
        string shown = font.HasTurkish ? text : string.Concat(text.Select(FontLibrary.AsciiStandIn));
        float size = font.BaseSize;
        var image = Raylib.ImageTextEx(font.Font, shown, size, FontLibrary.Spacing(size), Raylib_cs.Color.White);
        if (image.Width <= 0 || image.Height <= 0) return default;
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Evict(int frame)
    {
        stale.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsedFrame > EvictAfterFrames) stale.Add(kv.Key);
        foreach (var s in stale)
        {
            if (entries[s].Texture.Id != 0) Raylib.UnloadTexture(entries[s].Texture);
            entries.Remove(s);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
