using System.Numerics;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>A straight road between two junctions; lanes run both ways, traffic keeps right.</summary>
public readonly record struct RoadSegment(int From, int To, int LanesEachWay = 1, float LaneWidth = 3.5f)
{
    public float HalfWidth => LanesEachWay * LaneWidth;
}

/// <summary>A lane's centre line: a car on it drives from <see cref="From"/> to <see cref="To"/>.</summary>
public readonly record struct Lane(int Segment, Vector3 From, Vector3 To, int FromNode, int ToNode);

/// <summary>
/// The road network as data: junction nodes on the ground and the straight roads between
/// them. The builder paves it; a minimap or a scripted driver walks it as a graph.
/// </summary>
public sealed class RoadNetwork : Vehicle.IRoadGuide
{
    private readonly List<int>[] links;

    public RoadNetwork(IReadOnlyList<Vector3> nodes, IReadOnlyList<RoadSegment> segments, float pavementWidth = 3f, float kerbHeight = 0.15f)
    {
        Nodes = nodes;
        Segments = segments;
        PavementWidth = pavementWidth;
        KerbHeight = kerbHeight;
        links = new List<int>[nodes.Count];
        for (int i = 0; i < links.Length; i++) links[i] = new List<int>();
        for (int s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            if ((uint)seg.From >= (uint)nodes.Count || (uint)seg.To >= (uint)nodes.Count || seg.From == seg.To)
                throw new ArgumentException($"Road {s} joins nodes {seg.From} and {seg.To}, which is not a road between two of the {nodes.Count} junctions.");
            links[seg.From].Add(s);
            links[seg.To].Add(s);
        }
    }

    public IReadOnlyList<Vector3> Nodes { get; }
    public IReadOnlyList<RoadSegment> Segments { get; }
    public float PavementWidth { get; }
    public float KerbHeight { get; }

    /// <summary>The roads that meet at a junction.</summary>
    public IReadOnlyList<int> SegmentsAt(int node) => links[node];

    /// <summary>The junctions one road away from <paramref name="node"/>.</summary>
    public IEnumerable<int> Neighbours(int node)
    {
        foreach (var s in links[node]) yield return Other(s, node);
    }

    public int Other(int segment, int node) => Segments[segment].From == node ? Segments[segment].To : Segments[segment].From;

    /// <summary>From a junction's square back along a road: the middle of the people's crossing, and the stop line behind it, m.</summary>
    public const float CrossingBack = 1.6f, StopLineBack = 3.2f;

    /// <summary>The widest road half-width meeting at a junction (how far the junction's square reaches).</summary>
    public float JunctionHalfSize(int node)
    {
        float h = 0f;
        foreach (var s in links[node]) h = MathF.Max(h, Segments[s].HalfWidth);
        return h;
    }

    /// <summary>The right-hand lanes of a road, driven from <paramref name="fromNode"/>, between the junction squares.</summary>
    public IEnumerable<Lane> LanesFrom(int segment, int fromNode)
    {
        var seg = Segments[segment];
        int toNode = Other(segment, fromNode);
        var a = Nodes[fromNode];
        var b = Nodes[toNode];
        var d = Vector3.Normalize(b - a);
        var right = new Vector3(d.Z, 0f, -d.X);
        float trimA = JunctionHalfSize(fromNode), trimB = JunctionHalfSize(toNode);
        for (int lane = 0; lane < seg.LanesEachWay; lane++)
        {
            var off = right * ((lane + 0.5f) * seg.LaneWidth);
            yield return new Lane(segment, a + d * trimA + off, b - d * trimB + off, fromNode, toNode);
        }
    }

    /// <summary>Every lane of the network, both ways.</summary>
    public IEnumerable<Lane> AllLanes()
    {
        for (int s = 0; s < Segments.Count; s++)
        {
            foreach (var l in LanesFrom(s, Segments[s].From)) yield return l;
            foreach (var l in LanesFrom(s, Segments[s].To)) yield return l;
        }
    }

    /// <summary>
    /// The lanes a car on <paramref name="lane"/> may take at the junction ahead: every other
    /// road's lanes leaving it (no U-turn), in the order the roads meet the junction.
    /// </summary>
    public IEnumerable<Lane> NextLanes(Lane lane)
    {
        foreach (var s in links[lane.ToNode])
        {
            if (s == lane.Segment) continue;
            foreach (var next in LanesFrom(s, lane.ToNode)) yield return next;
        }
    }

