/*
 * Turns the city's blocks into lists of buildings and props, which CityLayout.Create puts into the
 * world description. Dress is the entry point: it places the traffic lights, then walks the blocks
 * in order and picks a helper by block kind. The helpers append to the same two lists and, where
 * they vary things, draw from one shared seeded generator, so the result is repeatable but depends
 * on the order of blocks and draws. Skyline runs apart from this with its own seed. In the
 * two-dimensional vectors used here, Y holds the world's z.
 */
using System.Numerics;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>The city's buildings and street furniture, laid out from its blocks by fixed seeds.</summary>
public sealed partial class CityLayout
{
    /// <summary>Outside size of the car wash building (x across, z the way through).</summary>
    public static readonly Vector2 CarWashFootprint = new(8f, 14f);

    /// <summary>
    /// Fills buildings and props in place. The block list is only read, and it must already be
    /// complete, because the traffic lights look up the ground under them in it.
    /// </summary>
    private static void Dress(List<BlockLayout> blocks, RoadNetwork roads, List<BuildingLayout> buildings, List<PropLayout> props, Placement carWash)
    {
        // One generator serves all the blocks, so adding, removing or reordering a single draw
        // changes everything generated after it. Use a separate generator for new random details
        // if the existing city must stay as it is.
        var rng = new Random(1207);
        TrafficLights(roads, blocks, props);
        foreach (var block in blocks)
        {
            switch (block.Kind)
            {
                case BlockKind.Buildings:
                    // Edge strips have a wall on one side and get a single row of low buildings
                    // with lamps only. Other building blocks are filled from their pavement
                    // inwards.
                    if (IsEdgeStrip(block)) EdgeRow(block, rng, buildings);
                    else FillBlock(block, roads.PavementWidth, rng, buildings);
                    Pavement(block, roads, rng, props, lampsOnly: IsEdgeStrip(block));
                    break;
                case BlockKind.Park:
                    Park(block, roads, rng, props);
                    Pavement(block, roads, rng, props, lampsOnly: true);
                    break;
                case BlockKind.Plaza:
                    // The car wash's forecourt shares the Plaza kind with the central plaza. The
                    // wash stands at its lot's centre, so comparing centres tells the two apart.
                    if (Near(block.Centre, carWash.Position, 1f)) WashLot(block, props);
                    else PlazaDressing(block, props);
                    break;
                case BlockKind.CarPark:
                    CarPark(block, rng, props);
                    break;
            }
        }
    }

    /// <summary>
    /// Compares on the ground plane and ignores the height of b; a distance of exactly d doesn't
    /// count as near.
    /// </summary>
    private static bool Near(Vector2 a, Vector3 b, float d) => Vector2.Distance(a, new Vector2(b.X, b.Z)) < d;

    /// <summary>
    /// True when any side of the block lies on the boundary of the walled ground. The 0.01 absorbs
    /// floating-point rounding.
    /// </summary>
    private static bool IsEdgeStrip(BlockLayout b)
        => b.Min.X <= Centre.X - HalfSize + 0.01f || b.Max.X >= Centre.X + HalfSize - 0.01f
        || b.Min.Y <= Centre.Z - HalfSize + 0.01f || b.Max.Y >= Centre.Z + HalfSize - 0.01f;

    /// <summary>What a block builds with: tall glass and offices in the middle, brick and stucco round them, lower at the edge.</summary>
    private static (BuildingStyle[] styles, int minFloors, int maxFloors) District(Vector2 at)
    {
        // Measured from the block's centre, so a whole block shares one district. The north-east
        // corner block, centred at (106.5, 103.5) from the middle, has r of about 148 and falls in
        // the outermost group.
        float r = Vector2.Distance(at, new Vector2(Centre.X, Centre.Z));
        // A style listed twice is twice as likely: Office makes up half of the picks here. Both
        // floor limits are inclusive.
        if (r < 80f) return (new[] { BuildingStyle.Glass, BuildingStyle.Office, BuildingStyle.Office, BuildingStyle.Stucco }, 5, 14);
        if (r < 135f) return (new[] { BuildingStyle.Brick, BuildingStyle.Stucco, BuildingStyle.Office, BuildingStyle.Brick, BuildingStyle.Shop }, 3, 7);
        return (new[] { BuildingStyle.Brick, BuildingStyle.Stucco, BuildingStyle.Industrial, BuildingStyle.Shop }, 2, 5);
    }

