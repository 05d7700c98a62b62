using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Life.Walkers;

/// <summary>
/// A people's crossing: over one road just off a junction, on its painted stripes, from the
/// walking line of the pavement on one side (A) to the other (B).
/// </summary>
public sealed class PavementCrossing
{
    public int Node { get; init; }
    public int Segment { get; init; }
    public Vector3 A { get; init; }
    public Vector3 B { get; init; }
    internal int LoopA, LoopB;
    internal float SA, SB;

    public float Length => Vector2.Distance(new Vector2(A.X, A.Z), new Vector2(B.X, B.Z));
    public Vector3 Middle => (A + B) * 0.5f;

    /// <summary>Every crossing whose two ends lie on pavement loops, each end listed on its loop in order.</summary>
    internal static List<PavementCrossing> Find(RoadNetwork roads, IReadOnlyList<PavementLoop> loops)
    {
        var found = new List<PavementCrossing>();
        for (int s = 0; s < roads.Segments.Count; s++)
        {
            var seg = roads.Segments[s];
            foreach (int node in new[] { seg.From, seg.To })
            {
                var d = Vector3.Normalize(roads.Nodes[roads.Other(s, node)] - roads.Nodes[node]);
                var right = new Vector3(d.Z, 0f, -d.X);
                var middle = roads.Nodes[node] + d * (roads.JunctionHalfSize(node) + RoadNetwork.CrossingBack);
                float reach = seg.HalfWidth + PavementLoop.Inset;
                var a = middle - right * reach;
                var b = middle + right * reach;
                int la = LoopHolding(loops, a), lb = LoopHolding(loops, b);
                if (la < 0 || lb < 0 || la == lb) continue;
                var c = new PavementCrossing
                {
                    Node = node, Segment = s,
                    A = a with { Y = roads.KerbHeight }, B = b with { Y = roads.KerbHeight },
                    LoopA = la, LoopB = lb, SA = loops[la].Project(a), SB = loops[lb].Project(b),
                };
                loops[la].Ends.Add((c.SA, found.Count, true));
                loops[lb].Ends.Add((c.SB, found.Count, false));
                found.Add(c);
            }
        }
        foreach (var loop in loops) loop.Ends.Sort((x, y) => x.S.CompareTo(y.S));
        return found;
    }

    private static int LoopHolding(IReadOnlyList<PavementLoop> loops, Vector3 p)
    {
        for (int k = 0; k < loops.Count; k++)
            if (loops[k].Holds(p, 0.6f)) return k;
        return -1;
    }
}
