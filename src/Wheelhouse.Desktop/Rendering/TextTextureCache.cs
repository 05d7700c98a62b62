using Raylib_cs;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Pictures of 3D texts (number plates, window texts), drawn once per distinct string in
/// white at the font's large size and tinted when drawn. At most <see cref="Capacity"/>
/// strings are kept, the least lately shown going first, so a text that changes every
/// frame (a countdown) holds a handful of textures, not hundreds; strings not shown for a
/// while are let go as well.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    private const int EvictAfterFrames = 300;
    public const int Capacity = 48;

    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public float LineCount;
    }

    private readonly FontLibrary font;
    private readonly LeastRecentTable<string, Entry> entries = new(Capacity, StringComparer.Ordinal);

    public TextTextureCache(FontLibrary font) => this.font = font;

    /// <summary>Text pictures made so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>The texture of a string and how many lines it has.</summary>
    public bool TryGet(string text, int frame, out Raylib_cs.Texture2D texture, out float lines)
    {
        texture = default;
        lines = 1;
        if (string.IsNullOrEmpty(text)) return false;
        if (!entries.TryGet(text, frame, out var e))
        {
            e = new Entry { Texture = Make(text), LineCount = 1 + CountLines(text) };
            Uploads++;
            if (entries.Add(text, e, frame, out var dropped)) Unload(dropped);
        }
        texture = e.Texture;
        lines = e.LineCount;
        return texture.Id != 0;
    }

    private static int CountLines(string text)
    {
        int n = 0;
        foreach (var c in text) if (c == '\n') n++;
        return n;
    }

    private Raylib_cs.Texture2D Make(string text)
    {
        string shown = font.HasTurkish ? text : string.Concat(text.Select(FontLibrary.AsciiStandIn));
        float size = font.BaseSize;
        var image = Raylib.ImageTextEx(font.Font, shown, size, FontLibrary.Spacing(size), Raylib_cs.Color.White);
        if (image.Width <= 0 || image.Height <= 0) return default;
        var tex = TextureCache.LoadWithMipmaps(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static void Unload(Entry e)
    {
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
    }

    public void Evict(int frame) => entries.DropUnusedSince(frame - EvictAfterFrames, Unload);

    public void Dispose() => entries.Clear(Unload);
}

/// <summary>
/// A table of at most a fixed number of entries that knows when each was last used: adding
/// to a full table drops the one used least lately. Lookups and updates allocate nothing.
/// </summary>
internal sealed class LeastRecentTable<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, int LastUsed)> entries;

    public LeastRecentTable(int capacity, IEqualityComparer<TKey>? comparer = null)
    {
        Capacity = Math.Max(1, capacity);
        entries = new Dictionary<TKey, (TValue, int)>(Capacity + 1, comparer);
    }

    public int Capacity { get; }

    public int Count => entries.Count;

    public bool Contains(TKey key) => entries.ContainsKey(key);

    /// <summary>Finds an entry and marks it used at <paramref name="now"/>.</summary>
    public bool TryGet(TKey key, int now, out TValue value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot)) { value = default!; return false; }
        slot.LastUsed = now;
        value = slot.Value;
        return true;
    }

    /// <summary>Adds (or replaces) an entry used at <paramref name="now"/>; true with the entry it pushed out when the table was full.</summary>
    public bool Add(TKey key, TValue value, int now, out TValue dropped)
    {
        dropped = default!;
        bool pushed = false;
        if (!entries.ContainsKey(key) && entries.Count >= Capacity)
        {
            TKey oldest = default!;
            int oldestUse = int.MaxValue;
            foreach (var kv in entries)
                if (kv.Value.LastUsed < oldestUse) { oldest = kv.Key; oldestUse = kv.Value.LastUsed; }
            dropped = entries[oldest].Value;
            entries.Remove(oldest);
            pushed = true;
        }
        entries[key] = (value, now);
        return pushed;
    }

    /// <summary>Drops every entry last used before <paramref name="before"/>, handing each to <paramref name="release"/>.</summary>
    public void DropUnusedSince(int before, Action<TValue> release)
    {
        // Removing while walking the table is allowed and needs no list of the stale ones.
        foreach (var kv in entries)
        {
            if (kv.Value.LastUsed >= before) continue;
            release(kv.Value.Value);
            entries.Remove(kv.Key);
        }
    }

    public void Clear(Action<TValue> release)
    {
        foreach (var kv in entries) release(kv.Value.Value);
        entries.Clear();
    }
}
