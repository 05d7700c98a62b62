using Raylib_cs;
using ERenderTexture = Wheelhouse.Engine.RenderTexture;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>GPU render targets for the engine's render textures (the minimap camera draws into one).</summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<ERenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    public RenderTexture2D Get(ERenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var rt))
        {
            rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets[texture] = rt;
        }
        return rt;
    }

    /// <summary>The colour image of a target drawn before (GL rows: bottom first).</summary>
    public bool TryGetTexture(ERenderTexture texture, out Raylib_cs.Texture2D result)
    {
        if (targets.TryGetValue(texture, out var rt)) { result = rt.Texture; return true; }
        result = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }
}
