using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>What the builder made: the world's root and what it cost.</summary>
public sealed class BuiltWorld
{
    public GameObject? Root { get; internal set; }
    /// <summary>Mesh objects made (one per material that holds anything): the world's draw calls.</summary>
    public int MeshObjects { get; internal set; }
    public int StaticColliders { get; internal set; }
    public int Triangles { get; internal set; }
}

/// <summary>A static box collider the world will have (the batch draws its mesh); a rough one (kerbed slabs, grass) rumbles under the tyres.</summary>
public readonly record struct SolidBox(string Name, Vector3 Centre, Vector3 Size, float Yaw, float Roughness = 0f);

/// <summary>
/// The pure part of a built world: one finished mesh per material and the boxes of its solid
/// things. Made from plain data only (no scene objects), so it can be made on any thread.
/// </summary>
public sealed class WorldGeometry
{
    internal List<(Material Material, Mesh Mesh)> MeshList { get; } = new();
    internal List<SolidBox> SolidList { get; } = new();

    /// <summary>The layout's light, fog and sun, made into the scene's with the objects.</summary>
    public WorldLook Look { get; internal set; } = null!;

    public IReadOnlyList<(Material Material, Mesh Mesh)> Meshes => MeshList;
    public IReadOnlyList<SolidBox> Solids => SolidList;
}

/// <summary>
/// Turns a <see cref="WorldLayout"/> into the world: merged meshes per material under one
/// "World" root, one static box collider per solid thing (ground, blocks, buildings, walls,
/// props the car can hit), and the sun and air of the layout's look. The meshes and boxes are
/// worked out first (<see cref="Geometry"/>, plain data: a loading scene runs it on a worker
/// thread), then made into objects (<see cref="ObjectSteps"/>, on the scene's thread).
/// <see cref="Steps"/> does both as steps on one thread; <see cref="Build"/> runs it at once.
/// </summary>
public static class LayoutBuilder
{
    /// <summary>How high the edge walls' colliders reach (above any car's roof, so none is thrown over).</summary>
    public const float WallColliderHeight = 8f;

    /// <summary>Solid objects made per step: a city's hundreds spread over a few steps.</summary>
    private const int SolidsPerStep = 250;

    /// <summary>Builds the whole world at once.</summary>
    public static BuiltWorld Build(WorldLayout layout)
    {
        var result = new BuiltWorld();
        foreach (var _ in Steps(layout, result)) { }
        return result;
    }

    /// <summary>
    /// The build as steps on the scene's thread; each yields the fraction done so far. The steps
    /// must run inside the scene being built (a scene recipe's enumerator forwards them).
    /// </summary>
    public static IEnumerable<float> Steps(WorldLayout layout, BuiltWorld result)
    {
        var geometry = new WorldGeometry();
        foreach (float done in GeometrySteps(layout, geometry)) yield return done * 0.8f;
        foreach (float done in ObjectSteps(geometry, result)) yield return 0.8f + done * 0.2f;
    }

    /// <summary>
    /// The build from geometry being made elsewhere: steps that wait for it (a short wait each,
    /// so the frame goes on), then make the objects. Same world as <see cref="Steps"/>.
    /// </summary>
    public static IEnumerable<float> Steps(Task<WorldGeometry> geometry, BuiltWorld result)
    {
        while (!geometry.Wait(1)) yield return 0f;
        foreach (float done in ObjectSteps(geometry.GetAwaiter().GetResult(), result)) yield return done;
    }

    /// <summary>The meshes and solid boxes of a layout, all at once; touches no scene, so any thread may run it.</summary>
    public static WorldGeometry Geometry(WorldLayout layout)
    {
        var geometry = new WorldGeometry();
        foreach (var _ in GeometrySteps(layout, geometry)) { }
        return geometry;
    }

