using System.Collections;
using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;

namespace ZORNEX;

/// <summary>
/// The city's challenge controller: starts the offered challenge (black-out, the spawner's
/// build, the countdown, the 80-s timer) and ends it as failed (timer empty, passenger hit)
/// or completed (count reached, passenger delivered), paying the reward into "money".
/// </summary>
// Before the HUD, whose back key reads whether a challenge has just ended.
[UpdateOrder(-110)]
public sealed class GameManager : SceneController<GameManager>
{
    public const float ChallengeTime = 80f;

    /// <summary>Seconds a reset of the car takes off a running challenge's clock: the reset costs time, not the challenge.</summary>
    public const float ResetPenaltySeconds = 5f;
    private const float FadeTime = 0.7f;
    private const float DarkTime = 1.5f;
    private static readonly Color FailedColor = Color.FromBytes(255, 0, 0, 0);
    private static readonly Color CompletedColor = Color.FromBytes(110, 150, 100, 0);

    /// <summary>A challenge is completing or over (its result is, or is about to be, shown).</summary>
    public bool isGameEnded => phase is ChallengePhase.Completing or ChallengePhase.Ended;
    public bool isHitCharacter;
    public bool isInsideTrigger;
    public bool isInsideFinish;
    public int gameType;
    public int rewardAmount;
    public int totalCount;
    public int currentCount;
    public Image? timeImg;
    public float time = ChallengeTime;
    /// <summary>The challenge timer runs: exactly while the challenge is running.</summary>
    public bool isTimeStarted => phase == ChallengePhase.Running;
    public bool isFailed;
    public readonly WaitForSeconds wfs = new(1f);

    private ChallengePhase phase;
    private Wheelhouse.Vehicle.VehicleController? watchedCar;
    private Action<Wheelhouse.Vehicle.VehicleController>? onCarReset;
    // "n/total" for the running challenge, made when it starts so that counting makes no text.
    private string[] progressTexts = Array.Empty<string>();
    private int progressTotal = -1;

    private static readonly Action<object?> EndBlackOut = static o =>
    {
        var ui = (GameUI)o!;
        ui.background.GameObject.SetActive(false);
        ui.counterImg.GameObject.SetActive(true);
    };

    /// <summary>Where the challenge is: free driving, preparing, running, completing or ended (result panel up).</summary>
    public ChallengePhase Phase => phase;

    public int CurrentCount
    {
        get => currentCount;
        set
        {
            currentCount = value;
            if (GameUI.instance is { } ui) ui.challengeInfo.Value = ProgressText();
            // Only a running or preparing challenge completes: one already completing or ended never starts a second completion.
            if (totalCount == currentCount && !isFailed && phase is ChallengePhase.Preparing or ChallengePhase.Running)
                StartCoroutine(CompletedChallenge());
        }
    }

    protected override void Start() => InitFree();

    public void InitFree()
    {
        phase = ChallengePhase.Free;
        timeImg = GameUI.instance?.timeImg;
        SoundSettings.ApplyForGameScene();
        Application.TargetFrameRate = 30;
    }

    protected override void Update()
    {
        // The car lives and dies with the scene, as this controller does: no need to unhook.
        if (watchedCar is null && Wheelhouse.Vehicle.VehicleScene.PlayerVehicle is { } car)
        {
            watchedCar = car;
            car.WasReset += onCarReset ??= CarReset;
        }
        if (isTimeStarted) StartTime();
    }

    /// <summary>The player reset the car: a running challenge loses <see cref="ResetPenaltySeconds"/>.</summary>
    private void CarReset(Wheelhouse.Vehicle.VehicleController car)
    {
        if (isTimeStarted && time > 0f && timeImg is not null) timeImg.FillAmount -= ResetPenaltySeconds / time;
    }

    public void StartChallenge()
    {
        // Start acts once per offer: a second click while this one is under way builds nothing.
        if (phase != ChallengePhase.Free) return;
        phase = ChallengePhase.Preparing;
        isFailed = false;
        isHitCharacter = false;
        var ui = GameUI.instance;
        if (ui is not null)
        {
            ui.HoldControls(ControlHold.Countdown);
            FadeInCustom(ui.background);
            Utils.FadeOutImage(ui.gradientTop);
            Utils.FadeOutImage(ui.gradientBottom);
            Utils.ScaleDown(ui.challenge);
        }
        time = ChallengeTime;
        if (timeImg is not null) timeImg.FillAmount = 1f;
        currentCount = 0;

        var spawner = InstantiateManager.instance;
        if (spawner is not null)
        {
            switch (gameType)
            {
                case 2: spawner.CreateCheckpointChallenge(); break;
                case 1: spawner.CreateTaxiChallenge(); break;
                case 0: spawner.CreateBarrelExplodeChallenge(); break;
            }
            spawner.DeactivateChallenges();
        }
        PrepareProgressTexts();
    }

