using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>
/// The icons of every catalogue entry the garage lists: swatches, tiles, waveforms and rendered
/// parts. Each is painted the first time it is asked for (a list panel asks when it first
/// opens), so building the menu paints nothing and a panel never opened costs nothing.
/// </summary>
internal sealed class MenuParts
{
    public IconSet WheelIcons = IconSet.Empty, BodyColorIcons = IconSet.Empty, WindowColorIcons = IconSet.Empty,
        HeadlightIcons = IconSet.Empty, SpoilerIcons = IconSet.Empty, ScoopIcons = IconSet.Empty, ExhaustIcons = IconSet.Empty,
        StickerIcons = IconSet.Empty, CoverIcons = IconSet.Empty, HornIcons = IconSet.Empty;

    // The icons are assets like the catalogues they picture: painted once per process.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CarCatalogues, MenuParts> made = new();

    /// <summary>The icon sets of a catalogue; nothing is painted yet.</summary>
    public static MenuParts For(CarCatalogues c)
    {
        if (made.TryGetValue(c, out var known)) return known;
        var parts = From(c);
        made.AddOrUpdate(c, parts);
        return parts;
    }

    public static MenuParts From(CarCatalogues c)
    {
        var body = c.carColorData.colors;
        var window = c.windowColorData.colors;
        var light = c.headlightColorData.colors;
        var stickers = c.stickerData.textures;
        var covers = c.coverData.textures;
        var horns = c.hornData.audioClips;
        return new MenuParts
        {
            BodyColorIcons = new IconSet(body.Count, i => MenuArt.Swatch(body[i], "body" + i)),
            WindowColorIcons = new IconSet(window.Count, i => MenuArt.Swatch(window[i], "window" + i)),
            HeadlightIcons = new IconSet(light.Count, i => MenuArt.Swatch(light[i], "light" + i)),
            // Wheels nearly face on, large and lit from the front, so the spokes tell them apart.
            WheelIcons = Rendered(c.wheelData.objects, new Vector3(1f, 0.08f, 0.12f), "wheel", 112, lightFromView: true),
            SpoilerIcons = Rendered(c.spoilerData.objects, new Vector3(0.7f, 1.1f, -1f), "spoiler"),
            ScoopIcons = Rendered(c.scoopData.objects, new Vector3(0.7f, 0.8f, 1f), "scoop"),
            ExhaustIcons = Rendered(c.exhaustData.objects, new Vector3(0.8f, 0.4f, -1f), "exhaust", 96, oneSide: true),
            StickerIcons = new IconSet(stickers.Count, i => i == 0 ? MenuArt.NoneIcon() : MenuArt.TextureTile(stickers[i], "sticker" + i)),
            CoverIcons = new IconSet(covers.Count, i => i == 0 ? MenuArt.NoneIcon() : MenuArt.TextureTile(covers[i], "cover" + i)),
            HornIcons = new IconSet(horns.Count, i => MenuArt.HornIcon(horns[i], "horn" + i)),
        };
    }

    private static IconSet Rendered(List<Prefab> templates, Vector3 viewFrom, string kind, int size = 64, bool lightFromView = false, bool oneSide = false)
        => new(templates.Count, i =>
        {
            // The picture is drawn from a copy made under a holder that never wakes it.
            var scratch = new GameObject("IconScratch");
            scratch.SetActive(false);
            var sprite = PartIconRenderer.Render(templates[i], scratch.Transform, viewFrom, kind + i, size, lightFromView, oneSide);
            EngineObject.Destroy(scratch);
            return IsEmpty(sprite) ? MenuArt.NoneIcon() : sprite;
        });

    // An empty template (no part by default) draws nothing: show "none" instead.
    private static bool IsEmpty(Sprite s)
    {
        foreach (var px in s.Texture.Pixels)
            if (px.A != 0) return false;
        return true;
    }
}

/// <summary>The icons of one list, each painted when first asked for and kept.</summary>
internal sealed class IconSet
{
    public static readonly IconSet Empty = new(0, _ => throw new InvalidOperationException());

    private readonly Sprite?[] painted;
    private readonly Func<int, Sprite> paint;

    public IconSet(int count, Func<int, Sprite> paint)
    {
        painted = new Sprite?[count];
        this.paint = paint;
    }

    public int Count => painted.Length;

    public bool IsPainted(int i) => painted[i] is not null;

    public Sprite this[int i] => painted[i] ??= paint(i);
}

/// <summary>On a garage list panel: puts the icons on its buttons the first time the panel opens.</summary>
internal sealed class IconsOnFirstOpen : Behaviour
{
    public IconSet? icons;
    public Image[] images = Array.Empty<Image>();

    protected override void OnEnable()
    {
        if (icons is null) return;
        for (int i = 0; i < images.Length && i < icons.Count; i++) images[i].Sprite = icons[i];
        icons = null;
    }
}
