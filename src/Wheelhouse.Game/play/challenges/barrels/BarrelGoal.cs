using System.Numerics;
using Wheelhouse.Game.Autopilot;

namespace Wheelhouse.Game.Play.Challenges.Barrels;

/// <summary>
/// Knock over barrels: the nearest standing one first (counting the turn the car must make to
/// face it), driven through at a pace that topples it; a barrel missed is tried again from
/// where the car ends up. Reads the standing barrels' places every step.
/// </summary>
public sealed class BarrelGoal : DriverGoal
{
    private readonly Func<IReadOnlyList<Vector3>> standing;
    private readonly Func<bool> done;
    private Vector3? aim;
    private int aimBackOuts;
    // A barrel the car keeps backing out from is left for a while and tried later from elsewhere.
    private Vector3 resting = new(float.NaN);
    private float restFor;

    /// <summary>Back-outs on the way to one barrel before it is left, and for how long, s.</summary>
    private const int GiveUpAfter = 2;
    private const float RestSeconds = 8f;

    /// <summary>The tightest circle the car drives at pace, m: a barrel inside it needs a loop first.</summary>
    private const float TurnRadius = 6.5f;

    /// <param name="standing">The places of the barrels still standing.</param>
    /// <param name="done">True once enough are down.</param>
    public BarrelGoal(Func<IReadOnlyList<Vector3>> standing, Func<bool> done)
    {
        this.standing = standing;
        this.done = done;
    }

    /// <summary>Speed through a barrel, m/s: enough to knock it over, slow enough to turn for the next.</summary>
    public float Pace { get; set; } = 9f;

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (done()) return true;
        var barrels = standing();
        if (barrels.Count == 0) return false;
        restFor -= dt;
        if (driver.Follower.TotalBackOuts != aimBackOuts && aim is { } stuckOn && driver.Follower.TotalBackOuts - aimBackOuts >= GiveUpAfter && barrels.Count > 1)
        {
            resting = stuckOn;
            restFor = RestSeconds;
            aim = null;
        }
        // Keep the barrel aimed at while it stands; choose again once it is down or was driven past.
        if (aim is not { } a || !Contains(barrels, a) || driver.Follower.Arrived)
        {
            aim = Best(driver, barrels, restFor > 0f ? resting : new Vector3(float.NaN));
            aimBackOuts = driver.Follower.TotalBackOuts;
            driver.Replan();
        }
        driver.Follower.Cruise = Pace;
        driver.GoTo(aim!.Value, stop: false, byRoad: false);
        return false;
    }

    private static bool Contains(IReadOnlyList<Vector3> list, Vector3 p)
    {
        for (int i = 0; i < list.Count; i++)
            if (Vector3.DistanceSquared(list[i], p) < 1f) return true;
        return false;
    }

    /// <summary>
    /// The barrel the car reaches soonest: the length of the arc from the car's heading to it,
    /// plus a loop when that arc is tighter than the car can turn.
    /// </summary>
    private static Vector3 Best(ScriptedDriver driver, IReadOnlyList<Vector3> barrels, Vector3 skip)
    {
        var p = driver.Position;
        var f = driver.Heading;
        f.Y = 0f;
        if (f.LengthSquared() > 1e-6f) f = Vector3.Normalize(f);
        float best = float.PositiveInfinity;
        var pick = barrels[0];
        for (int i = 0; i < barrels.Count; i++)
        {
            if (Vector3.DistanceSquared(barrels[i], skip) < 1f) continue;
            var to = barrels[i] - p;
            to.Y = 0f;
            float d = to.Length();
            float angle = d > 0.1f ? MathF.Acos(Math.Clamp(Vector3.Dot(to / d, f), -1f, 1f)) : 0f;
            float sin = MathF.Sin(angle);
            float arc = angle < 0.01f ? d : angle * d / MathF.Max(sin, 0.05f);
            float radius = sin < 0.01f ? float.PositiveInfinity : d / (2f * sin);
            float cost = arc + (radius < TurnRadius || angle > MathF.PI * 0.5f ? 2f * MathF.PI * TurnRadius : 0f);
            if (cost < best) { best = cost; pick = barrels[i]; }
        }
        return pick;
    }
}
