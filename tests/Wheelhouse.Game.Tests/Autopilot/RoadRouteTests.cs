using System.Numerics;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Tests.Autopilot;

/// <summary>The shortest way through a small grid of roads, driven one way along each road.</summary>
public class RoadRouteTests
{
    // 3 x 2 junctions, 100 m apart:  3 - 4 - 5
    //                                |   |   |
    //                                0 - 1 - 2
    private static readonly RoadNetwork Grid = new(
        new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(200, 0, 0), new Vector3(0, 0, 100), new Vector3(100, 0, 100), new Vector3(200, 0, 100) },
        new[] { new RoadSegment(0, 1), new RoadSegment(1, 2), new RoadSegment(3, 4), new RoadSegment(4, 5), new RoadSegment(0, 3), new RoadSegment(1, 4), new RoadSegment(2, 5) });

    [Theory]
    // On road 0-1 towards 1, to road 1-2 from 1: straight on.
    [InlineData(0, 1, 1, 1, false, "0>1 1>2")]
    // The goal ahead on the car's own road: no way round.
    [InlineData(0, 1, 0, 0, true, "0>1")]
    // The goal behind on the car's own road: round the block (no U-turn).
    [InlineData(0, 1, 0, 0, false, "0>1 1>4 4>3 3>0 0>1")]
    // The other way along the car's road: round the next block, onto it from its far end.
    [InlineData(0, 1, 0, 1, false, "0>1 1>4 4>5 5>2 2>1 1>0")]
    public void The_way_takes_the_shortest_roads_and_never_turns_back(int segment, int towards, int goalSegment, int goalFrom, bool ahead, string expected)
    {
        var route = Grid.ShortestRoute(segment, towards, goalSegment, goalFrom, ahead);
        string text = string.Join(" ", route.Select(r => $"{r.From}>{Grid.Other(r.Segment, r.From)}"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_road_cut_off_from_the_rest_cannot_be_reached()
    {
        var cut = new RoadNetwork(
            new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(300, 0, 0), new Vector3(400, 0, 0) },
            new[] { new RoadSegment(0, 1), new RoadSegment(2, 3) });
        Assert.Empty(cut.ShortestRoute(0, 1, 1, 2));
        // A dead end gives no way round either.
        Assert.Empty(cut.ShortestRoute(0, 1, 0, 0));
    }

    [Theory]
    // A place on the right of the eastbound lane of road 0-1 is stopped at from the west end.
    [InlineData(50f, -5f, true, -1.75f)]
    // On the other side the car comes back along the westbound lane.
    [InlineData(50f, 5f, true, 1.75f)]
    public void A_stop_is_made_in_the_lane_nearest_the_place(float x, float z, bool stop, float laneZ)
    {
        var points = new List<Vector3>();
        int at = RoadRouter.Route(Grid, new Vector3(10f, 0f, -1.75f), Vector3.UnitX, new Vector3(x, 0f, z), stop, points);
        Assert.True(at > 0);
        Assert.Equal(laneZ, points[at].Z, 2);
        Assert.Equal(x, points[at].X, 2);
        // Every point of the way is on a carriageway.
        Assert.All(points, p => Assert.True(Grid.OnCarriageway(p), $"{p} is off the roads"));
    }

    [Theory]
    // A marker on the inner lane of a four-lane road is stopped on, not beside in the kerb lane.
    [InlineData(-1.75f)]
    [InlineData(-5.25f)]
    public void On_a_wide_road_the_stop_is_made_in_the_lane_the_place_is_in(float laneZ)
    {
        var wide = new RoadNetwork(
            new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0) },
            new[] { new RoadSegment(0, 1, LanesEachWay: 2) });
        var points = new List<Vector3>();
        int at = RoadRouter.Route(wide, new Vector3(10f, 0f, -1.75f), Vector3.UnitX, new Vector3(60f, 0f, laneZ), stopBeside: true, points);
        Assert.True(at > 0);
        Assert.Equal(laneZ, points[at].Z, 2);
    }

    [Fact]
    public void On_a_one_way_loop_a_place_on_the_far_side_is_reached_from_the_other_end()
    {
        // A square loop with no side roads: the car can never turn round, so a place on the
        // side of the eastbound lane of the north road (which it would drive the wrong way
        // round to reach) is come to along the westbound lane instead of given up.
        var loop = new RoadNetwork(
            new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 100), new Vector3(0, 0, 100) },
            new[] { new RoadSegment(0, 1), new RoadSegment(1, 2), new RoadSegment(2, 3), new RoadSegment(3, 0) });
        var points = new List<Vector3>();
        // Driving east along the south road (so round the loop anticlockwise, west along the north road).
        int at = RoadRouter.Route(loop, new Vector3(10f, 0f, -1.75f), Vector3.UnitX, new Vector3(50f, 0f, 96f), stopBeside: false, points);
        Assert.True(at > 0, "no way found round the loop");
        Assert.True(points.Count > 3);
        Assert.Equal(50f, points[at].X, 1);
    }
}
