using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>A catalogue of colours (body, window or headlight), indexed by the stored selection.</summary>
public sealed class ColorData
{
    public List<Color> colors = new();
}
