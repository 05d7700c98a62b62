using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// Plays a recorded run in its scene: for a city challenge it starts the recorded kind once the
/// car stands at its start place, hands the build the recorded draws, and
/// drives the car from the recording once it stands at the level's start; the drift run is driven
/// from its first physics step. When the recording runs out it notes the final state, right after
/// the physics step of the recording's last input, as the recorder did.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    /// <summary>Seconds of the scene before the challenge is started: the HUD has put the car at its start place by then.</summary>
    private const float StartAfter = 1f;

    private InputTape? tape;
    private VehicleController? car;
    private GameManager? city;
    private bool started;
    private Action<GameManager>? onPhase;
    private Action<VehicleController>? onSettled;
    private TapedRandom? draws;

    public RunRecording? Recording { get; set; }

    /// <summary>The state the replay ended in; null while it plays.</summary>
    public RunOutcome? Outcome { get; private set; }

    /// <summary>The driver being replayed, once the run started.</summary>
    public InputTape? Tape => tape;

    protected override void Start()
    {
        if (Recording is null) return;
        if (Recording.Kind < 0)
        {
            if (EngineObject.FindObjectOfType<VehicleController>() is { IsPlayer: true } player) Drive(player);
            return;
        }
        city = GameManager.instance;
        if (city is not null) city.PhaseChanged += onPhase = OnPhase;
    }

    protected override void OnDestroy()
    {
        if (city is not null && onPhase is not null) city.PhaseChanged -= onPhase;
        if (car is not null && onSettled is not null) car.Settled -= onSettled;
    }

    protected override void Update()
    {
        if (started || city is null || Recording is null || Time.GameTime < StartAfter) return;
        if (VehicleScene.PlayerVehicle is null || city.Phase != ChallengePhase.Free) return;
        started = true;
        city.gameType = Recording.Kind;
        city.rewardAmount = Recording.RewardAmount;
        city.StartChallenge();
    }

    private void OnPhase(GameManager m)
    {
        if (m.Phase != ChallengePhase.Preparing || tape is not null || Recording is null) return;
        if (EngineContext.Current?.Random is { } source) GameRandom.Swap(draws = TapedRandom.Replaying(source, Recording.Draws));
        if (VehicleScene.PlayerVehicle is { } player)
        {
            car = player;
            player.Settled += onSettled ??= OnSettled;
        }
    }

    private void OnSettled(VehicleController settled)
    {
        settled.Settled -= onSettled;
        if (draws is not null && ReferenceEquals(EngineContext.Current?.Random, draws)) GameRandom.Swap(draws.Inner);
        draws = null;
        var picked = InstantiateManager.instance?.CurrentLevel ?? "";
        if (Recording is { } r && picked != r.Level)
            Log.Warning($"The replay was recorded on level '{r.Level}' and draws '{picked}': it will not end as the run did.");
        Drive(settled);
    }

    private void Drive(VehicleController player)
    {
        var r = Recording!;
        car = player;
        // The car the run was driven with, whatever the settings hold now.
        player.AutomaticGear = r.Automatic;
        player.AbsEnabled = r.Abs;
        player.TcsEnabled = r.Tcs;
        player.EspEnabled = r.Esp;
        player.SteeringHelperEnabled = r.SteeringHelper;
        player.Gearbox.ResetTo(r.Gear);
        tape = InputTape.Playing(r.Steps);
        player.Tape = tape;
        StartCoroutine(WatchForEnd());
    }

    private System.Collections.IEnumerator WatchForEnd()
    {
        while (!tape!.Finished) yield return WaitForFixedUpdate.Instance;
        var at = car!.Rigidbody?.Position ?? car.Transform.Position;
        ulong hash = Physics.StateHash();
        if (city is not null)
        {
            Outcome = new RunOutcome(city.Phase is ChallengePhase.Completing || (city.Phase == ChallengePhase.Ended && !city.isFailed),
                (city.timeImg?.FillAmount ?? 0f) * GameManager.ChallengeTime, 0, at, hash);
            yield break;
        }
        // Drift points count per drawn frame: they are read when the run's own clock has ended it, as the recorder read them.
        var drift = GameManagerDrift.instance;
        while (drift is not null && !drift.isGameEnded) yield return null;
        Outcome = new RunOutcome(true, 0f, drift?.driftPoint ?? 0, at, hash);
    }
}
