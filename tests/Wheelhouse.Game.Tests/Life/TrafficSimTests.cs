/*
 * Steps the traffic simulation in small fixed time slices on the default city's lanes, then checks
 * where cars stand, how fast they go and why they wait. A test builds its own junction controllers
 * and simulation, picks lanes by their end nodes, spawns or holds cars, runs a loop of steps and
 * reads car state by index. The lane graph is one static object that the tests share. Where
 * signals matter, the test advances the junction clocks by the same time just before each step.
 */
using System.Numerics;
using Wheelhouse.Game.Life;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>The traffic as plain data on the city's lane graph, no scene.</summary>
public class TrafficSimTests
{
    private static readonly LaneGraph Graph = new(CityLayout.Default.Roads);
    private readonly ITestOutputHelper output;

    public TrafficSimTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Builds one controller per road node in node order, so the array index is the node number. A
    /// node gets signals only if the flag is set and it is the nearest node to some traffic light;
    /// several lights at one node fall together in the set. The last argument grows by 3 per node,
    /// so node 4 gets 12.
    /// </summary>
    private static JunctionController[] Junctions(bool signals)
    {
        var roads = CityLayout.Default.Roads;
        var signalled = CityLayout.Default.World.Props.Where(p => p.Kind == PropKind.TrafficLight).Select(p => roads.NearestNode(p.Position)).ToHashSet();
        return Enumerable.Range(0, roads.Nodes.Count).Select(n => new JunctionController(roads, n, signals && signalled.Contains(n), n * 3f)).ToArray();
    }

    /// <summary>
    /// Finds the lane that ends at toNode on the road whose other end is fromNode. First throws if
    /// there is none, so a wrong pair of nodes fails at once.
    /// </summary>
    private static int LaneOf(int fromNode, int toNode, int laneIndex = 0)
        => Enumerable.Range(0, Graph.LaneCount).First(i =>
        {
            var p = Graph.Pieces[i];
            return p.Node == toNode && CityLayout.Default.Roads.Other(p.Segment, toNode) == fromNode && p.LaneIndex == laneIndex;
        });

    [Fact]
    public void Every_lane_leads_on_and_turns_keep_to_their_lanes()
    {
        for (int i = 0; i < Graph.LaneCount; i++)
        {
            var lane = Graph.Pieces[i];
            Assert.NotEmpty(lane.Next);
            foreach (int t in lane.Next)
            {
                var turn = Graph.Pieces[t];
                Assert.True(turn.IsTurn);
                Assert.Equal(lane.Node, turn.Node);
                Assert.NotEqual(lane.Segment, turn.ExitSegment);
                // Pieces must meet within 1 cm, or a car would jump when it passes from one to the
                // next.
                Assert.True(Vector3.Distance(lane.Points[^1], turn.Points[0]) < 0.01f);
                Assert.True(Vector3.Distance(Graph.Pieces[turn.Next[0]].Points[0], turn.Points[^1]) < 0.01f);
            }
        }
    }

    [Fact]
    public void A_follower_keeps_its_distance_and_stops_behind_a_car_that_stands()
    {
        var sim = new TrafficSim(Graph, Junctions(false), 4, 1);
        int lane = LaneOf(CityLayout.Node(1, 0), CityLayout.Node(2, 0));
        int lead = sim.Spawn(lane, 30f, 0f, 0, 10f);
        sim.Hold(lead);
        int follow = sim.Spawn(lane, 2f, 10f, 0, 10f);
        for (int k = 0; k < 300; k++) sim.Step(0.02f, default);
        // Takes one car length, 4.3 m, off the distance between the two S values. With the lead at
        // 30 and the follower at 23 the gap is 2.7 m, inside the allowed range.
        float gap = sim[lead].S - sim[follow].S - 4.3f;
        Assert.True(gap is > 1.5f and < 4f && sim[follow].Speed < 0.05f, $"gap {gap:0.00} m at {sim[follow].Speed:0.00} m/s");
        Assert.Equal(HoldReason.Leader, sim[follow].Reason);
        sim.LetGo(lead);
        for (int k = 0; k < 200; k++) sim.Step(0.02f, default);
        Assert.True(sim[follow].Speed > 3f);
    }