    /// <summary>How far a point on the ground is from the nearest road's centre line, and which road.</summary>
    public float DistanceToRoad(Vector3 p, out int segment)
    {
        segment = -1;
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int s = 0; s < Segments.Count; s++)
        {
            var a = Flat(Nodes[Segments[s].From]);
            var b = Flat(Nodes[Segments[s].To]);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            float dist = Vector2.Distance(q, a + ab * t);
            if (dist < best) { best = dist; segment = s; }
        }
        return best;
    }

    /// <summary>The nearest point on any road's centre line (on the ground plane).</summary>
    public Vector3 ClosestOnRoad(Vector3 p)
    {
        DistanceToRoad(p, out int s);
        if (s < 0) return p;
        var a = Nodes[Segments[s].From];
        var ab = Nodes[Segments[s].To] - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        var q = a + ab * t;
        return new Vector3(q.X, 0f, q.Z);
    }

    /// <summary>The car package's question: the nearest centre-line point and its road's direction.</summary>
    public bool NearestRoad(Vector3 position, out Vector3 point, out Vector3 direction)
    {
        DistanceToRoad(position, out int s);
        if (s < 0) { point = position; direction = default; return false; }
        direction = Nodes[Segments[s].To] - Nodes[Segments[s].From];
        point = ClosestOnRoad(position);
        return true;
    }

    /// <summary>True when the point lies on a carriageway (a road or a junction square), not on a pavement.</summary>
    public bool OnCarriageway(Vector3 p, float margin = 0f)
    {
        float d = DistanceToRoad(p, out int s);
        return s >= 0 && d <= Segments[s].HalfWidth - margin;
    }

    /// <summary>The junction nearest to a point.</summary>
    public int NearestNode(Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < Nodes.Count; i++)
        {
            float d = Vector3.DistanceSquared(Nodes[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The shortest way through the junctions (by road length); empty when there is none. A car
    /// that arrived at <paramref name="from"/> on road <paramref name="arrivedOn"/> does not turn
    /// back along it (no U-turn at the first junction).
    /// </summary>
    public IReadOnlyList<int> ShortestPath(int from, int to, int arrivedOn = -1)
    {
        var dist = new float[Nodes.Count];
        var prev = new int[Nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(prev, -1);
        dist[from] = 0f;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0f);
        while (open.TryDequeue(out int n, out float d))
        {
            if (d > dist[n]) continue;
            if (n == to) break;
            foreach (var s in links[n])
            {
                if (n == from && s == arrivedOn) continue;
                int m = Other(s, n);
                float nd = d + Vector3.Distance(Nodes[n], Nodes[m]);
                if (nd < dist[m]) { dist[m] = nd; prev[m] = n; open.Enqueue(m, nd); }
            }
        }
        if (float.IsPositiveInfinity(dist[to])) return Array.Empty<int>();
        var path = new List<int>();
        for (int n = to; n >= 0; n = prev[n]) path.Add(n);
        path.Reverse();
        return path;
    }

    /// <summary>
    /// The shortest way by road length from driving road <paramref name="segment"/> towards
    /// <paramref name="towards"/> to driving road <paramref name="goalSegment"/> from
    /// <paramref name="goalFrom"/>, as the roads in order, each with the junction it is driven
    /// from (the first is the car's own). Turns are taken only at junctions and never back along
    /// the road just driven; when the goal is the car's own road the way goes round a block
    /// unless <paramref name="goalAhead"/> says the goal still lies ahead. Empty when unreachable.
    /// </summary>
    public IReadOnlyList<(int Segment, int From)> ShortestRoute(int segment, int towards, int goalSegment, int goalFrom, bool goalAhead = false)
    {
        int from0 = Other(segment, towards);
        if (goalAhead && segment == goalSegment && from0 == goalFrom) return new[] { (segment, from0) };
        // A state is a road driven one way: index segment * 2 + (1 when driven towards its To end).
        int states = Segments.Count * 2;
        var dist = new float[states];
        var prev = new int[states];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(prev, -1);
        int start = State(segment, towards);
        int goal = State(goalSegment, Other(goalSegment, goalFrom));
        dist[start] = 0f;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(start, 0f);
        // Back on the car's own road the same way: the way round a block, kept apart from the start.
        float loop = float.PositiveInfinity;
        int loopPrev = -1;
        while (open.TryDequeue(out int st, out float d))
        {
            if (d > dist[st]) continue;
            if (st == goal && st != start) break;
            if (d >= loop) break;
            int seg = st >> 1;
            int at = (st & 1) == 1 ? Segments[seg].To : Segments[seg].From;
            foreach (var next in links[at])
            {
                if (next == seg) continue;
                int ns = State(next, Other(next, at));
                float nd = d + SegmentLength(next);
                if (ns == start)
                {
                    if (goal == start && nd < loop) { loop = nd; loopPrev = st; }
                    continue;
                }
                if (nd < dist[ns]) { dist[ns] = nd; prev[ns] = st; open.Enqueue(ns, nd); }
            }
        }
        int cur;
        if (goal == start)
        {
            if (loopPrev < 0) return Array.Empty<(int, int)>();
            cur = loopPrev;
        }
        else
        {
            if (float.IsPositiveInfinity(dist[goal])) return Array.Empty<(int, int)>();
            cur = goal;
        }
        var route = new List<(int, int)>();
        if (goal == start) route.Add((segment, from0));
        while (cur != start)
        {
            int seg = cur >> 1;
            int to = (cur & 1) == 1 ? Segments[seg].To : Segments[seg].From;
            route.Add((seg, Other(seg, to)));
            cur = prev[cur];
        }
        route.Add((segment, from0));
        route.Reverse();
        return route;
    }

    public float SegmentLength(int segment) => Vector3.Distance(Nodes[Segments[segment].From], Nodes[Segments[segment].To]);

    private int State(int segment, int towards) => segment * 2 + (Segments[segment].To == towards ? 1 : 0);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
