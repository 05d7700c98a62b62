namespace Wheelhouse.Game.Menu;

/// <summary>The spoiler list: ten placeholder entries, set up like the general garage list.</summary>
public sealed class ScrollSpoiler : GarageItemList
{
    protected override void Start()
    {
        itemData = Placeholders(10);
        Initiate();
    }
}