    private static void FillBlock(BlockLayout block, float pavement, Random rng, List<BuildingLayout> buildings)
    {
        // Pavement is taken off all four sides, and a block left with less than 8 m either way
        // gets no buildings. The southernmost row of blocks is 28 m deep between its roads, which
        // leaves 22 m and so takes the thin-block path below.
        var min = block.Min + new Vector2(pavement);
        var max = block.Max - new Vector2(pavement);
        var size = max - min;
        if (size.X < 8f || size.Y < 8f) return;
        var district = District(block.Centre);
        if (MathF.Min(size.X, size.Y) < 30f)
        {
            // A thin block: one row of buildings through it.
            bool alongX = size.X >= size.Y;
            // Lots are cut along the longer side, and each building spans the full width of the
            // other.
            foreach (var (a, b) in Lots(alongX ? size.X : size.Y, rng))
            {
                var lo = alongX ? new Vector2(min.X + a, min.Y) : new Vector2(min.X, min.Y + a);
                var hi = alongX ? new Vector2(min.X + b, max.Y) : new Vector2(max.X, min.Y + b);
                buildings.Add(MakeBuilding(lo, hi, district, rng));
            }
            return;
        }
        // Rows are 12 to 17 m deep, capped at half the block so that opposite rows can't overlap.
        // With 30 m to fill the cap is 15, which leaves no inner space at all.
        float depth = MathF.Min(12f + (float)rng.NextDouble() * 5f, size.Y * 0.5f);
        float side = MathF.Min(12f + (float)rng.NextDouble() * 5f, size.X * 0.5f);
        // South and north rows run the full width; west and east rows fill between them.
        foreach (var (a, b) in Lots(size.X, rng))
            buildings.Add(MakeBuilding(new Vector2(min.X + a, min.Y), new Vector2(min.X + b, min.Y + depth), district, rng));
        foreach (var (a, b) in Lots(size.X, rng))
            buildings.Add(MakeBuilding(new Vector2(min.X + a, max.Y - depth), new Vector2(min.X + b, max.Y), district, rng));
        // The length left for the west and east rows. At 4 m or less they are skipped, and the
        // yard hall with them.
        float inner = size.Y - depth * 2f;
        if (inner > 4f)
        {
            foreach (var (a, b) in Lots(inner, rng))
                buildings.Add(MakeBuilding(new Vector2(min.X, min.Y + depth + a), new Vector2(min.X + side, min.Y + depth + b), district, rng));
            foreach (var (a, b) in Lots(inner, rng))
                buildings.Add(MakeBuilding(new Vector2(max.X - side, min.Y + depth + a), new Vector2(max.X, min.Y + depth + b), district, rng));
            // The yard in the middle gets a low hall so no gap shows between the rows.
            var yardMin = new Vector2(min.X + side, min.Y + depth);
            var yardMax = new Vector2(max.X - side, max.Y - depth);
            // The side rows can meet in the middle, so the hall is added only when more than 2 m
            // is open both ways.
            if (yardMax.X - yardMin.X > 2f && yardMax.Y - yardMin.Y > 2f)
                buildings.Add(new BuildingLayout((yardMin + yardMax) * 0.5f, yardMax - yardMin, 4.5f, BuildingStyle.Industrial, 0.15f));
        }
    }

