using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// The city as data: a walled street grid of uneven blocks round a central plaza, two avenues
/// of four lanes crossing it, a park, a car park, the car wash's lot, and the places and
/// levels the city's play uses. It is centred on <see cref="Centre"/>, under the point the
/// taxi minimap looks down from. Everything is made by <see cref="Create"/>, deterministic.
/// </summary>
public sealed partial class CityLayout
{
    /// <summary>The city's middle on the ground.</summary>
    public static readonly Vector3 Centre = new(12f, 0f, 241f);

    /// <summary>Half the size of the walled ground.</summary>
    public const float HalfSize = 150f;

    /// <summary>Road centre lines, relative to the centre: west to east, and south to north.</summary>
    internal static readonly float[] LinesX = { -135f, -88f, -30f, 20f, 78f, 135f };
    internal static readonly float[] LinesZ = { -135f, -100f, -50f, 18f, 72f, 135f };

    /// <summary>The four-lane avenues: the x line and the z line with these indices.</summary>
    internal const int AvenueX = 2, AvenueZ = 3;

    /// <summary>Height of a car's start above the road, so it settles on its wheels.</summary>
    public const float StartLift = 0.05f;

    // Made once per process, by whichever thread asks first (a loading city asks from a worker).
    private static readonly Lazy<CityLayout> cached = new(Create);

    private CityLayout(WorldLayout world, Placement carWash)
    {
        World = world;
        CarWash = carWash;
    }

    /// <summary>The city, made once (it is plain immutable data).</summary>
    public static CityLayout Default => cached.Value;

    /// <summary>The whole description the builder turns into the city.</summary>
    public WorldLayout World { get; }

    /// <summary>The road network (junctions and lanes) for the minimap and a scripted driver.</summary>
    public RoadNetwork Roads => World.Roads;

    public IReadOnlyList<Placement> CarStarts => World.CarStarts;
    public IReadOnlyList<Placement> ChallengePlaces => World.ChallengePlaces;
    public IReadOnlyList<Placement> MoneyPlaces => World.MoneyPlaces;
    public IReadOnlyList<LevelLayout> BarrelLevels => World.BarrelLevels;
    public IReadOnlyList<LevelLayout> CheckpointLevels => World.CheckpointLevels;
    public IReadOnlyList<LevelLayout> TaxiLevels => World.TaxiLevels;

    /// <summary>The central plaza (the barrels' ground), paved at road level.</summary>
    public BlockLayout Plaza { get; private init; }

    /// <summary>The car wash: its middle on the ground, facing the way a car drives through.</summary>
    public Placement CarWash { get; }

    /// <summary>The junction at grid line <paramref name="ix"/> (west to east) and <paramref name="iz"/> (south to north).</summary>
    public static int Node(int ix, int iz) => iz * LinesX.Length + ix;

    public static CityLayout Create()
    {
        var roads = BuildRoads();
        var blocks = BuildBlocks(out var plaza, out var park, out var carPark, out var washLot);
        var carWash = new Placement(new Vector3(washLot.Centre.X, 0f, washLot.Centre.Y), 0f);
        var buildings = new List<BuildingLayout>();
        var props = new List<PropLayout>();
        Dress(blocks, roads, buildings, props, carWash);
        var world = new WorldLayout
        {
            Name = "City",
            Min = new Vector2(Centre.X - HalfSize, Centre.Z - HalfSize),
            Max = new Vector2(Centre.X + HalfSize, Centre.Z + HalfSize),
            Roads = roads,
            Blocks = blocks,
            Buildings = buildings,
            Skyline = Skyline(),
            Props = props,
            Look = Look,
            CarStarts = CarStartPlaces(roads),
            ChallengePlaces = ChallengeMarkerPlaces(roads),
            MoneyPlaces = MoneyPickupPlaces(roads),
            BarrelLevels = BarrelLevelList(plaza, carPark),
            CheckpointLevels = CheckpointLevelList(roads),
            TaxiLevels = TaxiLevelList(roads),
        };
        return new CityLayout(world, carWash) { Plaza = plaza };
    }

    /// <summary>A bright late-morning sky: warm sun from the south-east, a blue haze far off.</summary>
    internal static readonly WorldLook Look = new()
    {
        Ambient = new(0.5f, 0.52f, 0.58f),
        FogColor = new(0.74f, 0.82f, 0.92f),
        FogStart = 170f,
        FogEnd = 560f,
        SkyTop = new(0.4f, 0.62f, 0.92f),
        SkyHorizon = new(0.74f, 0.82f, 0.92f),
        SunColor = new(1f, 0.95f, 0.84f),
        SunIntensity = 1.05f,
        SunAngles = new(52f, -35f),
        Clouds = 26,
    };

