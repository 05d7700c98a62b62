using System.Numerics;
using Wheelhouse.Game.Autopilot;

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
}
