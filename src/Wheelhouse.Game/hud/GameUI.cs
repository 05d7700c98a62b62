/*
 * Connects the city scene's challenge widgets to the game manager's events, on top of the shared
 * driver controls. Start finds the manager, hands it the timer image and subscribes; from then on
 * the widgets change in response to its offer, black-out, count and phase events, and OnReleased
 * drops the same subscriptions. A finished challenge brings up one of two result panels, and
 * closing either goes through CloseResult, which hands play back to free driving.
 */
using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using ZORNEX;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The city's HUD: the shared driver controls and pause menu, and the challenge widgets that
/// follow the controller's changes (offer panel, black-out, countdown, timer, progress, result
/// panels) and the money label. Closing a result panel returns to free driving.
/// </summary>
public sealed class GameUI : DriverHud<GameUI>
{
    private static readonly Color FailedColor = Color.FromBytes(255, 0, 0, 0);
    private static readonly Color CompletedColor = Color.FromBytes(110, 150, 100, 0);

    public GameObject completed = null!;
    public GameObject failed = null!;
    public Text earnedText = null!;
    public Text failedText = null!;
    public Text title = null!;
    public Text rewardAmount = null!;
    public Text description = null!;
    public Text challengeInfo = null!;
    public Image counterImg = null!;
    public Image timeImg = null!;
    public GameObject timer = null!;
    public GameObject challenge = null!;
    public RectTransform background = null!;
    public RectTransform gradientTop = null!;
    public RectTransform gradientBottom = null!;
    public GameObject? minimapUI;

    private GameManager? manager;

    protected override void Start()
    {
        // The base step may already run Init, and with it OnInit, when the player vehicle exists,
        // so OnInit cannot count on the manager field being set.
        base.Start();
        manager = GameManager.InstanceFor(this);
        // Without a manager the shared controls and pause menu still work; only the challenge
        // widgets stay idle.
        if (manager is null) return;
        manager.UseTimer(timeImg);
        manager.PhaseChanged += OnPhase;
        manager.CountChanged += OnCount;
        manager.OfferChanged += OnOffer;
        manager.BlackOutEnded += OnBlackOutEnded;
    }

    protected override void OnReleased()
    {
        base.OnReleased();
        // Null when Start found no manager. Handlers come off the stored manager, the one they
        // were added to, and clearing the field makes a repeated call harmless.
        if (manager is null) return;
        manager.PhaseChanged -= OnPhase;
        manager.CountChanged -= OnCount;
        manager.OfferChanged -= OnOffer;
        manager.BlackOutEnded -= OnBlackOutEnded;
        manager = null;
    }

    protected override void OnInit() => InstantiateManager.instance?.RandomCarPos();

    protected override bool BackKeyBlocked => GameManager.instance is { isGameEnded: true };

    /// <summary>Closes the completed panel.</summary>
    public void ContinueChallenge() => CloseResult(completed);

    /// <summary>Closes the failed panel.</summary>
    public void FailedChallenge() => CloseResult(failed);

    private void CloseResult(GameObject panel)
    {
        panel.SetActive(false);
        background.GameObject.SetActive(false);
        // Back to free driving: the back key pauses again from here on.
        GameManager.instance?.ReturnToFreeDriving();
        // Clears only the Result hold: if Pause is still held as well, the controls stay hidden
        // until Continue releases that too.
        ReleaseControls(ControlHold.Result);
    }

    // ---- Following the controller ----

    private void OnOffer(GameManager m)
    {
        // A null offer means the marker is gone, so the panel closes and its texts are left as
        // they were.
        if (m.Offered is { } marker)
        {
            Utils.FadeInImage(gradientTop);
            Utils.FadeInImage(gradientBottom);
            Utils.ScaleUp(challenge);
            rewardAmount.Value = marker.RewardText;
            title.Value = Localization.Get(marker.title);
            description.Value = Localization.Get(marker.description);
        }
        else CloseOffer();
    }

    private void CloseOffer()
    {
        Utils.FadeOutImage(gradientTop);
        Utils.FadeOutImage(gradientBottom);
        Utils.ScaleDown(challenge);
    }

    private void OnBlackOutEnded(GameManager m) => counterImg.GameObject.SetActive(true);

    private void OnCount(GameManager m) => challengeInfo.Value = m.ProgressText();

    /// <summary>
    /// Phases without a case here leave the widgets untouched.
    /// </summary>
    private void OnPhase(GameManager m)
    {
        switch (m.Phase)
        {
            case ChallengePhase.Preparing:
                m.FadeInCustom(background);
                CloseOffer();
                break;
            case ChallengePhase.Running:
                challengeInfo.GameObject.SetActive(m.ShowsProgress);
                // Filled in at once, so the label does not wait for the next CountChanged.
                if (m.ShowsProgress) challengeInfo.Value = m.ProgressText();
                timer.SetActive(true);
                break;
            // Tested before the plain Ended case, which therefore handles only challenges that did
            // not fail.
            case ChallengePhase.Ended when m.isFailed:
                ShowResult(FailedColor, failed);
                // With no key the label keeps the text it already had.
                if (m.FailTextKey is { } key) failedText.Value = Localization.Get(key);
                break;
            case ChallengePhase.Ended:
                ShowResult(CompletedColor, completed);
                earnedText.Value = m.RewardText;
                break;
        }
    }

    /// <summary>The result panel comes up over the tinted background; the controller holds the controls until it is closed.</summary>
    private void ShowResult(Color tint, GameObject panel)
    {
        challengeInfo.GameObject.SetActive(false);
        timer.SetActive(false);
        minimapUI?.SetActive(false);
        Utils.FadeInGameBackground(background, tint);
        Utils.ScaleUp(panel);
    }
}
