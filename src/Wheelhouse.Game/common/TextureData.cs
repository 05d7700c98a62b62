using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>A catalogue of textures (stickers, covers); entry 0 stands for "none" and is never shown.</summary>
public sealed class TextureData
{
    public List<Texture2D> textures = new();
}
