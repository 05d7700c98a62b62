using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>The city's position sets and challenge levels, laid on its lanes, plaza and car park.</summary>
public sealed partial class CityLayout
{
    /// <summary>Average speed a fair driver keeps through the streets, turns and braking included (m/s): a careful driver up to 50 km/h, slowing for every corner.</summary>
    public const float FairStreetSpeed = 8.5f;
    /// <summary>Average speed among barrels, aiming included (m/s).</summary>
    public const float FairBarrelSpeed = 7f;
    /// <summary>Time a taxi ride spends on boarding and getting out (s).</summary>
    public const float TaxiStopSeconds = 14f;

    private static int SegmentOf(RoadNetwork roads, int a, int b)
    {
        for (int s = 0; s < roads.Segments.Count; s++)
        {
            var seg = roads.Segments[s];
            if ((seg.From == a && seg.To == b) || (seg.From == b && seg.To == a)) return s;
        }
        throw new ArgumentException($"No road joins junctions {a} and {b}.");
    }

    /// <summary>A point on the nearest-to-kerb lane driven from junction a to b, <paramref name="t"/> along it.</summary>
    private static Placement LanePlace(RoadNetwork roads, (int x, int z) a, (int x, int z) b, float t, bool kerbLane = false, float lift = 0f)
    {
        int na = Node(a.x, a.z), nb = Node(b.x, b.z);
        int s = SegmentOf(roads, na, nb);
        var lanes = roads.LanesFrom(s, na).ToList();
        var lane = kerbLane ? lanes[^1] : lanes[0];
        var p = Vector3.Lerp(lane.From, lane.To, t);
        p.Y = lift;
        return new Placement(p, Yaw(lane.To - lane.From));
    }

    /// <summary>A point on the road's centre line from a to b (checkpoint gates span the carriageway).</summary>
    private static Placement CentrePlace(RoadNetwork roads, int na, int nb, float t)
    {
        var a = roads.Nodes[na];
        var b = roads.Nodes[nb];
        float ta = roads.JunctionHalfSize(na), tb = roads.JunctionHalfSize(nb);
        var d = Vector3.Normalize(b - a);
        var p = Vector3.Lerp(a + d * ta, b - d * tb, t);
        return new Placement(p, Yaw(d));
    }

    /// <summary>
    /// A checkpoint halfway from a to b: on the centre line of a two-lane road, in the middle of
    /// the carriageway's driving half on a four-lane one, so every lane of the way passes through it.
    /// </summary>
    private static Placement GatePlace(RoadNetwork roads, int na, int nb)
    {
        var centre = CentrePlace(roads, na, nb, 0.5f);
        int s = SegmentOf(roads, na, nb);
        var seg = roads.Segments[s];
        if (seg.LanesEachWay < 2) return centre;
        var f = centre.Forward;
        var right = new Vector3(f.Z, 0f, -f.X);
        return centre with { Position = centre.Position + right * (seg.HalfWidth * 0.5f) };
    }

    /// <summary>A place on the pavement to the right of the lane from a to b, facing the road.</summary>
    private static Placement PavementPlace(RoadNetwork roads, (int x, int z) a, (int x, int z) b, float t)
    {
        int na = Node(a.x, a.z), nb = Node(b.x, b.z);
        var seg = roads.Segments[SegmentOf(roads, na, nb)];
        var lane = LanePlace(roads, a, b, t);
        var d = lane.Forward;
        var right = new Vector3(d.Z, 0f, -d.X);
        var centre = CentrePlace(roads, na, nb, t).Position;
        var p = centre + right * (seg.HalfWidth + 1.4f);
        p.Y = roads.KerbHeight;
        return new Placement(p, Yaw(-right));
    }

    private static List<Placement> CarStartPlaces(RoadNetwork roads) => new()
    {
        LanePlace(roads, (1, 1), (2, 1), 0.5f, lift: StartLift),
        LanePlace(roads, (4, 4), (3, 4), 0.5f, lift: StartLift),
        LanePlace(roads, (2, 4), (2, 3), 0.45f, kerbLane: true, lift: StartLift),
        LanePlace(roads, (5, 2), (5, 3), 0.5f, lift: StartLift),
        LanePlace(roads, (0, 3), (0, 2), 0.5f, lift: StartLift),
        LanePlace(roads, (3, 0), (4, 0), 0.5f, lift: StartLift),
    };

