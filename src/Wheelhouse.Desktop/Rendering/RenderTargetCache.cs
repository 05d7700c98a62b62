using Raylib_cs;
using ERenderTexture = Wheelhouse.Engine.RenderTexture;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// GPU render targets for the engine's render textures (the minimap camera draws into one).
/// A target nobody has drawn into or shown for a while is let go, as a scene change leaves
/// the last scene's behind.
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int LastUsedFrame;
    }

    private readonly Dictionary<ERenderTexture, Entry> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Func<int, int, RenderTexture2D> load;
    private readonly Action<RenderTexture2D> unload;

    public RenderTargetCache() : this(LoadTarget, Raylib.UnloadRenderTexture) { }

    /// <summary>With its own way to make and free a target (a test needs no GL).</summary>
    internal RenderTargetCache(Func<int, int, RenderTexture2D> load, Action<RenderTexture2D> unload)
    {
        this.load = load;
        this.unload = unload;
    }

    public int Count => targets.Count;

    public RenderTexture2D Get(ERenderTexture texture, int frame)
    {
        if (!targets.TryGetValue(texture, out var e))
        {
            e = new Entry { Target = load(texture.Width, texture.Height) };
            targets[texture] = e;
        }
        e.LastUsedFrame = frame;
        return e.Target;
    }

    /// <summary>The colour image of a target drawn before (GL rows: bottom first).</summary>
    public bool TryGetTexture(ERenderTexture texture, int frame, out Raylib_cs.Texture2D result)
    {
        if (targets.TryGetValue(texture, out var e))
        {
            e.LastUsedFrame = frame;
            result = e.Target.Texture;
            return true;
        }
        result = default;
        return false;
    }

    /// <summary>Lets go of targets not drawn into or shown for a while.</summary>
    public void Evict(int frame)
    {
        // Removing while walking the table is allowed and needs no list of the stale ones.
        foreach (var kv in targets)
        {
            if (frame - kv.Value.LastUsedFrame <= EvictAfterFrames) continue;
            unload(kv.Value.Target);
            targets.Remove(kv.Key);
        }
    }

    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    public void Dispose()
    {
        foreach (var e in targets.Values) unload(e.Target);
        targets.Clear();
    }
}
