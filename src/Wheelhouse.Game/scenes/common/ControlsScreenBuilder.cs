/*
 * Assembles the controls panel from UiKit pieces and hands the wired ControlsScreen back to the
 * caller. Build adds the screen component to the panel first, because the row, reset and close
 * buttons call into it, then fills its keyTexts in the order of KeyBindings.Actions. That order
 * ties a row, its caption and the index given to Rebind together. Title, CloseButton and Localized
 * are public so that other panels can use the same dress, with colours and art coming from the
 * ScreenStyle passed in.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Hud;
using Wheelhouse.Vehicle;
using static Wheelhouse.Game.Scenes.Common.UiKit;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>The colours and the panel art a scene dresses the shared screens in.</summary>
public sealed record ScreenStyle(Color Panel, Color Button, Color Ink, Color Accent, Color Muted, Sprite? Rounded, bool Sliced);

/// <summary>
/// Builds the controls screen (<see cref="ControlsScreen"/>) into a canvas, laid out for
/// 1280x720 and hidden: the rebindable driving keys on the left, the fixed keys on the right,
/// a reset and a close button. The back action closes it before the screen under it hears.
/// </summary>
public static class ControlsScreenBuilder
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static ControlsScreen Build(RectTransform canvas, ScreenStyle style)
    {
        var panel = Rect("ControlsPanel", canvas, Middle, Middle, Vector2.Zero, new Vector2(1120, 640));
        AddImage(panel, style.Panel, style.Rounded, sliced: style.Sliced);
        var screen = panel.GameObject.AddComponent<ControlsScreen>();
        panel.GameObject.AddComponent<CloseOnCancel>();
        Title(panel, DisplayTextKeys.Controls, style);

        var actions = KeyBindings.Actions;
        // Runs parallel to actions: entry i is the caption of the button that rebinds actions[i].
        screen.keyTexts = new Text[actions.Count];
        const float rowHeight = 44f, top = -96f;
        for (int i = 0; i < actions.Count; i++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy
            // every button would pass the final value, actions.Count, to Rebind.
            int index = i;
            // Offsets from the top edge are negative going down: row 0 sits at -96, row 3 at -96 -
            // 3 * 44 = -228.
            float y = top - i * rowHeight;
            Localized(Rect(actions[i] + "Label", panel, TopLeft, new Vector2(0f, 0.5f), new Vector2(40, y), new Vector2(270, 38)),
                ControlsScreen.LabelKey(actions[i]), 20, style.Ink, TextAnchor.MiddleLeft);
            var keyRect = Rect(actions[i].ToString(), panel, TopLeft, new Vector2(0f, 0.5f), new Vector2(320, y), new Vector2(200, 38));
            var button = MakeButton(keyRect, style.Button, style.Rounded, style.Sliced, () => screen.Rebind(index), "", 19, style.Accent);
            // MakeButton returns only the button, so its caption, created empty, is fetched from
            // the child it names "Label"; renaming that child breaks this lookup.
            screen.keyTexts[i] = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
            if (i == 0) keyRect.GameObject.AddComponent<AutoFocus>();
        }

        var rows = ControlsScreen.FixedRows;
        for (int i = 0; i < rows.Length; i++)
        {
            // Each row holds two lines around y: row 1 has y = -148, its label at -138 and its
            // keys at -164.
            float y = top - i * 52f;
            Localized(Rect("Fixed" + i, panel, TopLeft, new Vector2(0f, 0.5f), new Vector2(580, y + 10), new Vector2(500, 30)),
                rows[i].Label, 20, style.Ink, TextAnchor.MiddleLeft);
            Localized(Rect("FixedKeys" + i, panel, TopLeft, new Vector2(0f, 0.5f), new Vector2(600, y - 16), new Vector2(500, 28)),
                rows[i].Keys, 16, style.Muted, TextAnchor.MiddleLeft);
        }

        var reset = Rect("Reset", panel, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40, 30), new Vector2(240, 56));
        MakeButton(reset, style.Button, style.Rounded, style.Sliced, screen.ResetKeys, Localization.Get(DisplayTextKeys.Reset), 20, style.Ink);
        // MakeButton sets plain text, so the key is attached here, as Localized does for other
        // texts.
        reset.Find("Label")!.GameObject.AddComponent<Wheelhouse.Game.Menu.LocalizedLabel>().key = DisplayTextKeys.Reset;
        CloseButton(panel, screen.Close, style);
        panel.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>The panel's title along its top.</summary>
    public static void Title(RectTransform panel, string key, ScreenStyle style)
        => Localized(Rect("Title", panel, new Vector2(0.5f, 1f), Middle, new Vector2(0, -40), new Vector2(600, 44)), key, 30, style.Accent);

    /// <summary>A close button in the top right corner.</summary>
    public static Button CloseButton(RectTransform panel, Action onClick, ScreenStyle style)
    {
        // The pivot is the centre, so 34 in from the edges less half of 48 leaves a gap of 10.
        var rt = Rect("Close", panel, new Vector2(1f, 1f), Middle, new Vector2(-34, -34), new Vector2(48, 48));
        return MakeButton(rt, Color.FromBytes(190, 50, 50), style.Rounded, style.Sliced, onClick, "X", 24, Color.White);
    }

    public static Text Localized(RectTransform rt, string key, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = AddText(rt, Localization.Get(key), size, color, align);
        rt.GameObject.AddComponent<Wheelhouse.Game.Menu.LocalizedLabel>().key = key;
        return text;
    }
}
