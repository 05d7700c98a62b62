using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using ZORNEX;
using static Wheelhouse.Game.Hud.DriverHudLayout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// The city's HUD: the shared driving widgets plus the challenge ones — the offer panel
/// between its screen-edge gradients, the timer bar and progress line, the countdown image,
/// and the completed and failed panels over the dimming background.
/// </summary>
internal static class CityHud
{
    /// <summary>
    /// Good and Bad tint the title and top band of the completed and failed panels.
    /// </summary>
    private static readonly Color Good = Color.FromHex("3EE07A");
    private static readonly Color Bad = Color.FromHex("FF5A46");

    public static GameUI Build(RenderTexture? minimap = null)
    {
        var ui = Build<GameUI>(out var root, out _);
        Hud.Guide.GuideLayout.BuildGuide(root);

        // Timer bar along the top with the clock, the progress line under it.
        var timer = GameObject.CreateUI("Timer", root);
        timer.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(520, 34), new Vector2(0, -24));
        Rounded(timer, Dark);
        var clock = GameObject.CreateUI("Clock", timer.RectTransform).RectTransform!;
        clock.Place(new Vector2(0f, 0.5f), new Vector2(28, 28), new Vector2(6, 0));
        UiKit.AddImage(clock, Ink, HudIcons.ClockIcon, raycast: false);
        ui.timeImg = TimerFill(timer, new Vector2(40, 6), new Vector2(-6, -6));
        timer.SetActive(false);
        ui.timer = timer;

