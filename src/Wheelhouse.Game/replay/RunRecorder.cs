using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// Records the runs of its scene: every city challenge from the moment the car stands at the
/// level's start to its result, and the drift run from its first physics step to its end. It
/// follows the controllers' events only. It keeps the random draws a challenge's build makes (its
/// level and passenger), so the replay builds the same challenge.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    private GameManager? city;
    private GameManagerDrift? drift;
    private VehicleController? car;
    private InputTape? tape;
    // The next run's steps and track: the first run's made with the scene, a later one's while its
    // challenge is built. The run takes them, so its end copies nothing. Two minutes at 50 steps a
    // second before the steps grow.
    private List<TapeStep>? nextSteps = new(6000);
    private List<GhostPose>? nextTrack = new(600);
    private List<float>? nextFrames = new(5400);
    // The frames of the run being recorded, from the one it started in; the last frame taken.
    private List<float>? frames;
    private int lastFrame = -1;
    private RunRecording? run;
    private Action<GameManager>? onPhase;
    private Action<GameManagerDrift>? onDriftEnd;
    private Action<VehicleController>? onSettled;
    private TapedRandom? draws;
    private GhostCar? ghost;

    /// <summary>The last run this recorder finished, kept or not.</summary>
    public RunRecording? LastRun { get; private set; }

    /// <summary>Raised when a run was finished and kept.</summary>
    public event Action<RunRecording>? RunRecorded;

    public bool Recording => tape is not null;

    protected override void Start()
    {
        city = GameManager.instance;
        drift = GameManagerDrift.instance;
        if (city is not null) city.PhaseChanged += onPhase = OnPhase;
        if (drift is not null)
        {
            drift.RunEnded += onDriftEnd = OnDriftEnded;
            if (EngineObject.FindObjectOfType<VehicleController>() is { IsPlayer: true } player)
            {
                run = NewRun(-1, 0);
                BeginFrames(run);
                Begin(player);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (city is not null && onPhase is not null) city.PhaseChanged -= onPhase;
        if (drift is not null && onDriftEnd is not null) drift.RunEnded -= onDriftEnd;
        if (car is not null && onSettled is not null) car.Settled -= onSettled;
        if (car is not null && ReferenceEquals(car.Tape, tape)) car.Tape = null;
    }

    private void OnPhase(GameManager m)
    {
        if (!Enabled) return;
        switch (m.Phase)
        {
            case ChallengePhase.Preparing when tape is null:
                run = NewRun(m.gameType, m.rewardAmount);
                nextSteps ??= new List<TapeStep>(6000);
                nextTrack ??= new List<GhostPose>(600);
                nextFrames ??= new List<float>(5400);
                BeginFrames(run);
                // The build draws its level and passenger now; they are kept until the car stands at the start.
                if (EngineContext.Current?.Random is { } source) GameRandom.Swap(draws = TapedRandom.Recording(source));
                if (VehicleScene.PlayerVehicle is { } player)
                {
                    car = player;
                    player.Settled += onSettled ??= OnSettled;
                }
                break;
            case ChallengePhase.Completing or ChallengePhase.Ended when tape is not null:
                Finish(!m.isFailed, (m.timeImg?.FillAmount ?? 0f) * GameManager.ChallengeTime, 0);
                break;
            case ChallengePhase.Ended:
                // Over before the car was put at the start: nothing was driven.
                Forget();
                break;
        }
    }

    private void OnSettled(VehicleController settled)
    {
        settled.Settled -= onSettled;
        if (run is null) return;
        run.Level = InstantiateManager.instance?.CurrentLevel ?? "";
        run.Draws.AddRange(draws?.Kept ?? []);
        RestoreDraws();
        Begin(settled);
    }

    private void OnDriftEnded(GameManagerDrift d)
    {
        if (tape is not null) Finish(true, 0f, d.driftPoint);
    }

    private void Begin(VehicleController player)
    {
        car = player;
        run = new RunRecording
        {
            Scene = run!.Scene, Kind = run.Kind, Level = run.Level, RewardAmount = run.RewardAmount, Draws = run.Draws,
            StepSeconds = Time.FixedDeltaTime, StartDebt = run.StartDebt, StartPosition = run.StartPosition, StartRotation = run.StartRotation, Settings = run.Settings,
            Automatic = player.AutomaticGear, Abs = player.AbsEnabled, Tcs = player.TcsEnabled, Esp = player.EspEnabled,
            SteeringHelper = player.SteeringHelperEnabled, Gear = player.Gearbox.TargetGear,
            Steps = nextSteps ?? new List<TapeStep>(6000), Track = nextTrack ?? new List<GhostPose>(600), Frames = run.Frames,
        };
        nextSteps = null;
        nextTrack = null;
        tape = InputTape.Recording(run.Steps, run.Track);
        player.Tape = tape;
        ShowGhost(run);
    }

    /// <summary>The level's best run beside the player, in checkpoint runs and the drift run, unless the player turned ghosts off.</summary>
    private void ShowGhost(RunRecording run)
    {
        HideGhost();
        if (run.Kind != -1 && run.Kind != Play.Challenges.ChallengeKinds.Checkpoints.GameType) return;
        if (PlayerPrefs.GetInt(StoredKeys.Ghosts, StoredKeys.GhostsDefault) != 1) return;
        if (ReplayLibrary.Best(run) is { } best) ghost = GhostCar.Show(best);
    }

    private void HideGhost()
    {
        if (ghost.IsAlive()) Destroy(ghost!.GameObject);
        ghost = null;
    }

    protected override void Update() => TakeFrame();

    /// <summary>The run's frames start with the one it starts in (the frame's real time is known by then).</summary>
    private void BeginFrames(RunRecording newRun)
    {
        frames = newRun.Frames;
        lastFrame = -1;
        TakeFrame();
    }

    // Once per frame, whichever comes first of the recorder's Update and the run's end; a paused
    // frame (no game time) is left out, as the replay does not pause with it.
    private void TakeFrame()
    {
        if (frames is null || Time.FrameCount == lastFrame) return;
        lastFrame = Time.FrameCount;
        if (Time.DeltaTime > 0f) frames.Add(Time.UnscaledDeltaTime);
    }

    private void Finish(bool completed, float timeLeft, int points)
    {
        if (tape is null || run is null || car is null) return;
        TakeFrame();
        frames = null;
        tape.Close();
        HideGhost();
        if (ReferenceEquals(car.Tape, tape)) car.Tape = null;
        var at = car.Rigidbody?.Position ?? car.Transform.Position;
        run.Outcome = new RunOutcome(completed, timeLeft, points, at, RunOutcome.HashOfState(at));
        tape = null;
        LastRun = run;
        run = null;
        ReplayLibrary.Keep(LastRun);
        RunRecorded?.Invoke(LastRun);
    }

    private void RestoreDraws()
    {
        if (draws is not null && ReferenceEquals(EngineContext.Current?.Random, draws)) GameRandom.Swap(draws.Inner);
        draws = null;
    }

    private void Forget()
    {
        frames = null;
        RestoreDraws();
        if (car is not null && onSettled is not null) car.Settled -= onSettled;
        run = null;
    }

    private RunRecording NewRun(int kind, int reward) => new()
    {
        Frames = TakeNextFrames(),
        Scene = GameObject.Scene.BuildIndex,
        Kind = kind,
        RewardAmount = reward,
        StepSeconds = Time.FixedDeltaTime,
        StartDebt = EngineContext.Current?.Clock.FrameStartDebt ?? 0.0,
        StartPosition = VehicleScene.PlayerVehicle?.Rigidbody?.Position ?? Vector3.Zero,
        StartRotation = VehicleScene.PlayerVehicle?.Rigidbody?.Rotation ?? Quaternion.Identity,
        Settings = SnapshotStore(),
    };

    private List<float> TakeNextFrames()
    {
        var list = nextFrames ?? new List<float>(5400);
        nextFrames = null;
        list.Clear();
        return list;
    }

    private static List<KeyValuePair<string, PreferenceValue>> SnapshotStore()
    {
        var store = EngineContext.Current!.Prefs;
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var list = new List<KeyValuePair<string, PreferenceValue>>(keys.Count);
        foreach (var k in keys)
            if (store.TryGetValue(k, out var v)) list.Add(new(k, v));
        return list;
    }
}