    internal static Vector3 At(float x, float z, float y = 0f) => new(Centre.X + x, y, Centre.Z + z);

    private static float HalfWidthX(int ix) => ix == AvenueX ? 7f : 3.5f;
    private static float HalfWidthZ(int iz) => iz == AvenueZ ? 7f : 3.5f;

    /// <summary>The grid road between x lines 3 and 4 south of z line 3 is left out: the plaza spans it.</summary>
    private static bool Missing(int ix0, int iz0, int ix1, int iz1)
        => ix0 == 3 && ix1 == 3 && iz0 == 2 && iz1 == 3;

    private static RoadNetwork BuildRoads()
    {
        var nodes = new List<Vector3>();
        for (int iz = 0; iz < LinesZ.Length; iz++)
            for (int ix = 0; ix < LinesX.Length; ix++)
                nodes.Add(At(LinesX[ix], LinesZ[iz]));
        var segments = new List<RoadSegment>();
        for (int iz = 0; iz < LinesZ.Length; iz++)
            for (int ix = 0; ix + 1 < LinesX.Length; ix++)
                segments.Add(new RoadSegment(Node(ix, iz), Node(ix + 1, iz), iz == AvenueZ ? 2 : 1));
        for (int ix = 0; ix < LinesX.Length; ix++)
            for (int iz = 0; iz + 1 < LinesZ.Length; iz++)
                if (!Missing(ix, iz, ix, iz + 1))
                    segments.Add(new RoadSegment(Node(ix, iz), Node(ix, iz + 1), ix == AvenueX ? 2 : 1));
        return new RoadNetwork(nodes, segments, pavementWidth: 3f, kerbHeight: 0.15f);
    }

    private static List<BlockLayout> BuildBlocks(out BlockLayout plaza, out BlockLayout park, out BlockLayout carPark, out BlockLayout washLot)
    {
        var blocks = new List<BlockLayout>();
        plaza = park = carPark = washLot = default;
        for (int iz = 0; iz + 1 < LinesZ.Length; iz++)
            for (int ix = 0; ix + 1 < LinesX.Length; ix++)
            {
                if (ix == 3 && iz == 2) continue; // joined into the plaza
                var min = new Vector2(Centre.X + LinesX[ix] + HalfWidthX(ix), Centre.Z + LinesZ[iz] + HalfWidthZ(iz));
                var max = new Vector2(Centre.X + LinesX[ix + 1] - HalfWidthX(ix + 1), Centre.Z + LinesZ[iz + 1] - HalfWidthZ(iz + 1));
                var kind = (ix, iz) switch
                {
                    (2, 2) => BlockKind.Plaza,
                    (1, 3) => BlockKind.Park,
                    (0, 1) => BlockKind.CarPark,
                    (4, 1) => BlockKind.Plaza, // the car wash's forecourt
                    _ => BlockKind.Buildings,
                };
                if ((ix, iz) == (2, 2)) max.X = Centre.X + LinesX[4] - HalfWidthX(4);
                var block = new BlockLayout(min, max, kind);
                if ((ix, iz) == (2, 2)) plaza = block;
                if (kind == BlockKind.Park) park = block;
                if ((ix, iz) == (0, 1)) carPark = block;
                if ((ix, iz) == (4, 1)) washLot = block;
                blocks.Add(block);
            }
        // The strips between the ring road and the edge wall, lined with low buildings.
        float ring = HalfSize - 15f + 3.5f;
        var c = new Vector2(Centre.X, Centre.Z);
        blocks.Add(new BlockLayout(c + new Vector2(-HalfSize, -HalfSize), c + new Vector2(HalfSize, -ring), BlockKind.Buildings));
        blocks.Add(new BlockLayout(c + new Vector2(-HalfSize, ring), c + new Vector2(HalfSize, HalfSize), BlockKind.Buildings));
        blocks.Add(new BlockLayout(c + new Vector2(-HalfSize, -ring), c + new Vector2(-ring, ring), BlockKind.Buildings));
        blocks.Add(new BlockLayout(c + new Vector2(ring, -ring), c + new Vector2(HalfSize, ring), BlockKind.Buildings));
        return blocks;
    }
}
