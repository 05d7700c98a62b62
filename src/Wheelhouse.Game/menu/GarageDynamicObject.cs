using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// An item view of a garage recycling list. Its images, in hierarchy order, are the same as
/// a garage list button's: background, icon, lock.
/// </summary>
public sealed class GarageDynamicObject : RecyclingItemView<GarageItemData>
{
    public Image? background;
    public Image? img;
    public Image? lockImg;

    public override string ObjectName => "Item";

    protected override void Awake()
    {
        background = GetComponent<Image>();
        var images = GameObject.GetComponentsInChildren<Image>(includeInactive: true);
        img = images.Count > 1 ? images[1] : null;
        lockImg = images.Count > 2 ? images[2] : null;
    }

    public override void ShowEntry(GarageItemData data, int index)
    {
        base.ShowEntry(data, index);
        if (img is not null) img.Sprite = data.sprite;
        lockImg?.GameObject.SetActive(data.isLocked);
    }
}
