using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>What the garage's recycling lists share: the scroll view, the item template and the entries.</summary>
public abstract class GarageItemList : Behaviour
{
    public const float Spacing = 10f;

    public ScrollRect? horizontalScroll;
    public Prefab? referenceObject;
    public List<GarageItemData>? itemData;
    public readonly RecyclingListController<GarageItemData, GarageDynamicObject> scroll = new();

    /// <summary>Spacing 10, start at entry 0, more views when the viewport grows.</summary>
    protected void Initiate()
    {
        if (horizontalScroll is null || referenceObject is null || itemData is null) return;
        scroll.SetSpacing(Spacing);
        scroll.Initiate(horizontalScroll, itemData, 0, referenceObject, true);
    }

    protected static List<GarageItemData> Placeholders(int count)
    {
        var list = new List<GarageItemData>(count);
        for (int i = 0; i < count; i++) list.Add(new GarageItemData());
        return list;
    }
}
