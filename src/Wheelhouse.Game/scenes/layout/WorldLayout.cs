using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>What fills a block between roads.</summary>
public enum BlockKind
{
    /// <summary>A raised block behind kerbs and a pavement, lined with buildings.</summary>
    Buildings,
    /// <summary>Grass, paths, trees and a fountain behind kerbs and a pavement.</summary>
    Park,
    /// <summary>A paved square at road level, open to the streets round it.</summary>
    Plaza,
    /// <summary>Marked bays at road level, open to the streets round it.</summary>
    CarPark,
}

/// <summary>A block: the rectangle between the carriageway edges round it (pavements are inside it).</summary>
public readonly record struct BlockLayout(Vector2 Min, Vector2 Max, BlockKind Kind)
{
    public Vector2 Centre => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public bool AtRoadLevel => Kind is BlockKind.Plaza or BlockKind.CarPark;
}

/// <summary>The look of a building's walls.</summary>
public enum BuildingStyle { Brick, Stucco, Office, Glass, Shop, Industrial }

/// <summary>A building: footprint centre and size on the ground, height, style; it stands on <see cref="Base"/>.</summary>
public readonly record struct BuildingLayout(Vector2 Centre, Vector2 Size, float Height, BuildingStyle Style, float Base = 0f)
{
    public Vector2 Min => Centre - Size * 0.5f;
    public Vector2 Max => Centre + Size * 0.5f;

    public bool Covers(Vector3 p, float margin = 0f)
        => p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Y - margin && p.Z <= Max.Y + margin;
}

/// <summary>Small things in the streets.</summary>
public enum PropKind { Lamp, Tree, Bench, Bin, Hydrant, Bollard, ParkedCar, Planter, Fountain, BusStop, TrafficLight }

/// <summary>A prop standing at a place; <see cref="Variant"/> picks a colour or size.</summary>
public readonly record struct PropLayout(PropKind Kind, Vector3 Position, float Yaw = 0f, int Variant = 0);

/// <summary>A wall the car cannot pass, from one point to another on the ground.</summary>
public readonly record struct WallLayout(Vector2 From, Vector2 To, float Height = 3f, float Thickness = 1f);

/// <summary>Light and air of a driving scene.</summary>
public sealed class WorldLook
{
    public Color Ambient { get; init; } = new(0.45f, 0.47f, 0.52f);
    public Color FogColor { get; init; } = new(0.72f, 0.8f, 0.9f);
    public float FogStart { get; init; } = 160f;
    public float FogEnd { get; init; } = 520f;
    public Color SkyTop { get; init; } = new(0.36f, 0.58f, 0.9f);
    public Color SkyHorizon { get; init; } = new(0.72f, 0.8f, 0.9f);
    public Color SunColor { get; init; } = new(1f, 0.95f, 0.86f);
    public float SunIntensity { get; init; } = 1f;
    /// <summary>How many clouds drift over the world (flattened puffs high up; 0 for none).</summary>
    public int Clouds { get; init; } = 0;
    public float CloudHeight { get; init; } = 170f;
    /// <summary>The sun's direction as Euler angles in degrees (pitch down, then yaw).</summary>
    public Vector2 SunAngles { get; init; } = new(50f, -30f);
}

/// <summary>
/// A driving scene described as data: the walled ground, roads, blocks, buildings, props, walls,
/// the look, and the position sets and levels the scene's play reads. <see cref="LayoutBuilder"/>
/// turns it into merged meshes per material and static colliders.
/// </summary>
public sealed class WorldLayout
{
    public string Name { get; init; } = "World";

    /// <summary>The corners of the drivable ground (xz), inside the edge walls.</summary>
    public Vector2 Min { get; init; }
    public Vector2 Max { get; init; }

    /// <summary>How far the visible ground reaches past the walls, so nothing is seen open to the void.</summary>
    public float OuterGround { get; init; } = 500f;

    /// <summary>
    /// Terrain hook for scenes that are not flat: the ground height at a point. When set, the
    /// builder lays no flat ground (the scene adds its own terrain and collider) and stands
    /// props on this height.
    /// </summary>
    public Func<Vector2, float>? GroundHeight { get; init; }

    /// <summary>Whether edge walls are built along the four sides of the ground.</summary>
    public bool EdgeWalls { get; init; } = true;

    public RoadNetwork Roads { get; init; } = new(Array.Empty<Vector3>(), Array.Empty<RoadSegment>());
    public IReadOnlyList<BlockLayout> Blocks { get; init; } = Array.Empty<BlockLayout>();
    public IReadOnlyList<BuildingLayout> Buildings { get; init; } = Array.Empty<BuildingLayout>();
    /// <summary>Buildings beyond the walls: seen, never reached (no colliders).</summary>
    public IReadOnlyList<BuildingLayout> Skyline { get; init; } = Array.Empty<BuildingLayout>();
    public IReadOnlyList<PropLayout> Props { get; init; } = Array.Empty<PropLayout>();
    public IReadOnlyList<WallLayout> Walls { get; init; } = Array.Empty<WallLayout>();
    public WorldLook Look { get; init; } = new();

    public IReadOnlyList<Placement> CarStarts { get; init; } = Array.Empty<Placement>();
    public IReadOnlyList<Placement> MoneyPlaces { get; init; } = Array.Empty<Placement>();
    public IReadOnlyList<Placement> ChallengePlaces { get; init; } = Array.Empty<Placement>();
    public IReadOnlyList<LevelLayout> BarrelLevels { get; init; } = Array.Empty<LevelLayout>();
    public IReadOnlyList<LevelLayout> CheckpointLevels { get; init; } = Array.Empty<LevelLayout>();
    public IReadOnlyList<LevelLayout> TaxiLevels { get; init; } = Array.Empty<LevelLayout>();

    /// <summary>The ground height at a point: the terrain hook, else 0.</summary>
    public float HeightAt(Vector2 p) => GroundHeight?.Invoke(p) ?? 0f;

    /// <summary>The block whose rectangle holds a point, if any.</summary>
    public BlockLayout? BlockAt(Vector3 p)
    {
        foreach (var b in Blocks)
            if (p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Y && p.Z <= b.Max.Y) return b;
        return null;
    }

    /// <summary>The surface height at a point: a raised block's pavement, else the ground.</summary>
    public float SurfaceAt(Vector3 p)
    {
        float g = HeightAt(new Vector2(p.X, p.Z));
        return BlockAt(p) is { AtRoadLevel: false } ? g + Roads.KerbHeight : g;
    }
}
