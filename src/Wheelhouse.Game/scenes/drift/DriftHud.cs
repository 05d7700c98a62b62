using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Common;
using static Wheelhouse.Game.Hud.DriverHudLayout;

namespace Wheelhouse.Game.Scenes.Drift;

/// <summary>
/// The drift scene's HUD: the timer bar, the points, the drift tier text, the pause button,
/// and the pause and end-of-run panels over a dimming background. Laid out for 1280x720.
/// </summary>
internal static class DriftHud
{
    private const float PointsWidth = 250f, PointsMargin = 20f, TimerGap = 20f;

    /// <summary>Builds the canvas with its HUD controller; the on-screen controls go under its "Controls" group.</summary>
    public static GameUIDrift Build()
    {
        // Controls live in their own group so pausing and the end panel can take them away at once.
        var ui = Canvas<GameUIDrift>(out var root, out var controls);
        ui.hornData = CarCatalogues.Shared.hornData;
        ui.controlCanvas = controls;

        // Timer: a bar along the top that empties over the run. It spans the room between the
        // pause button and the points box, the same on both sides so it stays centred: long on a
        // wide window, short on a narrow one, never under either.
        var timer = GameObject.CreateUI("Timer", root);
        var bar = timer.RectTransform!;
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-2f * (PointsMargin + PointsWidth + TimerGap), 26);
        bar.AnchoredPosition = new Vector2(0, -24);
        Rounded(timer, Dark);
        ui.timeImg = TimerFill(timer, new Vector2(4, 4), new Vector2(-4, -4));

        // Points, top right.
        var pointsBox = GameObject.CreateUI("Points", root);
        pointsBox.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(PointsWidth, 96), new Vector2(-PointsMargin, -16));
        Rounded(pointsBox, Dark);
        UiKit.Label(pointsBox.RectTransform, "Caption", Localization.Get(DriftTextKeys.Points), 20, Accent)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(240, 30), new Vector2(0, -6));
        ui.driftPointText = UiKit.Label(pointsBox.RectTransform, "Value", "0", 46, Ink);
        ui.driftPointText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240, 60), new Vector2(0, 4));

        // The tier of the last drift, big in the upper middle; it grows open when shown.
        ui.driftText = UiKit.Label(root, "DriftText", "", 54, Color.White);
        // Below the points box, so a long tier text on a narrow window never runs into it.
        ui.driftText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -124));
        ui.driftText.GameObject.AddComponent<TextScale>();
        ui.driftText.GameObject.SetActive(false);

        // Pause button, top left.
        Button(root, "PauseButton", "II", new Vector2(0f, 1f), new Vector2(72, 72), new Vector2(20, -16), ui.Pause, Dark, 34)
            .GameObject.AddComponent<SkipNavigation>();

        // The dimming background goes under both panels.
        ui.background = Background(root);

        ui.pause = BuildPausePanel(root, ui);
        ui.completed = BuildEndPanel(root, ui);
        return ui;
    }

    private static GameObject BuildPausePanel(RectTransform root, GameUIDrift ui)
    {
        var panel = GameObject.CreateUI("PausePanel", root);
        // A little above centre, clear of the dashboard along the bottom.
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 440), new Vector2(0, 20));
        Rounded(panel, Panel);
        UiKit.Label(panel.RectTransform, "Title", Localization.Get(DriftTextKeys.Paused), 44, Accent)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 70), new Vector2(0, -20));
        // Opens focused, so Enter or the pad's A resumes.
        Button(panel.RectTransform, "Continue", Localization.Get(DriftTextKeys.Continue), new Vector2(0.5f, 0.5f), new Vector2(320, 64), new Vector2(0, 66), ui.Continue, Accent, 30, PanelInk)
            .GameObject.AddComponent<AutoFocus>();
        Button(panel.RectTransform, "Restart", Localization.Get(DriftTextKeys.Restart), new Vector2(0.5f, 0.5f), new Vector2(320, 56), new Vector2(0, -8), ui.Restart, ButtonBlue, 28);
        var controls = ControlsScreenBuilder.Build(root, Style);
        Button(panel.RectTransform, "Controls", Localization.Get(DisplayTextKeys.Controls), new Vector2(0.5f, 0.5f), new Vector2(320, 52), new Vector2(0, -74), () => controls.GameObject.SetActive(true), ButtonGrey, 24);
        Button(panel.RectTransform, "Menu", Localization.Get(DriftTextKeys.Menu), new Vector2(0.5f, 0.5f), new Vector2(320, 56), new Vector2(0, -140), ui.Menu, ButtonGrey, 28);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildEndPanel(RectTransform root, GameUIDrift ui)
    {
        var panel = GameObject.CreateUI("CompletedPanel", root);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 440));
        Rounded(panel, Panel);
        UiKit.Label(panel.RectTransform, "Title", Localization.Get(DriftTextKeys.RunOver), 46, Accent)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520, 70), new Vector2(0, -20));
        UiKit.Label(panel.RectTransform, "Caption", Localization.Get(DriftTextKeys.FinalPoints), 26, Ink)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520, 40), new Vector2(0, -96));
        ui.driftEndScore = UiKit.Label(panel.RectTransform, "Score", "0", 84, Color.White);
        ui.driftEndScore.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520, 100), new Vector2(0, -136));
        UiKit.Label(panel.RectTransform, "Coins", Localization.Get(DriftTextKeys.CoinsEarned), 20, Ink)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(500, 50), new Vector2(0, -240));
        Hud.Records.ResultRecordLines.Build(panel, -290f);
        Button(panel.RectTransform, "Restart", Localization.Get(DriftTextKeys.Restart), new Vector2(0.5f, 0f), new Vector2(165, 70), new Vector2(-180, 36), ui.Restart, Accent, 28, PanelInk)
            .GameObject.AddComponent<AutoFocus>();
        Replay.WatchEntry.Add(panel.RectTransform, new Vector2(0, 36), new Vector2(165, 70), 28);
        Button(panel.RectTransform, "Menu", Localization.Get(DriftTextKeys.Menu), new Vector2(0.5f, 0f), new Vector2(165, 70), new Vector2(180, 36), ui.Menu, ButtonGrey, 28);
        // Opens by growing from a flat line.
        panel.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        panel.SetActive(false);
        return panel;
    }
}
