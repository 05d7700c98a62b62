using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Drift;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.City;

/// <summary>
/// A careful driver (right-hand lanes, slowing for every turn, never over 50 km/h) drives each
/// street level in the built city with the real car: it gets round inside the challenge timer,
/// so the streets are open end to end and the written-down times are not wishful.
/// </summary>
public class FairDriveTests
{
    private const float Timer = 80f;
    private static readonly CityLayout City = CityLayout.Default;

    public static IEnumerable<object[]> StreetLevels()
    {
        for (int i = 0; i < City.CheckpointLevels.Count; i++) yield return new object[] { "checkpoints", i };
        for (int i = 0; i < City.TaxiLevels.Count; i++) yield return new object[] { "taxi", i };
    }

    [Theory]
    [MemberData(nameof(StreetLevels))]
    public void A_careful_driver_finishes_the_level_inside_the_timer(string kind, int index)
    {
        var level = kind == "checkpoints" ? City.CheckpointLevels[index] : City.TaxiLevels[index];
        var (waypoints, goals) = kind == "checkpoints" ? CheckpointRoute(level) : TaxiRoute(level);
        VehicleController? car = null;
        using var host = new HeadlessHost(r => r.Register(0, "drive", _ =>
        {
            CityWorld.Build();
            car = DriftCar.Build(level.Start.Position, level.Start.Rotation).Car;
        }));
        host.LoadScene(0);
        host.Context.App.TargetFrameRate = 30;
        car!.ExternalController = true;
        var body = car.GetComponent<Rigidbody>()!;
        int leg = 0, goal = 0;
        float stopped = 0f, time = 0f;
        while (goal < goals.Count && time < Timer + 20f)
        {
            var p = Flat(car.Transform.Position);
            var f = Vector3.Normalize(Flat(car.Transform.Forward));
            float speed = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
            var g = goals[goal];
            // Pure pursuit along the way: the point a little ahead of the car's place on it,
            // never past a stop that has not been made.
            int last = g.Stop ? g.Waypoint : waypoints.Count - 1;
            while (leg < last && Progress(waypoints, leg, p) >= 1f) leg++;
            var target = Ahead(waypoints, leg, p, 3f + speed * 0.45f, last);
            var to = Flat(target) - p;
            var right = new Vector3(f.Z, 0f, -f.X);
            float err = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f));
            float steer = Math.Clamp(err / 0.4f, -1f, 1f);
            // Slow for the next turn in good time (4 m/s² of braking), and for the stop.
            float want = 13.5f;
            for (int i = Math.Max(leg, 1); i < Math.Min(waypoints.Count - 1, leg + 4); i++)
            {
                var a = Vector3.Normalize(Flat(waypoints[i] - waypoints[i - 1]));
                var b = Vector3.Normalize(Flat(waypoints[i + 1] - waypoints[i]));
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
                if (turn < 0.4f) continue;
                float corner = turn > 1.2f ? 4.5f : 7f;
                float dist = Flat(waypoints[i] - p).Length();
                want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * 4f * MathF.Max(0f, dist - 4f)));
            }
            float toGoal = Flat(g.At).Length() > 0f ? (Flat(g.At) - p).Length() : 0f;
            if (g.Stop) want = MathF.Min(want, MathF.Sqrt(2f * 3f * MathF.Max(0f, toGoal - 1.5f)));
            float throttle = speed < want ? 1f : 0f;
            float brake = speed > want + 1f ? 1f : 0f;
            car.SetInput(throttle, brake, steer, 0f);
            host.StepFrames(1);
            time += host.FrameDelta;
            if ((Flat(g.At) - Flat(car.Transform.Position)).Length() < (g.Stop ? 4f : g.Radius) && (!g.Stop || speed < 1f))
            {
                goal++;
                if (g.Stop) stopped += CityLayout.TaxiStopSeconds * 0.5f; // boarding, then getting out
            }
        }
        Assert.True(goal == goals.Count, $"{level.Name}: stuck before goal {goal} at {car.Transform.Position} after {time:0.0} s");
        Assert.True(time + stopped <= Timer, $"{level.Name}: took {time:0.0} s driving and {stopped:0} s stopped, over the {Timer} s timer");
        // The time written down for the level is what a careful driver needs, give or take.
        Assert.True(time + stopped <= level.FairTimeSeconds * 1.2f, $"{level.Name}: took {time + stopped:0.0} s, the level claims {level.FairTimeSeconds} s");
    }

    private readonly record struct Goal(Vector3 At, float Radius, bool Stop, int Waypoint = 0);

    /// <summary>How far along leg i (from waypoint i to i+1) the car's place is, 0 to 1 and beyond.</summary>
    private static float Progress(List<Vector3> w, int i, Vector3 p)
    {
        var a = Flat(w[i]);
        var ab = Flat(w[i + 1]) - a;
        return ab.LengthSquared() < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / ab.LengthSquared();
    }

    /// <summary>The point <paramref name="look"/> metres on along the way from the car's place on leg i, at most waypoint <paramref name="last"/>.</summary>
    private static Vector3 Ahead(List<Vector3> w, int i, Vector3 p, float look, int last)
    {
        float t = Math.Clamp(Progress(w, i, p), 0f, 1f);
        var at = Vector3.Lerp(Flat(w[i]), Flat(w[i + 1]), t);
        for (int k = i; k < last; k++)
        {
            var end = Flat(w[k + 1]);
            float d = (end - at).Length();
            if (d >= look) return at + (end - at) * (look / d);
            look -= d;
            at = end;
        }
        return at;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The right-hand lane through each junction to each gate in turn.</summary>
    private static (List<Vector3>, List<Goal>) CheckpointRoute(LevelLayout level)
    {
        var roads = City.Roads;
        var points = new List<Vector3> { level.Start.Position };
        var goals = new List<Goal>();
        roads.DistanceToRoad(level.Start.Position, out int previous);
        foreach (var gate in level.Objects)
        {
            roads.DistanceToRoad(gate.Position, out int s);
            var lane = Turn(roads, previous, s, points);
            points.Add(Vector3.Lerp(lane.From, lane.To, 0.5f));
            goals.Add(new Goal(gate.Position, CityArt.CheckpointRadius, false));
            previous = s;
        }
        return (points, goals);
    }

    /// <summary>To the kerb beside the passenger, stop, then by the shortest way to the drop-off, stop.</summary>
    private static (List<Vector3>, List<Goal>) TaxiRoute(LevelLayout level)
    {
        var roads = City.Roads;
        var points = new List<Vector3> { level.Start.Position };
        var goals = new List<Goal>();
        roads.DistanceToRoad(level.Start.Position, out int at);
        int ahead = Ahead(roads, at, level.Start);
        foreach (var place in new[] { level.Objects[0], level.Finish!.Value })
        {
            roads.DistanceToRoad(place.Position, out int s);
            var seg = roads.Segments[s];
            // Arrive on the side of the road the place is on: drive the road from the end that puts it on the right.
            var d = Vector3.Normalize(roads.Nodes[seg.To] - roads.Nodes[seg.From]);
            var right = new Vector3(d.Z, 0f, -d.X);
            int entry = Vector3.Dot(place.Position - roads.Nodes[seg.From], right) > 0f ? seg.From : seg.To;
            if (s != at || ahead != roads.Other(s, entry))
            {
                var path = roads.ShortestPath(ahead, entry, at);
                int seg0 = at;
                for (int i = 0; i + 1 < path.Count; i++)
                {
                    int link = Link(roads, path[i], path[i + 1]);
                    Turn(roads, seg0, link, points);
                    seg0 = link;
                }
                Turn(roads, seg0, s, points);
            }
            var lane = roads.LanesFrom(s, entry).Last();
            var stopAt = ClosestOn(lane, place.Position);
            points.Add(stopAt);
            goals.Add(new Goal(stopAt, 4f, true, points.Count - 1));
            points.Add(lane.To);
            at = s;
            ahead = roads.Other(s, entry);
        }
        return (points, goals);
    }

    private static Vector3 ClosestOn(Lane lane, Vector3 p)
    {
        var ab = lane.To - lane.From;
        float t = Math.Clamp(Vector3.Dot(p - lane.From, ab) / ab.LengthSquared(), 0f, 1f);
        return lane.From + ab * t;
    }

    private static int Ahead(RoadNetwork roads, int segment, Placement start)
    {
        var seg = roads.Segments[segment];
        return Vector3.Dot(roads.Nodes[seg.To] - start.Position, start.Forward) > 0f ? seg.To : seg.From;
    }

    private static int Link(RoadNetwork roads, int a, int b)
    {
        foreach (var s in roads.SegmentsAt(a)) if (roads.Other(s, a) == b) return s;
        throw new InvalidOperationException($"no road from {a} to {b}");
    }

    /// <summary>Adds the way from road <paramref name="from"/> into road <paramref name="to"/> at the junction they share; returns the lane taken.</summary>
    private static Lane Turn(RoadNetwork roads, int from, int to, List<Vector3> points)
    {
        var a = roads.Segments[from];
        var b = roads.Segments[to];
        int j = a.From == b.From || a.From == b.To ? a.From : a.To;
        var inLane = roads.LanesFrom(from, roads.Other(from, j)).First();
        var outLane = roads.LanesFrom(to, j).First();
        points.Add(inLane.To);
        points.Add(outLane.From);
        return outLane;
    }
}
