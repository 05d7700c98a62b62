using System.Numerics;

namespace Wheelhouse.Game.Autopilot;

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
        // Keep the barrel aimed at while it stands; choose again once it is down or was driven past.
        if (aim is not { } a || !Contains(barrels, a) || driver.Follower.Arrived)
        {
            aim = Best(driver, barrels);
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
    private static Vector3 Best(ScriptedDriver driver, IReadOnlyList<Vector3> barrels)
    {
        var p = driver.Position;
        var f = driver.Heading;
        f.Y = 0f;
        if (f.LengthSquared() > 1e-6f) f = Vector3.Normalize(f);
        float best = float.PositiveInfinity;
        var pick = barrels[0];
        for (int i = 0; i < barrels.Count; i++)
        {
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

/// <summary>
/// Pass the checkpoints in order by the roads: the gate shown now is the one to drive through;
/// a gate missed (the car ran past its lane's end) is come back to round the block.
/// </summary>
public sealed class CheckpointGoal : DriverGoal
{
    private readonly Func<Vector3?> gate;
    private readonly Func<bool> done;

    /// <param name="gate">The place of the gate to pass now; null when none is shown.</param>
    public CheckpointGoal(Func<Vector3?> gate, Func<bool> done)
    {
        this.gate = gate;
        this.done = done;
    }

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (done()) return true;
        if (gate() is not { } g) return false;
        driver.Follower.Cruise = PathFollower.StreetCruise;
        if (driver.Follower.Arrived) driver.Replan();
        driver.GoTo(g, stop: false);
        return false;
    }
}

/// <summary>
/// The taxi ride: to the kerb beside the passenger, stop in the boarding zone and wait until
/// the passenger is seated, then to the destination and stop inside it.
/// </summary>
public sealed class TaxiGoal : DriverGoal
{
    private readonly Func<Vector3?> passenger;
    private readonly Func<bool> boarding;
    private readonly Func<bool> seated;
    private readonly Func<Vector3?> destination;
    private readonly Func<bool> done;

    /// <summary>Resting further than this from the place, m, the stop is made again.</summary>
    public const float MissedStop = 7f;

    /// <param name="boarding">True while the passenger walks to the car and gets in: the car waits where it stopped.</param>
    public TaxiGoal(Func<Vector3?> passenger, Func<bool> boarding, Func<bool> seated, Func<Vector3?> destination, Func<bool> done)
    {
        this.passenger = passenger;
        this.boarding = boarding;
        this.seated = seated;
        this.destination = destination;
        this.done = done;
    }

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (done()) return true;
        if (boarding() && !seated()) { driver.Hold(); return false; }
        var place = seated() ? destination() : passenger();
        if (place is not { } p) { driver.Hold(); return false; }
        driver.Follower.Cruise = PathFollower.StreetCruise;
        // A stop made too far off (pushed past, or the way ran out): come round and make it again.
        var off = driver.Position - p;
        off.Y = 0f;
        if (driver.Follower.AtStop && off.Length() > MissedStop) driver.Replan();
        driver.GoTo(p, stop: true);
        return false;
    }
}

/// <summary>
/// Collect coins on open ground: in the order of a short tour through all of them planned once
/// from where the car starts (nearest first, then untangled), straight at each with an eye on
/// what stands in the way; a coin missed twice goes to the end of the tour.
/// </summary>
public sealed class CoinGoal : DriverGoal
{
    private readonly Func<IReadOnlyList<Vector3>> coins;
    private readonly List<Vector3> tour = new(16);
    private bool planned;
    private int misses;

    public CoinGoal(Func<IReadOnlyList<Vector3>> coins) => this.coins = coins;

    /// <summary>Speed between coins, m/s.</summary>
    public float Pace { get; set; } = 15f;

    /// <summary>The tour as planned (the coins' places in driving order).</summary>
    public IReadOnlyList<Vector3> Tour => tour;

    public override bool Step(ScriptedDriver driver, float dt)
    {
        var left = coins();
        if (left.Count == 0) return true;
        // Coins lie among buildings and trees: look where the car is going.
        driver.AvoidObstacles = true;
        driver.Follower.Cruise = Pace;
        if (!planned)
        {
            Plan(driver.Position, left, tour);
            planned = true;
        }
        // Collected ones drop off the front of the tour.
        while (tour.Count > 0 && !Near(left, tour[0])) { tour.RemoveAt(0); misses = 0; driver.Replan(); }
        if (tour.Count == 0) { tour.AddRange(left); return false; }
        if (driver.Follower.Arrived)
        {
            // Driven past it: round again, and after a second miss leave it for last.
            if (++misses >= 2 && tour.Count > 1)
            {
                var missed = tour[0];
                tour.RemoveAt(0);
                tour.Add(missed);
                misses = 0;
            }
            driver.Replan();
        }
        // By the scene's tracks where it has them and the coin is far off them.
        driver.GoTo(tour[0], stop: false);
        return false;
    }

    private static bool Near(IReadOnlyList<Vector3> list, Vector3 p)
    {
        for (int i = 0; i < list.Count; i++)
            if (Vector3.DistanceSquared(list[i], p) < 1f) return true;
        return false;
    }

    /// <summary>A short open tour from <paramref name="from"/>: nearest neighbour, then 2-opt until no swap shortens it.</summary>
    public static void Plan(Vector3 from, IReadOnlyList<Vector3> places, List<Vector3> tour)
    {
        tour.Clear();
        var rest = new List<Vector3>(places);
        var at = from;
        while (rest.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < rest.Count; i++)
                if (Flat(rest[i] - at) < Flat(rest[best] - at)) best = i;
            at = rest[best];
            tour.Add(at);
            rest.RemoveAt(best);
        }
        bool better = true;
        for (int round = 0; better && round < 50; round++)
        {
            better = false;
            for (int i = 0; i < tour.Count - 1; i++)
                for (int k = i + 1; k < tour.Count; k++)
                {
                    // Reverse tour[i..k]: the legs into i and out of k change.
                    var a = i == 0 ? from : tour[i - 1];
                    float before = Flat(tour[i] - a) + (k + 1 < tour.Count ? Flat(tour[k + 1] - tour[k]) : 0f);
                    float after = Flat(tour[k] - a) + (k + 1 < tour.Count ? Flat(tour[k + 1] - tour[i]) : 0f);
                    if (after < before - 0.01f)
                    {
                        tour.Reverse(i, k - i + 1);
                        better = true;
                    }
                }
        }
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
