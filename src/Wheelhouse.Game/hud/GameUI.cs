using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using ZORNEX;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The city's HUD: the shared driver controls and pause menu, and the challenge widgets the
/// controller, the spawner and the markers fill (offer panel, countdown, timer, progress,
/// result panels, the money label). Closing a result panel returns to free driving.
/// </summary>
public sealed class GameUI : DriverHud<GameUI>
{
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
        ReleaseControls(ControlHold.Result);
    }
}
