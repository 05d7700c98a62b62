using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// On a garage list button: shows the entry's icon in the buy panel and remembers the entry's
/// lock, so that a purchase can remove it.
/// </summary>
public sealed class SetBuyImage : Behaviour
{
    public Button? b;
    private readonly List<Image> images = new(3);

    protected override void OnEnable()
    {
        if (b is not null) return;
        b = GetComponent<Button>();
        b?.AddListener(Clicked);
    }

    public void Clicked()
    {
        images.Clear();
        GameObject.GetComponentsInChildren(false, images);
        if (UIManager.instance is { } ui && images.Count > 1) ui.buyImage.Sprite = images[1].Sprite;
        if (Garage.instance is { } garage && images.Count > 2) garage.currentLock = images[2].GameObject;
        images.Clear();
    }
}