    /// <summary>Low buildings between the ring road's pavement and the edge wall.</summary>
    private static void EdgeRow(BlockLayout block, Random rng, List<BuildingLayout> buildings)
    {
        const float pavement = 3f;
        var size = block.Size;
        bool alongX = size.X >= size.Y;
        // The south and north strips reach the west wall too, so west counts only for strips that
        // run north to south. Each flag tells which long side has the wall behind it.
        bool south = block.Min.Y <= Centre.Z - HalfSize + 0.01f && alongX;
        bool west = block.Min.X <= Centre.X - HalfSize + 0.01f && !alongX;
        var district = (new[] { BuildingStyle.Brick, BuildingStyle.Stucco, BuildingStyle.Shop, BuildingStyle.Industrial }, 2, 4);
        float length = alongX ? size.X : size.Y;
        // Back to the wall, front behind the pavement by the road.
        foreach (var (a, b) in Lots(length - 2f, rng))
        {
            Vector2 lo, hi;
            // A strip is 11.5 m deep. Taking 3 m of pavement off the road side and 0.5 m off the
            // wall side leaves buildings 8 m deep.
            if (alongX)
            {
                lo = new Vector2(block.Min.X + 1f + a, south ? block.Min.Y + 0.5f : block.Min.Y + pavement);
                hi = new Vector2(block.Min.X + 1f + b, south ? block.Max.Y - pavement : block.Max.Y - 0.5f);
            }
            else
            {
                lo = new Vector2(west ? block.Min.X + 0.5f : block.Min.X + pavement, block.Min.Y + a);
                hi = new Vector2(west ? block.Max.X - pavement : block.Max.X - 0.5f, block.Min.Y + b);
            }
            buildings.Add(MakeBuilding(lo, hi, district, rng));
        }
    }

    /// <summary>Signals on the corners where an avenue crosses a street, one facing each road's traffic.</summary>
    private static void TrafficLights(RoadNetwork roads, List<BlockLayout> blocks, List<PropLayout> props)
    {
        for (int iz = 1; iz + 1 < LinesZ.Length; iz++)
            for (int ix = 1; ix + 1 < LinesX.Length; ix++)
            {
                if (ix != AvenueX && iz != AvenueZ) continue;
                int n = Node(ix, iz);
                if (roads.SegmentsAt(n).Count < 4) continue;
                var c = roads.Nodes[n];
                // Puts the pole 0.8 m beyond the edge of the carriageway: 7.8 m from the centre
                // line of an avenue, 4.3 m from that of a street.
                float hx = HalfWidthX(ix) + 0.8f, hz = HalfWidthZ(iz) + 0.8f;
                // Each corner's signal faces the traffic that arrives on its right-hand side.
                foreach (var (dx, dz, yaw) in new[] { (hx, -hz, 0f), (-hx, hz, 180f), (-hx, -hz, 90f), (hx, hz, -90f) })
                {
                    var at = c + new Vector3(dx, 0f, dz);
                    // On the corner's pavement, or on the paving of a square at road level.
                    bool raised = blocks.Any(b => !b.AtRoadLevel && at.X >= b.Min.X && at.X <= b.Max.X && at.Z >= b.Min.Y && at.Z <= b.Max.Y);
                    // Raised blocks have their pavement at kerb height; squares at road level, and
                    // spots outside any block, use 0. Without the test the poles would float or
                    // sink.
                    at.Y = raised ? roads.KerbHeight : 0f;
                    props.Add(new PropLayout(PropKind.TrafficLight, at, yaw));
                }
            }
    }

    /// <summary>Splits a frontage into lots 10 to 22 m wide.</summary>
    private static List<(float, float)> Lots(float length, Random rng)
    {
        // The lots run end to end from 0 to the full length. For a length of 34 with draws of 15
        // and 12, the second would leave 7, so it is stretched and the result is (0, 15) and (15,
        // 34).
        var lots = new List<(float, float)>();
        float at = 0f;
        // The 0.5 margin stops a rounding remainder from becoming a sliver of a lot; a length of
        // 0.5 or less gives an empty list.
        while (length - at > 0.5f)
        {
            float w = 10f + (float)rng.NextDouble() * 12f;
            // A remainder under 9 m joins the current lot, so the last one can be nearly 31 m
            // wide, and a frontage under 19 m is always a single lot. The same test trims a draw
            // that would overshoot the end.
            if (length - at - w < 9f) w = length - at;
            lots.Add((at, at + w));
            at += w;
        }
        return lots;
    }

