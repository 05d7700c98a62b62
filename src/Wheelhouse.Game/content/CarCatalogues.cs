using Wheelhouse.Game.Common;
namespace Wheelhouse.Game.Content;

/// <summary>
/// The part catalogues every scene hands to its garage and its driven car. They are made
/// once per process and never changed, so the menu and the game scenes hold the very same
/// lists in the same order and a stored index picks the same part everywhere.
/// </summary>
public sealed class CarCatalogues
{
    private static readonly Lazy<CarCatalogues> shared = new(() => new CarCatalogues(CarContent.Shared), LazyThreadSafetyMode.ExecutionAndPublication);

    public static CarCatalogues Shared => shared.Value;

    public readonly ColorData carColorData, windowColorData, headlightColorData;
    public readonly ObjectData wheelData, spoilerData, scoopData, exhaustData;
    public readonly TextureData stickerData, coverData;
    public readonly SoundData hornData;
    public readonly PriceData priceData;

    private CarCatalogues(CarContent c)
    {
        carColorData = new ColorData { colors = c.BodyColors };
        windowColorData = new ColorData { colors = c.WindowColors };
        headlightColorData = new ColorData { colors = c.HeadlightColors };
        wheelData = new ObjectData { objects = c.Wheels };
        spoilerData = new ObjectData { objects = c.Spoilers };
        scoopData = new ObjectData { objects = c.Scoops };
        exhaustData = new ObjectData { objects = c.Exhausts };
        stickerData = new TextureData { textures = c.Stickers };
        coverData = new TextureData { textures = c.Covers };
        hornData = new SoundData { audioClips = c.Horns };
        priceData = new PriceData
        {
            wheels = new(c.WheelPrices),
            carColor = new(c.BodyColorPrices),
            windowColor = new(c.WindowColorPrices),
            spoilers = new(c.SpoilerPrices),
            scoops = new(c.ScoopPrices),
            stickers = new(c.StickerPrices),
            exhausts = new(c.ExhaustPrices),
            horns = new(c.HornPrices),
            carCovers = new(c.CoverPrices),
            antens = new(c.AntennaPrices),
            headlightColors = new(c.HeadlightColorPrices),
        };
    }
}
