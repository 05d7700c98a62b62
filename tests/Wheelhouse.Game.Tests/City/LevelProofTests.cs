using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Records;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using Xunit.Abstractions;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Checkpoints;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Game.Tests.City;

/// <summary>
/// Every challenge level of the city, played in the real city scene by the scripted driver as
/// a player would: drive into a marker, tap Start on the offer, play. A level counts as fair
/// only when the driver completes it with time to spare; the reward is paid once and the
/// challenge is torn down.
/// </summary>
public class LevelProofTests : CitySceneHost
{
    /// <summary>A fair level leaves a careful driver this much of the timer, seconds.</summary>
    private const float Spare = 20f;

    private readonly ITestOutputHelper output;

    public LevelProofTests(ITestOutputHelper output) : this(output, 12345, withTraffic: false) { }

    protected LevelProofTests(ITestOutputHelper output, int seed, bool withTraffic) : base(seed)
    {
        this.output = output;
        WithTraffic = withTraffic;
    }

    /// <summary>
    /// With the city's traffic and people at their default amount. Without them the driver's time
    /// is the same every run: the medals are set from it.
    /// </summary>
    private bool WithTraffic { get; }

    public static IEnumerable<object[]> Levels()
    {
        var city = CityLayout.Default;
        foreach (var l in city.BarrelLevels) yield return new object[] { ChallengeKinds.Barrels.GameType, l.Name };
        foreach (var l in city.CheckpointLevels) yield return new object[] { ChallengeKinds.Checkpoints.GameType, l.Name };
        foreach (var l in city.TaxiLevels) yield return new object[] { ChallengeKinds.Taxi.GameType, l.Name };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_driver_completes_the_level_with_time_to_spare(int kind, string level)
    {
        if (!WithTraffic) host.Prefs.SetInt(StoredKeys.CityLife, (int)LifeDensity.Off);
        LoadCity();
        // This level only, whichever the spawner would have drawn.
        var data = Spawner.freeData;
        var levels = ChallengeKinds.For(kind)!.Levels(data);
        levels.RemoveAll(p => p.Name != level);
        Assert.Single(levels);

        var marker = MarkerOfKind(kind);
        int index = Spawner.challengeObjects.IndexOf(marker);
        var driver = new ScriptedDriver(Car, CityLayout.Default.Roads);
        VehicleSceneManager.Instance!.AddInputSource(driver);
        driver.SetGoal(CityAutopilotPlan.MarkerGoal(marker.Transform.Position));
        Assert.True(host.StepUntil(() => Hud.challenge.ActiveInHierarchy && driver.Speed < 0.3f, 150f),
            $"the driver never stopped in the marker's offer (at {Car.Transform.Position}, marker {marker.Transform.Position})");
        int reward = marker.GetComponent<FreeChallenge>()!.rewardAmount;
        // Coins the car drives through on the way pay too.
        int money = host.Prefs.GetInt(StoredKeys.Money);
        int coins = Spawner.MoneyObjects.Count(m => m.ActiveSelf);

        driver.SetGoal(null);
        Tap("Canvas/ChallengePanel/StartButton");
        // Put at the level's start; from there the driver wants to be off, but the countdown holds the controls.
        host.StepSeconds(InstantiateManager.CarMoveDelay + 0.2f);
        driver.SetGoal(CityAutopilotPlan.MarkerGoal(Car.Transform.Position + Car.Transform.Forward * 60f));
        var still = new StandsWhileHeld(Car, ControlHold.Countdown | ControlHold.Boarding);
        Assert.True(host.StepUntil(() => still.Watch(Hud.Holds) && Manager.isTimeStarted, 10f), "the timer never started");
        driver.SetGoal(CityAutopilotPlan.ChallengeGoal(kind));
        // How the traffic held the driver up, for the output.
        float atSignals = 0f, behindCars = 0f;
        int backOuts = driver.Follower.TotalBackOuts;
        Assert.True(host.StepUntil(() =>
        {
            if (driver.Follower.TrafficLimit < 0.5f)
            {
                if (CityTraffic.instance is { Blocker: >= 0 }) behindCars += host.FrameDelta;
                else atSignals += host.FrameDelta;
            }
            return still.Watch(Hud.Holds) && Manager.Phase != ChallengePhase.Running;
        }, GameManager.ChallengeTime + 2f), "the challenge never ended");
        Assert.True(still.Moved < 0.3f, $"{level}: the car moved {still.Moved:0.00} m while the countdown or the boarding held the controls");
        float left = Hud.timeImg.FillAmount * GameManager.ChallengeTime;
        output.WriteLine($"time left: {left:0.0} s  {level}  (held at signals {atSignals:0.0} s, behind cars {behindCars:0.0} s, {driver.Follower.TotalBackOuts - backOuts} back-outs, {CityTraffic.instance?.ActiveCars ?? 0} cars)");
        Assert.True(Manager.Phase is ChallengePhase.Completing or ChallengePhase.Ended && !Manager.isFailed,
            $"{level}: failed with {Manager.CurrentCount}/{Manager.totalCount}");
        Assert.True(left >= Spare, $"{level}: completed with only {left:0.0} s left");
        string kindName = ChallengeKinds.For(kind)!.Name;
        Assert.Equal(MathF.Floor(left * 10f) / 10f, PlayerRecords.Best(kindName, level)!.Value, 0.11f);
        if (WithTraffic) return;
        // The medals are set from this driver's time: the figure it proves must still hold.
        var proven = ProvenTimes.Find(kindName, level)!;
        Assert.True(MathF.Abs(left - proven.SecondsLeft) <= ProvenTimes.Tolerance,
            $"{level}: the driver left {left:0.0} s, the medals are set from {proven.SecondsLeft} s: set ProvenTimes anew");
        var medal = ProvenTimes.MedalFor(kindName, level, left);
        Assert.Equal(medal, PlayerRecords.MedalOf(kindName, level));

        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f));
        var lines = Hud.completed.GetComponent<Wheelhouse.Game.Hud.Records.ResultRecordLines>()!;
        Assert.StartsWith("Time left ", lines.timeLine.Value);
        Assert.Equal("New record!  " + (medal == Medal.Gold ? "Gold" : "Silver") + " medal!", lines.newsLine.Value);
        host.StepSeconds(1f);
        int picked = coins - Spawner.MoneyObjects.Count(m => m.ActiveSelf);
        Assert.Equal(money + reward + picked * MoneyAdd.Amount, host.Prefs.GetInt(StoredKeys.Money));
        // Torn down: no barrels or gate left, the markers back but this one retired.
        Assert.Empty(ShownBarrels());
        Assert.Null(EngineObject.FindObjectOfType<CheckpointManager>());
        Assert.Null(EngineObject.FindObjectOfType<FinishTrigger>());
        Assert.Null(Manager.GetComponent<Passenger>());
        Tap("Canvas/CompletedPanel/Continue");
        host.StepSeconds(1f);
        for (int i = 0; i < Spawner.challengeObjects.Count; i++) Assert.Equal(i != index, Spawner.challengeObjects[i].ActiveSelf);
        Assert.Equal(money + reward + picked * MoneyAdd.Amount, host.Prefs.GetInt(StoredKeys.Money));
    }

    /// <summary>How far the car gets from where it stood when a hold began, over every hold of the kinds watched.</summary>
    private sealed class StandsWhileHeld(VehicleController car, ControlHold watched)
    {
        private Vector3? from;

        public float Moved { get; private set; }

        /// <summary>Called every frame with the HUD's holds; always true, to sit inside a step condition.</summary>
        public bool Watch(ControlHold holds)
        {
            if ((holds & watched) == 0) from = null;
            else if (from is not { } at) from = car.Transform.Position;
            else Moved = MathF.Max(Moved, Vector3.Distance(at, car.Transform.Position));
            return true;
        }
    }
}

/// <summary>The same proofs with the city's traffic, on three seeds: other starts, other markers, other traffic.</summary>
public class LevelProofWithTrafficTests : LevelProofTests
{
    public LevelProofWithTrafficTests(ITestOutputHelper output) : base(output, 12345, withTraffic: true) { }
}

public class LevelProofWithTrafficSeed7Tests : LevelProofTests
{
    public LevelProofWithTrafficSeed7Tests(ITestOutputHelper output) : base(output, 7, withTraffic: true) { }
}

public class LevelProofWithTrafficSeed2024Tests : LevelProofTests
{
    public LevelProofWithTrafficSeed2024Tests(ITestOutputHelper output) : base(output, 2024, withTraffic: true) { }
}
