using System.Collections;
using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Play;

/// <summary>
/// The 90-second drift run: one point for every frame in which the player's car drifts,
/// a graded text when each drift ends, and at the end the points paid into "money".
/// </summary>
public sealed class GameManagerDrift : SceneController<GameManagerDrift>
{
    public const int GoodDriftFrom = 51;
    public const int PerfectDriftFrom = 81;
    private const float TextTime = 1.5f;

    public bool isGameEnded;
    public bool isTimeEnded;
    public int driftPoint;
    public float time = 90f;
    public Image? timeImg;
    public int tempPoint;
    public bool showText;
    public VehicleController? currentCar;

    // Drifts longer than this (10 s at 30 fps) have their tier text made when they end.
    private const int KeptTierTexts = 300;

    private readonly Func<bool> carExists = static () => VehicleSceneManager.Player is not null;
    // When each shown tier text is due to hide, earliest first; one routine works through them.
    private readonly Queue<float> hideTimes = new(32);
    private readonly WaitUntil nextHideDue;
    private readonly string?[] tierTexts = new string?[KeptTierTexts + 1];

    /// <summary>A drift ended with this many points: its tier text is due (read <see cref="TierText"/>).</summary>
    public event Action<GameManagerDrift, int>? DriftEnded;

    /// <summary>The earliest shown tier text's 1.5 s are up.</summary>
    public event Action<GameManagerDrift>? DriftTextDue;

    /// <summary>The run is over and paid: the end panel is due (read <see cref="driftPoint"/>).</summary>
    public event Action<GameManagerDrift>? RunEnded;

    public GameManagerDrift() => nextHideDue = new WaitUntil(() => hideTimes.Count > 0 && Time.GameTime >= hideTimes.Peek());

    protected override void Start()
    {
        showText = false;
        isGameEnded = false;
        isTimeEnded = false;
        SoundSettings.ApplyForGameScene();
        Application.TargetFrameRate = 30;
        PrepareTexts();
        StartCoroutine(WaitAndHide());

        var car = VehicleSceneManager.Player;
        if (car is not null) currentCar = car;
        else StartCoroutine(WaitSceneManager());
    }

    /// <summary>The HUD's timer image, whose fill is the share of time left.</summary>
    public void UseTimer(Image image) => timeImg = image;

    protected override void Update()
    {
        if (isTimeEnded) return;
        StartTime();
        // The run may have ended just now; a frame after the payment must not score. A paused game
        // (time scale 0) freezes the car with its drifting flag still set: frozen frames score nothing.
        if (isTimeEnded || currentCar is null || Time.TimeScale <= 0f) return;

        if (currentCar.IsDrifting)
        {
            showText = true;
            driftPoint++;
            tempPoint++;
        }
        else if (showText)
        {
            showText = false;
            ShowDrift(tempPoint);
            hideTimes.Enqueue(Time.GameTime + TextTime);
            tempPoint = 0;
        }
    }

    /// <summary>One step of the timer: the fill runs from 1 to 0 over <see cref="time"/> seconds of game time.</summary>
    public void StartTime()
    {
        if (time <= 0f || !timeImg.IsAlive()) return;
        timeImg!.FillAmount -= 1f / time * Time.DeltaTime;
        if (timeImg.FillAmount <= 0f)
        {
            time = 0f;
            isTimeEnded = true;
            CompletedDrift();
        }
    }

    /// <summary>Ends the run: the end panel with the points, and the points paid as money.</summary>
    public void CompletedDrift()
    {
        isGameEnded = true;
        DriverScreen.Hold(ControlHold.Result);
        RunEnded?.Invoke(this);
        Purse.Pay(driftPoint);
        GameSounds.PlayCheer();
        if (driftPoint > 0) GameSounds.PlayCoin();
    }

    /// <summary>The tier of a finished drift of <paramref name="points"/> frames: its text key and colour.</summary>
    public static (string Key, Color Color) Tier(int points)
        => points >= PerfectDriftFrom ? (DriftTextKeys.PerfectDrift, Color.Green)
         : points >= GoodDriftFrom ? (DriftTextKeys.GoodDrift, Color.Yellow)
         : (DriftTextKeys.Drift, Color.White);

    private void ShowDrift(int points) => DriftEnded?.Invoke(this, points);

    /// <summary>The tier text of a drift of <paramref name="points"/> frames ("Good drift +63").</summary>
    public string TierText(int points)
        => (uint)points < (uint)tierTexts.Length && tierTexts[points] is { } kept ? kept : MakeTierText(points);

    private static string MakeTierText(int points)
        => Localization.Get(Tier(points).Key) + points.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The texts a run can show, made before it starts so that a drift ending in play makes none:
    /// the run's points at one per frame of its target rate, and the tiers of drifts up to 10 s.
    /// </summary>
    private void PrepareTexts()
    {
        DecimalTexts.Prepare((int)MathF.Ceiling(time * Application.TargetFrameRate) + 1);
        for (int i = 1; i < tierTexts.Length; i++) tierTexts[i] = MakeTierText(i);
    }

    public IEnumerator WaitSceneManager()
    {
        yield return new WaitUntil(carExists);
        currentCar = VehicleSceneManager.Player;
    }

    /// <summary>
    /// Hides the tier text 1.5 s (game time) after each drift ends. The earliest wait hides it,
    /// so a drift ending soon after another loses its text when the first wait runs out.
    /// </summary>
    public IEnumerator WaitAndHide()
    {
        while (true)
        {
            yield return nextHideDue;
            hideTimes.Dequeue();
            DriftTextDue?.Invoke(this);
        }
    }
}
