using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Autopilot;

/// <summary>
/// Turns the road network into a way to drive: from where the car stands and faces, by the
/// shortest roads, in the right-hand lanes through each junction, to a place on a road, either
/// passing through it or stopping at the kerb beside it.
/// </summary>
public static class RoadRouter
{
    /// <summary>
    /// Fills <paramref name="points"/> with the way (the car's place first) and returns the index
    /// of the point at the place itself; the way runs on to the end of that lane after it.
    /// Returns -1 (and only the car's place plus the place) when the roads do not lead there.
    /// </summary>
    /// <param name="entryShift">Off the roads (a plaza, a car park), metres along the road to move the point where the car
    /// joins it, when the straight way there was blocked.</param>
    public static int Route(RoadNetwork roads, Vector3 from, Vector3 forward, Vector3 place, bool stopBeside, List<Vector3> points, float entryShift = 0f)
    {
        points.Clear();
        points.Add(Flat(from));
        if (roads.Segments.Count == 0) { points.Add(Flat(place)); return -1; }
        roads.DistanceToRoad(from, out int at);
        var seg0 = roads.Segments[at];
        int ahead = Vector3.Dot(roads.Nodes[seg0.To] - roads.Nodes[seg0.From], forward) > 0f ? seg0.To : seg0.From;

        roads.DistanceToRoad(place, out int s);
        var seg = roads.Segments[s];
        var d = Vector3.Normalize(roads.Nodes[seg.To] - roads.Nodes[seg.From]);
        var right = new Vector3(d.Z, 0f, -d.X);
        float side = Vector3.Dot(place - roads.Nodes[seg.From], right);
        // Which end to drive the place's road from: the one that puts it on the right; a place in
        // the middle of the road is passed either way, so the shorter way wins.
        int rightEntry = side > 0f ? seg.From : seg.To;
        bool eitherWay = !stopBeside && MathF.Abs(side) < seg.LaneWidth * 0.5f;

        var best = Way(roads, at, ahead, s, rightEntry, from, place, out float bestLength);
        // A place the right way round cannot be reached (a one-way loop with no turning): from the other end, then.
        if (eitherWay || best.Count == 0)
        {
            var other = Way(roads, at, ahead, s, roads.Other(s, rightEntry), from, place, out float length);
            if (other.Count > 0 && (best.Count == 0 || length < bestLength)) { best = other; rightEntry = roads.Other(s, rightEntry); }
        }
        if (best.Count == 0) { points.Add(Flat(place)); return -1; }

        if (!roads.OnCarriageway(from))
        {
            // Join the road first: the nearest point of the car's own lane, moved along it after a blocked try.
            var own = First(roads.LanesFrom(best[0].Segment, best[0].From));
            var ab = own.To - own.From;
            float t = Math.Clamp(Vector3.Dot(from - own.From, ab) / ab.LengthSquared() + entryShift / ab.Length(), 0f, 1f);
            points.Add(Flat(own.From + ab * t));
        }
        for (int i = 0; i + 1 < best.Count; i++) Turn(roads, best[i], best[i + 1], points);
        var last = best[^1];
        // The lane of the road's half nearest the place: beside a kerb for a passenger, on it for a marker.
        var lane = Nearest(roads.LanesFrom(last.Segment, last.From), place);
        var at2 = ClosestOn(lane, place);
        points.Add(at2);
        int index = points.Count - 1;
        points.Add(lane.To);
        return index;
    }

    private static IReadOnlyList<(int Segment, int From)> Way(RoadNetwork roads, int at, int ahead, int s, int entry, Vector3 from, Vector3 place, out float length)
    {
        // Still ahead on the car's own lane: no need to go round.
        var own = roads.LanesFrom(at, roads.Other(at, ahead));
        var l = First(own);
        bool goalAhead = Vector3.Dot(place - from, l.To - l.From) > 0f;
        var route = roads.ShortestRoute(at, ahead, s, entry, goalAhead);
        length = 0f;
        for (int i = 1; i < route.Count; i++) length += roads.SegmentLength(route[i].Segment);
        return route;
    }

    /// <summary>Adds the end of the lane driven now and the start of the next one at the junction they share.</summary>
    private static void Turn(RoadNetwork roads, (int Segment, int From) a, (int Segment, int From) b, List<Vector3> points)
    {
        points.Add(First(roads.LanesFrom(a.Segment, a.From)).To);
        points.Add(First(roads.LanesFrom(b.Segment, b.From)).From);
    }

    public static Vector3 ClosestOn(Lane lane, Vector3 p)
    {
        var ab = lane.To - lane.From;
        float t = Math.Clamp(Vector3.Dot(p - lane.From, ab) / ab.LengthSquared(), 0f, 1f);
        return Flat(lane.From + ab * t);
    }

    private static Lane First(IEnumerable<Lane> lanes)
    {
        foreach (var l in lanes) return l;
        throw new InvalidOperationException("a road without lanes");
    }

    private static Lane Nearest(IEnumerable<Lane> lanes, Vector3 place)
    {
        Lane best = default;
        float bestD = float.PositiveInfinity;
        foreach (var l in lanes)
        {
            float d = Vector3.DistanceSquared(ClosestOn(l, place), Flat(place));
            if (d < bestD) { bestD = d; best = l; }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
