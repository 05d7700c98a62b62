using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// On the sticker object: the parts of the sticker that ride on other parts of the car (its
/// opening doors) show and hide with it, so dressing the car switches just the one object.
/// </summary>
public sealed class StickerPieces : Behaviour
{
    public List<GameObject> Pieces { get; } = new(2);

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        foreach (var piece in Pieces)
            if (piece.IsAlive()) piece.SetActive(on);
    }
}
