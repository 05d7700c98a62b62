using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>The icons of every catalogue entry the garage lists: swatches, tiles, waveforms and rendered parts.</summary>
internal sealed class MenuParts
{
    public List<Sprite> WheelIcons = new(), BodyColorIcons = new(), WindowColorIcons = new(), HeadlightIcons = new(),
        SpoilerIcons = new(), ScoopIcons = new(), ExhaustIcons = new(), StickerIcons = new(), CoverIcons = new(), HornIcons = new();

    // The icons are assets like the catalogues they picture: painted once per process.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CarCatalogues, MenuParts> painted = new();

    /// <summary>The icons of a catalogue, painted on first use (the part pictures are drawn from copies made under <paramref name="scratch"/>).</summary>
    public static MenuParts For(CarCatalogues c, Transform scratch)
    {
        if (painted.TryGetValue(c, out var known)) return known;
        var made = From(c, scratch);
        painted.AddOrUpdate(c, made);
        return made;
    }

    public static MenuParts From(CarCatalogues c, Transform scratch)
    {
        var p = new MenuParts();
        foreach (var (color, i) in c.carColorData.colors.Select((x, i) => (x, i))) p.BodyColorIcons.Add(MenuArt.Swatch(color, "body" + i));
        foreach (var (color, i) in c.windowColorData.colors.Select((x, i) => (x, i))) p.WindowColorIcons.Add(MenuArt.Swatch(color, "window" + i));
        foreach (var (color, i) in c.headlightColorData.colors.Select((x, i) => (x, i))) p.HeadlightIcons.Add(MenuArt.Swatch(color, "light" + i));
        // Wheels nearly face on, large and lit from the front, so the spokes tell them apart.
        Render(p.WheelIcons, c.wheelData.objects, scratch, new Vector3(1f, 0.08f, 0.12f), "wheel", 112, lightFromView: true);
        Render(p.SpoilerIcons, c.spoilerData.objects, scratch, new Vector3(0.7f, 1.1f, -1f), "spoiler");
        Render(p.ScoopIcons, c.scoopData.objects, scratch, new Vector3(0.7f, 0.8f, 1f), "scoop");
        Render(p.ExhaustIcons, c.exhaustData.objects, scratch, new Vector3(0.8f, 0.4f, -1f), "exhaust", 96, oneSide: true);
        for (int i = 0; i < c.stickerData.textures.Count; i++)
            p.StickerIcons.Add(i == 0 ? MenuArt.NoneIcon() : MenuArt.TextureTile(c.stickerData.textures[i], "sticker" + i));
        for (int i = 0; i < c.coverData.textures.Count; i++)
            p.CoverIcons.Add(i == 0 ? MenuArt.NoneIcon() : MenuArt.TextureTile(c.coverData.textures[i], "cover" + i));
        for (int i = 0; i < c.hornData.audioClips.Count; i++) p.HornIcons.Add(MenuArt.HornIcon(c.hornData.audioClips[i], "horn" + i));
        return p;
    }

    private static void Render(List<Sprite> into, List<Prefab> templates, Transform scratch, Vector3 viewFrom, string kind,
        int size = 64, bool lightFromView = false, bool oneSide = false)
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var sprite = PartIconRenderer.Render(templates[i], scratch, viewFrom, kind + i, size, lightFromView, oneSide);
            into.Add(IsEmpty(sprite) ? MenuArt.NoneIcon() : sprite);
        }
    }

    // An empty template (no part by default) draws nothing: show "none" instead.
    private static bool IsEmpty(Sprite s)
    {
        foreach (var px in s.Texture.Pixels)
            if (px.A != 0) return false;
        return true;
    }
}
