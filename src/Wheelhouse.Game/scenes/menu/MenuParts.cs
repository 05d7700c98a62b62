using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Interim;

namespace Wheelhouse.Game.Scenes.MenuScene;

/// <summary>The icons of every catalogue entry the garage lists: swatches, tiles, waveforms and rendered parts.</summary>
internal sealed class MenuParts
{
    public List<Sprite> WheelIcons = new(), BodyColorIcons = new(), WindowColorIcons = new(), HeadlightIcons = new(),
        SpoilerIcons = new(), ScoopIcons = new(), ExhaustIcons = new(), StickerIcons = new(), CoverIcons = new(), HornIcons = new();

    public static MenuParts From(Catalogue c, Transform scratch)
    {
        var p = new MenuParts();
        foreach (var (color, i) in c.BodyColors.colors.Select((x, i) => (x, i))) p.BodyColorIcons.Add(MenuArt.Swatch(color, "body" + i));
        foreach (var (color, i) in c.WindowColors.colors.Select((x, i) => (x, i))) p.WindowColorIcons.Add(MenuArt.Swatch(color, "window" + i));
        foreach (var (color, i) in c.HeadlightColors.colors.Select((x, i) => (x, i))) p.HeadlightIcons.Add(MenuArt.Swatch(color, "light" + i));
        Render(p.WheelIcons, c.Wheels.objects, scratch, new Vector3(1f, 0.15f, 0.25f), "wheel");
        Render(p.SpoilerIcons, c.Spoilers.objects, scratch, new Vector3(0.6f, 0.5f, -1f), "spoiler");
        Render(p.ScoopIcons, c.Scoops.objects, scratch, new Vector3(0.7f, 0.8f, 1f), "scoop");
        Render(p.ExhaustIcons, c.Exhausts.objects, scratch, new Vector3(0.8f, 0.4f, -1f), "exhaust");
        for (int i = 0; i < c.Stickers.textures.Count; i++)
            p.StickerIcons.Add(i == 0 ? MenuArt.NoneIcon() : MenuArt.TextureTile(c.Stickers.textures[i], "sticker" + i));
        for (int i = 0; i < c.Covers.textures.Count; i++)
            p.CoverIcons.Add(i == 0 ? MenuArt.NoneIcon() : MenuArt.TextureTile(c.Covers.textures[i], "cover" + i));
        for (int i = 0; i < c.Horns.audioClips.Count; i++) p.HornIcons.Add(MenuArt.HornIcon(c.Horns.audioClips[i], "horn" + i));
        return p;
    }

    private static void Render(List<Sprite> into, List<Prefab> templates, Transform scratch, Vector3 viewFrom, string kind)
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var sprite = PartIconRenderer.Render(templates[i], scratch, viewFrom, kind + i);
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
