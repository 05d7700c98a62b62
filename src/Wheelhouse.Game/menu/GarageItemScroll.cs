namespace Wheelhouse.Game.Menu;

/// <summary>A garage recycling list of ten placeholder entries.</summary>
public sealed class GarageItemScroll : GarageItemList
{
    protected override void Start()
    {
        itemData = Placeholders(10);
        Initiate();
    }

    /// <summary>Scrolls the list to an entry over 2 seconds.</summary>
    public void Move(int index) => scroll.MoveToIndex(index, 2f);
}
