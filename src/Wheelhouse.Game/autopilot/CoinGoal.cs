using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Autopilot;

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
            if (driver.Roads is { Segments.Count: > 0 } roads) PlanByRoad(roads, driver.Position, driver.Heading, left, tour);
            else Plan(driver.Position, left, tour);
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

    /// <summary>
    /// A tour by the roads from where the car stands and faces: each next coin the one the shortest
    /// drive away (straight-line distance misleads where the roads wind or a lap doubles back).
    /// A coin off the roads counts from where they pass nearest it.
    /// </summary>
    public static void PlanByRoad(RoadNetwork roads, Vector3 from, Vector3 heading, IReadOnlyList<Vector3> places, List<Vector3> tour)
    {
        tour.Clear();
        var rest = new List<Vector3>(places);
        var way = new List<Vector3>(64);
        var at = from;
        var facing = heading;
        while (rest.Count > 0)
        {
            int best = -1;
            float bestLength = float.MaxValue;
            var bestFacing = facing;
            for (int i = 0; i < rest.Count; i++)
            {
                var via = roads.ClosestOnRoad(rest[i]);
                int end = RoadRouter.Route(roads, at, facing, via, false, way);
                float length = Flat(rest[i] - via);
                // Where the roads do not lead, last of all.
                if (end < 0) length += Unreachable + Flat(via - at);
                else for (int k = 1; k <= end; k++) length += Flat(way[k] - way[k - 1]);
                if (length >= bestLength) continue;
                best = i;
                bestLength = length;
                // Facing on along the lane it is passed on (the point before may lie beside it).
                bestFacing = end >= 1 && end + 1 < way.Count ? way[end + 1] - way[end - 1] : facing;
            }
            at = rest[best];
            facing = bestFacing;
            tour.Add(at);
            rest.RemoveAt(best);
        }
    }

    private const float Unreachable = 1e6f;

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