    private static IEnumerable<float> GeometrySteps(WorldLayout layout, WorldGeometry geometry)
    {
        var batch = new MeshBatch();
        var ctx = new Context(layout, batch, geometry.SolidList);
        geometry.Look = layout.Look;

        Ground(ctx);
        yield return 0.05f;

        var roads = layout.Roads;
        for (int s = 0; s < roads.Segments.Count; s++)
        {
            RoadMarkings(ctx, s);
            if (s % 12 == 11) yield return 0.05f + 0.15f * s / roads.Segments.Count;
        }
        for (int n = 0; n < roads.Nodes.Count; n++) Junction(ctx, n);
        yield return 0.2f;

        for (int i = 0; i < layout.Blocks.Count; i++)
        {
            Block(ctx, layout.Blocks[i]);
            if (i % 6 == 5) yield return 0.2f + 0.15f * i / layout.Blocks.Count;
        }
        yield return 0.35f;

        for (int i = 0; i < layout.Buildings.Count; i++)
        {
            Building(ctx, layout.Buildings[i], solid: true);
            if (i % 40 == 39) yield return 0.35f + 0.2f * i / layout.Buildings.Count;
        }
        foreach (var b in layout.Skyline) Building(ctx, b, solid: false);
        Clouds(ctx);
        yield return 0.55f;

        for (int i = 0; i < layout.Props.Count; i++)
        {
            PropArt.Add(ctx, layout.Props[i]);
            if (i % 150 == 149) yield return 0.55f + 0.15f * i / layout.Props.Count;
        }
        Walls(ctx);
        yield return 0.7f;

        // One mesh per material that holds anything.
        var materials = batch.Materials;
        for (int i = 0; i < materials.Count; i++)
        {
            int vertices = batch.VertexCount(materials[i]);
            if (batch.Take(materials[i]) is { } mesh) geometry.MeshList.Add((materials[i], mesh));
            if (vertices > 20000 || i % 8 == 7) yield return 0.7f + 0.3f * (i + 1) / materials.Count;
        }
        yield return 1f;
    }

