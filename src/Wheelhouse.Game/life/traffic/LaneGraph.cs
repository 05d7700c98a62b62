using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Life.Traffic;

/// <summary>How a turn through a junction leaves it, seen from the lane it comes from.</summary>
public enum TurnKind { Straight, Left, Right }

/// <summary>
/// One stretch a car drives: a lane between two junction squares, or a turn through a
/// junction from a lane's end to the next lane's start. A polyline with its running lengths.
/// </summary>
public sealed class TrackPiece
{
    internal TrackPiece(int index, Vector3[] points)
    {
        Index = index;
        Points = points;
        Distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++) Distances[i] = Distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = Distances[^1];
    }

    public int Index { get; }
    public Vector3[] Points { get; }
    public float[] Distances { get; }
    public float Length { get; }

    /// <summary>True for a turn through a junction, false for a lane.</summary>
    public bool IsTurn { get; internal init; }

    /// <summary>A lane's road; a turn's road it comes from.</summary>
    public int Segment { get; internal init; }

    /// <summary>A turn's road it leaves on (a lane's own road).</summary>
    public int ExitSegment { get; internal init; }

    /// <summary>The junction at a lane's end, or the one a turn crosses.</summary>
    public int Node { get; internal init; }

    /// <summary>0 for the lane nearest the road's middle, counting out to the kerb.</summary>
    public int LaneIndex { get; internal init; }

    public TurnKind Turn { get; internal init; }

    /// <summary>A turn's lane it starts from (-1 for a lane).</summary>
    public int FromLane { get; internal init; } = -1;

    /// <summary>What may follow: a lane's turns at the junction ahead, or a turn's one lane.</summary>
    public int[] Next { get; internal set; } = Array.Empty<int>();

    /// <summary>The point <paramref name="s"/> metres along and the way the piece runs there.</summary>
    public Vector3 PointAt(float s, out Vector3 direction)
    {
        var p = Points;
        if (p.Length == 2 || s <= 0f)
        {
            direction = Vector3.Normalize(p[1] - p[0]);
            return p[0] + direction * Math.Clamp(s, 0f, Length);
        }
        int i = 1;
        while (i < p.Length - 1 && Distances[i] < s) i++;
        float span = Distances[i] - Distances[i - 1];
        float t = span > 1e-5f ? Math.Clamp((s - Distances[i - 1]) / span, 0f, 1f) : 0f;
        direction = Vector3.Normalize(p[i] - p[i - 1]);
        return Vector3.Lerp(p[i - 1], p[i], t);
    }

    /// <summary>How far along the piece the point nearest <paramref name="q"/> lies.</summary>
    public float Project(Vector3 q)
    {
        float best = float.PositiveInfinity, bestS = 0f;
        for (int i = 1; i < Points.Length; i++)
        {
            var a = Points[i - 1];
            var ab = Points[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(a + ab * t, q);
            if (d < best) { best = d; bestS = Distances[i - 1] + t * (Distances[i] - Distances[i - 1]); }
        }
        return bestS;
    }
}

/// <summary>
/// The lanes of a road network joined through its junctions by turns: what traffic drives.
/// Straight on keeps its lane; a left turn goes from the innermost lane to the innermost,
/// a right turn from the kerb lane to the kerb lane; no U-turns.
/// </summary>
public sealed class LaneGraph
{
    private const int TurnPoints = 9;

