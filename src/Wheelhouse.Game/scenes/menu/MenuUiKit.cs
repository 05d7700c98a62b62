/*
 * Wraps the shared kit's Rect, AddImage, AddText and MakeButton with the menu's colours and
 * rounded artwork. Each helper creates a rectangle under the given parent, fills it and returns
 * the part a caller goes on to use. Labels and buttons are placed by their centre, while panels
 * let the caller choose the pivot.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Common;
using static Wheelhouse.Game.Scenes.Common.UiKit;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>The menu's palette and its widgets built from the shared kit, so the layout code reads as a layout.</summary>
internal static class MenuUiKit
{
    public static readonly Color PanelColor = Color.FromBytes(18, 22, 30, 225);
    public static readonly Color ButtonColor = Color.FromBytes(42, 50, 66, 255);
    public static readonly Color AccentColor = Color.FromBytes(255, 176, 32, 255);
    public static readonly Color TextColor = Color.FromBytes(240, 242, 246, 255);
    public static readonly Color MutedText = Color.FromBytes(170, 178, 192, 255);

    /// <summary>
    /// A Color field cannot be a default argument in C#, so null stands for TextColor here, and the
    /// other helpers treat null the same way.
    /// </summary>
    public static Text Label(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 position, Vector2 boxSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, boxSize);
        return AddText(rt, value, size, color ?? TextColor, align);
    }

    /// <summary>A button with a background image and a centred caption.</summary>
    public static Button TextButton(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Color? color = null, float fontSize = 22f)
    {
        var rt = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        return MakeButton(rt, color ?? ButtonColor, MenuArt.RoundedPanel, sliced: false, onClick, caption, fontSize, TextColor, labelInset: 4f);
    }

    /// <summary>A square button with an icon above a small caption.</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, float fontSize = 13f)
    {
        var rt = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        AddImage(rt, ButtonColor, MenuArt.RoundedPanel);
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        // Sized from the button's width alone, so the height has to leave room for the caption. On
        // an 80 by 80 button the icon is 44 square and spans 6 to 50 from the top; at font size 13
        // the caption is 21 high and spans 55 to 76.
        var iconRect = Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(size.X * 0.55f, size.X * 0.55f));
        AddImage(iconRect, Color.White, icon, raycast: false);
        var label = Rect("Label", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(size.X - 4f, fontSize + 8f));
        AddText(label, caption, fontSize, TextColor);
        return button;
    }

    /// <summary>A panel image anchored at a point of its parent.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? color = null)
    {
        // With the pivot equal to the anchor a panel sits inside its parent's edge: both at
        // TopLeft with position (10, -10) leaves a margin of 10 on each side.
        var rt = Rect(name, parent, anchor, pivot, position, size);
        AddImage(rt, color ?? PanelColor, MenuArt.RoundedPanel);
        return rt;
    }

    /// <summary>
    /// Anchors are fractions of the parent, with x running right and y running up from the bottom
    /// left corner.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
