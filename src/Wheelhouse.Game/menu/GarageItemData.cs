using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>One entry of a garage recycling list.</summary>
[Serializable]
public sealed class GarageItemData
{
    public int index;
    public bool isLocked;
    public Sprite? sprite;
}