    /// <summary>
    /// Makes exactly two draws, style and then floors, whatever the style turns out to be.
    /// </summary>
    private static BuildingLayout MakeBuilding(Vector2 min, Vector2 max, (BuildingStyle[] styles, int minFloors, int maxFloors) district, Random rng)
    {
        var style = district.styles[rng.Next(district.styles.Length)];
        // Next excludes its upper bound, hence the + 1. The caps for shops and industrial
        // buildings come afterwards and can go below the district's minimum: a shop drawn with 5
        // floors ends up with 2.
        int floors = rng.Next(district.minFloors, district.maxFloors + 1);
        if (style == BuildingStyle.Shop) floors = Math.Min(floors, 2);
        if (style == BuildingStyle.Industrial) floors = Math.Min(floors, 3);
        // A hand's breadth between neighbours so their walls never fight in the depth buffer.
        var gap = new Vector2(0.05f);
        return new BuildingLayout((min + max) * 0.5f, max - min - gap * 2f, floors * 3.2f + 0.6f, style, 0.15f);
    }

    /// <summary>Lamps along the kerb facing the road, trees between them, now and then a bin, a bench or a hydrant.</summary>
    private static void Pavement(BlockLayout block, RoadNetwork roads, Random rng, List<PropLayout> props, bool lampsOnly)
    {
        float y = roads.KerbHeight;
        var min = block.Min;
        var max = block.Max;
        // Sides as (start, end, inward normal) where a road runs alongside.
        var sides = new List<(Vector2 a, Vector2 b, Vector2 inward)>();
        // A side on the boundary wall is left out. Each side runs with the block on its left,
        // which is the way inward points.
        if (min.Y > Centre.Z - HalfSize + 1f) sides.Add((new(min.X, min.Y), new(max.X, min.Y), new(0, 1)));
        if (max.Y < Centre.Z + HalfSize - 1f) sides.Add((new(max.X, max.Y), new(min.X, max.Y), new(0, -1)));
        if (min.X > Centre.X - HalfSize + 1f) sides.Add((new(min.X, max.Y), new(min.X, min.Y), new(1, 0)));
        if (max.X < Centre.X + HalfSize - 1f) sides.Add((new(max.X, min.Y), new(max.X, max.Y), new(-1, 0)));
        // Counts across all sides of the block, so the sequence of trees, bins, benches and
        // hydrants carries on round the corners.
        int n = 0;
        foreach (var (a, b, inward) in sides)
        {
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            float lampYaw = Yaw(new Vector3(-inward.X, 0, -inward.Y));
            // Lamps stand every 26 m, with one other item midway. On a 50 m side that gives lamps
            // at 6 and 32 and an item at 19; the next, at 45, is too near the corner.
            for (float t = 6f; t < len - 5f; t += 26f)
            {
                var p = a + dir * t + inward * 0.6f;
                props.Add(new PropLayout(PropKind.Lamp, new Vector3(p.X, y, p.Y), lampYaw));
                if (lampsOnly) continue;
                var q = a + dir * (t + 13f) + inward * 1.0f;
                if (t + 13f < len - 6f)
                {
                    int pick = (n++) % 7;
                    // In each run of seven, positions 0, 1, 2 and 4 are trees. Benches stand
                    // further in, at 2.2 m, and are turned half a circle from the lamps'
                    // direction.
                    var kind = pick switch { 3 => PropKind.Bin, 5 => PropKind.Bench, 6 => PropKind.Hydrant, _ => PropKind.Tree };
                    float yaw = kind == PropKind.Bench ? Yaw(new Vector3(-inward.X, 0, -inward.Y)) + 180f : 0f;
                    var at = kind == PropKind.Bench ? a + dir * (t + 13f) + inward * 2.2f : q;
                    props.Add(new PropLayout(kind, new Vector3(at.X, y, at.Y), yaw, rng.Next(8)));
                }
            }
        }
    }

