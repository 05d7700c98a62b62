using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content.Sound;

namespace Wheelhouse.Game.Content;

/// <summary>
/// Everything a car can be dressed with, generated once per process and only read after:
/// the garage and the driven car index the same lists, so a stored index means the same
/// part everywhere. Entry 0 of each list is the standard car's and is free.
/// </summary>
internal sealed class CarContent
{
    private static readonly Lazy<CarContent> shared = new(() => new CarContent(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static CarContent Shared => shared.Value;

    private CarContent()
    {
        Wheels = WheelArt.BuildTemplates();
        Spoilers = BodyKitArt.BuildSpoilers();
        Scoops = BodyKitArt.BuildScoops();
        Exhausts = BodyKitArt.BuildExhausts();
        Stickers = PaintArt.BuildStickers();
        Covers = PaintArt.BuildCovers();
        Horns = HornSynth.BuildHorns();
    }

    public List<Prefab> Wheels { get; }
    public List<Prefab> Spoilers { get; }
    public List<Prefab> Scoops { get; }
    public List<Prefab> Exhausts { get; }
    public List<Texture2D> Stickers { get; }
    public List<Texture2D> Covers { get; }
    public List<AudioClip> Horns { get; }

    public List<Color> BodyColors { get; } = new()
    {
        ArtKit.Rgb(0xC81E2A), // race red, the standard paint
        ArtKit.Rgb(0xF4F4F2), // white
        ArtKit.Rgb(0x18191C), // black
        ArtKit.Rgb(0x1F5FD6), // blue
        ArtKit.Rgb(0xF5C518), // yellow
        ArtKit.Rgb(0x1E9E4A), // green
        ArtKit.Rgb(0xFF7A1A), // orange
        ArtKit.Rgb(0x7B2FBE), // purple
        ArtKit.Rgb(0xA9AEB5), // silver
        ArtKit.Rgb(0x16B8C4), // teal
        ArtKit.Rgb(0xFF5FA8), // pink
        ArtKit.Rgb(0x9BE22E), // lime
        ArtKit.Rgb(0x6B3A1F), // bronze brown
        ArtKit.Rgb(0x0E2A5C), // midnight blue
    };

    /// <summary>Window tints; alpha is how much of the inside they hide.</summary>
    public List<Color> WindowColors { get; } = new()
    {
        ArtKit.Rgb(0x1C2630, 0.55f), // light smoke, standard
        ArtKit.Rgb(0x050505, 0.9f),  // limo black
        ArtKit.Rgb(0x2B6CD8, 0.55f), // blue
        ArtKit.Rgb(0x2AA84A, 0.55f), // green
        ArtKit.Rgb(0xE0A526, 0.6f),  // gold
        ArtKit.Rgb(0xCFE6F5, 0.25f), // clear
        ArtKit.Rgb(0x8A2BD8, 0.6f),  // violet
    };

    public List<Color> HeadlightColors { get; } = new()
    {
        ArtKit.Rgb(0xFFF3D6), // warm white, standard
        ArtKit.Rgb(0xDDF0FF), // xenon white
        ArtKit.Rgb(0xFFD23A), // yellow
        ArtKit.Rgb(0x3A8BFF), // blue
        ArtKit.Rgb(0xB04CFF), // purple
        ArtKit.Rgb(0x3DFF8A), // green
        ArtKit.Rgb(0xFF3A3A), // red
    };

    // Prices in coins; entry 0 is free.
    public int[] WheelPrices { get; } = { 0, 1500, 2500, 3500, 5000, 7000, 9000, 12000 };
    public int[] BodyColorPrices { get; } = { 0, 500, 500, 800, 800, 800, 1000, 1200, 1200, 1500, 1500, 2000, 2500, 3000 };
    public int[] WindowColorPrices { get; } = { 0, 800, 1000, 1000, 1200, 600, 1500 };
    public int[] SpoilerPrices { get; } = { 0, 1200, 2000, 4500, 6000, 7500, 9000 };
    public int[] ScoopPrices { get; } = { 0, 900, 1800, 3000, 3500, 6000, 2500 };
    public int[] StickerPrices { get; } = { 0, 700, 700, 900, 1000, 1200, 1500 };
    public int[] ExhaustPrices { get; } = { 0, 1000, 2000, 3500, 4000, 2500, 5000 };
    public int[] HornPrices { get; } = { 0, 300, 900, 1200, 600, 1500, 2000 };
    public int[] CoverPrices { get; } = { 0, 2000, 3000, 3500, 5000, 4500, 6000 };
    public int[] AntennaPrices { get; } = { 0 };
    public int[] HeadlightColorPrices { get; } = { 0, 800, 1000, 1500, 1500, 1800, 2000 };
}
