/*
 * Builds two HUD widget trees in code and hands back the component that runs each. BuildGuide and
 * BuildMap both create a full-canvas holder, add the component to it, then fill the component's
 * fields with the child rects, images and texts it is to drive. Everything that comes and goes is
 * built up front and left inactive, so showing it later means switching objects on. Call order
 * matters, because a widget built later on the same canvas draws over the earlier ones.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>Builds the city's guide widgets and map screen on a HUD canvas laid out for 1280x720.</summary>
public static class GuideLayout
{
    private static readonly Color Ink = Color.FromHex("F4F4F4");
    /// <summary>
    /// The last two hex digits are the alpha: C8 is 200 of 255, about 78 percent, so the street
    /// still shows faintly behind the text.
    /// </summary>
    private static readonly Color Dark = Color.FromHex("0B1220C8");
    private static readonly Color Goal = Color.FromHex("FFC428");
    private static readonly Color Coin = Color.FromHex("FCA311");

    /// <summary>The arrow, the edge icons and the ahead banner, under everything built after them.</summary>
    public static CityGuide BuildGuide(RectTransform canvas)
    {
        var root = UiKit.Fill("Guide", canvas);
        var guide = root.GameObject.AddComponent<CityGuide>();
        guide.root = root;

        // Marker icons start without a sprite because the picture depends on the challenge kind,
        // while all coins share one picture and get it here.
        for (int i = 0; i < 10; i++) guide.markerIcons.Add(Icon(root, "Marker edge " + i, 46f, null));
        for (int i = 0; i < 20; i++) guide.coinIcons.Add(Icon(root, "Coin edge " + i, 30f, HudIcons.CoinIcon, Coin));

        guide.arrow = UiKit.Rect("Arrow", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        UiKit.AddImage(guide.arrow, Color.White, GuideArt.ArrowSprite, raycast: false);
        // This holder has no offset from the arrow's centre, so turning it back cancels the
        // arrow's turn and the label, 52 below, stays underneath whichever way the arrow points.
        var distance = UiKit.Rect("Distance", guide.arrow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 34));
        // The distance sits under the arrow's middle and is turned back upright each frame.
        var label = UiKit.Rect("Label", distance, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(120, 30));
        UiKit.AddImage(label, Dark, HudArt.Rounded, raycast: false, sliced: true);
        guide.arrowDistance = UiKit.AddText(label, "", 20, Ink);
        guide.arrowDistanceHolder = distance;
        guide.arrow.GameObject.SetActive(false);

        var ahead = UiKit.Rect("Ahead", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(460, 58));
        UiKit.AddImage(ahead, Dark, HudArt.Rounded, raycast: false, sliced: true);
        var aheadIcon = UiKit.Rect("Icon", ahead, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(46, 46));
        guide.aheadIcon = UiKit.AddImage(aheadIcon, Color.White, null, raycast: false);
        // The title starts at 64, ten units past the icon, which spans 8 to 54.
        var title = UiKit.Rect("Title", ahead, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64, 0), new Vector2(290, 40));
        guide.aheadTitle = UiKit.AddText(title, "", 22, Ink, TextAnchor.MiddleLeft);
        var far = UiKit.Rect("Distance", ahead, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(96, 40));
        guide.aheadDistance = UiKit.AddText(far, "", 22, Goal, TextAnchor.MiddleRight);
        guide.ahead = ahead;
        ahead.GameObject.SetActive(false);
        return guide;
    }

    /// <summary>The map screen (closed), over the HUD's widgets and under the panels built after it.</summary>
    public static CityMap BuildMap(RectTransform canvas, Texture2D picture, Vector2 centre, float side)
    {
        var holder = UiKit.Fill("MapScreen", canvas);
        // The component sits on the holder, which stays active; only the panel below it is
        // switched off, so closing the map does not deactivate its own component.
        var map = holder.GameObject.AddComponent<CityMap>();
        map.Centre = centre;
        map.Side = side;
        var panel = UiKit.Fill("Panel", holder);
        // Takes the pointer, so nothing under the map is pressed through it.
        UiKit.AddImage(panel, Color.FromHex("0B1220E6"));
        map.panel = panel.GameObject;

        // Centred 8 below the middle, the 600 high frame leaves 68 units above it for the title
        // and 52 below for the hint on a 720 high canvas.
        var frame = UiKit.Rect("Frame", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(600, 600));
        UiKit.AddImage(frame, Color.FromHex("20242C"), HudArt.Rounded, raycast: false, sliced: true);
        var square = UiKit.Rect("Map", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 580));
        map.map = square;
        // The picture's u runs against world z and its v along x: a quarter turn clockwise puts x right and z up.
        var image = UiKit.Rect("Picture", square, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 580));
        image.GameObject.AddComponent<RawImage>().Texture = picture;
        // Only the picture turns: its right edge goes to the bottom and its top edge to the right.
        // The icons are children of the unturned square, so they stay upright.
        image.LocalRotation = Rotation3.Euler(0f, 0f, -90f);

        // Creation order is drawing order here: coins lie lowest, then markers, the goal disc and
        // the car on top.
        for (int i = 0; i < 20; i++) map.coins.Add(Icon(square, "Coin " + i, 18f, HudIcons.CoinIcon, Coin));
        for (int i = 0; i < 10; i++) map.markers.Add(Icon(square, "Marker " + i, 30f, null));
        map.goal = UiKit.Rect("Goal", square, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        UiKit.AddImage(map.goal, Goal with { A = 0.85f }, GuideArt.Disc, raycast: false);
        map.car = UiKit.Rect("Car", square, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        UiKit.AddImage(map.car, Color.White, GuideArt.CarSprite, raycast: false);

        UiKit.Label(panel, "Title", Localization.Get(GuideTextKeys.MapTitle), 30, Ink)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600, 40), new Vector2(0, -26));
        UiKit.Label(panel, "Hint", Localization.Get(GuideTextKeys.MapHint), 18, Color.FromHex("AAB2C0"))
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(700, 28), new Vector2(0, 8));
        panel.GameObject.SetActive(false);
        return map;
    }

    /// <summary>
    /// Makes a hidden icon at the parent's centre that lets the pointer through. Without a tint it
    /// is white, which leaves the sprite's own colours unchanged.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, float size, Sprite? sprite, Color? tint = null)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var image = UiKit.AddImage(rt, tint ?? Color.White, sprite, raycast: false);
        rt.GameObject.SetActive(false);
        return image;
    }
}