    /// <summary>
    /// Places on half the city's roads (a chequer of them), in an order that strides across the
    /// city so any first few are spread over all of it.
    /// </summary>
    private static List<Placement> StridedPlaces(RoadNetwork roads, int parity, float t, int stride)
    {
        var all = new List<Placement>();
        for (int s = 0; s < roads.Segments.Count; s++)
        {
            var seg = roads.Segments[s];
            int ix = seg.From % LinesX.Length, iz = seg.From / LinesX.Length;
            if ((ix + iz + (seg.To - seg.From == 1 ? 0 : 1)) % 2 != parity) continue;
            // Alternate the direction of travel so both sides of the streets get some.
            var (from, to) = (ix + iz) % 4 < 2 ? (seg.From, seg.To) : (seg.To, seg.From);
            var lane = roads.LanesFrom(s, from).First();
            var p = Vector3.Lerp(lane.From, lane.To, t);
            all.Add(new Placement(p, Yaw(lane.To - lane.From)));
        }
        var ordered = new List<Placement>(all.Count);
        for (int k = 0; k < all.Count; k++) ordered.Add(all[k * stride % all.Count]);
        return ordered;
    }

    private static List<Placement> ChallengeMarkerPlaces(RoadNetwork roads) => StridedPlaces(roads, 0, 0.32f, 7);

    private static List<Placement> MoneyPickupPlaces(RoadNetwork roads) => StridedPlaces(roads, 1, 0.62f, 11);

    private static List<LevelLayout> BarrelLevelList(BlockLayout plaza, BlockLayout carPark)
    {
        var levels = new List<LevelLayout>();
        var pc = plaza.Centre;
        float pw = plaza.Min.X;

        // Starts lie well inside the plaza, so the chase camera stands past its lamps and its
        // stone border (seen from just behind, the border is a bright band under the picture).
        float startX = pw + 12f;

        // Three tight clusters down the plaza, knocked over in one run east.
        var start = new Placement(new Vector3(startX, StartLift, pc.Y), 90f);
        var clusters = new List<Placement>();
        foreach (float cx in new[] { pw + 30f, pw + 52f, pw + 74f })
            foreach (var (dx, dz) in new[] { (0f, -1.3f), (0f, 1.3f), (1.3f, 0f), (-1.3f, 0f) })
                clusters.Add(new Placement(new Vector3(cx + dx, 0f, pc.Y + dz + (cx - pw - 52f) * 0.2f), 0f));
        levels.Add(Barrels("plaza clusters", start, clusters));

        // A ring round the middle of the plaza.
        var ringCentre = new Vector3(pc.X, 0f, pc.Y);
        var ring = new List<Placement>();
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            ring.Add(new Placement(ringCentre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 13f, 0f));
        }
        levels.Add(Barrels("plaza ring", new Placement(ringCentre + new Vector3(-36f, StartLift, -13f), 90f), ring));

        // A slalom of pairs across the plaza's width.
        var slalom = new List<Placement>();
        for (int i = 0; i < 7; i++)
        {
            float x = pw + 20f + i * 10f;
            float z = pc.Y + (i % 2 == 0 ? -9f : 9f);
            slalom.Add(new Placement(new Vector3(x, 0f, z - 0.7f), 0f));
            slalom.Add(new Placement(new Vector3(x, 0f, z + 0.7f), 0f));
        }
        levels.Add(Barrels("plaza slalom", new Placement(new Vector3(startX, StartLift, pc.Y - 9f), 90f), slalom));

