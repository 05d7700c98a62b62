using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// Builds the widgets every driving HUD shares, in the drift HUD's dress: the canvas with the
/// HUD controller, the "Controls" group (the car package's on-screen controls and the
/// indicator, hazard, headlight and horn switches), the dashboard, the pause button and
/// panel, the dimming background and the floating money label. Laid out for 1280x720.
/// </summary>
public static class DriverHudLayout
{
    public static readonly Color Ink = Color.FromHex("F4F4F4");
    public static readonly Color Accent = Color.FromHex("FCA311");
    public static readonly Color Panel = Color.FromHex("14213DE6");
    public static readonly Color Dark = Color.FromHex("0B1220B3");
    public static readonly Color ButtonBlue = Color.FromHex("2D6FD2");
    public static readonly Color ButtonGrey = Color.FromHex("3A4558");
    public static readonly Color PanelInk = Color.FromHex("14213D");
    private static readonly Color IconIdle = Color.FromHex("C9D1DE");
    private static readonly Color IndicatorLit = Color.FromHex("3EE07A");
    private static readonly Color HazardLit = Color.FromHex("FF5A46");
    private static readonly Color HeadlightLit = Color.FromHex("8FD3FF");
    private static readonly Color MoneyGreen = Color.FromBytes(56, 255, 0);

