using Wheelhouse.Game.Play.Challenges.Barrels;
using Wheelhouse.Game.Play.Challenges.Checkpoints;
using Wheelhouse.Game.Play.Challenges.Taxi;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges;

/// <summary>The challenge kinds the city offers, by <c>gameType</c>. A new kind is one folder and one line here.</summary>
public static class ChallengeKinds
{
    public static readonly BarrelChallenge Barrels = new();
    public static readonly TaxiChallenge Taxi = new();
    public static readonly CheckpointChallenge Checkpoints = new();

    /// <summary>Every kind, in <c>gameType</c> order.</summary>
    public static readonly IReadOnlyList<IChallengeKind> All = [Barrels, Taxi, Checkpoints];

    /// <summary>The kind a marker's <c>gameType</c> names, or null for a number no kind has (such a challenge builds nothing).</summary>
    public static IChallengeKind? For(int gameType) => IndexOf(gameType) is var i and >= 0 ? All[i] : null;

    /// <summary>Where the kind a marker's <c>gameType</c> names stands in <see cref="All"/>, or -1 for a number no kind has.</summary>
    public static int IndexOf(int gameType)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].GameType == gameType) return i;
        return -1;
    }

    /// <summary>True once the scene's challenge is no longer running: every autopilot goal ends there.</summary>
    public static bool NotRunning() => GameManager.instance is not { Phase: ChallengePhase.Running };
}
