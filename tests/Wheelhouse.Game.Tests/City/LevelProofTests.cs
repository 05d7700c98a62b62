using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Play;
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

    public LevelProofTests(ITestOutputHelper output) : this(output, 12345) { }

    protected LevelProofTests(ITestOutputHelper output, int seed) : base(seed) => this.output = output;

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
        Assert.True(host.StepUntil(() => Hud.challenge.ActiveInHierarchy && driver.Speed < 0.3f, 150f),
            $"the driver never stopped in the marker's offer (at {Car.Transform.Position}, marker {marker.Transform.Position})");
        int reward = marker.GetComponent<FreeChallenge>()!.rewardAmount;
        // Coins the car drives through on the way pay too.
        int money = host.Prefs.GetInt(StoredKeys.Money);
        int coins = Spawner.MoneyObjects.Count(m => m.ActiveSelf);

        driver.SetGoal(null);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f), "the timer never started");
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
            return Manager.Phase != ChallengePhase.Running;
        }, GameManager.ChallengeTime + 2f), "the challenge never ended");
        float left = Hud.timeImg.FillAmount * GameManager.ChallengeTime;
        output.WriteLine($"time left: {left:0.0} s  {level}  (held at signals {atSignals:0.0} s, behind cars {behindCars:0.0} s, {driver.Follower.TotalBackOuts - backOuts} back-outs, {CityTraffic.instance?.ActiveCars ?? 0} cars)");
        Assert.True(Manager.Phase is ChallengePhase.Completing or ChallengePhase.Ended && !Manager.isFailed,
            $"{level}: failed with {Manager.CurrentCount}/{Manager.totalCount}");
        Assert.True(left >= Spare, $"{level}: completed with only {left:0.0} s left");

        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f));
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
}

/// <summary>The same proofs on other seeds: other starts, other markers, other traffic.</summary>
public class LevelProofTestsSeed7 : LevelProofTests
{
    public LevelProofTestsSeed7(ITestOutputHelper output) : base(output, 7) { }
}

public class LevelProofTestsSeed2024 : LevelProofTests
{
    public LevelProofTestsSeed2024(ITestOutputHelper output) : base(output, 2024) { }
}