    private static void Park(BlockLayout block, RoadNetwork roads, Random rng, List<PropLayout> props)
    {
        float y = roads.KerbHeight;
        var c = block.Centre;
        props.Add(new PropLayout(PropKind.Fountain, new Vector3(c.X, y, c.Y)));
        // Keeps the tree grid 3 m inside the pavement, so the shift of up to 1.2 m can't push a
        // tree onto it.
        var gmin = block.Min + new Vector2(roads.PavementWidth + 3f);
        var gmax = block.Max - new Vector2(roads.PavementWidth + 3f);
        for (float x = gmin.X; x <= gmax.X; x += 7f)
            for (float z = gmin.Y; z <= gmax.Y; z += 7f)
            {
                // Keep the paths and the fountain clear.
                if (MathF.Abs(x - c.X) < 4f || MathF.Abs(z - c.Y) < 4f) continue;
                // The tests use the grid point, before the random shift, so a tree can end up 2.8
                // m from a path's middle line. Skipped points make no draws.
                if (Vector2.Distance(new Vector2(x, z), c) < 9f) continue;
                float jx = (float)rng.NextDouble() * 2.4f - 1.2f, jz = (float)rng.NextDouble() * 2.4f - 1.2f;
                props.Add(new PropLayout(PropKind.Tree, new Vector3(x + jx, y, z + jz), 0f, rng.Next(8)));
            }
        // Two benches on each side of the path that runs along x, 12 m either way from the
        // fountain (6 * 2).
        foreach (var (dx, dz, yaw) in new[] { (6f, 2.6f, 180f), (-6f, 2.6f, 180f), (6f, -2.6f, 0f), (-6f, -2.6f, 0f) })
            props.Add(new PropLayout(PropKind.Bench, new Vector3(c.X + dx * 2f, y, c.Y + dz), yaw));
    }

    /// <summary>Bollards with gaps for cars along the plaza's edge, planters in its corners; the middle stays open.</summary>
    private static void PlazaDressing(BlockLayout block, List<PropLayout> props)
    {
        // Uses no random numbers; positions and variants follow from the block's size and place
        // alone. Heights are 0 because the plaza is at road level.
        var min = block.Min;
        var max = block.Max;
        foreach (var (cx, cz) in new[] { (min.X + 3f, min.Y + 3f), (max.X - 3f, min.Y + 3f), (min.X + 3f, max.Y - 3f), (max.X - 3f, max.Y - 3f) })
        {
            props.Add(new PropLayout(PropKind.Planter, new Vector3(cx, 0f, cz)));
            props.Add(new PropLayout(PropKind.Lamp, new Vector3(cx + (cx < block.Centre.X ? 2.5f : -2.5f), 0f, cz), cx < block.Centre.X ? 90f : -90f));
        }
        // Bollards in short runs with wide openings between.
        for (float x = min.X + 8f; x < max.X - 8f; x += 1.8f)
        {
            // Divides the side into 12 m stretches and leaves the odd ones open. The first run has
            // bollards at 8, 9.8 and 11.6 m, then nothing until just past 24 m.
            if (((int)((x - min.X) / 12f)) % 2 == 1) continue;
            props.Add(new PropLayout(PropKind.Bollard, new Vector3(x, 0f, min.Y + 0.6f)));
            props.Add(new PropLayout(PropKind.Bollard, new Vector3(x, 0f, max.Y - 0.6f)));
        }
        // Trees along the long sides with benches between them, lamps at the ends, well clear of the barrel ground.
        for (float x = min.X + 14f; x < max.X - 10f; x += 16f)
        {
            // The variant comes from the position, and & 7 keeps it within 0 to 7 even for
            // negative x. The + 3 gives the tree on the opposite side a different one.
            props.Add(new PropLayout(PropKind.Tree, new Vector3(x, 0f, min.Y + 3.5f), 0f, (int)x & 7));
            props.Add(new PropLayout(PropKind.Tree, new Vector3(x, 0f, max.Y - 3.5f), 0f, ((int)x + 3) & 7));
            if (x + 8f < max.X - 10f)
            {
                props.Add(new PropLayout(PropKind.Bench, new Vector3(x + 8f, 0f, min.Y + 3.5f), 180f));
                props.Add(new PropLayout(PropKind.Bench, new Vector3(x + 8f, 0f, max.Y - 3.5f), 0f));
            }
        }
        for (float z = min.Y + 14f; z < max.Y - 10f; z += 14f)
        {
            props.Add(new PropLayout(PropKind.Lamp, new Vector3(min.X + 1.5f, 0f, z), 90f));
            props.Add(new PropLayout(PropKind.Lamp, new Vector3(max.X - 1.5f, 0f, z), -90f));
        }
    }

