using System.Numerics;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Tests.Autopilot;

/// <summary>The order coins on open ground are collected in.</summary>
public class CoinTourTests
{
    [Fact]
    public void The_tour_takes_the_coins_along_a_line_in_order_rather_than_zigzagging()
    {
        // Nearest first from the origin goes 10, -15, -40, then all the way back to 30 and 50 (150 m);
        // untangled, the tour runs out one way and back once.
        var coins = new[] { new Vector3(10, 0, 0), new Vector3(-15, 0, 0), new Vector3(30, 0, 0), new Vector3(50, 0, 0), new Vector3(-40, 0, 0) };
        var tour = new List<Vector3>();
        CoinGoal.Plan(Vector3.Zero, coins, tour);
        Assert.Equal(coins.Length, tour.Count);
        float length = 0f;
        var at = Vector3.Zero;
        foreach (var c in tour) { length += Vector3.Distance(at, c); at = c; }
        // Out to -40 and back to 50 (130 m), or out to 50 and back to -40 (140 m).
        Assert.True(length <= 140.01f, $"the tour is {length} m: {string.Join(" ", tour.Select(c => c.X))}");
    }

    [Fact]
    public void By_road_the_tour_follows_the_roads_not_the_straight_line()
    {
        // A hairpin: east along the south arm, round, west along the north arm 20 m away.
        var hairpin = new RoadNetwork(
            new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 20), new Vector3(0, 0, 20) },
            new[] { new RoadSegment(0, 1), new RoadSegment(1, 2), new RoadSegment(2, 3) });
        // Nearest in a straight line is the far arm's coin (20 m); by road the one ahead (80 m) comes
        // first, then the far arm's two in the order the road passes them.
        var ahead = new Vector3(90, 0, 0);
        var farEast = new Vector3(60, 0, 20);
        var farWest = new Vector3(15, 0, 20);
        var tour = new List<Vector3>();
        CoinGoal.PlanByRoad(hairpin, new Vector3(10, 0, -1.75f), Vector3.UnitX, new[] { farWest, ahead, farEast }, tour);
        Assert.Equal(new[] { ahead, farEast, farWest }, tour);
    }
}
