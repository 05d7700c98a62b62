using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>
/// The UI builders every scene shares. They carry no palette: each scene passes its own
/// colours and art, so scenes keep their looks while the building stays in one place.
/// </summary>
internal static class UiKit
{
    /// <summary>A rectangle placed by anchor point, pivot, position and size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent, inset by a margin.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    public static Image AddImage(RectTransform rt, Color color, Sprite? sprite = null, bool raycast = true, bool sliced = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Sliced = sliced;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A text that never takes clicks, so it never hides the button under it.</summary>
    public static Text AddText(RectTransform rt, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text on a new child, left for the caller to place.</summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
        => AddText(GameObject.CreateUI(name, parent).RectTransform!, value, size, color, align);

    /// <summary>Makes a placed rectangle a button: its background, the click handler and a "Label" child with the caption.</summary>
    public static Button MakeButton(RectTransform rt, Color color, Sprite? sprite, bool sliced, Action onClick,
        string caption, float fontSize, Color ink, float labelInset = 0f)
    {
        AddImage(rt, color, sprite, raycast: true, sliced: sliced);
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        AddText(Fill("Label", rt, labelInset), caption, fontSize, ink);
        return button;
    }
}