    [Fact]
    public void A_car_stops_at_red_before_the_line_and_goes_on_green()
    {
        var junctions = Junctions(true);
        var node = junctions.First(j => j.Signalled);
        var roads = CityLayout.Default.Roads;
        // A lane into the signalled junction along z, while that group shows red.
        int lane = Enumerable.Range(0, Graph.LaneCount).First(i => Graph.Pieces[i].Node == node.Node && node.GroupOfSegment(Graph.Pieces[i].Segment) == 1);
        while (node.PhaseOfGroup(1) != SignalPhase.Red || SignalCycle.UntilGreen(node.Clock + node.Offset, 1) < 10f) node.Advance(0.1f);
        // The loop above ran this junction's clock alone until group 1 was red with at least 10 s
        // left before green. The drive below lasts at most 300 steps of 0.02 s, which is 6 s, so
        // the car is checked while the light is still red.
        var sim = new TrafficSim(Graph, junctions, 2, 1);
        var p = Graph.Pieces[lane];
        int car = sim.Spawn(lane, p.Length - 35f, 9f, 0, 10f);
        for (int k = 0; k < 300 && node.PhaseOfGroup(1) != SignalPhase.Green; k++)
        {
            foreach (var j in junctions) j.Advance(0.02f);
            sim.Step(0.02f, default);
        }
        Assert.Equal(lane, sim[car].Piece);
        Assert.True(sim[car].Speed < 0.1f);
        // At the stop line, behind the people's crossing.
        float beforeLine = p.Length - sim[car].S - 2.15f - RoadNetwork.StopLineBack;
        // Half a car, 2.15 m, and the line's set-back are taken off, so zero means the nose is on
        // the line and a negative value means it has passed it.
        Assert.True(beforeLine is >= 0f and < 1.5f, $"stood {beforeLine:0.00} m before the stop line");
        Assert.Equal(HoldReason.Signal, sim[car].Reason);
        // A wait at a red light leaves Stuck at zero, which keeps it out of the jam limit in the
        // ten-minute run.
        Assert.Equal(0f, sim[car].Stuck);
        for (int k = 0; k < 1000 && sim[car].Piece == lane; k++)
        {
            foreach (var j in junctions) j.Advance(0.02f);
            sim.Step(0.02f, default);
        }
        Assert.NotEqual(lane, sim[car].Piece);
    }

    [Fact]
    public void A_car_knocked_while_it_holds_a_place_in_a_junction_keeps_no_crossing_car_waiting()
    {
        var sim = new TrafficSim(Graph, Junctions(false), 2, 1);
        int node = CityLayout.Node(2, 1);
        int laneA = LaneOf(CityLayout.Node(1, 1), node), laneB = LaneOf(CityLayout.Node(2, 0), node);
        int a = sim.Spawn(laneA, Graph.Pieces[laneA].Length - 6f, 0f, 0, 10f);
        for (int k = 0; k < 10 && !sim[a].Granted; k++) sim.Step(0.02f, default);
        Assert.True(sim[a].Granted);
        sim.Hold(a);
        int b = sim.Spawn(laneB, 2f, 8f, 0, 10f);
        // Both cars must have chosen turns that conflict. Otherwise b could drive through without
        // a having given up its place, and the test would prove nothing.
        Assert.True(TrafficSim.Conflicts(Graph.Pieces[sim[a].Next], Graph.Pieces[sim[b].Next]), "the two turns do not cross");
        for (int k = 0; k < 50 * 15 && sim[b].Piece == laneB; k++) sim.Step(0.02f, default);
        Assert.True(sim[b].Piece != laneB, $"the crossing car waited at {sim[b].S:0.0} m for {sim[b].Reason}");
        // Let go, the knocked one asks for its place again and gets it once the other is through.
        sim.LetGo(a);
        for (int k = 0; k < 50 * 15 && sim[a].Piece == laneA; k++) sim.Step(0.02f, default);
        Assert.NotEqual(laneA, sim[a].Piece);
    }

    [Fact]
    public void A_car_slows_for_the_players_car_ahead_in_its_lane()
    {
        var sim = new TrafficSim(Graph, Junctions(false), 2, 1);
        int lane = LaneOf(CityLayout.Node(1, 0), CityLayout.Node(2, 0));
        int car = sim.Spawn(lane, 2f, 10f, 0, 10f);
        var p = Graph.Pieces[lane];
        var player = new[] { new RoadObstacle(p.PointAt(25f, out _), Vector3.Zero, 1.2f, 1f) };
        for (int k = 0; k < 400; k++) sim.Step(0.02f, player);
        Assert.True(sim[car].Speed < 0.05f);
        // The free space runs from the car's nose, S + 2.15, to the near edge of the obstacle, 25
        // - 1.2. A car standing at 19.65 has 2 m left.
        Assert.InRange(25f - 1.2f - sim[car].S - 2.15f, 1f, 4f);
    }

