using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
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

    public LevelProofTests(ITestOutputHelper output) => this.output = output;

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
        Assert.True(host.StepUntil(() => Hud.challenge.ActiveInHierarchy && driver.Speed < 0.3f, 60f),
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
        Assert.True(host.StepUntil(() => still.Watch(Hud.Holds) && Manager.Phase != ChallengePhase.Running, GameManager.ChallengeTime + 2f), "the challenge never ended");
        Assert.True(still.Moved < 0.3f, $"{level}: the car moved {still.Moved:0.00} m while the countdown or the boarding held the controls");
        float left = Hud.timeImg.FillAmount * GameManager.ChallengeTime;
        output.WriteLine($"time left: {left:0.0} s  {level}");
        Assert.True(Manager.Phase is ChallengePhase.Completing or ChallengePhase.Ended && !Manager.isFailed,
            $"{level}: failed with {Manager.CurrentCount}/{Manager.totalCount}");
        Assert.True(left >= Spare, $"{level}: completed with only {left:0.0} s left");
        // The medals are set from this driver's time: the figure it proves must still hold.
        string kindName = ChallengeKinds.For(kind)!.Name;
        var proven = ProvenTimes.Find(kindName, level)!;
        Assert.True(MathF.Abs(left - proven.SecondsLeft) <= ProvenTimes.Tolerance,
            $"{level}: the driver left {left:0.0} s, the medals are set from {proven.SecondsLeft} s: set ProvenTimes anew");
        Assert.Equal(MathF.Floor(left * 10f) / 10f, PlayerRecords.Best(kindName, level)!.Value, 0.11f);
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
        Assert.True(Spawner.Transform.Find("barrelExplodes") is not { } group || !group.IsAlive());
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