    /// <summary>
    /// Makes the world's objects from its geometry: the sun and air, the "World" root with its
    /// "Solids" (a box collider each) and "Meshes" (an object per material). Runs inside the scene being built.
    /// </summary>
    public static IEnumerable<float> ObjectSteps(WorldGeometry geometry, BuiltWorld result)
    {
        var root = new GameObject("World");
        result.Root = root;
        ApplyLook(geometry.Look);
        var solids = ArtObject("Solids", root.Transform);
        var meshes = ArtObject("Meshes", root.Transform);
        int steps = geometry.Solids.Count / SolidsPerStep + 2;
        for (int i = 0; i < geometry.Solids.Count; i++)
        {
            var box = geometry.Solids[i];
            var go = MeshBatch.Solid(solids.Transform, box.Name, box.Centre, box.Size, box.Yaw);
            if (box.Roughness > 0f) go.AddComponent<GroundSurface>().Roughness = box.Roughness;
            result.StaticColliders++;
            if (i % SolidsPerStep == SolidsPerStep - 1) yield return (i + 1f) / SolidsPerStep / steps;
        }
        foreach (var (material, mesh) in geometry.Meshes)
        {
            var go = ArtObject(material.Name, meshes.Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = !LayoutArt.LiesFlat(material);
            result.MeshObjects++;
            result.Triangles += mesh.TriangleCount;
        }
        yield return 1f;
    }

    /// <summary>Sets the scene's ambient light and fog and makes the sun.</summary>
    public static void ApplyLook(WorldLook look)
    {
        var air = RenderSettings.Current;
        air.AmbientLight = look.Ambient;
        air.FogColor = look.FogColor;
        air.FogStart = look.FogStart;
        air.FogEnd = look.FogEnd;
        air.SkyGradient = true;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = look.SunColor;
        sun.Intensity = look.SunIntensity;
        sun.Transform.Rotation = Rotation3.Euler(look.SunAngles.X, look.SunAngles.Y, 0f);
    }

    internal sealed class Context
    {
        private readonly List<SolidBox> solids;

        public Context(WorldLayout layout, MeshBatch batch, List<SolidBox> solids)
        {
            Layout = layout;
            Batch = batch;
            this.solids = solids;
        }

        public WorldLayout Layout { get; }
        public MeshBatch Batch { get; }

        public MeshBuilder For(Material m) => Batch.For(m);

        /// <summary>A static box collider (the mesh is drawn by the batch); a rough one rumbles under the tyres.</summary>
        public void Solid(string name, Vector3 centre, Vector3 size, float yaw = 0f, float roughness = 0f)
            => solids.Add(new SolidBox(name, centre, size, yaw, roughness));
    }

    private static GameObject ArtObject(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    private static void Ground(Context ctx)
    {
        var l = ctx.Layout;
        if (l.GroundHeight is not null) return; // the scene lays its own terrain
        MeshBatch.Ground(ctx.For(LayoutArt.Asphalt), l.Min, l.Max, 0f, 6f);
        var far = new Vector2(l.OuterGround);
        MeshBatch.Ground(ctx.For(LayoutArt.Ground), l.Min - far, l.Max + far, -0.03f, 8f);
        var centre = (l.Min + l.Max) * 0.5f;
        var size = l.Max - l.Min + new Vector2(40f);
        ctx.Solid("Ground", new Vector3(centre.X, -1f, centre.Y), new Vector3(size.X, 2f, size.Y));
    }

    private static void RoadMarkings(Context ctx, int s)
    {
        var roads = ctx.Layout.Roads;
        var seg = roads.Segments[s];
        var a = roads.Nodes[seg.From];
        var b = roads.Nodes[seg.To];
        var d = Vector3.Normalize(b - a);
        var right = new Vector3(d.Z, 0f, -d.X);
        float trimA = roads.JunctionHalfSize(seg.From) + RoadNetwork.StopLineBack, trimB = roads.JunctionHalfSize(seg.To) + RoadNetwork.StopLineBack;
        var start = a + d * trimA;
        var end = b - d * trimB;
        float len = Vector3.Distance(start, end);
        if (len <= 1f) return;
        const float y = 0.012f;
        var lift = new Vector3(0f, y, 0f);
        var white = ctx.For(LayoutArt.PaintWhite);
        var yellow = ctx.For(LayoutArt.PaintYellow);
        if (seg.LanesEachWay > 1)
        {
            // A double line down the middle, dashes between the lanes.
            MeshBatch.Strip(yellow, start + right * 0.15f + lift, end + right * 0.15f + lift, 0.12f);
            MeshBatch.Strip(yellow, start - right * 0.15f + lift, end - right * 0.15f + lift, 0.12f);
            for (int lane = 1; lane < seg.LanesEachWay; lane++)
                foreach (float side in new[] { -1f, 1f })
                    Dashes(white, start + right * (side * lane * seg.LaneWidth) + lift, d, len, 3f, 6f, 0.12f);
        }
        else
        {
            Dashes(white, start + lift, d, len, 3f, 5f, 0.14f);
        }
        // Edge lines along the kerbs.
        float edge = seg.HalfWidth - 0.35f;
        MeshBatch.Strip(white, start + right * edge + lift, end + right * edge + lift, 0.12f);
        MeshBatch.Strip(white, start - right * edge + lift, end - right * edge + lift, 0.12f);
        // A zebra crossing and a stop line at each end.
        Crossing(white, a + d * (roads.JunctionHalfSize(seg.From) + RoadNetwork.CrossingBack) + lift, d, right, seg.HalfWidth);
        Crossing(white, b - d * (roads.JunctionHalfSize(seg.To) + RoadNetwork.CrossingBack) + lift, d, right, seg.HalfWidth);
        MeshBatch.Strip(white, a + d * trimA + lift, a + d * trimA - right * (seg.HalfWidth - 0.3f) + lift, 0.3f);
        MeshBatch.Strip(white, b - d * trimB + lift, b - d * trimB + right * (seg.HalfWidth - 0.3f) + lift, 0.3f);
    }

    private static void Dashes(MeshBuilder b, Vector3 start, Vector3 d, float len, float dash, float gap, float width)
    {
        for (float t = gap * 0.5f; t + dash <= len; t += dash + gap)
            MeshBatch.Strip(b, start + d * t, start + d * (t + dash), width);
    }

    private static void Crossing(MeshBuilder b, Vector3 centre, Vector3 d, Vector3 right, float halfWidth)
    {
        for (float x = -halfWidth + 0.8f; x <= halfWidth - 0.6f; x += 1.1f)
            MeshBatch.Strip(b, centre + right * x - d * 1.4f, centre + right * x + d * 1.4f, 0.55f);
    }

    /// <summary>A junction is bare asphalt; its corners are the blocks' rounded-off kerbs. Nothing else to add.</summary>
    private static void Junction(Context ctx, int node) { }

    private static void Block(Context ctx, BlockLayout block)
    {
        var roads = ctx.Layout.Roads;
        float k = roads.KerbHeight;
        var min = block.Min;
        var max = block.Max;
        if (block.AtRoadLevel)
        {
            var surface = block.Kind == BlockKind.Plaza ? LayoutArt.PlazaTiles : LayoutArt.Asphalt;
            MeshBatch.Ground(ctx.For(surface), min, max, 0.006f, block.Kind == BlockKind.Plaza ? 8f : 6f);
            if (block.Kind == BlockKind.CarPark) CarParkBays(ctx, block);
            else if (MathF.Min(block.Size.X, block.Size.Y) > 45f) PlazaInlay(ctx, block);
            // A flush border of pavement so the square reads as part of the street.
            var pave = ctx.For(LayoutArt.Pavement);
            float w = 1.2f;
            MeshBatch.Ground(pave, min, new Vector2(max.X, min.Y + w), 0.008f, 2f);
            MeshBatch.Ground(pave, new Vector2(min.X, max.Y - w), max, 0.008f, 2f);
            MeshBatch.Ground(pave, min, new Vector2(min.X + w, max.Y), 0.008f, 2f);
            MeshBatch.Ground(pave, new Vector2(max.X - w, min.Y), max, 0.008f, 2f);
            return;
        }
        // A raised slab: kerb faces round the edge, pavement on top.
        var kerb = ctx.For(LayoutArt.Kerb);
        kerb.SetTransform(new Vector3(block.Centre.X, k * 0.5f, block.Centre.Y));
        kerb.Box(new Vector3(block.Size.X, k, block.Size.Y));
        kerb.ResetTransform();
        var top = ctx.For(LayoutArt.Pavement);
        MeshBatch.Ground(top, min, max, k + 0.002f, 2f);
        // Kerb stones along the edge, a hand's width, lighter than the slabs.
        foreach (var (p, q) in Edges(min, max, 0.15f))
            MeshBatch.Strip(kerb, new Vector3(p.X, k + 0.004f, p.Y), new Vector3(q.X, k + 0.004f, q.Y), 0.3f);
        if (block.Kind == BlockKind.Park)
        {
            float pw = roads.PavementWidth;
            var gmin = min + new Vector2(pw);
            var gmax = max - new Vector2(pw);
            MeshBatch.Ground(ctx.For(LayoutArt.Grass), gmin, gmax, k + 0.006f, 5f);
            // Paths across the park, corner to corner through the middle.
            var c = block.Centre;
            var path = ctx.For(LayoutArt.PlazaTiles);
            MeshBatch.Strip(path, new Vector3(gmin.X, k + 0.01f, c.Y), new Vector3(gmax.X, k + 0.01f, c.Y), 3f);
            MeshBatch.Strip(path, new Vector3(c.X, k + 0.01f, gmin.Y), new Vector3(c.X, k + 0.01f, gmax.Y), 3f);
        }
        // Over the kerb onto slabs, or the grass of a park: the tyres say so.
        ctx.Solid("Block", new Vector3(block.Centre.X, k * 0.5f - 0.5f, block.Centre.Y), new Vector3(block.Size.X, k + 1f, block.Size.Y),
            roughness: block.Kind == BlockKind.Park ? 0.8f : 0.35f);
    }

    private static IEnumerable<(Vector2, Vector2)> Edges(Vector2 min, Vector2 max, float inset)
    {
        var a = min + new Vector2(inset);
        var b = max - new Vector2(inset);
        yield return (new Vector2(a.X, a.Y), new Vector2(b.X, a.Y));
        yield return (new Vector2(b.X, a.Y), new Vector2(b.X, b.Y));
        yield return (new Vector2(b.X, b.Y), new Vector2(a.X, b.Y));
        yield return (new Vector2(a.X, b.Y), new Vector2(a.X, a.Y));
    }

    /// <summary>A stone border a little inside the edge and a ring of stone round the middle, laid flush in the tiles.</summary>
    private static void PlazaInlay(Context ctx, BlockLayout block)
    {
        var stone = ctx.For(LayoutArt.Stone);
        const float y = 0.01f;
        foreach (var (p, q) in Edges(block.Min, block.Max, 2.4f))
            MeshBatch.Strip(stone, new Vector3(p.X, y, p.Y), new Vector3(q.X, y, q.Y), 0.6f);
        float r = MathF.Min(block.Size.X, block.Size.Y) * 0.3f;
        var c = new Vector3(block.Centre.X, y, block.Centre.Y);
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            foreach (float rr in new[] { r, r * 0.35f })
                MeshBatch.Strip(stone, c + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * rr, c + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * rr, 0.8f);
        }
    }

    private static void CarParkBays(Context ctx, BlockLayout block)
    {
        var white = ctx.For(LayoutArt.PaintWhite);
        const float y = 0.014f, bayW = 2.8f, bayL = 5.2f;
        // Rows of bays facing each other across aisles, running along x.
        for (float z = block.Min.Y + 3f; z + bayL * 2f + 7f <= block.Max.Y - 2f; z += bayL * 2f + 7f)
            for (float x = block.Min.X + 4f; x + bayW <= block.Max.X - 4f; x += bayW)
            {
                MeshBatch.Strip(white, new Vector3(x, y, z), new Vector3(x, y, z + bayL), 0.12f);
                MeshBatch.Strip(white, new Vector3(x, y, z + bayL), new Vector3(x, y, z + bayL * 2f), 0.12f);
            }
    }

    private static void Building(Context ctx, BuildingLayout b, bool solid)
    {
        var facade = ctx.For(LayoutArt.FacadeFor(b.Style));
        var min = new Vector3(b.Min.X, b.Base, b.Min.Y);
        var max = new Vector3(b.Max.X, b.Base + b.Height, b.Max.Y);
        // Each building a shade of its own, so a street of one style is not one colour.
        facade.Color = Tint(b.Centre);
        MeshBatch.Walls(facade, min, max, LayoutArt.BayWidth, LayoutArt.FloorHeight, LayoutArt.FacadeTileBays);
        facade.Color = new Color32(255, 255, 255, 255);
        MeshBatch.Ground(ctx.For(LayoutArt.Roof), b.Min, b.Max, max.Y, 4f);
        // A parapet round the roof and, on taller blocks, a plant room.
        var trim = ctx.For(LayoutArt.RoofTrim);
        foreach (var (p, q) in Edges(b.Min, b.Max, 0.2f))
        {
            var mid = (p + q) * 0.5f;
            var len = Vector2.Distance(p, q) + 0.4f;
            bool alongX = MathF.Abs(p.Y - q.Y) < 0.01f;
            trim.SetTransform(new Vector3(mid.X, max.Y + 0.3f, mid.Y));
            trim.Box(alongX ? new Vector3(len, 0.6f, 0.4f) : new Vector3(0.4f, 0.6f, len));
        }
        if (b.Height > 14f && b.Size.X > 8f && b.Size.Y > 8f)
        {
            trim.SetTransform(new Vector3(b.Centre.X, max.Y + 1.3f, b.Centre.Y));
            trim.Box(new Vector3(b.Size.X * 0.35f, 2.6f, b.Size.Y * 0.3f));
        }
        trim.ResetTransform();
        if (b.Style == BuildingStyle.Shop && solid)
        {
            // An awning over the shop windows on the long sides.
            var awning = ctx.For(LayoutArt.Awnings[(int)MathF.Abs(b.Centre.X + b.Centre.Y) % LayoutArt.Awnings.Length]);
            awning.SetTransform(new Vector3(b.Centre.X, b.Base + 2.9f, b.Min.Y - 0.6f));
            awning.Box(new Vector3(b.Size.X - 1f, 0.15f, 1.2f));
            awning.SetTransform(new Vector3(b.Centre.X, b.Base + 2.9f, b.Max.Y + 0.6f));
            awning.Box(new Vector3(b.Size.X - 1f, 0.15f, 1.2f));
            awning.ResetTransform();
        }
        if (solid)
            ctx.Solid("Building", new Vector3(b.Centre.X, b.Base + b.Height * 0.5f, b.Centre.Y), new Vector3(b.Size.X, b.Height, b.Size.Y));
    }

    /// <summary>Clusters of flattened puffs over the world, seeded so every run shows the same sky.</summary>
    private static void Clouds(Context ctx)
    {
        var look = ctx.Layout.Look;
        if (look.Clouds <= 0) return;
        var rng = new Random(4242);
        var b = ctx.For(LayoutArt.Cloud);
        var centre = (ctx.Layout.Min + ctx.Layout.Max) * 0.5f;
        float reach = MathF.Max(ctx.Layout.Max.X - ctx.Layout.Min.X, ctx.Layout.Max.Y - ctx.Layout.Min.Y) * 1.6f;
        for (int i = 0; i < look.Clouds; i++)
        {
            var at = centre + new Vector2((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f) * reach;
            float y = look.CloudHeight + (float)rng.NextDouble() * 40f;
            int puffs = 3 + rng.Next(4);
            for (int k = 0; k < puffs; k++)
            {
                float r = 14f + (float)rng.NextDouble() * 16f;
                var p = new Vector3(at.X + (k - puffs * 0.5f) * r * 0.9f, y + (float)rng.NextDouble() * 4f, at.Y + ((float)rng.NextDouble() - 0.5f) * r);
                b.SetTransform(p, Quaternion.Identity, new Vector3(1f, 0.35f, 0.8f));
                b.Sphere(r, 10, 6);
            }
        }
        b.ResetTransform();
    }

    private static Color32 Tint(Vector2 at)
    {
        // Mixed by hand: the same building gets the same shade in every run.
        uint h = (uint)((int)(at.X * 73.1f) * 19349663 ^ (int)(at.Y * 91.7f) * 83492791);
        float v = 0.84f + (h & 0xFF) / 255f * 0.16f;
        float warm = ((h >> 8) & 0xFF) / 255f * 0.06f - 0.03f;
        return new Color(Math.Clamp(v + warm, 0f, 1f), v, Math.Clamp(v - warm, 0f, 1f));
    }

    private static void Walls(Context ctx)
    {
        var l = ctx.Layout;
        var walls = new List<WallLayout>(l.Walls);
        if (l.EdgeWalls)
        {
            var a = l.Min;
            var b = l.Max;
            walls.Add(new WallLayout(new(a.X, a.Y), new(b.X, a.Y)));
            walls.Add(new WallLayout(new(b.X, a.Y), new(b.X, b.Y)));
            walls.Add(new WallLayout(new(b.X, b.Y), new(a.X, b.Y)));
            walls.Add(new WallLayout(new(a.X, b.Y), new(a.X, a.Y)));
        }
        var concrete = ctx.For(LayoutArt.WallConcrete);
        var stripe = ctx.For(LayoutArt.PaintYellow);
        foreach (var w in walls)
        {
            var d = w.To - w.From;
            float len = d.Length();
            if (len < 0.01f) continue;
            float yaw = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
            var rot = Rotation3.Euler(0f, yaw, 0f);
            // Pieces of at most 12 m, each standing on the ground under its middle and reaching
            // below it, so a wall over uneven ground neither floats nor leaves a gap.
            int pieces = ctx.Layout.GroundHeight is null ? 1 : Math.Max(1, (int)MathF.Ceiling(len / 12f));
            float piece = len / pieces;
            float sunk = ctx.Layout.GroundHeight is null ? 0f : 2f;
            for (int i = 0; i < pieces; i++)
            {
                var mid = w.From + d * ((i + 0.5f) / pieces);
                float g = l.HeightAt(mid);
                float ends = i == 0 || i == pieces - 1 ? w.Thickness * 0.5f : 0f;
                float lo = -piece * 0.5f - (i == 0 ? ends : 0f), hi = piece * 0.5f + (i == pieces - 1 ? ends : 0f);
                // Length runs along local z; the wall is textured in 4-m panels.
                concrete.SetTransform(new Vector3(mid.X, g, mid.Y), rot, Vector3.One);
                MeshBatch.Walls(concrete, new Vector3(-w.Thickness * 0.5f, -sunk, lo), new Vector3(w.Thickness * 0.5f, w.Height, hi), 4f, w.Height + sunk);
                MeshBatch.Ground(concrete, new Vector2(-w.Thickness * 0.5f, lo), new Vector2(w.Thickness * 0.5f, hi), w.Height, 2f);
                stripe.SetTransform(new Vector3(mid.X, g, mid.Y), rot, Vector3.One);
                stripe.Box(new Vector3(w.Thickness + 0.04f, 0.25f, hi - lo), new Vector3(0f, 0.45f, (lo + hi) * 0.5f));
                concrete.ResetTransform();
                stripe.ResetTransform();
                ctx.Solid("Wall", new Vector3(mid.X, g + WallColliderHeight * 0.5f - 0.5f - sunk * 0.5f, mid.Y) + Vector3.Transform(new Vector3(0f, 0f, (lo + hi) * 0.5f), rot),
                    new Vector3(w.Thickness, WallColliderHeight + 1f + sunk, hi - lo), yaw);
            }
        }
    }
}
