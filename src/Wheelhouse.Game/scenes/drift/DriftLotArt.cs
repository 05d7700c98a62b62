/*
 * Builds the drift lot's fixed scenery from plain shapes. Build makes one root object and one
 * batch and hands them to each section in turn; a section asks the batch for the mesh builder of a
 * material, adds shapes to it, and puts box colliders straight under the root through
 * SceneryBatch.Solid. The batch becomes scene objects only at the end, so every shape must be
 * added before that. Builders are shared between sections and keep the transform last set on them,
 * so whoever sets one resets it, or later shapes land in the wrong place. Flat layers are stacked
 * by height: grass -0.02, asphalt 0, worn patches 0.004, skid marks 0.006, paint 0.01.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Scenes.Drift;

/// <summary>
/// The drift lot: a wide square of asphalt inside concrete barriers, two painted drift
/// circles with kerbed islands (a figure of eight), a cone slalom down the middle, shipping
/// containers and tyre stacks to slide round, floodlight masts, and a hangar, stands and
/// trees beyond the wall. All static scenery is merged per material.
/// </summary>
internal static class DriftLotArt
{
    /// <summary>
    /// Half the side of the square, which runs from -100 to 100 on X and Z. Barriers, bays, masts,
    /// hangar and stands follow this value, but containers, stacks, blocks and cones have fixed
    /// positions and must be moved by hand if it changes.
    /// </summary>
    public const float HalfSize = 100f;
    /// <summary>
    /// The start box, centre line and gantry are all placed from this Z, so they move along with
    /// the start.
    /// </summary>
    public static readonly Vector3 StartPosition = new(0f, 0.05f, -45f);
    /// <summary>
    /// The centres lie 36 to each side of the middle line. With a radius of 20 the painted rings
    /// come no nearer than about x 16, which leaves the middle free for the slalom.
    /// </summary>
    public static readonly Vector3 LeftCircle = new(-36f, 0f, 8f);
    public static readonly Vector3 RightCircle = new(36f, 0f, 8f);
    public const float CircleRadius = 20f;
    /// <summary>
    /// Used both for the kerb and as the hole in the worn patch, so the patch ends under the kerb's
    /// crest.
    /// </summary>
    public const float IslandRadius = 6f;

    /// <summary>
    /// The batch merges shapes by material, so each surface is one shared instance; a second
    /// material of the same colour would start another mesh.
    /// </summary>
    private static readonly Material Asphalt = new("Asphalt", Color.White) { MainTexture = ArtKit.Grain("asphalt", new Color32(62, 65, 71), 0.16f, 11) };
    private static readonly Material AsphaltPatch = new("Asphalt worn", Color.White) { MainTexture = ArtKit.Grain("asphalt worn", new Color32(84, 86, 90), 0.14f, 12) };
    private static readonly Material Grass = new("Grass", Color.White) { MainTexture = ArtKit.Grain("grass", new Color32(82, 140, 62), 0.22f, 13) };
    private static readonly Material Paint = new("Line paint", ArtKit.Rgb(0xF2F2EA));
    private static readonly Material SkidMarks = new("Skid marks", ArtKit.Rgb(0x26282C));
    private static readonly Material YellowPaint = new("Yellow paint", ArtKit.Rgb(0xF3C419));
    private static readonly Material KerbRed = new("Kerb red", ArtKit.Rgb(0xD5262E));
    private static readonly Material KerbWhite = new("Kerb white", ArtKit.Rgb(0xF4F4F4));
    private static readonly Material ConeOrange = new("Cone", ArtKit.Rgb(0xFF6A13));
    private static readonly Material Concrete = new("Concrete", ArtKit.Rgb(0xB9B6AE));
    private static readonly Material Rubber = new("Tyre stack", ArtKit.Rgb(0x1C1D20));
    private static readonly Material ContainerBlue = new("Container blue", ArtKit.Rgb(0x2459A8));
    private static readonly Material ContainerRust = new("Container rust", ArtKit.Rgb(0xB0502A));
    private static readonly Material ContainerGreen = new("Container green", ArtKit.Rgb(0x2F7D4F));
    private static readonly Material Steel = new("Mast steel", ArtKit.Rgb(0x8B9096));
    private static readonly Material Lamp = ArtKit.Glow("Floodlight", ArtKit.Rgb(0xFFF6D8), ArtKit.Rgb(0xFFF1C0));
    private static readonly Material HangarWall = new("Hangar wall", ArtKit.Rgb(0xD8DCE0));
    private static readonly Material HangarRoof = new("Hangar roof", ArtKit.Rgb(0x5E6B78));
    private static readonly Material StandSeats = new("Stand seats", ArtKit.Rgb(0x2D6FD2));
    private static readonly Material Trunk = new("Tree trunk", ArtKit.Rgb(0x6B4A2E));
    private static readonly Material Leaves = new("Tree leaves", ArtKit.Rgb(0x2F7A34));

    /// <summary>Builds the lot under a new "Lot" object; returns it.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Lot");
        var batch = new SceneryBatch();

        Ground(root.Transform, batch);
        Markings(batch);
        Islands(root.Transform, batch);
        Cones(batch);
        Barriers(root.Transform, batch);
        Obstacles(root.Transform, batch);
        Masts(root.Transform, batch);
        StartGantry(root.Transform, batch);
        Surroundings(root.Transform, batch);

        // Must come after all the sections, as it turns what the builders have gathered into
        // objects under the root.
        batch.Build(root.Transform);
        return root;
    }

    /// <summary>
    /// Lays the drawn surfaces as thin layers and puts a single collider under all of them.
    /// </summary>
    private static void Ground(Transform root, SceneryBatch batch)
    {
        var g = batch.For(Asphalt);
        g.PlanarQuad(new(-HalfSize, 0, -HalfSize), new(-HalfSize, 0, HalfSize), new(HalfSize, 0, HalfSize), new(HalfSize, 0, -HalfSize), Vector3.UnitY);
        // Worn, lighter patches where cars have circled.
        var patch = batch.For(AsphaltPatch);
        // A ring from 6 to 23 out from the centre, raised by 0.004 so that it does not flicker
        // against the asphalt.
        Disc(patch, LeftCircle + new Vector3(0, 0.004f, 0), CircleRadius + 3f, IslandRadius, 40);
        Disc(patch, RightCircle + new Vector3(0, 0.004f, 0), CircleRadius + 3f, IslandRadius, 40);
        const float far = 400f;
        // Lies 0.02 lower than the asphalt, so the asphalt covers it inside the lot.
        batch.For(Grass).PlanarQuad(new(-far, -0.02f, -far), new(-far, -0.02f, far), new(far, -0.02f, far), new(far, -0.02f, -far), Vector3.UnitY);

        // The box is 1 high and centred at -0.5, so its top is at exactly 0, level with the
        // asphalt, and it reaches as far as the grass.
        SceneryBatch.Solid(root, "Ground", new Vector3(0, -0.5f, 0), new Vector3(far * 2, 1f, far * 2));
    }

    private static void Markings(SceneryBatch batch)
    {
        var white = batch.For(Paint);
        var yellow = batch.For(YellowPaint);
        // Above the skid marks at 0.006, so paint stays visible where the two cross.
        const float y = 0.01f;
        Ring(white, LeftCircle + new Vector3(0, y, 0), CircleRadius, 0.25f, 64);
        Ring(white, RightCircle + new Vector3(0, y, 0), CircleRadius, 0.25f, 64);
        Ring(yellow, LeftCircle + new Vector3(0, y, 0), CircleRadius - 6f, 0.15f, 48);
        Ring(yellow, RightCircle + new Vector3(0, y, 0), CircleRadius - 6f, 0.15f, 48);
        // Rubber laid down by earlier drifters: pairs of arcs round both circles.
        var skid = batch.For(SkidMarks);
        // The fixed seed gives the same marks on each run. Draws are taken in the order radius,
        // start, length, so an extra draw in the loop shifts every later mark.
        var rng = new Random(3);
        foreach (var c in new[] { LeftCircle, RightCircle })
            for (int k = 0; k < 5; k++)
            {
                // Between 11 and 17, so even the partner arc 1.5 further out stays within 18.5,
                // outside the island and inside the white ring.
                float r = 11f + (float)rng.NextDouble() * 6f;
                float a0 = (float)rng.NextDouble() * MathF.Tau, len = 1.2f + (float)rng.NextDouble() * 2.2f;
                Arc(skid, c + new Vector3(0, 0.006f, 0), r, 0.22f, a0, a0 + len);
                // The small shift of 0.05 radians keeps the ends of the pair from lining up.
                Arc(skid, c + new Vector3(0, 0.006f, 0), r + 1.5f, 0.22f, a0 + 0.05f, a0 + len + 0.05f);
            }
        // Start box and a dashed centre line to the circles. The back line runs under the car's
        // rear axle, hidden by the car but for its ends: behind the car it would lie under the
        // chase camera, a white bar cut by the screen's bottom edge.
        Strip(white, new Vector3(0, y, StartPosition.Z - 1.2f), 6f, 0.4f);
        Strip(white, new Vector3(0, y, StartPosition.Z + 5f), 6f, 0.4f);
        // Each dash is 3 long at a step of 6, so gaps equal dashes; they run from z -35 to 67.
        for (float z = StartPosition.Z + 10f; z < 70f; z += 6f) Strip(yellow, new Vector3(0, y, z), 0.25f, 3f);
        // Parking bays along both sides of the lot.
        for (float z = -85f; z <= 85f; z += 5f)
        {
            // Centred 94 out and 10 long, each line covers 89 to 99 and stops 1 short of the lot's
            // edge.
            Strip(white, new Vector3(-HalfSize + 6f, y, z), 10f, 0.15f);
            Strip(white, new Vector3(HalfSize - 6f, y, z), 10f, 0.15f);
        }
        // Chevrons at the far end.
        for (int i = -3; i <= 3; i++)
        {
            // Each bar is 3.5 long and turned by 45 degrees, so it reaches about 1.24 along X from
            // its centre. With the centres 1.2 to either side, the two bars meet in the middle and
            // form a tip.
            white.SetTransform(new Vector3(i * 6f - 1.2f, y, 85f), Rotation3.Euler(0, 45, 0)).PlanarBox(new Vector3(0.5f, 0.005f, 3.5f));
            white.SetTransform(new Vector3(i * 6f + 1.2f, y, 85f), Rotation3.Euler(0, -45, 0)).PlanarBox(new Vector3(0.5f, 0.005f, 3.5f));
        }
        white.ResetTransform();
    }

    /// <summary>
    /// Dresses the two circle centres and the four corners. Only the tyre stacks get a collider;
    /// the kerbs are drawn but not solid. The corner arcs are quarter circles facing outwards: for
    /// the corner at +X and +Z the angles run from 0 to 90 degrees.
    /// </summary>
    private static void Islands(Transform root, SceneryBatch batch)
    {
        foreach (var c in new[] { LeftCircle, RightCircle })
        {
            Kerb(batch, c, IslandRadius, 28);
            // A tyre stack in the middle of each island to aim at.
            var tyres = batch.For(Rubber);
            // Five tyres 0.28 thick at a step of 0.3, turned by 90 degrees to lie flat. The top
            // one ends at 1.49, which the collider's height of 1.5 matches.
            for (int i = 0; i < 5; i++)
                tyres.SetTransform(c + new Vector3(0, 0.15f + i * 0.3f, 0), Rotation3.Euler(0, 0, 90)).Ring(Vector3.Zero, 0.9f, 0.45f, 0.28f, 16);
            tyres.ResetTransform();
            // The grass stops at 5.6, just within the kerb's inner edge at 5.65, and lies above
            // the asphalt but below the kerb's crest at 0.12.
            batch.For(Grass).Polygon(CirclePoints(c + new Vector3(0, 0.03f, 0), IslandRadius - 0.4f, 28), Vector3.UnitY);
            SceneryBatch.Solid(root, "Island", c + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 1.8f));
        }
        // Kerbed corners by the barriers.
        for (float sx = -1f; sx <= 1f; sx += 2f)
            for (float sz = -1f; sz <= 1f; sz += 2f)
                KerbArc(batch, new Vector3(sx * (HalfSize - 14f), 0, sz * (HalfSize - 14f)), 10f,
                    MathF.Atan2(sz, sx) - MathF.PI / 4f, MathF.Atan2(sz, sx) + MathF.PI / 4f, 12);
    }

    /// <summary>
    /// Draws cones only; no colliders are made for them. The slalom has eight cones, 8 apart from z
    /// -28 to 28, alternating between x -2.5 and 2.5.
    /// </summary>
    private static void Cones(SceneryBatch batch)
    {
        var orange = batch.For(ConeOrange);
        var band = batch.For(KerbWhite);
        // Slalom down the middle, and gates at the mouths of the circles.
        for (int i = 0; i < 8; i++) Cone(orange, band, new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0, -28f + i * 8f));
        foreach (var c in new[] { LeftCircle, RightCircle })
            for (int i = 0; i < 10; i++)
            {
                // One cone every 36 degrees at 21.2 from the centre, just outside the painted
                // ring, which puts them about 13 apart.
                float a = i * MathF.Tau / 10f;
                Cone(orange, band, c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (CircleRadius + 1.2f));
            }
        for (int i = 0; i < 6; i++) Cone(orange, band, new Vector3(-12f + i * 4.8f, 0, 66f));
    }

    /// <summary>
    /// Builds one side along X and repeats it at 0, 90, 180 and 270 degrees: dir runs along the
    /// wall and outward points away from the lot.
    /// </summary>
    private static void Barriers(Transform root, SceneryBatch batch)
    {
        const float h = 0.9f;
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            var rot = Rotation3.Euler(0, yaw, 0);
            var dir = Vector3.Transform(Vector3.UnitX, rot);
            var outward = Vector3.Transform(Vector3.UnitZ, rot);
            // Pieces are 4 long, so a side of 200 takes 50. The cast drops any remainder, so a
            // side that is not a multiple of 4 would leave a gap at one end.
            int segments = (int)(HalfSize * 2 / 4f);
            for (int i = 0; i < segments; i++)
            {
                // Centre of the piece along the wall, from -98 for the first to 98 for the last.
                float t = -HalfSize + 2f + i * 4f;
                var at = outward * (HalfSize + 0.4f) + dir * t + new Vector3(0, h * 0.5f, 0);
                var b = batch.For(i % 2 == 0 ? KerbRed : KerbWhite);
                // Slightly shorter than the 4 unit step, which leaves a seam of 0.04 between
                // pieces.
                b.SetTransform(at, rot).PlanarBox(new Vector3(3.96f, h, 0.6f));
                batch.For(Concrete).SetTransform(at + new Vector3(0, -h * 0.5f + 0.1f, 0), rot).PlanarBox(new Vector3(3.98f, 0.2f, 0.8f));
            }
            // A single collider covers the whole side instead of one per piece. The extra 2 in
            // length carries it 1 past each end, so neighbouring sides overlap and the corners are
            // closed.
            SceneryBatch.Solid(root, "Barrier", outward * (HalfSize + 0.4f) + new Vector3(0, h * 0.5f, 0), new Vector3(HalfSize * 2 + 2f, h, 0.6f), yaw);
        }
        // Needed by the sections that follow: the blocks in Obstacles and the posts in StartGantry
        // add shapes to these same builders in world coordinates without setting a transform.
        batch.For(KerbRed).ResetTransform();
        batch.For(KerbWhite).ResetTransform();
        batch.For(Concrete).ResetTransform();
    }

    private static void Obstacles(Transform root, SceneryBatch batch)
    {
        (Vector3 at, float yaw, Material m)[] containers =
        {
            (new(-70f, 0, -40f), 20f, ContainerBlue),
            (new(-64f, 0, -46f), 95f, ContainerRust),
            (new(68f, 0, -35f), -15f, ContainerGreen),
            (new(0f, 0, 50f), 90f, ContainerRust),
            (new(55f, 0, 72f), 60f, ContainerBlue),
            (new(-55f, 0, 75f), -30f, ContainerGreen),
        };
        foreach (var (at, yaw, m) in containers)
        {
            // The positions in the table are on the ground, so both the box and its collider are
            // lifted by half this height.
            var size = new Vector3(2.4f, 2.6f, 6.1f);
            var b = batch.For(m);
            var rot = Rotation3.Euler(0, yaw, 0);
            // The transform stays set for the ribs that follow, which are placed in the
            // container's own space and stand out 0.03 on each long side. They run from -2.7 to
            // 2.7; the loop's limit of 2.75 leaves room for rounding as the step adds up.
            b.SetTransform(at + new Vector3(0, size.Y * 0.5f, 0), rot).PlanarBox(size);
            // Corrugation ribs on the long sides.
            for (float z = -2.7f; z <= 2.75f; z += 0.6f)
                b.PlanarBox(new Vector3(size.X + 0.06f, size.Y - 0.2f, 0.12f), new Vector3(0, 0, z));
            b.ResetTransform();
            SceneryBatch.Solid(root, "Container", at + new Vector3(0, size.Y * 0.5f, 0), size, yaw);
        }
        // Tyre walls and concrete blocks to clip.
        var tyres = batch.For(Rubber);
        Vector3[] stacks = { new(-20f, 0, -20f), new(20f, 0, -20f), new(-20f, 0, 55f), new(20f, 0, 55f) };
        foreach (var s in stacks)
        {
            for (int i = 0; i < 3; i++)
                tyres.SetTransform(s + new Vector3(0, 0.15f + i * 0.3f, 0), Rotation3.Euler(0, 0, 90)).Ring(Vector3.Zero, 0.55f, 0.28f, 0.28f, 14);
            // Three tyres end at 0.89, so a box 0.9 high and as wide as the tyre's diameter of 1.1
            // encloses them.
            SceneryBatch.Solid(root, "Tyres", s + new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.9f, 1.1f));
        }
        tyres.ResetTransform();
        var concrete = batch.For(Concrete);
        Vector3[] blocks = { new(-8f, 0, -15f), new(8f, 0, 0f), new(-30f, 0, 45f), new(22f, 0, -38f) };
        foreach (var s in blocks)
        {
            // No transform is set on this builder here, so the offset is a world position; half
            // the height puts the block on the ground.
            concrete.PlanarBox(new Vector3(2f, 0.8f, 1f), s + new Vector3(0, 0.4f, 0));
            SceneryBatch.Solid(root, "Block", s + new Vector3(0, 0.4f, 0), new Vector3(2f, 0.8f, 1f));
        }
    }

    /// <summary>
    /// Sets one mast in each corner. The lamps are glowing boxes only, as no light is created here.
    /// </summary>
    private static void Masts(Transform root, SceneryBatch batch)
    {
        var steel = batch.For(Steel);
        var lamp = batch.For(Lamp);
        for (float sx = -1f; sx <= 1f; sx += 2f)
            for (float sz = -1f; sz <= 1f; sz += 2f)
            {
                var at = new Vector3(sx * (HalfSize - 3f), 0, sz * (HalfSize - 3f));
                steel.PlanarBox(new Vector3(0.4f, 16f, 0.4f), at + new Vector3(0, 8f, 0));
                // Yaw from the corner towards the centre, turned into degrees for Euler: at +X and
                // +Z it is atan2(-1, -1), or -135 degrees. The pitch of 30 tips the head down
                // towards the lot.
                var facing = Rotation3.Euler(30f, MathF.Atan2(-sx, -sz) * Mathf.Rad2Deg, 0);
                steel.SetTransform(at + new Vector3(0, 16f, 0), facing).PlanarBox(new Vector3(3.2f, 1.4f, 0.3f));
                // The panel's front is at 0.15 and the lamp is 0.05 thick, so an offset of 0.17
                // sinks it by 0.005 and leaves 0.045 showing on the side that faces the lot.
                lamp.SetTransform(at + new Vector3(0, 16f, 0), facing).PlanarBox(new Vector3(3f, 1.2f, 0.05f), new Vector3(0, 0, 0.17f));
                steel.ResetTransform();
                lamp.ResetTransform();
                SceneryBatch.Solid(root, "Mast", at + new Vector3(0, 8f, 0), new Vector3(0.4f, 16f, 0.4f));
            }
    }

    /// <summary>A chequered gantry over the way out of the start box.</summary>
    private static void StartGantry(Transform root, SceneryBatch batch)
    {
        // At z -29, just before the first slalom cone at -28.
        float z = StartPosition.Z + 16f;
        const float half = 8f, height = 5.2f;
        for (float side = -1f; side <= 1f; side += 2f)
        {
            var at = new Vector3(side * half, 0, z);
            for (int i = 0; i < 5; i++)
                batch.For(i % 2 == 0 ? KerbRed : KerbWhite).PlanarBox(new Vector3(0.6f, height / 5, 0.6f), at + new Vector3(0, i * height / 5 + height / 10, 0));
            // Only the posts are solid. Each is five blocks of 1.04, which add up to the full
            // height of 5.2.
            SceneryBatch.Solid(root, "Gantry", at + new Vector3(0, height * 0.5f, 0), new Vector3(0.6f, height, 0.6f));
        }
        for (int col = 0; col < 16; col++)
            for (int row = 0; row < 2; row++)
            {
                // Neighbours differ by one in column or row, so the parity of the sum alternates
                // and gives the chequer. Sixteen columns of width 1 span exactly from post to
                // post.
                var m = (col + row) % 2 == 0 ? Rubber : KerbWhite;
                batch.For(m).PlanarBox(new Vector3(1f, 0.5f, 0.3f), new Vector3(-half + 0.5f + col * 1f, height + 0.25f + row * 0.5f, z));
            }
    }

    private static void Surroundings(Transform root, SceneryBatch batch)
    {
        // A hangar across the north end.
        var wall = batch.For(HangarWall);
        var roof = batch.For(HangarRoof);
        wall.PlanarBox(new Vector3(70f, 14f, 30f), new Vector3(0, 7f, HalfSize + 22f));
        // The gable outline is 32 wide over a hangar 30 deep, so the eaves stand out by 1 on both
        // sides; the ridge is 5 above the walls.
        roof.SetTransform(new Vector3(0, 14f, HalfSize + 22f)).Prism(
            new Vector2[] { new(16f, 0f), new(-16f, 0f), new(0f, 5f) }, _ => 36f);
        roof.ResetTransform();
        // The door is placed in world coordinates, hence the reset before it. It is 0.2 thick, and
        // its back touches the hangar's front face at 107.
        roof.PlanarBox(new Vector3(30f, 10f, 0.2f), new Vector3(0, 5f, HalfSize + 6.9f));
        // Stands down the east side.
        var seats = batch.For(StandSeats);
        // Each row is a box from the ground up, 0.9 taller and 1.4 further back than the one
        // before, so together they form steps up to 5.4.
        for (int row = 0; row < 6; row++)
            seats.PlanarBox(new Vector3(1.4f, 0.9f * (row + 1), 60f), new Vector3(HalfSize + 4f + row * 1.4f, 0.45f * (row + 1), 0f));
        batch.For(Concrete).PlanarBox(new Vector3(4f, 6f, 60f), new Vector3(HalfSize + 12f, 3f, 0f));
        // Trees round the outside.
        var trunk = batch.For(Trunk);
        var leaves = batch.For(Leaves);
        // A fixed seed again, so the trees stand in the same places on each run.
        var rng = new Random(7);
        for (int i = 0; i < 48; i++)
        {
            // Trees are 7.5 degrees apart and the random shift is below 3 degrees, so they look
            // uneven but keep their order round the ring.
            float a = i * MathF.Tau / 48f + (float)rng.NextDouble() * 0.05f;
            float r = HalfSize + 20f + (float)rng.NextDouble() * 30f;
            var at = new Vector3(MathF.Cos(a) * r * 1.05f, 0, MathF.Sin(a) * r);
            // Leaves the hangar's side clear, and the next line does the same for the stands. A
            // skipped tree has used two random draws but not the third for its height, so altering
            // these limits also changes the trees that come after.
            if (at.Z > HalfSize && MathF.Abs(at.X) < 45f) continue;
            if (at.X > HalfSize && MathF.Abs(at.Z) < 35f) continue;
            float h = 5f + (float)rng.NextDouble() * 4f;
            trunk.PlanarBox(new Vector3(0.5f, h * 0.6f, 0.5f), at + new Vector3(0, h * 0.3f, 0));
            // The quarter turn stands the tube upright. It starts at 0.45 of the height while the
            // trunk reaches 0.6, so the crown hides the trunk's top; its own tip is at 1.15 of the
            // height.
            leaves.SetTransform(at + new Vector3(0, h * 0.45f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, h * 0.7f, 2.4f, 0.2f, 8);
            leaves.ResetTransform();
        }
    }

    /// <summary>A tiling surface: a base colour broken up by coarse and fine noise.</summary>
    // ---- shapes ----

    private static void Cone(MeshBuilder orange, MeshBuilder band, Vector3 at)
    {
        orange.PlanarBox(new Vector3(0.4f, 0.03f, 0.4f), at + new Vector3(0, 0.015f, 0));
        // Stands on the 0.03 thick foot plate and narrows from 0.17 to 0.03; the turn of -90
        // degrees points the tube upwards.
        orange.SetTransform(at + new Vector3(0, 0.03f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 0.48f, 0.17f, 0.03f, 10);
        // The band's radii follow the cone's taper, so a change to the cone's height or radii
        // needs new numbers here as well.
        band.SetTransform(at + new Vector3(0, 0.22f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 0.1f, 0.112f, 0.09f, 10);
        orange.ResetTransform();
        band.ResetTransform();
    }

    /// <summary>
    /// A full turn of the arc. An even number of segments keeps red and white alternating where the
    /// end meets the start.
    /// </summary>
    private static void Kerb(SceneryBatch batch, Vector3 centre, float radius, int segments)
        => KerbArc(batch, centre, radius, 0f, MathF.Tau, segments);

    /// <summary>
    /// Lays a kerb along an arc, with angles in radians from +X towards +Z. The radius is that of
    /// the crest, 0.12 high; one quad slopes outwards from it and one inwards, each 0.35 wide. Zero
    /// segments draw nothing.
    /// </summary>
    private static void KerbArc(SceneryBatch batch, Vector3 centre, float radius, float a0, float a1, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            // Both ends are worked out from the index rather than added up, so each segment starts
            // exactly where the last one stopped.
            float s0 = a0 + (a1 - a0) * i / segments, s1 = a0 + (a1 - a0) * (i + 1) / segments;
            var b = batch.For(i % 2 == 0 ? KerbRed : KerbWhite);
            var d0 = new Vector3(MathF.Cos(s0), 0, MathF.Sin(s0));
            var d1 = new Vector3(MathF.Cos(s1), 0, MathF.Sin(s1));
            float ri = radius - 0.35f, ro = radius + 0.35f;
            var top = new Vector3(0, 0.12f, 0);
            // A low rounded strip: sloped outer face, flat top, sloped inner face.
            b.PlanarQuad(centre + d0 * ro, centre + d0 * radius + top, centre + d1 * radius + top, centre + d1 * ro, Vector3.Normalize((d0 + d1) * 0.5f + Vector3.UnitY));
            // The negated direction makes this normal lean towards the centre, while the outer
            // face's leans away from it.
            b.PlanarQuad(centre + d0 * ri, centre + d0 * radius + top, centre + d1 * radius + top, centre + d1 * ri, Vector3.Normalize(-(d0 + d1) * 0.5f + Vector3.UnitY));
        }
    }

    /// <summary>
    /// The width is centred on the radius: radius 20 and width 0.25 give a band from 19.875 to
    /// 20.125.
    /// </summary>
    private static void Ring(MeshBuilder b, Vector3 centre, float radius, float width, int segments)
        => Disc(b, centre, radius + width * 0.5f, radius - width * 0.5f, segments);

    /// <summary>
    /// Draws a flat ring facing up, one quad per segment between the inner and outer radius. More
    /// segments make a rounder edge.
    /// </summary>
    private static void Disc(MeshBuilder b, Vector3 centre, float outer, float inner, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.PlanarQuad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, Vector3.UnitY);
        }
    }

    private static void Arc(MeshBuilder b, Vector3 centre, float radius, float width, float a0, float a1)
    {
        // One piece for about every 1.5 of arc length: radius 14 over 2 radians is 28 long and
        // gives 18 pieces. The minimum of 2 also keeps the divisions below from dividing by zero
        // on a very short arc.
        int n = Math.Max(2, (int)((a1 - a0) * radius / 1.5f));
        for (int i = 0; i < n; i++)
        {
            float s0 = a0 + (a1 - a0) * i / n, s1 = a0 + (a1 - a0) * (i + 1) / n;
            var d0 = new Vector3(MathF.Cos(s0), 0, MathF.Sin(s0));
            var d1 = new Vector3(MathF.Cos(s1), 0, MathF.Sin(s1));
            float ri = radius - width * 0.5f, ro = radius + width * 0.5f;
            b.PlanarQuad(centre + d0 * ri, centre + d0 * ro, centre + d1 * ro, centre + d1 * ri, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Lays a flat rectangle along the axes; the sizes are full lengths, halved here to get the
    /// corners round the centre.
    /// </summary>
    private static void Strip(MeshBuilder b, Vector3 centre, float sizeX, float sizeZ)
    {
        var h = new Vector3(sizeX * 0.5f, 0, sizeZ * 0.5f);
        b.PlanarQuad(centre + new Vector3(-h.X, 0, -h.Z), centre + new Vector3(-h.X, 0, h.Z), centre + new Vector3(h.X, 0, h.Z), centre + new Vector3(h.X, 0, -h.Z), Vector3.UnitY);
    }

    /// <summary>
    /// Gives n points evenly spaced round the circle, starting at +X. The first point is not
    /// repeated at the end.
    /// </summary>
    private static Vector3[] CirclePoints(Vector3 centre, float radius, int n)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
        }
        return pts;
    }
}
