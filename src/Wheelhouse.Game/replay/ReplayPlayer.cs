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

    /// <summary>Seconds the replay waits past its last input for the challenge's own result.</summary>
    private const float ResultWait = 2f;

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
        FrameFeed.End();
    }

    protected override void Update()
    {
        if (started || city is null || Recording is null || Time.GameTime < StartAfter) return;
        if (VehicleScene.PlayerVehicle is null || city.Phase != ChallengePhase.Free) return;
        started = true;
        // The next frame is the one the challenge starts in: from it on, the recorded frames.
        if (FrameFeed.Current is { } feed) feed.Armed = true;
        // The next frame begins with the debt the recorded one began with, and the challenge starts
        // where a tap on Start does (before that frame's steps): every frame after falls on the
        // recorded steps, and what runs on frame time (the countdown, the passenger) keeps in step.
        EngineContext.Current?.Clock.SetDebt(Recording.StartDebt);
        // Where the recorded car stood: what the challenge does before the car is put at its start
        // (a passenger who sees the car near) sees the same.
        var car = VehicleScene.PlayerVehicle!;
        car.GameObject.SetActive(false);
        car.Transform.SetPositionAndRotation(Recording.StartPosition, Recording.StartRotation);
        car.GameObject.SetActive(true);
        car.Settle();
        new GameObject("ReplayStart").AddComponent<Starter>().Player = this;
    }

    private void StartRecordedChallenge()
    {
        if (city is null || Recording is null) return;
        city.gameType = Recording.Kind;
        city.rewardAmount = Recording.RewardAmount;
        city.StartChallenge();
    }

    /// <summary>Starts the challenge in its Start, which runs between a frame's clock and its physics steps.</summary>
    private sealed class Starter : Behaviour
    {
        public ReplayPlayer? Player { get; set; }

        protected override void Start()
        {
            Player?.StartRecordedChallenge();
            Destroy(GameObject);
        }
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
        ulong hash = RunOutcome.HashOfState(at);
        if (city is not null)
        {
            // The result as the run's own rules find it; on frame time they may come a frame after the last input.
            float waited = 0f;
            while (city.Phase is ChallengePhase.Preparing or ChallengePhase.Running && waited < ResultWait)
            {
                waited += Time.DeltaTime;
                yield return null;
            }
            bool completed = city.Phase is ChallengePhase.Completing || (city.Phase == ChallengePhase.Ended && !city.isFailed);
            Outcome = new RunOutcome(completed, (city.timeImg?.FillAmount ?? 0f) * GameManager.ChallengeTime, 0, at, hash);
            yield break;
        }
        // Drift points count per drawn frame: they are read when the run's own clock has ended it, as the recorder read them.
        var drift = GameManagerDrift.instance;
        while (drift is not null && !drift.isGameEnded) yield return null;
        Outcome = new RunOutcome(true, 0f, drift?.driftPoint ?? 0, at, hash);
    }
}
