using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Autopilot;

/// <summary>A free scene played by itself: collect the scene's coins, nearest first; once all are taken, stop.</summary>
public sealed class FreeAutopilotPlan : IAutopilotPlan
{
    private readonly List<Vector3> left = new(16);

    /// <summary>Speed between coins, m/s: lower on rough ground.</summary>
    public float Pace { get; init; } = 15f;

    public void Update(ScriptedDriver driver)
    {
        if (driver.Goal is null) driver.SetGoal(new CoinGoal(Coins) { Pace = Pace });
    }

    /// <summary>The places of the coins still to collect.</summary>
    public IReadOnlyList<Vector3> Coins()
    {
        left.Clear();
        if (GameManagerFree.instance is not { } manager) return left;
        var moneys = manager.Moneys;
        for (int i = 0; i < moneys.Count; i++)
            if (moneys[i].IsAlive() && moneys[i].ActiveSelf) left.Add(moneys[i].Transform.Position);
        return left;
    }
}
