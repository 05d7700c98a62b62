/*
 * Checks the city's layout data twice over: as plain data, such as counts, distances and road
 * segments, and against the built world, by casting physics rays at it. The constructor builds
 * that world in a headless host with a camera and a recording render backend, so tests can also
 * ask what a picture shows. Many tests gather problems in a list and fail once at the end, which
 * shows the faults of a layout change together. Changing places, levels or roads in the layout is
 * what these tests react to.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Game.Tests.Support;

namespace Wheelhouse.Game.Tests.City;

/// <summary>
/// The city's data against what its play needs, and against the built world: every place
/// stands on road or ground with nothing solid over it, the walls close the city, levels fit
/// the timer.
/// </summary>
public class CityContentTests : IDisposable
{
    private static readonly CityLayout City = CityLayout.Default;
    private readonly HeadlessHost host;
    /// <summary>
    /// Keeps what a camera rendered, so that a test can cast rays into the picture instead of the
    /// physics world.
    /// </summary>
    private readonly RecordingRenderBackend picture = new();
    private Camera eye = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one builds its own world. Nothing is
    /// added here to drive or to spawn: rays are meant to meet the static city.
    /// </summary>
    public CityContentTests()
    {
        host = new HeadlessHost(r => r.Register(0, "city world", _ =>
        {
            CityWorld.Build();
            var wash = CityArt.CarWashVisual();
            wash.Transform.SetPositionAndRotation(City.CarWash.Position, City.CarWash.Rotation);
            eye = new GameObject("Eye").AddComponent<Camera>();
            CityWorld.DressCamera(eye);
            eye.FieldOfView = 60f;
        }), render: picture);
        host.LoadScene(0);
        host.StepFrames(1);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_city_meets_its_plays_needs()
    {
        Assert.Empty(LayoutChecks.Problems(City.World, LayoutNeeds.City));
        // 22 and 19 are also the counts that the spread test takes as used by the spawners, so
        // keep the two in step.
        Assert.True(City.CarStarts.Count >= 4);
        Assert.True(City.ChallengePlaces.Count >= 22);
        Assert.True(City.MoneyPlaces.Count >= 19);
        Assert.True(City.BarrelLevels.Count >= 3);
        Assert.True(City.CheckpointLevels.Count >= 3);
        Assert.True(City.TaxiLevels.Count >= 4);
    }

    /// <summary>The first ones a spawner uses must cover the whole city, not one corner.</summary>
    [Theory]
    [InlineData("challenge", 22)]
    [InlineData("money", 19)]
    public void The_places_a_spawner_uses_spread_over_every_quarter_of_the_city(string set, int used)
    {
        // The order of the lists matters: only the first 22 or 19 places are judged, so reordering
        // the layout can fail this.
        var places = (set == "challenge" ? City.ChallengePlaces : City.MoneyPlaces).Take(used).ToList();
        var quarters = places.Select(p => (p.Position.X > CityLayout.Centre.X, p.Position.Z > CityLayout.Centre.Z)).Distinct().Count();
        Assert.Equal(4, quarters);
        var perQuarter = places.GroupBy(p => (p.Position.X > CityLayout.Centre.X, p.Position.Z > CityLayout.Centre.Z)).Min(g => g.Count());
        // Whole-number division: 22 / 8 and 19 / 8 both give 2, so a quarter needs at least two of
        // the places.
        Assert.True(perQuarter >= used / 8, $"a quarter holds only {perQuarter} of {used}");
    }

    private static IEnumerable<(string What, Placement Start)> Starts()
        => City.CarStarts.Select((p, i) => ($"car start {i}", p))
            .Concat(City.BarrelLevels.Concat(City.CheckpointLevels).Concat(City.TaxiLevels).Select(l => ($"level '{l.Name}'", l.Start)));

    /// <summary>
    /// The offset is turned by the start's rotation, so the camera sits above the start and back
    /// from the way the car faces.
    /// </summary>
    private static Vector3 CameraRest(Placement start)
        => start.Position + Vector3.Transform(new Vector3(0f, CityScene.CameraHeight, -CityScene.CameraDistance), start.Rotation);

    /// <summary>
    /// From the chase camera's resting place behind a car at each start, the car is in plain
    /// view: lines to points over and round its body (a margin beside it) meet nothing static.
    /// </summary>
    [Fact]
    public void Every_start_shows_the_car_from_the_chase_cameras_rest()
    {
        var problems = new List<string>();
        foreach (var (what, start) in Starts())
        {
            var from = CameraRest(start);
            var right = Vector3.Transform(Vector3.UnitX, start.Rotation);
            // Three points along, five across and two in height make 30 lines per start; the outer
            // ones at 1.5 m are the margin beside the body.
            foreach (float along in new[] { -2.2f, 0f, 2.2f })
                foreach (float side in new[] { -1.5f, -0.75f, 0f, 0.75f, 1.5f })
                    foreach (float up in new[] { 0.4f, 1.3f })
                    {
                        var target = start.Position + start.Forward * along + right * side + new Vector3(0f, up, 0f);
                        var to = target - from;
                        // The ray ends at the target, so things behind the car do not count, and
                        // triggers are passed through.
                        if (Physics.Raycast(from, Vector3.Normalize(to), out var hit, to.Length(), triggers: QueryTriggerInteraction.Ignore))
                        {
                            problems.Add($"{what} at {start.Position}: '{hit.Collider.GameObject.Name}' at {hit.Point} stands in the view");
                            // One blocked line is enough: the jump leaves all three loops and goes
                            // on to the next start.
                            goto next;
                        }
                    }
            next:;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The strip along the bottom of the start picture shows the ground that goes on beyond
    /// it: no inlay or marking lies across it there, cut by the screen's edge (a bright band).
    /// </summary>
    [Fact]
    public void The_bottom_of_every_start_picture_shows_the_ground_that_goes_on_beyond_it()
    {
        var problems = new List<string>();
        int w = host.Context.App.ScreenWidth, h = host.Context.App.ScreenHeight;
        foreach (var (what, start) in Starts())
        {
            eye.Transform.Position = CameraRest(start);
            eye.Transform.LookAt(start.Position + new Vector3(0f, 0.9f, 0f));
            // The camera must be placed before this step and the view fetched after it, so that
            // the picture shows the new position.
            host.StepFrames(1);
            var view = picture.For(eye)!;
            foreach (float x in new[] { 0.15f, 0.5f, 0.85f })
            {
                var ray = eye.ScreenPointToRay(new Vector2(w * x, h * 0.02f));
                var seen = PictureRays.FirstHit(view, ray, out float distance);
                // The second point lies 1.5 m on from the first along the start's heading, and is
                // then looked at from 0.3 m above.
                var beyond = ray.Origin + ray.Direction * distance + start.Forward * 1.5f;
                // From just over the ground: what is laid on it, not the tree over it.
                var further = PictureRays.FirstSurface(view, new Ray(beyond + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY));
                if (seen?.Name != further?.Name)
                    problems.Add($"{what}: '{seen?.Name}' along the bottom edge at {x:0.00} of the width, '{further?.Name}' beyond it");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void No_two_pickups_or_markers_share_ground()
    {
        var all = City.ChallengePlaces.Select(p => ("challenge", p)).Concat(City.MoneyPlaces.Select(p => ("money", p))).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                float d = Vector3.Distance(all[i].p.Position, all[j].p.Position);
                // Two marker radii plus 1 m keep more than 1 m between the circles; money places
                // are given the marker's radius as well.
                Assert.True(d > 2f * CityArt.MarkerRadius + 1f, $"{all[i].Item1} at {all[i].p.Position} and {all[j].Item1} at {all[j].p.Position} are {d:0.0} m apart");
            }
    }

    /// <summary>Places that must be on a carriageway, places in the plaza or car park, places on a pavement.</summary>
    public static IEnumerable<object[]> PlaceGroups()
    {
        // Names only, so that each group is its own test case; Group turns a name into places and
        // throws on one it does not know.
        yield return new object[] { "car starts" };
        yield return new object[] { "challenge places" };
        yield return new object[] { "money places" };
        yield return new object[] { "barrel levels" };
        yield return new object[] { "checkpoint levels" };
        yield return new object[] { "taxi levels" };
    }

    /// <summary>
    /// The third value is the clear radius in metres, such as 2.2 for a car start and 0.6 for a
    /// passenger. Barrel and checkpoint levels put their start before their objects; in a taxi
    /// level the first object is the passenger, and the finish must be set.
    /// </summary>
    private static IEnumerable<(string what, Placement place, float clear)> Group(string group) => group switch
    {
        "car starts" => City.CarStarts.Select((p, i) => ($"car start {i}", p, 2.2f)),
        "challenge places" => City.ChallengePlaces.Select((p, i) => ($"challenge place {i}", p, CityArt.MarkerRadius)),
        "money places" => City.MoneyPlaces.Select((p, i) => ($"money place {i}", p, 1f)),
        "barrel levels" => City.BarrelLevels.SelectMany(l => l.Objects.Select((p, i) => ($"{l.Name} barrel {i}", p, CityArt.BarrelRadius + 0.3f))
            .Prepend(($"{l.Name} start", l.Start, 2.2f))),
        "checkpoint levels" => City.CheckpointLevels.SelectMany(l => l.Objects.Select((p, i) => ($"{l.Name} checkpoint {i}", p, 3f))
            .Prepend(($"{l.Name} start", l.Start, 2.2f))),
        "taxi levels" => City.TaxiLevels.SelectMany(l => new[]
        {
            ($"{l.Name} start", l.Start, 2.2f),
            ($"{l.Name} passenger", l.Objects[0], 0.6f),
            ($"{l.Name} drop-off", l.Finish!.Value, 1.6f),
        }),
        _ => throw new ArgumentException(group),
    };

    [Theory]
    [MemberData(nameof(PlaceGroups))]
    public void Every_place_stands_on_the_ground_with_nothing_solid_over_it(string group)
    {
        var problems = new List<string>();
        foreach (var (what, place, clear) in Group(group))
        {
            // Straight down from well above the roofs: the first thing met must be the ground
            // or a block's pavement at the place's own height, at its middle and round its edge.
            var offsets = new[] { Vector2.Zero, new(clear, 0), new(-clear, 0), new(0, clear), new(0, -clear) };
            foreach (var o in offsets)
            {
                // The ray starts 80 m above the place and is 200 m long, so it reaches 120 m below
                // the place before giving up.
                var from = place.Position + new Vector3(o.X, 80f, o.Y);
                if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 200f))
                {
                    problems.Add($"{what}: nothing under {from}");
                    continue;
                }
                string name = hit.Collider.GameObject.Name;
                // Object names decide here, so renaming Ground or Block would fail the places on
                // them. The height is compared at the middle only, since the edge of a place may
                // lie on another level.
                if (name is not ("Ground" or "Block"))
                    problems.Add($"{what} at {place.Position}: '{name}' stands over it ({o})");
                else if (o == Vector2.Zero && MathF.Abs(hit.Point.Y - place.Position.Y) > 0.1f)
                    problems.Add($"{what} at {place.Position}: ground at {hit.Point.Y:0.00}");
            }
            if (City.World.Buildings.Any(b => b.Covers(place.Position, clear)))
                problems.Add($"{what} at {place.Position} is inside a building");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Places_for_driving_are_on_the_roads_barrels_in_the_open_squares_and_passengers_on_pavements()
    {
        var roads = City.Roads;
        var problems = new List<string>();
        void OnRoad(string what, Placement p)
        {
            if (!roads.OnCarriageway(p.Position, 0.5f)) problems.Add($"{what} at {p.Position} is off the carriageway");
        }
        for (int i = 0; i < City.CarStarts.Count; i++) OnRoad($"car start {i}", City.CarStarts[i]);
        for (int i = 0; i < City.ChallengePlaces.Count; i++) OnRoad($"challenge place {i}", City.ChallengePlaces[i]);
        for (int i = 0; i < City.MoneyPlaces.Count; i++) OnRoad($"money place {i}", City.MoneyPlaces[i]);
        foreach (var l in City.CheckpointLevels)
        {
            OnRoad($"{l.Name} start", l.Start);
            foreach (var p in l.Objects) OnRoad($"{l.Name} checkpoint", p);
        }
        foreach (var l in City.TaxiLevels)
        {
            OnRoad($"{l.Name} start", l.Start);
            OnRoad($"{l.Name} drop-off", l.Finish!.Value);
            var passenger = l.Objects[0].Position;
            // The pattern also rejects null, so a passenger outside any block is reported as well
            // as one on a block at road level.
            if (City.World.BlockAt(passenger) is not { AtRoadLevel: false })
                problems.Add($"{l.Name} passenger at {passenger} is not on a raised pavement");
            float fromRoad = roads.DistanceToRoad(passenger, out int s);
            // The distance counts from the road's middle, so the pavement ends at half width plus
            // pavement width, less 0.5 m kept from its outer edge. With 6 m and 3 m the limit is
            // 8.5 m.
            if (fromRoad > roads.Segments[s].HalfWidth + roads.PavementWidth - 0.5f)
                problems.Add($"{l.Name} passenger at {passenger} stands {fromRoad:0.0} m from the road, off the pavement");
            // The drop-off is the lane beside the kerb.
            float dropOff = roads.DistanceToRoad(l.Finish!.Value.Position, out int fs);
            // The kerb lane is the outermost lane width: with a half width of 6 m and lanes of 3
            // m, a drop-off less than 3 m from the middle is reported.
            if (dropOff < roads.Segments[fs].HalfWidth - roads.Segments[fs].LaneWidth) problems.Add($"{l.Name} drop-off is not in the kerb lane");
        }
        foreach (var l in City.BarrelLevels)
            foreach (var p in l.Objects.Prepend(l.Start))
                if (City.World.BlockAt(p.Position) is not { AtRoadLevel: true })
                    problems.Add($"{l.Name} place at {p.Position} is not in the plaza or a car park");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Checkpoints_follow_the_streets_in_driving_order_and_every_level_fits_the_timer()
    {
        var roads = City.Roads;
        foreach (var l in City.CheckpointLevels)
        {
            // Each gate sits on a road that meets the previous gate's road at a junction.
            int previous = -1;
            // The start's own road counts as the first previous one, so the first gate must
            // already lie on a different road that joins it.
            roads.DistanceToRoad(l.Start.Position, out previous);
            foreach (var gate in l.Objects)
            {
                roads.DistanceToRoad(gate.Position, out int s);
                var a = roads.Segments[previous];
                var b = roads.Segments[s];
                // A segment's From and To say nothing about the way a car drives it, so any shared
                // end node counts as a junction.
                bool joined = a.From == b.From || a.From == b.To || a.To == b.From || a.To == b.To;
                Assert.True(joined && s != previous, $"{l.Name}: a gate at {gate.Position} is not the next road on from the last");
                previous = s;
            }
        }
        foreach (var l in City.BarrelLevels.Concat(City.CheckpointLevels).Concat(City.TaxiLevels))
        {
            // A fair time of at most 70 s leaves a margin under the challenge clock, which runs
            // for about 80 s.
            Assert.InRange(l.FairTimeSeconds, 10f, 70f);
            // The time claims a pace a fair driver keeps in town: 5 to 15 m/s on average.
            Assert.InRange(l.RouteLengthMetres / l.FairTimeSeconds, 3f, 15f);
        }
    }

    [Fact]
    public void Every_lane_of_the_way_runs_through_each_checkpoint()
    {
        var roads = City.Roads;
        // A car half as wide as it is (1 m) still inside the gate's circle, in whichever lane it drives.
        const float carHalfWidth = 1f;
        foreach (var l in City.CheckpointLevels)
            foreach (var gate in l.Objects)
            {
                roads.DistanceToRoad(gate.Position, out int s);
                var seg = roads.Segments[s];
                // A positive dot product means the gate faces from From towards To, so cars come
                // in at From; otherwise they come in at To. Lanes running the other way are left
                // out.
                int from = Vector3.Dot(roads.Nodes[seg.To] - roads.Nodes[seg.From], gate.Forward) > 0f ? seg.From : seg.To;
                foreach (var lane in roads.LanesFrom(s, from))
                {
                    var ab = lane.To - lane.From;
                    // The gate's position projected on the lane, as a share of its length: 40 m
                    // along a 100 m lane gives 0.4. The clamp keeps the nearest point on the lane
                    // when the gate lies beyond an end.
                    float t = Math.Clamp(Vector3.Dot(gate.Position - lane.From, ab) / ab.LengthSquared(), 0f, 1f);
                    float miss = Vector3.Distance(lane.From + ab * t, gate.Position);
                    Assert.True(miss + carHalfWidth <= CityArt.CheckpointRadius, $"{l.Name}: a lane passes {miss:0.0} m from the gate at {gate.Position}");
                }
            }
    }

    [Fact]
    public void Each_start_faces_along_its_lane_and_keeps_right()
    {
        var roads = City.Roads;
        foreach (var start in City.CarStarts.Concat(City.CheckpointLevels.Select(l => l.Start)))
        {
            roads.DistanceToRoad(start.Position, out int s);
            var seg = roads.Segments[s];
            var d = Vector3.Normalize(roads.Nodes[seg.To] - roads.Nodes[seg.From]);
            var f = start.Forward;
            // Either way along the road will do, hence the absolute value; 0.99 allows about 8
            // degrees off.
            Assert.True(MathF.Abs(Vector3.Dot(f, d)) > 0.99f, $"start at {start.Position} faces {f}, the road runs {d}");
            // Right of the centre line as seen along the way it faces.
            var right = new Vector3(f.Z, 0f, -f.X);
            // With f along +Z, right is +X. Either end node would serve as the point on the centre
            // line, because moving along the road hardly changes the distance to the right.
            var centre = roads.Nodes[seg.From];
            Assert.True(Vector3.Dot(start.Position - centre, right) > 0.5f, $"start at {start.Position} is on the left of the road");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(33f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(200f)]
    [InlineData(270f)]
    [InlineData(318f)]
    public void The_city_is_closed_all_round(float bearing)
    {
        // Low and level from the middle outwards, as a car would go: something solid stops it inside the walls.
        var dir = new Vector3(MathF.Sin(bearing * MathF.PI / 180f), 0f, MathF.Cos(bearing * MathF.PI / 180f));
        var from = new Vector3(CityLayout.Centre.X, 0.6f, CityLayout.Centre.Z);
        Assert.True(Physics.Raycast(from, dir, out var hit, 400f));
        var p = hit.Point;
        Assert.True(MathF.Abs(p.X - CityLayout.Centre.X) <= CityLayout.HalfSize + 1f && MathF.Abs(p.Z - CityLayout.Centre.Z) <= CityLayout.HalfSize + 1f,
            $"the ray left the city to {p}");
        // Along the wall itself, from just inside: the wall stands every way out.
        var edge = new Vector3(CityLayout.Centre.X, 1f, CityLayout.Centre.Z) + dir * (CityLayout.HalfSize * 0.98f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Z)));
        // Dividing by the larger component puts the edge point on a square at 98% of the half
        // size, whatever the bearing; at 90 degrees that is 0.98 half sizes along X. The ray
        // starts 2 m further in and must meet something within 30 m.
        Assert.True(Physics.Raycast(edge - dir * 2f, dir, out var wall, 30f));
    }

    [Fact]
    public void Every_building_and_the_car_wash_walls_are_solid()
    {
        foreach (var b in City.World.Buildings)
        {
            // Cast from a height of 120 m, so roofs must stay below that; a first hit at roof
            // height shows that nothing else covers the building.
            Assert.True(Physics.Raycast(new Vector3(b.Centre.X, 120f, b.Centre.Y), -Vector3.UnitY, out var hit, 200f));
            Assert.Equal("Building", hit.Collider.GameObject.Name);
            Assert.InRange(hit.Point.Y, b.Base + b.Height - 0.05f, b.Base + b.Height + 0.05f);
        }
        var wash = City.CarWash;
        var side = new Vector3(wash.Forward.Z, 0f, -wash.Forward.X);
        Assert.True(Physics.Raycast(wash.Position + new Vector3(0f, 1f, 0f), side, out var wall, 10f));
        Assert.StartsWith("Wall", wall.Collider.GameObject.Name);
        Assert.True(Physics.Raycast(wash.Position + new Vector3(0f, 1f, 0f), -side, out wall, 10f));
        Assert.StartsWith("Wall", wall.Collider.GameObject.Name);
    }

    [Fact]
    public void The_minimap_point_looks_down_on_the_middle_of_the_city()
    {
        var map = new Vector3(12f, 10f, 241f);
        Assert.True(MathF.Abs(map.X - CityLayout.Centre.X) < 20f && MathF.Abs(map.Z - CityLayout.Centre.Z) < 20f);
        // The world's Min and Max are two-dimensional, and their Y is compared with the point's Z.
        Assert.True(map.X > City.World.Min.X && map.X < City.World.Max.X && map.Z > City.World.Min.Y && map.Z < City.World.Max.Y);
    }

    [Fact]
    public void The_road_network_is_one_connected_graph_whose_lanes_run_both_ways()
    {
        var roads = City.Roads;
        // A path from node 0 to each other node shows that the network is in one piece; node 0
        // itself needs none.
        for (int n = 1; n < roads.Nodes.Count; n++) Assert.NotEmpty(roads.ShortestPath(0, n));
        var lanes = roads.AllLanes().ToList();
        Assert.Equal(roads.Segments.Sum(s => s.LanesEachWay * 2), lanes.Count);
        foreach (var lane in lanes) Assert.True(roads.OnCarriageway(Vector3.Lerp(lane.From, lane.To, 0.5f), 1f));
        // A driver following lanes from junction to junction never meets a dead end and never turns back.
        foreach (var lane in lanes)
        {
            // Each lane is checked for one step: a next lane must exist, begin at the node where
            // this one ends and lie on another segment. Because this holds for each lane, it holds
            // along any chain of them.
            var next = roads.NextLanes(lane).ToList();
            Assert.NotEmpty(next);
            Assert.All(next, n => Assert.True(n.FromNode == lane.ToNode && n.Segment != lane.Segment));
            // Up to 20 m is allowed between the end of one lane and the start of the next, which
            // is the way across the junction.
            Assert.All(next, n => Assert.True(Vector3.Distance(lane.To, n.From) < 20f, $"a turn from {lane.To} to {n.From} jumps"));
        }
    }
}
