using System.Numerics;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using ZORNEX;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The traffic a run meets comes from the run's own draws, not from its level's start alone.</summary>
public class TrafficAtRunStartTests : CitySceneHost
{
    [Fact]
    public void The_same_level_played_twice_meets_other_traffic()
    {
        host.Prefs.SetInt(StoredKeys.CityLife, (int)LifeDensity.Normal);
        LoadCity();
        int kind = ChallengeKinds.Checkpoints.GameType;
        var levels = ChallengeKinds.For(kind)!.Levels(Spawner.freeData);
        levels.RemoveRange(1, levels.Count - 1);

        var first = CarsAtStart(kind);
        // Out of time: the marker stays, the same level is played again.
        Assert.True(host.StepUntil(() => Manager.Phase == ChallengePhase.Ended, GameManager.ChallengeTime + 5f), "the run never ran out of time");
        Tap("Canvas/FailedPanel/Continue");
        host.StepSeconds(1f);
        var second = CarsAtStart(kind);

        Assert.NotEmpty(first);
        int same = first.Count(a => second.Any(b => Vector3.DistanceSquared(a, b) < 1f));
        Assert.True(same < first.Count / 2, $"{same} of {first.Count} cars stood where they stood in the first run");
    }

    /// <summary>Starts the challenge and, once the car stands at the level's start and the city's life started afresh, where the cars are.</summary>
    private List<Vector3> CarsAtStart(int kind)
    {
        StartChallenge(kind);
        var sim = CityTraffic.instance!.Sim;
        var at = new List<Vector3>();
        for (int i = 0; i < sim.Capacity; i++)
            if (sim[i].Active) at.Add(sim[i].Position);
        return at;
    }
}
