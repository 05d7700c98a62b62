using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Life;

/// <summary>
/// One junction of the road network: whether signals rule it and, if so, the phase each road
/// arriving at it is shown. Roads are grouped by the axis they run along, so the two groups
/// are the crossing roads and stand opposite in the cycle.
/// </summary>
public sealed class JunctionController
{
    private readonly int[] segments;
    private readonly int[] groups;

    public JunctionController(RoadNetwork roads, int node, bool signalled, float offset)
    {
        Node = node;
        Signalled = signalled;
        Offset = offset;
        var at = roads.SegmentsAt(node);
        segments = new int[at.Count];
        groups = new int[at.Count];
        for (int i = 0; i < at.Count; i++)
        {
            segments[i] = at[i];
            groups[i] = GroupOf(roads.Nodes[roads.Other(at[i], node)] - roads.Nodes[node]);
        }
    }

    public int Node { get; }
    public bool Signalled { get; }

    /// <summary>Where in the cycle this junction starts, so neighbouring junctions do not switch together.</summary>
    public float Offset { get; }

    /// <summary>The junction's own clock: seconds of play since the scene began, plus the offset.</summary>
    public float Clock { get; private set; }

    public void Advance(float dt) => Clock += dt;

    /// <summary>0 for a road along x, 1 for a road along z.</summary>
    public static int GroupOf(Vector3 direction) => MathF.Abs(direction.X) >= MathF.Abs(direction.Z) ? 0 : 1;

    /// <summary>The group of a road meeting this junction (-1 when it does not meet it).</summary>
    public int GroupOfSegment(int segment)
    {
        for (int i = 0; i < segments.Length; i++)
            if (segments[i] == segment) return groups[i];
        return -1;
    }

    /// <summary>What a group is shown now; an unsignalled junction shows green to all.</summary>
    public SignalPhase PhaseOfGroup(int group) => Signalled ? SignalCycle.At(Clock + Offset, group) : SignalPhase.Green;

    /// <summary>What the traffic arriving on <paramref name="segment"/> is shown now.</summary>
    public SignalPhase PhaseFor(int segment)
    {
        int g = GroupOfSegment(segment);
        return g < 0 ? SignalPhase.Green : PhaseOfGroup(g);
    }

    /// <summary>Seconds until the traffic arriving on <paramref name="segment"/> may go (0 when it may now).</summary>
    public float UntilGreen(int segment)
    {
        int g = GroupOfSegment(segment);
        return !Signalled || g < 0 ? 0f : SignalCycle.UntilGreen(Clock + Offset, g);
    }
}