    /// <summary>The black-out before the countdown: in over 0.7 s, dark, out over 0.7 s from 1.5 s, then the countdown.</summary>
    public void FadeInCustom(RectTransform rect)
    {
        rect.GameObject.SetActive(true);
        if (rect.GameObject.GetComponent<Image>() is { } image) image.Color = Color.FromBytes(0, 0, 0, 0);
        Tween.FadeImage(rect, 1f, FadeTime);
        var ui = GameUI.instance;
        Tween.FadeImage(rect, 0f, FadeTime).SetDelay(DarkTime).OnComplete(EndBlackOut, ui);
    }

    public void ShowChallengeInfo()
    {
        // A challenge that already ended (failed during the countdown) starts no timer.
        if (phase != ChallengePhase.Preparing) return;
        phase = ChallengePhase.Running;
        var ui = GameUI.instance;
        if (ui is not null)
        {
            if (gameType == 1) ui.challengeInfo.GameObject.SetActive(false);
            else
            {
                ui.challengeInfo.GameObject.SetActive(true);
                ui.challengeInfo.Value = ProgressText();
            }
            ui.timer.SetActive(true);
        }
    }

    public void StartTime()
    {
        if (time > 0f && timeImg is not null) timeImg.FillAmount -= 1f / time * Time.DeltaTime;
        if (timeImg is not null && timeImg.FillAmount <= 0f)
        {
            time = 0f;
            FailedChallenge();
        }
    }

    public void FailedChallenge()
    {
        // A challenge that has started completing (or is over) cannot fail any more.
        if (phase is not (ChallengePhase.Preparing or ChallengePhase.Running)) return;
        phase = ChallengePhase.Ended;
        var ui = GameUI.instance;
        if (ui is not null)
        {
            ShowResult(ui, FailedColor, ui.failed);
            GameSounds.PlayFail();
            ui.timer.SetActive(false);
        }
        TearDownChallenge();
        string? key = gameType switch
        {
            2 or 0 => TextKeys.TimeUp,
            1 => isHitCharacter ? TextKeys.CrushPassenger : TextKeys.TimeUp,
            _ => null,
        };
        if (key is not null && ui is not null) ui.failedText.Value = Localization.Get(key);
        isFailed = true;
    }

    /// <summary>Completes the running challenge (the delivered passenger); unlike a count it does not look at <see cref="isFailed"/>.</summary>
    public void CompleteChallenge()
    {
        if (phase is ChallengePhase.Preparing or ChallengePhase.Running) StartCoroutine(CompletedChallenge());
    }

    public IEnumerator CompletedChallenge()
    {
        phase = ChallengePhase.Completing;
        // The timer stops here (no longer running): a count reached in the last second must not also time out.
        // Paid at once: a restart or the menu during the wait below must not lose a reward whose marker is already retired.
        Purse.Pay(rewardAmount);
        yield return wfs;

        phase = ChallengePhase.Ended;
        var ui = GameUI.instance;
        if (ui is not null)
        {
            ShowResult(ui, CompletedColor, ui.completed);
            GameSounds.PlayCheer();
            if (rewardAmount > 0) GameSounds.PlayCoin();
            ui.timer.SetActive(false);
            ui.earnedText.Value = string.Format(CultureInfo.CurrentCulture, "{0:n0}", rewardAmount);
        }
        TearDownChallenge();
    }

    /// <summary>The result panel comes up over the tinted background; the controls hold until it is closed.</summary>
    private static void ShowResult(GameUI ui, Color tint, GameObject panel)
    {
        ui.HoldControls(ControlHold.Result);
        ui.challengeInfo.GameObject.SetActive(false);
        Utils.FadeInGameBackground(ui.background, tint);
        Utils.ScaleUp(panel);
    }

    /// <summary>The offers come back and the spawner removes what it built for the ended challenge.</summary>
    private void TearDownChallenge()
    {
        var spawner = InstantiateManager.instance;
        spawner?.ActivateChallenges();
        switch (gameType)
        {
            case 2: spawner?.DestroyCheckpointChallenge(); break;
            case 1: spawner?.DestroyTaxiChallenge(); break;
            case 0: spawner?.DestroyBarrelExplodeChallenge(); break;
        }
    }

    /// <summary>A result panel was closed: free driving again, and the back key pauses again.</summary>
    public void ReturnToFreeDriving()
    {
        if (phase != ChallengePhase.Ended) return;
        phase = ChallengePhase.Free;
    }

    private string ProgressText()
    {
        if (progressTotal != totalCount) PrepareProgressTexts();
        return (uint)currentCount < (uint)progressTexts.Length
            ? progressTexts[currentCount]
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentCount, totalCount);
    }

    /// <summary>The progress texts up to a few past the total (barrels hit after the last one needed still count).</summary>
    private void PrepareProgressTexts()
    {
        progressTotal = totalCount;
        int n = Math.Max(0, totalCount) + 4;
        if (progressTexts.Length != n) progressTexts = new string[n];
        for (int i = 0; i < n; i++) progressTexts[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, totalCount);
    }
}

/// <summary>Where a city challenge is.</summary>
public enum ChallengePhase
{
    Free,
    Preparing,
    Running,
    Completing,
    Ended,
}