    [Fact]
    public void A_car_waits_before_a_keep_clear_place_while_the_queue_would_leave_it_standing_in_it()
    {
        var sim = new TrafficSim(Graph, Junctions(false), 3, 1);
        int lane = LaneOf(CityLayout.Node(1, 0), CityLayout.Node(2, 0));
        int lead = sim.Spawn(lane, 36f, 0f, 0, 10f);
        sim.Hold(lead);
        int car = sim.Spawn(lane, 2f, 8f, 0, 10f);
        // The zone spans 25 to 31 m of the lane. The held car's tail is at 36 - 2.15 = 33.85 m,
        // which leaves 2.85 m beyond the zone, too little for a 4.3 m car, so closing up would
        // mean standing in it.
        var zone = new[] { new KeepClear(Graph.Pieces[lane].PointAt(28f, out _), 3f) };
        sim.SetKeepClear(zone);
        for (int k = 0; k < 400; k++) sim.Step(0.02f, default);
        Assert.True(sim[car].S + 2.15f <= 25.2f, $"stood at {sim[car].S}");
        Assert.Equal(HoldReason.KeepClear, sim[car].Reason);
    }

    /// <summary>
    /// Text for failure messages and the test log. A negative Next means that no turn is chosen, so
    /// it must not be used as an index.
    /// </summary>
    private static string Describe(TrafficSim sim, int i)
    {
        var p = Graph.Pieces[sim[i].Piece];
        string next = sim[i].Next >= 0 ? $"{Graph.Pieces[sim[i].Next].Turn} from {Graph.Pieces[sim[i].Next].Segment}" : "-";
        return $"{(p.IsTurn ? "turn " + p.Turn : "lane")} {p.Index} at node {p.Node} from road {p.Segment} to {p.ExitSegment}, {sim[i].S:0.0}/{p.Length:0.0} m, {sim[i].Speed:0.0} m/s, granted {sim[i].Granted}, next {next}";
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Busy_traffic_runs_for_ten_minutes_without_collisions_in_junctions_or_lanes_or_a_jam(bool signals, int seed)
    {
        var junctions = Junctions(signals);
        var sim = new TrafficSim(Graph, junctions, 60, seed);
        var rng = new Random(seed);
        // Tries random places until 60 are accepted. The seed goes to this generator and to the
        // simulation, so a failing run can be repeated.
        while (sim.Count < 60)
        {
            int lane = rng.Next(Graph.LaneCount);
            float s = (float)rng.NextDouble() * Graph.Pieces[lane].Length;
            if (sim.IsClear(lane, s, 12f)) sim.Spawn(lane, s, 5f, 0, 10f);
        }
        float longestStand = 0f;
        string worst = "";
        int moved = 0;
        // 18,000 steps of 1/30 s make 600 s. In each step b starts after a, so each pair of cars
        // is compared once.
        for (int k = 0; k < 30 * 600; k++)
        {
            foreach (var j in junctions) j.Advance(1f / 30f);
            sim.Step(1f / 30f, default);
            for (int a = 0; a < sim.Capacity; a++)
            {
                if (sim[a].Stuck > longestStand) { longestStand = sim[a].Stuck; worst = $"car {a} on {sim[a].Piece} at {sim[a].S:0.0} of {Graph.Pieces[sim[a].Piece].Length:0.0}, {sim[a].Reason}, next {sim[a].Next}, granted {sim[a].Granted}"; }
                if (sim[a].Speed > 1f) moved++;
                for (int b = a + 1; b < sim.Capacity; b++)
                {
                    float d = Vector3.Distance(sim[a].Position, sim[b].Position);
                    // Measured between the cars' centres. Cars queued in line are more than 4.3 m
                    // apart and do not trip it.
                    if (d < 2.5f)
                        Assert.Fail($"cars {a} and {b} overlap at step {k}, {d:0.00} m: {Describe(sim, a)}; {Describe(sim, b)}");
                }
            }
        }
        for (int a = 0; a < sim.Capacity; a++) if (sim[a].Stuck > 20f) output.WriteLine($"{a}: {sim[a].Stuck:0}s {sim[a].Reason} {Describe(sim, a)}");
        // moved counts once per car and step, so the share is taken of 18,000 x 60 = 1,080,000
        // samples.
        output.WriteLine($"longest stand {longestStand:0.0} s, moving share {moved / (30f * 600f * 60f):P0}");
        Assert.True(longestStand < 40f, $"a car stood {longestStand:0} s: {worst}");
    }
}