        // Along the car park's aisles, between the parked cars, from a start inside its border.
        float aisle1 = carPark.Min.Y + 3f + 10.4f + 3.5f;
        float aisle2 = carPark.Max.Y - 6f;
        var aisles = new List<Placement>();
        for (int i = 0; i < 5; i++) aisles.Add(new Placement(new Vector3(carPark.Min.X + 14f + i * 5f, 0f, aisle1), 0f));
        for (int i = 0; i < 5; i++) aisles.Add(new Placement(new Vector3(carPark.Max.X - 10f - i * 6.5f, 0f, aisle2), 0f));
        levels.Add(Barrels("car park aisles", new Placement(new Vector3(carPark.Min.X + 7.5f, StartLift, aisle1), 90f), aisles));
        return levels;
    }

    private static LevelLayout Barrels(string name, Placement start, List<Placement> barrels)
    {
        float length = RouteLength(start.Position, barrels.Select(b => b.Position));
        return new LevelLayout
        {
            Name = name,
            Start = start,
            Objects = barrels,
            RouteLengthMetres = MathF.Round(length),
            FairTimeSeconds = MathF.Round(length / FairBarrelSpeed + 6f),
        };
    }

    /// <summary>Checkpoint routes as junction walks; a checkpoint stands halfway along each road driven after the first.</summary>
    private static readonly (int x, int z)[][] CheckpointRoutes =
    {
        new[] { (0, 1), (1, 1), (2, 1), (3, 1), (3, 2), (4, 2), (4, 3) },
        new[] { (0, 4), (1, 4), (2, 4), (2, 5), (3, 5), (4, 5), (4, 4), (5, 4), (5, 3) },
        new[] { (3, 0), (2, 0), (1, 0), (1, 1), (0, 1), (0, 2), (1, 2), (1, 3), (2, 3), (2, 2) },
        new[] { (5, 0), (5, 1), (5, 2), (4, 2), (4, 1), (3, 1), (3, 0), (4, 0) },
    };

    private static List<LevelLayout> CheckpointLevelList(RoadNetwork roads)
    {
        var levels = new List<LevelLayout>();
        for (int r = 0; r < CheckpointRoutes.Length; r++)
        {
            var route = CheckpointRoutes[r];
            var start = LanePlace(roads, route[0], route[1], 0.55f, lift: StartLift);
            var gates = new List<Placement>();
            var path = new List<Vector3> { start.Position, roads.Nodes[Node(route[1].x, route[1].z)] };
            for (int i = 1; i + 1 < route.Length; i++)
            {
                int a = Node(route[i].x, route[i].z), b = Node(route[i + 1].x, route[i + 1].z);
                var gate = GatePlace(roads, a, b);
                gates.Add(gate);
                path.Add(gate.Position);
                if (i + 2 < route.Length) path.Add(roads.Nodes[b]);
            }
            float length = RouteLength(path[0], path.Skip(1));
            levels.Add(new LevelLayout
            {
                Name = $"route {r + 1}",
                Start = start,
                Objects = gates,
                RouteLengthMetres = MathF.Round(length),
                FairTimeSeconds = MathF.Round(length / FairStreetSpeed + 4f),
            });
        }
        return levels;
    }

    /// <summary>Taxi rides: start lane, the passenger's pavement, the drop-off road; driven by the shortest way.</summary>
    private static readonly ((int, int) a, (int, int) b, (int, int) pa, (int, int) pb, (int, int) fa, (int, int) fb)[] TaxiRides =
    {
        ((0, 1), (1, 1), (1, 1), (2, 1), (4, 2), (4, 3)),
        ((4, 4), (3, 4), (2, 4), (1, 4), (1, 2), (1, 1)),
        ((5, 1), (5, 2), (5, 3), (5, 4), (2, 5), (1, 5)),
        ((1, 0), (2, 0), (3, 0), (4, 0), (3, 3), (3, 4)),
        ((0, 3), (0, 4), (1, 4), (1, 5), (2, 4), (2, 3)),
    };

    private static List<LevelLayout> TaxiLevelList(RoadNetwork roads)
    {
        var levels = new List<LevelLayout>();
        for (int i = 0; i < TaxiRides.Length; i++)
        {
            var (a, b, pa, pb, fa, fb) = TaxiRides[i];
            var start = LanePlace(roads, a, b, 0.4f, lift: StartLift);
            var passenger = PavementPlace(roads, pa, pb, 0.5f);
            var pickup = LanePlace(roads, pa, pb, 0.5f, kerbLane: true);
            var finish = LanePlace(roads, fa, fb, 0.5f, kerbLane: true);
            var path = new List<Vector3> { start.Position };
            int startRoad = SegmentOf(roads, Node(a.Item1, a.Item2), Node(b.Item1, b.Item2));
            int pickupRoad = SegmentOf(roads, Node(pa.Item1, pa.Item2), Node(pb.Item1, pb.Item2));
            AppendWay(roads, path, Node(b.Item1, b.Item2), Node(pa.Item1, pa.Item2), startRoad);
            path.Add(pickup.Position);
            AppendWay(roads, path, Node(pb.Item1, pb.Item2), Node(fa.Item1, fa.Item2), pickupRoad);
            path.Add(finish.Position);
            float length = RouteLength(path[0], path.Skip(1));
            levels.Add(new LevelLayout
            {
                Name = $"ride {i + 1}",
                Start = start,
                Objects = new[] { passenger },
                Finish = finish,
                RouteLengthMetres = MathF.Round(length),
                FairTimeSeconds = MathF.Round(length / FairStreetSpeed + TaxiStopSeconds),
            });
        }
        return levels;
    }

    /// <summary>Adds the junctions of the shortest way from one junction to another, not back the way the car came.</summary>
    private static void AppendWay(RoadNetwork roads, List<Vector3> path, int from, int to, int arrivedOn)
    {
        foreach (var n in roads.ShortestPath(from, to, arrivedOn)) path.Add(roads.Nodes[n]);
    }

    private static float RouteLength(Vector3 start, IEnumerable<Vector3> points)
    {
        float length = 0f;
        var at = start;
        foreach (var p in points)
        {
            length += Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(p.X, p.Z));
            at = p;
        }
        return length;
    }
}