        var info = GameObject.CreateUI("ChallengeInfo", root);
        info.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(150, 54), new Vector2(0, -66));
        Rounded(info, Dark);
        // The pill and its text are one object, so hiding the text hides its pill.
        ui.challengeInfo = UiKit.AddText(info.RectTransform, "0/0", 36, Ink);
        info.SetActive(false);

        BuildOffer(root, ui);
        // The hint goes with the driving controls: whatever takes them away (pause, a challenge) ends it.
        BuildHint(ui.controlCanvas.RectTransform!, ui.challenge);

        var counter = GameObject.CreateUI("Counter", root).RectTransform!;
        counter.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, 40));
        var counterImage = UiKit.AddImage(counter, Color.White, HudIcons.Countdown[3], raycast: false);
        var countdown = counter.GameObject.AddComponent<Counter>();
        countdown.sprites.AddRange(HudIcons.Countdown);
        countdown.img = counterImage;
        counter.GameObject.SetActive(false);
        ui.counterImg = counterImage;

        ui.background = Background(root);
        var world = CityLayout.Default.World;
        Hud.Guide.GuideLayout.BuildMap(root, CityTaxi.Picture(CityLayout.Default), (world.Min + world.Max) * 0.5f,
            MathF.Max(world.Max.X - world.Min.X, world.Max.Y - world.Min.Y));
        PausePanel(root, ui);
        ui.completed = ResultPanel(root, "CompletedPanel", Localization.Get(HudTextKeys.Completed), Good, ui.ContinueChallenge, out var earned, coin: true);
        earned.FontSize = 80;
        ui.earnedText = earned;
        Hud.Records.ResultRecordLines.Build(ui.completed, -258f);
        ui.failed = ResultPanel(root, "FailedPanel", Localization.Get(HudTextKeys.Failed), Bad, ui.FailedChallenge, out var reason, coin: false);
        ui.failedText = reason;
        // The minimap: shown when the passenger sets off towards the car, hidden when the ride ends.
        ui.minimapUI = minimap is null ? null : Minimap(root, minimap);
        return ui;
    }

    /// <summary>The minimap display in the top right corner under the buttons: the minimap camera's picture in a rounded frame.</summary>
    private static GameObject Minimap(RectTransform root, RenderTexture picture)
    {
        var frame = GameObject.CreateUI("Minimap", root);
        frame.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(216, 216), new Vector2(-22, -104));
        Rounded(frame, Dark);
        var view = GameObject.CreateUI("View", frame.RectTransform).RectTransform!;
        view.StretchToParent();
        // Insets of 8 on each side leave a 200 by 200 picture inside the 216 frame. They are set
        // after StretchToParent, which lays out the same rectangle.
        view.OffsetMin = new Vector2(8, 8);
        view.OffsetMax = new Vector2(-8, -8);
        // The mask clips the picture to the inset view, so it can't cover the frame's border.
        view.GameObject.AddComponent<RectMask>();
        var image = GameObject.CreateUI("Picture", view).AddComponent<RawImage>();
        image.RectTransform.StretchToParent();
        image.RenderTexture = picture;
        frame.SetActive(false);
        return frame;
    }

    /// <summary>The first-drive hint: grows in at the start, its bar drains over 6 s and it hides itself for good.</summary>
    private static void BuildHint(RectTransform root, GameObject offer)
    {
        var panel = GameObject.CreateUI("Hint", root);
        panel.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(560, 64), new Vector2(0, -100));
        Rounded(panel, Dark);
        UiKit.Label(panel.RectTransform, "Text", Localization.Get(HudTextKeys.CityHint), 22, Ink)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(540, 44), new Vector2(0, 4));
        var bar = GameObject.CreateUI("Bar", panel.RectTransform).RectTransform!;
        bar.Place(new Vector2(0.5f, 0f), new Vector2(520, 6), new Vector2(0, 6));
        var fill = UiKit.AddImage(bar, Accent, HudArt.Rounded, raycast: false, sliced: true);
        // A horizontal fill lets the bar drain by lowering FillAmount from 1 to 0, with no change
        // to the bar's own size.
        fill.Filled = true;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 1f;
        // Starts flat but, unlike the other panels, stays active: its components have to run from
        // the start to grow it and time it out.
        panel.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        panel.AddComponent<WaitDestroy>();
        // An offer opening over it ends it too.
        panel.AddComponent<ShowOnce>().endsWith = offer;
    }

    /// <summary>
    /// Builds the offer and stores its changing parts in ui. Title, description and amount are left
    /// empty, to be set for the challenge on offer before the panel is shown.
    /// </summary>
    private static void BuildOffer(RectTransform root, GameUI ui)
    {
        ui.gradientTop = Gradient(root, "GradientTop", top: true);
        ui.gradientBottom = Gradient(root, "GradientBottom", top: false);

        var panel = GameObject.CreateUI("ChallengePanel", root);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 380), new Vector2(0, 50));
        Rounded(panel, Panel);
        var band = GameObject.CreateUI("Band", panel.RectTransform).RectTransform!;
        band.Place(new Vector2(0.5f, 1f), new Vector2(600, 8), new Vector2(0, 0));
        UiKit.AddImage(band, Accent, HudArt.Rounded, raycast: false, sliced: true);
        ui.title = UiKit.Label(panel.RectTransform, "Title", "", 44, Accent);
        ui.title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560, 64), new Vector2(0, -22));
        ui.description = UiKit.Label(panel.RectTransform, "Description", "", 24, Ink);
        ui.description.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520, 84), new Vector2(0, -92));

        var reward = GameObject.CreateUI("Reward", panel.RectTransform).RectTransform!;
        // The row is laid out from the left: caption from 14 to 124, coin from 126 to 166, amount
        // from 176. A longer caption or a larger coin means moving what follows.
        reward.Place(new Vector2(0.5f, 1f), new Vector2(360, 66), new Vector2(0, -186));
        UiKit.AddImage(reward, Dark, HudArt.Rounded, raycast: false, sliced: true);
        UiKit.Label(reward, "Caption", Localization.Get(HudTextKeys.Reward), 18, Accent)
            .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 30), new Vector2(14, 0));
        var coin = GameObject.CreateUI("Coin", reward).RectTransform!;
        coin.Place(new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(126, 0));
        UiKit.AddImage(coin, Accent, HudIcons.CoinIcon, raycast: false);
        ui.rewardAmount = UiKit.Label(reward, "Amount", "", 38, Color.White, TextAnchor.MiddleLeft);
        ui.rewardAmount.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180, 60), new Vector2(176, 0));

        // GameManager.instance is read when the button is pressed, not when the HUD is built, so
        // the HUD can be built before a manager exists. With no instance the press does nothing.
        var start = Button(panel.RectTransform, "StartButton", Localization.Get(HudTextKeys.Start), new Vector2(0.5f, 0f), new Vector2(300, 76), new Vector2(0, 46),
            () => GameManager.instance?.StartChallenge(), Accent, 34, PanelInk);
        // Enter or the pad's A takes the offer.
        start.GameObject.AddComponent<AutoFocus>();
        UiKit.Label(panel.RectTransform, "Hint", Localization.Get(HudTextKeys.Hint), 16, Ink.WithAlpha(0.6f))
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 24), new Vector2(0, 12));
        // Zero height makes the panel ready to grow open; activating it without raising the y
        // scale would show nothing.
        panel.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        panel.SetActive(false);
        ui.challenge = panel;
    }

    /// <summary>
    /// Makes a strip 190 high that hugs the top or bottom of the screen. Its picture starts with
    /// alpha 0 and its object inactive, so both must change before it shows.
    /// </summary>
    private static RectTransform Gradient(RectTransform root, string name, bool top)
    {
        var rt = GameObject.CreateUI(name, root).RectTransform!;
        // The anchors span the full width at one height, so a SizeDelta x of 0 means exactly as
        // wide as the root. The pivot sits on the same edge, which makes the 190 extend into the
        // screen and not past it.
        rt.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0f, 190f);
        UiKit.AddImage(rt, new Color(0.03f, 0.05f, 0.1f, 0f), top ? HudIcons.GradientTop : HudIcons.GradientBottom, raycast: false);
        rt.GameObject.SetActive(false);
        return rt;
    }

    private static GameObject ResultPanel(RectTransform root, string name, string titleText, Color titleColor, Action close, out Text body, bool coin)
    {
        var panel = GameObject.CreateUI(name, root);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(580, 400), new Vector2(0, 30));
        Rounded(panel, Panel);
        var band = GameObject.CreateUI("Band", panel.RectTransform).RectTransform!;
        band.Place(new Vector2(0.5f, 1f), new Vector2(580, 8));
        UiKit.AddImage(band, titleColor, HudArt.Rounded, raycast: false, sliced: true);
        UiKit.Label(panel.RectTransform, "Title", titleText, 44, titleColor)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(540, 70), new Vector2(0, -24));
        if (coin)
        {
            UiKit.Label(panel.RectTransform, "Caption", Localization.Get(HudTextKeys.Earned), 24, Ink)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520, 36), new Vector2(0, -100));
            var icon = GameObject.CreateUI("Coin", panel.RectTransform).RectTransform!;
            icon.Place(new Vector2(0.5f, 1f), new Vector2(64, 64), new Vector2(-150, -160));
            UiKit.AddImage(icon, Accent, HudIcons.CoinIcon, raycast: false);
        }
        body = UiKit.Label(panel.RectTransform, coin ? "Earned" : "Reason", "", coin ? 80 : 34, Color.White);
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(coin ? 360 : 520, 110), new Vector2(coin ? 40 : 0, coin ? -136 : -120));
        // Focused when the panel opens, so Enter or the pad's A closes it.
        Button(panel.RectTransform, "Continue", Localization.Get(HudTextKeys.Ok), new Vector2(0.5f, 0f), new Vector2(280, 76), new Vector2(-100, 40), close, Accent, 32, PanelInk)
            .GameObject.AddComponent<AutoFocus>();
        Replay.WatchEntry.Add(panel.RectTransform, new Vector2(160, 40), new Vector2(190, 76), 30);
        panel.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        panel.SetActive(false);
        return panel;
    }
}
