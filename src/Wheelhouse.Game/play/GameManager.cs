using System.Collections;
using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;

namespace ZORNEX;

/// <summary>
/// The city's challenge controller: starts the offered challenge (black-out, the spawner's
/// build, the countdown, the 80-s timer) and ends it as failed (timer empty, passenger hit)
/// or completed (count reached, passenger delivered), paying the reward into "money". What
/// differs between kinds comes from the kind <c>gameType</c> names; the HUD follows the
/// challenge through <see cref="PhaseChanged"/>, <see cref="CountChanged"/>,
/// <see cref="OfferChanged"/> and <see cref="BlackOutEnded"/>.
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
    private IChallengeKind? running;
    private RectTransform? blackOut;
    // "n/total" for the running challenge, taken when it starts so that counting makes no text.
    private string[] progressTexts = Array.Empty<string>();
    private int progressTotal = -1;

    private static readonly Action<object?> EndBlackOut = static o =>
    {
        var m = (GameManager)o!;
        m.blackOut?.GameObject.SetActive(false);
        m.BlackOutEnded?.Invoke(m);
    };

    /// <summary>The phase moved (read <see cref="Phase"/>; an end is failed when <see cref="isFailed"/> is set).</summary>
    public event Action<GameManager>? PhaseChanged;

    /// <summary>The count moved (read <see cref="ProgressText"/>).</summary>
    public event Action<GameManager>? CountChanged;

    /// <summary>A marker was entered or left (read <see cref="Offered"/>).</summary>
    public event Action<GameManager>? OfferChanged;

    /// <summary>The black-out of <see cref="FadeInCustom"/> is over: the countdown is due.</summary>
    public event Action<GameManager>? BlackOutEnded;

    /// <summary>Where the challenge is: free driving, preparing, running, completing or ended (result panel up).</summary>
    public ChallengePhase Phase => phase;

    /// <summary>The kind being played from <see cref="StartChallenge"/> to the end; null before and for a number no kind has.</summary>
    public IChallengeKind? Running => running;

    /// <summary>The marker whose offer is open, or null.</summary>
    public FreeChallenge? Offered { get; private set; }

    /// <summary>True when the running challenge shows "n/total" (not for the taxi).</summary>
    public bool ShowsProgress => running?.ShowsProgress ?? true;

    /// <summary>The failed panel's text key for the challenge that failed; null when no kind was running.</summary>
    public string? FailTextKey => running?.FailTextKey(this);

    public int CurrentCount
    {
        get => currentCount;
        set
        {
            currentCount = value;
            CountChanged?.Invoke(this);
            // Only a running or preparing challenge completes: one already completing or ended never starts a second completion.
            if (totalCount == currentCount && !isFailed && phase is ChallengePhase.Preparing or ChallengePhase.Running)
                StartCoroutine(CompletedChallenge());
        }
    }

    protected override void Start() => InitFree();

    public void InitFree()
    {
        phase = ChallengePhase.Free;
        SoundSettings.ApplyForGameScene();
        Application.TargetFrameRate = 30;
    }

    /// <summary>The HUD's timer image, whose fill is the share of time left.</summary>
    public void UseTimer(Image image) => timeImg = image;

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

    /// <summary>The car drove into <paramref name="marker"/>: its kind and reward are the ones a start plays for.</summary>
    public void Offer(FreeChallenge marker)
    {
        rewardAmount = marker.rewardAmount;
        offeredRewardText = marker.RewardText;
        offeredReward = marker.rewardAmount;
        gameType = marker.gameType;
        Offered = marker;
        OfferChanged?.Invoke(this);
    }

    /// <summary>The car left the marker: the offer closes; kind and reward stay until another marker is entered.</summary>
    public void Withdraw()
    {
        Offered = null;
        OfferChanged?.Invoke(this);
    }

    /// <summary>The spawner built a challenge asked for by name: it needs <paramref name="count"/>.</summary>
    public void NeedCount(int count) => totalCount = count;

    public void StartChallenge()
    {
        // Start acts once per offer: a second click while this one is under way builds nothing.
        if (phase != ChallengePhase.Free) return;
        isFailed = false;
        isHitCharacter = false;
        running = ChallengeKinds.For(gameType);
        DriverScreen.Hold(ControlHold.Countdown);
        Offered = null;
        SetPhase(ChallengePhase.Preparing);
        time = ChallengeTime;
        if (timeImg is not null) timeImg.FillAmount = 1f;
        currentCount = 0;

        var spawner = InstantiateManager.instance;
        if (spawner is not null)
        {
            if (running is not null && spawner.CreateChallenge(running) is { } needed) totalCount = needed;
            spawner.DeactivateChallenges();
        }
        PrepareProgressTexts();
    }

    /// <summary>The black-out before the countdown: in over 0.7 s, dark, out over 0.7 s from 1.5 s, then <see cref="BlackOutEnded"/>.</summary>
    public void FadeInCustom(RectTransform rect)
    {
        blackOut = rect;
        rect.GameObject.SetActive(true);
        if (rect.GameObject.GetComponent<Image>() is { } image) image.Color = Color.FromBytes(0, 0, 0, 0);
        Tween.FadeImage(rect, 1f, FadeTime);
        Tween.FadeImage(rect, 0f, FadeTime).SetDelay(DarkTime).OnComplete(EndBlackOut, this);
    }

    public void ShowChallengeInfo()
    {
        // A challenge that already ended (failed during the countdown) starts no timer.
        if (phase != ChallengePhase.Preparing) return;
        SetPhase(ChallengePhase.Running);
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
        DriverScreen.Hold(ControlHold.Result);
        GameSounds.PlayFail();
        TearDownChallenge();
        isFailed = true;
        PhaseChanged?.Invoke(this);
    }

    /// <summary>Completes the running challenge (the delivered passenger); unlike a count it does not look at <see cref="isFailed"/>.</summary>
    public void CompleteChallenge()
    {
        if (phase is ChallengePhase.Preparing or ChallengePhase.Running) StartCoroutine(CompletedChallenge());
    }

    public IEnumerator CompletedChallenge()
    {
        // The timer stops here (no longer running): a count reached in the last second must not also time out.
        SetPhase(ChallengePhase.Completing);
        // Paid at once: a restart or the menu during the wait below must not lose a reward whose marker is already retired.
        Purse.Pay(rewardAmount);
        yield return wfs;

        phase = ChallengePhase.Ended;
        DriverScreen.Hold(ControlHold.Result);
        GameSounds.PlayCheer();
        if (rewardAmount > 0) GameSounds.PlayCoin();
        TearDownChallenge();
        PhaseChanged?.Invoke(this);
    }

    /// <summary>The offers come back and the spawner removes what it built for the ended challenge.</summary>
    private void TearDownChallenge()
    {
        var spawner = InstantiateManager.instance;
        spawner?.ActivateChallenges();
        if (running is not null) spawner?.DestroyChallenge(running);
        // Whatever the kind, no destination zone or boarding reach outlives the challenge.
        isInsideFinish = false;
        isInsideTrigger = false;
    }

    /// <summary>A result panel was closed: free driving again, and the back key pauses again.</summary>
    public void ReturnToFreeDriving()
    {
        if (phase != ChallengePhase.Ended) return;
        SetPhase(ChallengePhase.Free);
    }

    private void SetPhase(ChallengePhase next)
    {
        phase = next;
        PhaseChanged?.Invoke(this);
    }

    private string offeredRewardText = "";
    private int offeredReward = -1;

    /// <summary>The reward as the panels show it: the marker's own text when it is the offered reward (the result makes none), else made now.</summary>
    public string RewardText => rewardAmount == offeredReward && offeredRewardText.Length > 0
        ? offeredRewardText
        : string.Format(CultureInfo.CurrentCulture, "{0:n0}", rewardAmount);

    /// <summary>"n/total" of the count now.</summary>
    public string ProgressText()
    {
        if (progressTotal != totalCount) PrepareProgressTexts();
        return (uint)currentCount < (uint)progressTexts.Length
            ? progressTexts[currentCount]
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentCount, totalCount);
    }

    private void PrepareProgressTexts()
    {
        progressTotal = totalCount;
        progressTexts = ProgressTexts(totalCount);
    }

    // Made once per total in the process; the city's kinds ask for their levels' totals when the scene starts.
    private static readonly Dictionary<int, string[]> progressByTotal = new();

    /// <summary>"n/total" from 0 to a few past the total (barrels hit after the last one needed still count).</summary>
    public static string[] ProgressTexts(int total)
    {
        // Hosts may run side by side in one process (tests).
        lock (progressByTotal)
        {
            if (progressByTotal.TryGetValue(total, out var texts)) return texts;
            texts = new string[Math.Max(0, total) + 4];
            for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, total);
            progressByTotal[total] = texts;
            return texts;
        }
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