    /// <summary>Builds the shared HUD on a new canvas named "Canvas"; the caller adds its own widgets to <paramref name="root"/>.</summary>
    public static T Build<T>(out RectTransform root, out DriverUiParts driver) where T : DriverHud<T>, new()
    {
        var hud = Canvas<T>(out root, out var controls);
        hud.hornData = CarCatalogues.Shared.hornData;
        hud.controlCanvas = controls;
        // The dashboard goes with the pads, so whatever takes the controls away never lies over its buttons.
        var c = controls.RectTransform!;
        driver = DriverUi.Build(c, c);

        hud.blinkLeftButton = Switch(c, "BlinkLeft", HudIcons.ArrowLeftIcon, IndicatorLit, new Vector2(0f, 1f), new Vector2(110, -16), hud.SignalLeft);
        hud.blinkAllButton = Switch(c, "BlinkAll", HudIcons.HazardIcon, HazardLit, new Vector2(0f, 1f), new Vector2(190, -16), hud.SignalAll);
        hud.blinkRightButton = Switch(c, "BlinkRight", HudIcons.ArrowRightIcon, IndicatorLit, new Vector2(0f, 1f), new Vector2(270, -16), hud.SignalRight);
        hud.headlightButton = Switch(c, "Headlight", HudIcons.HeadlightIcon, HeadlightLit, new Vector2(1f, 1f), new Vector2(-110, -16), hud.Headlight);
        Switch(c, "Horn", HudIcons.HornIcon, Accent, new Vector2(1f, 1f), new Vector2(-20, -16), hud.PlayHorn, overlay: false);

        // The pause button stays when the controls go, so a countdown or the wash can be paused too.
        Button(root, "PauseButton", "II", new Vector2(0f, 1f), new Vector2(72, 72), new Vector2(20, -16), hud.Pause, Dark, 34)
            .GameObject.AddComponent<SkipNavigation>();

        var money = UiKit.Label(root, "MoneyAnim", Localization.Get(HudTextKeys.MoneyGained), 54, MoneyGreen);
        money.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 80));
        money.GameObject.SetActive(false);
        hud.moneyAnim = money;
        return hud;
    }

    /// <summary>
    /// A new canvas named "Canvas" with the HUD controller <typeparamref name="T"/> on it, and its
    /// stretched "Controls" group, skipped by panel navigation.
    /// </summary>
    public static T Canvas<T>(out RectTransform root, out GameObject controls) where T : Component, new()
    {
        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        root = canvasObject.RectTransform!;
        var hud = canvasObject.AddComponent<T>();
        controls = GameObject.CreateUI("Controls", root);
        controls.RectTransform!.StretchToParent();
        // While driving the arrows steer: the keys and the pad only navigate the panels.
        controls.AddComponent<SkipNavigation>();
        return hud;
    }

    /// <summary>The whole HUD of a driving scene without challenges: the shared widgets and the pause panel.</summary>
    public static GameUIFree BuildFree()
    {
        var hud = Build<GameUIFree>(out var root, out _);
        PausePanel(root, hud);
        return hud;
    }

    /// <summary>The full-screen dimming image, inactive; built where the caller wants it in the draw order.</summary>
    public static RectTransform Background(RectTransform root)
    {
        var background = GameObject.CreateUI("Background", root);
        background.RectTransform!.StretchToParent();
        UiKit.AddImage(background.RectTransform, new Color(0, 0, 0, 0));
        background.SetActive(false);
        return background.RectTransform;
    }

    /// <summary>The pause panel with continue, restart, the controls screen and menu, inactive; it opens on Continue.</summary>
    public static GameObject PausePanel<T>(RectTransform root, DriverHud<T> hud) where T : DriverHud<T>
    {
        var panel = GameObject.CreateUI("PausePanel", root);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 400), new Vector2(0, -12));
        Rounded(panel, Panel);
        UiKit.Label(panel.RectTransform, "Title", Localization.Get(HudTextKeys.Paused), 44, Accent)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 70), new Vector2(0, -20));
        // Focused when it opens, so Enter or the pad's A resumes.
        Button(panel.RectTransform, "Continue", Localization.Get(HudTextKeys.Continue), new Vector2(0.5f, 0.5f), new Vector2(320, 60), new Vector2(0, 62), hud.Continue, Accent, 30, PanelInk)
            .GameObject.AddComponent<AutoFocus>();
        Button(panel.RectTransform, "Restart", Localization.Get(HudTextKeys.Restart), new Vector2(0.5f, 0.5f), new Vector2(320, 52), new Vector2(0, -6), hud.Restart, ButtonBlue, 28);
        var controls = ControlsScreenBuilder.Build(root, Style);
        Button(panel.RectTransform, "Controls", Localization.Get(Extras.DisplayTextKeys.Controls), new Vector2(0.5f, 0.5f), new Vector2(320, 48), new Vector2(0, -66),
            () => controls.GameObject.SetActive(true), ButtonGrey, 24);
        Button(panel.RectTransform, "Menu", Localization.Get(HudTextKeys.Menu), new Vector2(0.5f, 0.5f), new Vector2(320, 52), new Vector2(0, -128), hud.Menu, ButtonGrey, 28);
        panel.SetActive(false);
        hud.pause = panel;
        return panel;
    }

    /// <summary>The shared screens (the controls list) in the HUD's dress.</summary>
    public static ScreenStyle Style => new(Panel with { A = 1f }, ButtonGrey, Ink, Accent, Ink.WithAlpha(0.7f), HudArt.Rounded, true);

    /// <summary>A timer bar's accent fill, full, inset in <paramref name="timer"/> by the offsets.</summary>
    public static Image TimerFill(GameObject timer, Vector2 offsetMin, Vector2 offsetMax)
    {
        var fill = GameObject.CreateUI("Fill", timer.RectTransform);
        fill.RectTransform!.StretchToParent();
        fill.RectTransform.OffsetMin = offsetMin;
        fill.RectTransform.OffsetMax = offsetMax;
        var image = Rounded(fill, Accent);
        image.Filled = true;
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillAmount = 1f;
        return image;
    }

    public static Image Rounded(GameObject go, Color color)
        => UiKit.AddImage(go.RectTransform!, color, HudArt.Rounded, raycast: false, sliced: true);

    public static Button Button(RectTransform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Action onClick, Color color, float fontSize, Color? ink = null)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Place(anchor, size, position);
        return UiKit.MakeButton(rt, color, HudArt.Rounded, sliced: true, onClick, label, fontSize, ink ?? Ink);
    }

    /// <summary>
    /// A square switch: its rounded back, the icon, and (third image) the lit overlay, the
    /// icon again in the lit colour, inactive until the switch lights it.
    /// </summary>
    private static Button Switch(RectTransform parent, string name, Sprite icon, Color lit, Vector2 anchor, Vector2 position, Action onClick, bool overlay = true)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Place(anchor, new Vector2(72, 72), position);
        UiKit.AddImage(rt, Dark, HudArt.Rounded, raycast: true, sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        UiKit.AddImage(UiKit.Fill("Icon", rt, 12f), IconIdle, icon, raycast: false);
        if (overlay)
        {
            var on = UiKit.Fill("Lit", rt, 12f);
            UiKit.AddImage(on, lit, icon, raycast: false);
            on.GameObject.SetActive(false);
        }
        return button;
    }
}