    public LaneGraph(RoadNetwork roads)
    {
        Roads = roads;
        var pieces = new List<TrackPiece>();
        var lanesFrom = new Dictionary<(int Segment, int From), List<int>>();
        for (int s = 0; s < roads.Segments.Count; s++)
            foreach (int from in new[] { roads.Segments[s].From, roads.Segments[s].To })
            {
                var list = new List<int>();
                int k = 0;
                foreach (var lane in roads.LanesFrom(s, from))
                {
                    list.Add(pieces.Count);
                    pieces.Add(new TrackPiece(pieces.Count, new[] { lane.From, lane.To })
                    {
                        Segment = s, ExitSegment = s, Node = lane.ToNode, LaneIndex = k++,
                    });
                }
                lanesFrom[(s, from)] = list;
            }
        int laneCount = pieces.Count;
        for (int li = 0; li < laneCount; li++)
        {
            var lane = pieces[li];
            int node = lane.Node;
            int n = lanesFrom[(lane.Segment, roads.Other(lane.Segment, node))].Count;
            var d = Vector3.Normalize(lane.Points[1] - lane.Points[0]);
            var next = new List<int>();
            var any = new List<(int Exit, TurnKind Kind)>();
            foreach (int s in roads.SegmentsAt(node))
            {
                if (s == lane.Segment) continue;
                var exits = lanesFrom[(s, node)];
                int m = exits.Count;
                for (int j = 0; j < m; j++)
                {
                    var exit = pieces[exits[j]];
                    var e = Vector3.Normalize(exit.Points[1] - exit.Points[0]);
                    var kind = KindOf(d, e);
                    any.Add((exits[j], kind));
                    bool fits = kind switch
                    {
                        TurnKind.Straight => j == Math.Min(lane.LaneIndex, m - 1),
                        TurnKind.Left => lane.LaneIndex == 0 && j == 0,
                        _ => lane.LaneIndex == n - 1 && j == m - 1,
                    };
                    if (fits) next.Add(AddTurn(pieces, lane, exit, kind));
                }
            }
            // A lane with no fitting turn still goes somewhere, so no car is ever trapped.
            if (next.Count == 0)
                foreach (var (exit, kind) in any) next.Add(AddTurn(pieces, lane, pieces[exit], kind));
            lane.Next = next.ToArray();
        }
        Pieces = pieces;
        LaneCount = laneCount;
        TotalLaneLength = 0f;
        for (int i = 0; i < laneCount; i++) TotalLaneLength += pieces[i].Length;
    }

    public RoadNetwork Roads { get; }
    public IReadOnlyList<TrackPiece> Pieces { get; }

    /// <summary>Lanes come first in <see cref="Pieces"/>: indices below this are lanes.</summary>
    public int LaneCount { get; }

    public float TotalLaneLength { get; }

    public static TurnKind KindOf(Vector3 from, Vector3 to)
    {
        // Right of a heading in this left-handed, y-up space: (z, -x).
        float side = to.X * from.Z - to.Z * from.X;
        if (Vector3.Dot(from, to) > 0.7f) return TurnKind.Straight;
        return side > 0f ? TurnKind.Right : TurnKind.Left;
    }

    private static int AddTurn(List<TrackPiece> pieces, TrackPiece lane, TrackPiece exit, TurnKind kind)
    {
        var a = lane.Points[1];
        var b = exit.Points[0];
        var da = Vector3.Normalize(lane.Points[1] - lane.Points[0]);
        var db = Vector3.Normalize(exit.Points[1] - exit.Points[0]);
        Vector3[] pts;
        if (kind == TurnKind.Straight) pts = new[] { a, b };
        else
        {
            // A quarter curve: a quadratic through the corner where the two lanes' lines meet.
            float denom = da.X * db.Z - da.Z * db.X;
            var ab = b - a;
            float t = MathF.Abs(denom) > 1e-4f ? (ab.X * db.Z - ab.Z * db.X) / denom : ab.Length() * 0.5f;
            var corner = a + da * t;
            pts = new Vector3[TurnPoints];
            for (int i = 0; i < TurnPoints; i++)
            {
                float u = i / (float)(TurnPoints - 1);
                pts[i] = (1 - u) * (1 - u) * a + 2 * (1 - u) * u * corner + u * u * b;
            }
        }
        var turn = new TrackPiece(pieces.Count, pts)
        {
            IsTurn = true, Segment = lane.Segment, ExitSegment = exit.Segment, Node = lane.Node,
            LaneIndex = exit.LaneIndex, Turn = kind, Next = new[] { exit.Index }, FromLane = lane.Index,
        };
        pieces.Add(turn);
        return turn.Index;
    }
}