    private static void WashLot(BlockLayout block, List<PropLayout> props)
    {
        // The lot is 50 m wide with the wash on its middle line, so the queue, 6 m from the east
        // side, stands 19 m from that line.
        var min = block.Min;
        var max = block.Max;
        props.Add(new PropLayout(PropKind.Lamp, new Vector3(min.X + 2f, 0f, min.Y + 2f), 45f));
        props.Add(new PropLayout(PropKind.Lamp, new Vector3(max.X - 2f, 0f, max.Y - 2f), -135f));
        // Cars waiting their turn, well off the wash's line.
        for (int i = 0; i < 4; i++)
            props.Add(new PropLayout(PropKind.ParkedCar, new Vector3(max.X - 6f, 0f, min.Y + 6f + i * 3.2f), 90f, i));
        for (int i = 0; i < 3; i++)
            props.Add(new PropLayout(PropKind.Planter, new Vector3(min.X + 5f, 0f, min.Y + 10f + i * 10f), 90f));
    }

    /// <summary>Cars in some bays, the rest free; bays are drawn by the builder in rows from the south-west.</summary>
    private static void CarPark(BlockLayout block, Random rng, List<PropLayout> props)
    {
        // These sizes and the starting offsets must agree with the bays the builder draws, or the
        // cars would stand across the lines.
        const float bayW = 2.8f, bayL = 5.2f;
        int v = 0;
        // One step is two facing rows of bays plus a 7 m aisle, 17.4 m in all. The car park is 40
        // by 43 m, which fits two steps of 11 bays per row, so 44 bays.
        for (float z = block.Min.Y + 3f; z + bayL * 2f + 7f <= block.Max.Y - 2f; z += bayL * 2f + 7f)
            for (float x = block.Min.X + 4f; x + bayW <= block.Max.X - 4f; x += bayW)
            {
                // Every bay makes a draw, but v advances only when a car is placed, so consecutive
                // cars get consecutive variants.
                if (rng.NextDouble() < 0.45) props.Add(new PropLayout(PropKind.ParkedCar, new Vector3(x + bayW * 0.5f, 0f, z + bayL * 0.5f), 0f, v++));
                if (rng.NextDouble() < 0.45) props.Add(new PropLayout(PropKind.ParkedCar, new Vector3(x + bayW * 0.5f, 0f, z + bayL * 1.5f), 180f, v++));
            }
        props.Add(new PropLayout(PropKind.Lamp, new Vector3(block.Min.X + 1.5f, 0f, block.Max.Y - 1.5f), 135f));
        props.Add(new PropLayout(PropKind.Lamp, new Vector3(block.Max.X - 1.5f, 0f, block.Max.Y - 1.5f), -135f));
    }

    /// <summary>Towers beyond the wall: seen over the edge buildings, never reached.</summary>
    private static List<BuildingLayout> Skyline()
    {
        // A seed of its own keeps the skyline unchanged when the city's dressing is altered, and
        // the other way round.
        var rng = new Random(77);
        var list = new List<BuildingLayout>();
        for (int i = 0; i < 64; i++)
        {
            float a = i * MathF.Tau / 64f;
            // The distance from the centre to the square wall in direction a: 150 straight ahead,
            // about 212 towards a corner. Adding at least 30 keeps even the widest tower, 15 m
            // from middle to side, outside the wall.
            float edge = HalfSize / MathF.Max(MathF.Abs(MathF.Sin(a)), MathF.Abs(MathF.Cos(a)));
            float r = edge + 30f + (float)rng.NextDouble() * 110f;
            var at = new Vector2(Centre.X + MathF.Sin(a) * r, Centre.Z + MathF.Cos(a) * r);
            var size = new Vector2(14f + (float)rng.NextDouble() * 16f, 14f + (float)rng.NextDouble() * 16f);
            float h = 16f + (float)rng.NextDouble() * 50f;
            // The cast relies on BuildingStyle having the values 0 to 3; reordering that enum
            // would change the towers.
            var style = (BuildingStyle)rng.Next(4);
            // Rounds the height to whole floors of 3.2 m: a draw of 50 becomes 16 floors, 51.2 m.
            list.Add(new BuildingLayout(at, size, MathF.Round(h / 3.2f) * 3.2f, style));
        }
        return list;
    }

    /// <summary>
    /// Gives degrees clockwise from north as seen from above: +z is 0 and +x is 90. The height is
    /// ignored, and the direction needn't be of unit length.
    /// </summary>
    internal static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
}
