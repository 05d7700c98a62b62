/*
 * Builds the airfield in stages that the caller pulls one by one from Steps. The drawing methods
 * add geometry in world coordinates to one builder per material in a shared SceneryBatch, and
 * colliders go straight under the "World" root as separate, simpler boxes. SceneryBatch.Build runs
 * last, once every method has added its share. A builder keeps the transform set on it, so code
 * that places a part with SetTransform must reset it before the next user draws. Paving tops lie
 * at y = 0, grass slightly lower and paint slightly higher.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes.Airport;

/// <summary>
/// The airport: a long runway with its markings and lights, a parallel taxiway with links,
/// an apron with parked airliners, fuel trucks and baggage trains, the terminal, hangars with
/// light aircraft, the control tower, cones and barriers, a few ramps on the open ground,
/// and a perimeter fence. Static scenery is merged per material.
/// </summary>
internal static class AirportWorld
{
    /// <summary>
    /// The fence stands on these half extents. The runway's paving ends at RunwayHalfLength + 30 =
    /// 430, exactly on HalfX, so the two lengths have to change together. AirportScene also derives
    /// the limits it passes on from HalfX and HalfZ.
    /// </summary>
    public const float HalfX = 430f;
    public const float HalfZ = 210f;
    public const float RunwayZ = -70f;
    public const float RunwayHalfLength = 400f;
    public const float RunwayHalfWidth = 24f;
    public const float TaxiwayZ = 0f;
    public const float TaxiwayHalfWidth = 10f;
    /// <summary>
    /// The concrete starts 20 m before ApronZ0, at z = 10, which is the taxiway's edge. The
    /// terminal, the stands, the parked aircraft and the service vehicles are placed from ApronZ1,
    /// so moving it shifts them together.
    /// </summary>
    public const float ApronZ0 = 30f, ApronZ1 = 130f, ApronX0 = -240f, ApronX1 = 110f;
    public const float PavedGrip = 1f;
    public const float GrassGrip = 0.8f;

    /// <summary>
    /// These materials are created once with the type and reused by each build. They also act as
    /// keys: asking the batch for the same material again gives back the same builder, with
    /// whatever transform was left on it.
    /// </summary>
    private static readonly Material Asphalt = new("Runway asphalt", Color.White) { MainTexture = ArtKit.Grain("runway grain", new Color32(70, 72, 78, 255), 0.12f, 51) };
    private static readonly Material Concrete = new("Apron concrete", Color.White) { MainTexture = Slabs() };
    private static readonly Material Grass = new("Airfield grass", Color.White) { MainTexture = ArtKit.Grain("airfield grass", new Color32(96, 134, 70, 255), 0.2f, 52) };
    private static readonly Material White = new("Marking white", ArtKit.Rgb(0xF2F2EE));
    private static readonly Material Yellow = new("Marking yellow", ArtKit.Rgb(0xF2C12E));
    private static readonly Material EdgeLight = ArtKit.Glow("Runway light", ArtKit.Rgb(0xFFF4D6), ArtKit.Rgb(0xFFE9B0));
    private static readonly Material GreenLight = ArtKit.Glow("Threshold light", ArtKit.Rgb(0x7CFF9A), ArtKit.Rgb(0x30E060));
    private static readonly Material RedLight = ArtKit.Glow("End light", ArtKit.Rgb(0xFF6A5A), ArtKit.Rgb(0xE02A20));
    private static readonly Material BlueLight = ArtKit.Glow("Taxi light", ArtKit.Rgb(0x7FA8FF), ArtKit.Rgb(0x3060FF));
    private static readonly Material Steel = new("Steel", ArtKit.Rgb(0x9AA1A8));
    private static readonly Material DarkSteel = new("Dark steel", ArtKit.Rgb(0x4B5158));
    private static readonly Material Glass = ArtKit.Glow("Terminal glass", ArtKit.Rgb(0x6FA3C8), ArtKit.Rgb(0x3A5A78));
    private static readonly Material TerminalWall = new("Terminal wall", ArtKit.Rgb(0xD9D6CF));
    private static readonly Material TerminalRoof = new("Terminal roof", ArtKit.Rgb(0x7C8792));
    private static readonly Material HangarWall = new("Hangar wall", ArtKit.Rgb(0xC7CDD3));
    private static readonly Material HangarRoof = new("Hangar roof", ArtKit.Rgb(0x566270));
    private static readonly Material HangarDoor = new("Hangar door", ArtKit.Rgb(0x39424C));
    private static readonly Material PlaneWhite = new("Plane white", ArtKit.Rgb(0xF4F6F8));
    private static readonly Material PlaneWindows = new("Plane windows", ArtKit.Rgb(0x1E2A38));
    private static readonly Material LiveryBlue = new("Livery blue", ArtKit.Rgb(0x1F4E9A));
    private static readonly Material LiveryRed = new("Livery red", ArtKit.Rgb(0xC8262E));
    private static readonly Material Engine = new("Plane engine", ArtKit.Rgb(0xB4BAC2));
    private static readonly Material FuelTank = new("Fuel tank", ArtKit.Rgb(0xE3E6E8));
    private static readonly Material CabYellow = new("Service yellow", ArtKit.Rgb(0xF0B81E));
    private static readonly Material Tyre = new("Tyre", ArtKit.Rgb(0x1E1E20));
    private static readonly Material Bags = new("Luggage", ArtKit.Rgb(0x8C4A2F));
    private static readonly Material Cone = new("Cone", ArtKit.Rgb(0xFF6A13));
    private static readonly Material RedPlastic = new("Barrier red", ArtKit.Rgb(0xD5262E));
    /// <summary>
    /// Each side of the fence is a single quad whose normal points outward, while the cars drive
    /// inside, so the wire has to be drawn from both sides.
    /// </summary>
    private static readonly Material Fence = new("Fence wire", ArtKit.Rgb(0xA9B0B6, 0.55f)) { DoubleSided = true };
    private static readonly Material RampDeck = new("Ramp deck", ArtKit.Rgb(0xF2C12E));
    private static readonly Material Tree = new("Tree", ArtKit.Rgb(0x355F35));
    private static readonly Material Windsock = new("Windsock", ArtKit.Rgb(0xFF7A1A));

    /// <summary>Where the three ramps stand, with the direction they face (degrees).</summary>
    public static readonly (Vector3 Foot, float Yaw)[] Ramps =
    {
        (new(140f, 0f, TaxiwayZ), 90f),
        (new(-120f, 0f, -30f), -90f),
        (new(260f, 0f, -150f), -90f),
    };

    /// <summary>The money places: the runway, the taxiway, the apron, by the hangars and the tower, and on the grass.</summary>
    public static readonly Vector3[] MoneyPlaces =
    {
        new(-220f, 0.2f, RunwayZ), new(20f, 0.2f, RunwayZ - 10f), new(300f, 0.2f, RunwayZ + 8f),
        new(-330f, 0.2f, TaxiwayZ), new(220f, 0.2f, TaxiwayZ),
        new(-150f, 0.2f, 25f), new(-40f, 0.2f, 60f), new(70f, 0.2f, 105f),
        new(215f, 0.2f, 95f), new(330f, 0.2f, 120f),
        new(50f, 0.2f, 165f), new(-300f, 0.2f, -160f), new(120f, 0.2f, -165f), new(-380f, 0.2f, 150f),
    };

    /// <summary>A drive round the whole airfield (xz), for the scripted driver: down the runway, along the taxiway over a jump, round the hangars and the apron, and back across the grass over another.</summary>
    public static readonly Vector2[] Tour =
    {
        new(-170f, RunwayZ), new(-160f, -25f), new(-160f, TaxiwayZ),
        new(100f, TaxiwayZ), new(180f, TaxiwayZ), new(250f, 60f), new(300f, 110f),
        new(100f, 40f), new(-200f, 40f), new(-330f, 20f), new(-360f, -30f), new(-300f, RunwayZ),
        new(350f, RunwayZ), new(330f, -150f), new(200f, -150f), new(-350f, -150f),
    };

    /// <summary>Builds the airport under a new "World" object, a piece per step; each step yields the share done.</summary>
    public static IEnumerable<float> Steps()
    {
        // As an iterator this runs nothing until the caller asks for the first value, and then
        // only up to the next yield. A caller that stops early leaves colliders in the scene
        // without the merged scenery, because Build comes after the last partial share.
        var root = new GameObject("World");
        var batch = new SceneryBatch();
        // The fixed seed gives the same row of trees on each load. Only Surroundings draws from
        // it.
        var rng = new Random(23);
        Ground(root.Transform, batch);
        Runway(batch);
        Taxiways(batch);
        ApronMarkings(batch);
        yield return 0.3f;
        Terminal(root.Transform, batch);
        ControlTower(root.Transform, batch);
        Hangars(root.Transform, batch);
        yield return 0.5f;
        Planes(root.Transform, batch);
        Service(root.Transform, batch);
        ConesAndBarriers(root.Transform, batch);
        // 6 m long and 1.4 m high, so each ramp climbs at about 13 degrees (atan(1.4 / 6)).
        foreach (var (foot, yaw) in Ramps) FreeProps.Ramp(root.Transform, batch, RampDeck, DarkSteel, foot, yaw, 6f, 1.4f, 6f);
        PerimeterFence(root.Transform, batch);
        Surroundings(batch, rng);
        yield return 0.75f;
        // Must stay after all the drawing calls: geometry added to the batch later would miss the
        // merge.
        batch.Build(root.Transform);
        yield return 1f;
    }

    /// <summary>
    /// Adds a level rectangle facing up. Pass x0 &lt; x1 and z0 &lt; z1: the corner order then
    /// winds to match the upward normal, and swapping one pair would reverse it.
    /// </summary>
    private static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y)
        => b.PlanarQuad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), Vector3.UnitY);

    /// <summary>A paved slab: drawn by the batch, solid with tarmac grip; its top is at y = 0.</summary>
    private static void Paved(Transform root, SceneryBatch batch, Material m, float x0, float z0, float x1, float z1)
    {
        Flat(batch.For(m), x0, z0, x1, z1, 0f);
        // The box is 1 m thick with its centre at y = -0.5, which puts its top at y = 0, level
        // with the drawn quad. The thickness lies below ground, where it is not seen.
        var go = ArtKit.Empty("Paving", root, new Vector3((x0 + x1) * 0.5f, -0.5f, (z0 + z1) * 0.5f));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(x1 - x0, 1f, z1 - z0);
        box.SurfaceGrip = PavedGrip;
    }

    /// <summary>
    /// Lays the grass as one huge slab and the paving on top. The paved rectangles share edges but
    /// do not overlap: the runway ends at z = -46 where the links begin, and the links end at z =
    /// -10 where the taxiway begins. Keep it so, because they are all drawn at y = 0 and
    /// overlapping ones would flicker.
    /// </summary>
    private static void Ground(Transform root, SceneryBatch batch)
    {
        const float far = 900f;
        // Drawn at -0.02, the same height as the top of the grass collider below (-0.52 + 0.5),
        // and low enough not to fight with the paving for the same pixels.
        Flat(batch.For(Grass), -far, -far, far, far, -0.02f);
        // The grass sits a hair under the paving, so a wheel on the paving meets the paving.
        var grass = ArtKit.Empty("Grass", root, new Vector3(0f, -0.52f, 0f)).AddComponent<BoxCollider>();
        grass.Size = new Vector3(far * 2f, 1f, far * 2f);
        grass.SurfaceGrip = GrassGrip;

        Paved(root, batch, Asphalt, -RunwayHalfLength - 30f, RunwayZ - RunwayHalfWidth, RunwayHalfLength + 30f, RunwayZ + RunwayHalfWidth);
        Paved(root, batch, Asphalt, -RunwayHalfLength + 20f, TaxiwayZ - TaxiwayHalfWidth, RunwayHalfLength - 20f, TaxiwayZ + TaxiwayHalfWidth);
        // Links between runway and taxiway.
        foreach (float x in new[] { -360f, -160f, 60f, 260f, 360f })
            Paved(root, batch, Asphalt, x - 9f, RunwayZ + RunwayHalfWidth, x + 9f, TaxiwayZ - TaxiwayHalfWidth);
        // From z = 10 to 130, so the concrete continues from the taxiway's edge without a strip of
        // grass between them.
        Paved(root, batch, Concrete, ApronX0, ApronZ0 - 20f, ApronX1, ApronZ1);
        // The hangar apron and the road to the tower.
        Paved(root, batch, Concrete, ApronX1, TaxiwayZ + TaxiwayHalfWidth, 360f, 150f);
        // Runs from the back edge of the apron past the foot of the tower, which stands at (55,
        // 175).
        Paved(root, batch, Asphalt, 20f, ApronZ1, 90f, 185f);
    }

    /// <summary>
    /// Paints the runway and sets its lights. Everything here is drawn only: no collider is added,
    /// so cars pass through the lamps.
    /// </summary>
    private static void Runway(SceneryBatch batch)
    {
        var w = batch.For(White);
        // Paint lies 1 cm above the asphalt, enough to keep the two surfaces from flickering.
        const float y = 0.01f;
        float z = RunwayZ;
        // Edge lines and the dashed centre line.
        Flat(w, -RunwayHalfLength, z - RunwayHalfWidth + 1f, RunwayHalfLength, z - RunwayHalfWidth + 1.9f, y);
        Flat(w, -RunwayHalfLength, z + RunwayHalfWidth - 1.9f, RunwayHalfLength, z + RunwayHalfWidth - 1f, y);
        // Dashes of 30 m with gaps of 20 m. The first starts at x = -330 and the last at x = 320,
        // which makes 14.
        for (float x = -RunwayHalfLength + 70f; x < RunwayHalfLength - 70f; x += 50f) Flat(w, x, z - 0.45f, x + 30f, z + 0.45f, y);
        foreach (float end in new[] { -1f, 1f })
        {
            // Both ends share the code below by measuring distances inward from the threshold. At
            // the east end xEdge is 400 and inward is -1, so distances run towards smaller x; the
            // Min and Max calls put the two ends back in the order Flat needs.
            float xEdge = end * RunwayHalfLength;
            float inward = -end;
            // Threshold bars ("piano keys").
            for (int k = 0; k < 12; k++)
            {
                // Bars repeat every 3.7 m, and the extra 3 m from the seventh on opens a gap near
                // the centre line: bar 5 ends at z = -70.7 and bar 6 begins at z = -65.8.
                float zz = z - RunwayHalfWidth + 3f + k * 3.7f + (k >= 6 ? 3f : 0f);
                Flat(w, MathF.Min(xEdge, xEdge + inward * 30f), zz, MathF.Max(xEdge, xEdge + inward * 30f), zz + 1.8f, y);
            }
            // The runway number, in segments, read from the approach.
            Number(w, end < 0 ? "09" : "27", new Vector3(xEdge + inward * 50f, y, z), end < 0 ? 90f : -90f);
            // Aiming point blocks and touchdown zone bars.
            foreach (float side in new[] { -1f, 1f })
            {
                // At the east end this gives x0 = 250 and x1 = 205, at the west end -250 and -205.
                // The side loop repeats the block 7 m to each side of the centre line.
                float x0 = xEdge + inward * 150f, x1 = x0 + inward * 45f;
                Flat(w, MathF.Min(x0, x1), z + side * 7f - 2.5f, MathF.Max(x0, x1), z + side * 7f + 2.5f, y);
                for (int k = 0; k < 3; k++)
                {
                    // Bars start 230, 290 and 350 m from the threshold. The last ends at 372 m, 28
                    // m short of the runway's middle, so the sets from the two ends do not meet.
                    float bx0 = xEdge + inward * (230f + k * 60f), bx1 = bx0 + inward * 22f;
                    Flat(w, MathF.Min(bx0, bx1), z + side * 8f - 1f, MathF.Max(bx0, bx1), z + side * 8f + 1f, y);
                }
            }
        }
        // Lights: white along both edges, green at the thresholds, red past the ends, approach bars.
        var edge = batch.For(EdgeLight);
        // Lamps stand 25.5 m from the centre line, 1.5 m outside the paving. With 30 m steps from
        // x = -400 the last pair is at x = 380, not at the end itself.
        for (float x = -RunwayHalfLength; x <= RunwayHalfLength; x += 30f)
            foreach (float side in new[] { -1f, 1f })
                Lamp(edge, new Vector3(x, 0f, z + side * (RunwayHalfWidth + 1.5f)));
        foreach (float end in new[] { -1f, 1f })
        {
            // Steps of 4 m over the 48 m width give 13 lamps in each row. Green sits 1 m inside
            // the threshold, red 2 m short of the end of the paving.
            for (float zz = z - RunwayHalfWidth; zz <= z + RunwayHalfWidth; zz += 4f)
            {
                Lamp(batch.For(GreenLight), new Vector3(end * (RunwayHalfLength - 1f), 0f, zz));
                Lamp(batch.For(RedLight), new Vector3(end * (RunwayHalfLength + 28f), 0f, zz));
            }
            for (int k = 1; k <= 6; k++)
            {
                // The six approach bars stand at 445 to 520 m from the middle, beyond the fence at
                // 430, where no car has to get past them.
                float x = end * (RunwayHalfLength + 30f + k * 15f);
                batch.For(DarkSteel).PlanarBox(new Vector3(0.3f, 1.2f, 14f), new Vector3(x, 0.6f, z));
                // The bar is 1.2 m high with its foot on the ground, so lamps placed at y = 1.2
                // stand on its top edge.
                for (float zz = -6f; zz <= 6f; zz += 2f) Lamp(edge, new Vector3(x, 1.2f, z + zz));
            }
        }
    }

    /// <summary>A small upright light on a stalk.</summary>
    private static void Lamp(MeshBuilder b, Vector3 at) => b.PlanarBox(new Vector3(0.35f, 0.5f, 0.35f), at + new Vector3(0f, 0.25f, 0f));

    /// <summary>Digits drawn as seven-segment bars, 18 m tall, reading along <paramref name="yaw"/>.</summary>
    private static void Number(MeshBuilder b, string digits, Vector3 centre, float yaw)
    {
        // Segments of a digit in its own frame (x across, z along the reading direction): a, b, c, d, e, f, g.
        (Vector2 c, Vector2 s)[] seg =
        {
            (new(0f, 8f), new(6f, 1.2f)), (new(3f, 4f), new(1.2f, 8f)), (new(3f, -4f), new(1.2f, 8f)), (new(0f, -8f), new(6f, 1.2f)),
            (new(-3f, -4f), new(1.2f, 8f)), (new(-3f, 4f), new(1.2f, 8f)), (new(0f, 0f), new(6f, 1.2f)),
        };
        // Indexed by the digit's value; each letter names an entry of seg, counted from 'a'. The
        // order of letters within a string does not matter, since each one only adds a bar.
        string[] lit = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abfgcd" };
        var rot = Rotation3.Euler(0f, yaw - 90f, 0f);
        for (int i = 0; i < digits.Length; i++)
        {
            // Works for the characters '0' to '9' only; anything else falls outside the table and
            // throws.
            int d = digits[i] - '0';
            // Digits are 10 m apart and centred as a group: two digits sit at -5 and +5, a single
            // one at 0.
            float offset = (i - (digits.Length - 1) * 0.5f) * 10f;
            foreach (char s in lit[d])
            {
                var (c, size) = seg[s - 'a'];
                var local = new Vector3(c.X + offset, 0f, c.Y);
                b.SetTransform(centre + Vector3.Transform(local, rot), rot).PlanarBox(new Vector3(size.X, 0.004f, size.Y), Vector3.Zero);
            }
        }
        // The caller goes on to paint the aiming blocks through this same white builder in world
        // coordinates, so the last bar's transform must not stay on it.
        b.ResetTransform();
    }

    /// <summary>
    /// Paints the yellow guide lines and sets the blue edge lights. The x positions of the links
    /// repeat the list in Ground; a link added or moved there has to be changed here too, or its
    /// lines end up on the grass.
    /// </summary>
    private static void Taxiways(SceneryBatch batch)
    {
        var y = batch.For(Yellow);
        Flat(y, -RunwayHalfLength + 20f, TaxiwayZ - 0.25f, RunwayHalfLength - 20f, TaxiwayZ + 0.25f, 0.01f);
        foreach (float x in new[] { -360f, -160f, 60f, 260f, 360f })
        {
            // Runs on past the link's end to z = 0, so that it joins the taxiway's centre line
            // instead of stopping at the edge. Both are the same yellow at the same height, so the
            // crossing does not show.
            Flat(y, x - 0.25f, RunwayZ + RunwayHalfWidth, x + 0.25f, TaxiwayZ, 0.01f);
            // The holding point: two solid and two dashed bars across the link.
            for (int k = 0; k < 2; k++) Flat(y, x - 9f, RunwayZ + RunwayHalfWidth + 12f + k * 1f, x + 9f, RunwayZ + RunwayHalfWidth + 12.4f + k * 1f, 0.012f);
        }
        // Drawn without colliders, 1 m outside the taxiway's edge, so a car cutting the corner
        // drives through them.
        var blue = batch.For(BlueLight);
        for (float x = -RunwayHalfLength + 20f; x <= RunwayHalfLength - 20f; x += 25f)
            foreach (float side in new[] { -1f, 1f })
                blue.PlanarBox(new Vector3(0.3f, 0.4f, 0.3f), new Vector3(x, 0.2f, TaxiwayZ + side * (TaxiwayHalfWidth + 1f)));
    }

    private static void ApronMarkings(SceneryBatch batch)
    {
        var y = batch.For(Yellow);
        var w = batch.For(White);
        // Lead-in lines to three stands and the stand boxes.
        for (int s = 0; s < 3; s++)
        {
            // The stands are at x = -190, -120 and -50. Terminal, Planes, Service and
            // ConesAndBarriers work out the same positions with the same formula, so a change to
            // the start, the spacing or the count has to be made in all five methods.
            float x = -190f + s * 70f;
            // The line runs from the taxiway's edge at z = 10 to z = 105, just past the white stop
            // line that begins at z = 104.
            Flat(y, x - 0.25f, ApronZ0 - 20f, x + 0.25f, ApronZ1 - 25f, 0.01f);
            Flat(w, x - 22f, ApronZ1 - 26f, x + 22f, ApronZ1 - 25.4f, 0.01f);
            Flat(w, x - 22f, ApronZ0 + 5f, x - 21.4f, ApronZ1 - 25f, 0.01f);
        }
        // The service road along the terminal, dashed white.
        for (float x = ApronX0 + 5f; x < ApronX1 - 5f; x += 8f) Flat(w, x, ApronZ1 - 12.2f, x + 4f, ApronZ1 - 11.8f, 0.01f);
    }

    /// <summary>
    /// Draws the building in layers: a solid-looking ground floor up to 5 m, a glazed storey from 5
    /// to 13 m, and the arched roof above. One box collider stands in for all of the walls.
    /// </summary>
    private static void Terminal(Transform root, SceneryBatch batch)
    {
        // The building is 26 m deep, so its front is at z = 131, 1 m behind the edge of the apron.
        float z = ApronZ1 + 14f;
        const float x0 = -235f, x1 = -5f;
        var wall = batch.For(TerminalWall);
        wall.PlanarBox(new Vector3(x1 - x0, 5f, 26f), new Vector3((x0 + x1) * 0.5f, 2.5f, z));
        batch.For(Glass).PlanarBox(new Vector3(x1 - x0 - 4f, 8f, 22f), new Vector3((x0 + x1) * 0.5f, 9f, z - 2f));
        // The posts are centred 5 cm in front of the glass face at z = 131, so they stand out from
        // it instead of sharing its plane.
        for (float x = x0 + 6f; x < x1; x += 12f) wall.PlanarBox(new Vector3(0.8f, 8f, 0.2f), new Vector3(x, 9f, z - 13.05f));
        // A curved roof over it, a shallow arch in a few flat strips.
        var roof = batch.For(TerminalRoof);
        // Six strips of 0.2 radians cover -0.6 to 0.6 on a circle of radius 30. Subtracting
        // cos(0.6) puts the eaves at y = 13, the top of the glass, and the crown at about 18.2.
        // The eaves reach 16.9 m either side of the middle, nearly 4 m beyond the walls.
        for (int k = 0; k < 6; k++)
        {
            float a0 = -0.6f + k * 0.2f, a1 = a0 + 0.2f;
            float r = 30f;
            var p0 = new Vector3(0f, 13f + (MathF.Cos(a0) - MathF.Cos(0.6f)) * r, z + MathF.Sin(a0) * r);
            var p1 = new Vector3(0f, 13f + (MathF.Cos(a1) - MathF.Cos(0.6f)) * r, z + MathF.Sin(a1) * r);
            var n = Vector3.Normalize(new Vector3(0f, MathF.Cos((a0 + a1) * 0.5f), MathF.Sin((a0 + a1) * 0.5f)));
            roof.PlanarQuad(new Vector3(x0 - 3f, p0.Y, p0.Z), new Vector3(x0 - 3f, p1.Y, p1.Z), new Vector3(x1 + 3f, p1.Y, p1.Z), new Vector3(x1 + 3f, p0.Y, p0.Z), n);
            // The same strip 0.4 m lower with the normal reversed, so the overhanging roof also
            // has a face when seen from the ground.
            roof.PlanarQuad(new Vector3(x0 - 3f, p0.Y - 0.4f, p0.Z), new Vector3(x0 - 3f, p1.Y - 0.4f, p1.Z), new Vector3(x1 + 3f, p1.Y - 0.4f, p1.Z), new Vector3(x1 + 3f, p0.Y - 0.4f, p0.Z), -n);
        }
        SceneryBatch.Solid(root, "Terminal", new Vector3((x0 + x1) * 0.5f, 7f, z), new Vector3(x1 - x0, 14f, 26f));
        // Air bridges out to the stands.
        for (int s = 0; s < 3; s++)
        {
            // Set 8 m to one side of the stand's centre line, clear of the fuselage, which is 2 m
            // in radius.
            float x = -190f + s * 70f + 8f;
            var start = new Vector3(x, 5f, z - 13f);
            batch.For(Steel).PlanarBox(new Vector3(3.2f, 3f, 18f), start + new Vector3(0, 0, -9f));
            batch.For(Glass).PlanarBox(new Vector3(3.3f, 1f, 17f), start + new Vector3(0, 0.4f, -9f));
            // The leg spans y = -0.5 to 3.5: its foot is sunk into the ground and its top meets
            // the underside of the bridge. Only the leg gets a collider, so cars can follow the
            // service road under the bridge.
            batch.For(DarkSteel).PlanarBox(new Vector3(0.6f, 4f, 0.6f), start + new Vector3(0, -3.5f, -16f));
            SceneryBatch.Solid(root, "Bridge leg", start + new Vector3(0, -3.5f, -16f), new Vector3(0.6f, 4f, 0.6f));
        }
    }

    /// <summary>
    /// Stacks tapering tubes into a tower and adds the windsock near the runway. A tube grows along
    /// its local Z, and the pitch of -90 degrees turns that upward. Each piece starts where the one
    /// below ends: 0, 30, 31 and 35 m.
    /// </summary>
    private static void ControlTower(Transform root, SceneryBatch batch)
    {
        var at = new Vector3(55f, 0f, 175f);
        batch.For(TerminalWall).SetTransform(at, Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 30f, 3.6f, 2.6f, 16);
        // Needed before the low building further down, which uses the same wall builder but gives
        // its position in world coordinates.
        batch.For(TerminalWall).ResetTransform();
        batch.For(DarkSteel).SetTransform(at + new Vector3(0, 30f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 1f, 5f, 6.5f, 16);
        batch.For(Glass).SetTransform(at + new Vector3(0, 31f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 4f, 6.5f, 7f, 16);
        batch.For(DarkSteel).SetTransform(at + new Vector3(0, 35f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 1.2f, 7.6f, 2f, 16);
        batch.For(DarkSteel).ResetTransform();
        batch.For(Glass).ResetTransform();
        batch.For(Steel).PlanarBox(new Vector3(0.3f, 6f, 0.3f), at + new Vector3(0, 39f, 0));
        batch.For(RedLight).PlanarBox(new Vector3(0.6f, 0.6f, 0.6f), at + new Vector3(0, 42.2f, 0));
        batch.For(TerminalWall).PlanarBox(new Vector3(16f, 6f, 12f), at + new Vector3(-10f, 3f, 0));
        // A square column up to y = 36 replaces the round shaft. The wider cabin at the top has no
        // collider of its own, as cars pass far below it.
        SceneryBatch.Solid(root, "Tower", at + new Vector3(0, 18f, 0), new Vector3(6f, 36f, 6f));
        SceneryBatch.Solid(root, "Tower base", at + new Vector3(-10f, 3f, 0), new Vector3(16f, 6f, 12f));
        // The windsock by the runway.
        var sock = new Vector3(-40f, 0f, RunwayZ + 45f);
        batch.For(Steel).PlanarBox(new Vector3(0.2f, 8f, 0.2f), sock + new Vector3(0, 4f, 0));
        // A positive pitch points down, so the sock droops by 8 degrees from the top of its pole
        // as it tapers from 0.5 to 0.22 m.
        batch.For(Windsock).SetTransform(sock + new Vector3(0.1f, 7.6f, 0), Rotation3.Euler(8f, 70f, 0)).Tube(Vector3.Zero, 3.6f, 0.5f, 0.22f, 10);
        batch.For(Windsock).ResetTransform();
    }

    private static void Hangars(Transform root, SceneryBatch batch)
    {
        for (int h = 0; h < 3; h++)
        {
            // Hangars are 50 m wide and 62 m apart, which leaves lanes of 12 m between them. Their
            // fronts are at z = 145, 5 m inside the edge of the concrete, so no grass shows at the
            // doors.
            var at = new Vector3(165f + h * 62f, 0f, 165f);
            const float w = 50f, d = 40f, wallH = 9f, rise = 7f;
            batch.For(HangarWall).PlanarBox(new Vector3(w, wallH, d), at + new Vector3(0, wallH * 0.5f, 0));
            var roof = batch.For(HangarRoof);
            const int strips = 8;
            for (int k = 0; k < strips; k++)
            {
                // The angle goes from 0 to pi, which takes the arch from the left wall over the
                // crown to the right wall. It is a half ellipse, 25 m in half width and 7 m high,
                // standing on the 9 m walls.
                float a0 = MathF.PI * k / strips, a1 = MathF.PI * (k + 1) / strips;
                var p0 = new Vector3(-MathF.Cos(a0) * w * 0.5f, wallH + MathF.Sin(a0) * rise, 0f);
                var p1 = new Vector3(-MathF.Cos(a1) * w * 0.5f, wallH + MathF.Sin(a1) * rise, 0f);
                // On an ellipse the normal is not the direction from the centre. Swapping the two
                // radii, rise on x and half width on y, gives the true one: straight up at the
                // crown, straight sideways at the walls.
                var n = Vector3.Normalize(new Vector3(-MathF.Cos((a0 + a1) * 0.5f) * rise, MathF.Sin((a0 + a1) * 0.5f) * w * 0.5f, 0f));
                roof.PlanarQuad(at + p0 + new Vector3(0, 0, -d * 0.5f - 0.5f), at + p1 + new Vector3(0, 0, -d * 0.5f - 0.5f), at + p1 + new Vector3(0, 0, d * 0.5f + 0.5f), at + p0 + new Vector3(0, 0, d * 0.5f + 0.5f), n);
                // The arched front and back walls under the roof.
                foreach (float side in new[] { -1f, 1f })
                    batch.For(HangarWall).Triangle(at + new Vector3(0, wallH, side * d * 0.5f), at + p0 + new Vector3(0, 0, side * d * 0.5f), at + p1 + new Vector3(0, 0, side * d * 0.5f), new Vector3(0, 0, side));
            }
            // Big doors facing the apron, one half open.
            batch.For(HangarDoor).PlanarBox(new Vector3(w * 0.45f, wallH * 0.9f, 0.2f), at + new Vector3(-w * 0.25f + 2f, wallH * 0.45f, -d * 0.5f - 0.1f));
            // One box up to the crown at 16 m fills the whole hangar, so cars stop at the front
            // even where the doors leave the wall uncovered.
            SceneryBatch.Solid(root, "Hangar", at + new Vector3(0, (wallH + rise) * 0.5f, 0), new Vector3(w, wallH + rise, d));
            // A light aircraft parked out front.
            LightAircraft(root, batch, at + new Vector3(10f, 0f, -d * 0.5f - 14f), 180f + h * 25f, h % 2 == 0 ? LiveryRed : LiveryBlue);
        }
    }

    private static void Planes(Transform root, SceneryBatch batch)
    {
        for (int s = 0; s < 3; s++)
        {
            // Yaw 0 points the nose towards +Z, at the terminal. The origin is at z = 78 and the
            // nose reaches 17 m further, to z = 95, short of the cones at z = 102 and the stop
            // line at z = 104.
            var at = new Vector3(-190f + s * 70f, 0f, ApronZ1 - 52f);
            Airliner(root, batch, at, 0f, s == 1 ? LiveryRed : LiveryBlue);
        }
        // One more waiting on the far taxiway link.
        Airliner(root, batch, new Vector3(360f, 0f, TaxiwayZ - 26f), 180f, LiveryRed);
    }

    /// <summary>A twin-engined airliner, nose towards <paramref name="yaw"/>, about 38 m long.</summary>
    private static void Airliner(Transform root, SceneryBatch batch, Vector3 at, float yaw, Material livery)
    {
        var rot = Rotation3.Euler(0, yaw, 0);
        // Turns a point in the aircraft's own frame (x sideways, y up, z towards the nose) into
        // world space. Positions go through P and orientation through rot, so both are needed for
        // each part.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        const float body = 2f, cy = 4.2f;
        var white = batch.For(PlaneWhite);
        // The hull is three tubes: the main body from z = -16 to 12, a nose cone on to z = 17, and
        // a tail turned by 180 degrees so that it grows backwards to z = -23.
        white.SetTransform(P(0, cy, -16f), rot).Tube(Vector3.Zero, 28f, body, body, 16);
        white.SetTransform(P(0, cy, 12f), rot).Tube(Vector3.Zero, 5f, body, 0.4f, 16);
        white.SetTransform(P(0, cy + 0.4f, -16f), rot * Rotation3.Euler(0, 180, 0)).Tube(Vector3.Zero, 7f, body, 0.35f, 16);
        // Wings and tailplanes: swept slabs.
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying both the offset and the angle by side makes the left and right wings
            // mirror images.
            white.SetTransform(P(side * 8.5f, cy - 1.1f, -1.5f), rot * Rotation3.Euler(0, side * -28f, 0)).PlanarBox(new Vector3(15f, 0.35f, 4.2f), Vector3.Zero);
            white.SetTransform(P(side * 3.4f, cy + 0.6f, -20.5f), rot * Rotation3.Euler(0, side * -30f, 0)).PlanarBox(new Vector3(5.5f, 0.25f, 2.2f), Vector3.Zero);
            batch.For(Engine).SetTransform(P(side * 6.2f, cy - 2.3f, 1f), rot).Tube(new Vector3(0, 0, -2f), 4f, 1.05f, 0.9f, 14);
            batch.For(Engine).ResetTransform();
            batch.For(Tyre).SetTransform(P(side * 2.6f, 0.6f, -2f), rot).Ring(Vector3.Zero, 0.6f, 0f, 0.8f, 10);
        }
        batch.For(Tyre).SetTransform(P(0, 0.45f, 10f), rot).Ring(Vector3.Zero, 0.45f, 0f, 0.5f, 10);
        batch.For(Tyre).ResetTransform();
        batch.For(DarkSteel).SetTransform(P(0, 1.9f, 10f), rot).PlanarBox(new Vector3(0.3f, 2.6f, 0.3f), Vector3.Zero);
        batch.For(DarkSteel).ResetTransform();
        // The fin in the livery colour, a cheat line and the window band.
        batch.For(livery).SetTransform(P(0, cy + 1.6f, -19.5f), rot).Prism(new Vector2[] { new(-3.5f, 0f), new(0.5f, 0f), new(-1.5f, 6.5f), new(-3.5f, 6.5f) }, _ => 0.2f);
        // Barely wider than the hull (2.02 against 2 m) but 0.3 m lower, so it breaks through the
        // white only along the lower part and colours the belly.
        batch.For(livery).SetTransform(P(0, cy - 0.3f, -2f), rot).Tube(new Vector3(0, 0, -13f), 26f, body + 0.02f, body + 0.02f, 16);
        batch.For(livery).ResetTransform();
        // A single box right through the hull makes the windows of both sides. At this height the
        // hull is about 1.87 m in half width and the box 2.03, so it stands out by roughly 0.16 m.
        batch.For(PlaneWindows).SetTransform(P(0, cy + 0.7f, -1f), rot).PlanarBox(new Vector3(body * 2f + 0.06f, 0.35f, 24f), Vector3.Zero);
        batch.For(PlaneWindows).SetTransform(P(0, cy + 0.9f, 14.5f), rot).PlanarBox(new Vector3(2.2f, 0.5f, 1.2f), Vector3.Zero);
        batch.For(PlaneWindows).ResetTransform();
        white.ResetTransform();
        // Solid where a car could hit it: the fuselage and the engines; under the wings is clear.
        var fuselage = ArtKit.Empty("Airliner", root, P(0, cy, -2f), rot);
        // The box covers z = -21 to 17 and y = 2.2 to 6.2. Its underside is above the ground,
        // which is why the landing gear needs the separate box below.
        fuselage.AddComponent<BoxCollider>().Size = new Vector3(body * 2f, body * 2f, 38f);
        foreach (float side in new[] { -1f, 1f })
            SceneryBatch.Solid(root, "Engine", P(side * 6.2f, cy - 2.3f, 1f), new Vector3(2.2f, 2.2f, 4f), yaw);
        SceneryBatch.Solid(root, "Gear", P(0, 1.2f, -2f), new Vector3(6f, 2.4f, 1.4f), yaw);
    }

    /// <summary>
    /// Same scheme as Airliner at a smaller size. The collider is only 1.6 m wide, so the 10 m
    /// wing, 2.1 m up, does not stop a car.
    /// </summary>
    private static void LightAircraft(Transform root, SceneryBatch batch, Vector3 at, float yaw, Material livery)
    {
        var rot = Rotation3.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        batch.For(PlaneWhite).SetTransform(P(0, 1.3f, -3f), rot).Tube(Vector3.Zero, 6f, 0.45f, 0.7f, 10);
        batch.For(PlaneWhite).SetTransform(P(0, 1.3f, 3f), rot).Tube(Vector3.Zero, 1.3f, 0.7f, 0.3f, 10);
        batch.For(PlaneWhite).SetTransform(P(0, 2.1f, 1f), rot).PlanarBox(new Vector3(10f, 0.15f, 1.5f), Vector3.Zero);
        batch.For(PlaneWhite).SetTransform(P(0, 1.5f, -3.2f), rot).PlanarBox(new Vector3(3.2f, 0.1f, 0.9f), Vector3.Zero);
        batch.For(PlaneWhite).ResetTransform();
        batch.For(livery).SetTransform(P(0, 1.6f, -3.4f), rot).Prism(new Vector2[] { new(-0.8f, 0f), new(0.4f, 0f), new(-0.5f, 1.5f), new(-0.9f, 1.5f) }, _ => 0.06f);
        batch.For(livery).ResetTransform();
        batch.For(PlaneWindows).SetTransform(P(0, 1.8f, 1.2f), rot).PlanarBox(new Vector3(1.1f, 0.5f, 1.4f), Vector3.Zero);
        batch.For(PlaneWindows).ResetTransform();
        SceneryBatch.Solid(root, "Light aircraft", P(0, 1.2f, 0f), new Vector3(1.6f, 2.4f, 8f), yaw);
    }

    private static void Service(Transform root, SceneryBatch batch)
    {
        // Fuel trucks beside two stands, baggage trains by all three.
        for (int s = 0; s < 3; s++)
        {
            float x = -190f + s * 70f;
            // The middle stand gets no truck; the other two have one 14 m to the side of the
            // aircraft's centre line.
            if (s != 1) FuelTruck(root, batch, new Vector3(x + 14f, 0f, ApronZ1 - 40f), 200f);
            BaggageTrain(root, batch, new Vector3(x - 12f, 0f, ApronZ1 - 62f), 90f + s * 15f);
        }
        FuelTruck(root, batch, new Vector3(130f, 0f, 60f), 90f);
        BaggageTrain(root, batch, new Vector3(40f, 0f, 50f), 180f);
    }

    /// <summary>
    /// Local +Z is the front: the cab sits at z = 3.6 and the tank behind it. The parts are drawn
    /// separately, but one box collider covers the whole truck.
    /// </summary>
    private static void FuelTruck(Transform root, SceneryBatch batch, Vector3 at, float yaw)
    {
        var rot = Rotation3.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        batch.For(CabYellow).SetTransform(P(0, 1.5f, 3.6f), rot).PlanarBox(new Vector3(2.4f, 2.2f, 2f), Vector3.Zero);
        batch.For(PlaneWindows).SetTransform(P(0, 2f, 4.62f), rot).PlanarBox(new Vector3(2.1f, 0.8f, 0.05f), Vector3.Zero);
        batch.For(FuelTank).SetTransform(P(0, 1.9f, -0.3f), rot).Cylinder(1.2f, 6.4f, 14, Axis.Z);
        batch.For(DarkSteel).SetTransform(P(0, 0.6f, -0.5f), rot).PlanarBox(new Vector3(2.2f, 0.4f, 8.5f), Vector3.Zero);
        foreach (float wz in new[] { 3.4f, -1.5f, -3f })
            foreach (float wx in new[] { -1.05f, 1.05f })
                batch.For(Tyre).SetTransform(P(wx, 0.5f, wz), rot).Ring(Vector3.Zero, 0.5f, 0f, 0.4f, 12);
        // The list has to name each material this method put a transform on. One left out would
        // shift whatever is drawn next through that builder without a transform of its own.
        foreach (var m in new[] { CabYellow, PlaneWindows, FuelTank, DarkSteel, Tyre }) batch.For(m).ResetTransform();
        SceneryBatch.Solid(root, "Fuel truck", P(0, 1.5f, 0f), new Vector3(2.5f, 3f, 9f), yaw);
    }

    private static void BaggageTrain(Transform root, SceneryBatch batch, Vector3 at, float yaw)
    {
        var rot = Rotation3.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        batch.For(CabYellow).SetTransform(P(0, 0.7f, 0f), rot).PlanarBox(new Vector3(1.4f, 0.9f, 2.2f), Vector3.Zero);
        batch.For(DarkSteel).SetTransform(P(0, 1.5f, -0.5f), rot).PlanarBox(new Vector3(1.3f, 0.08f, 1f), Vector3.Zero);
        for (int c = 1; c <= 3; c++)
        {
            // The carts trail behind the tug, their centres 3.1, 6.2 and 9.3 m back. Each is 2.4 m
            // long, so 0.7 m stays open between them.
            float z = -c * 3.1f;
            batch.For(Steel).SetTransform(P(0, 0.55f, z), rot).PlanarBox(new Vector3(1.5f, 0.12f, 2.4f), Vector3.Zero);
            batch.For(DarkSteel).SetTransform(P(0, 1.4f, z), rot).PlanarBox(new Vector3(1.5f, 0.08f, 2.4f), Vector3.Zero);
            batch.For(Bags).SetTransform(P(0, 0.9f, z), rot).PlanarBox(new Vector3(1.2f, 0.6f, 2f), Vector3.Zero);
            foreach (var sx in new[] { -0.6f, 0.6f })
                foreach (var sz in new[] { -0.9f, 0.9f })
                    batch.For(Tyre).SetTransform(P(sx, 0.25f, z + sz), rot).Ring(Vector3.Zero, 0.22f, 0f, 0.15f, 8);
        }
        foreach (var m in new[] { CabYellow, DarkSteel, Steel, Bags, Tyre }) batch.For(m).ResetTransform();
        // The origin is the tug, not the middle of the train, so the box is shifted back: it
        // reaches from 1.25 m ahead of the tug's centre to 10.25 m behind.
        SceneryBatch.Solid(root, "Baggage train", P(0, 0.8f, -4.5f), new Vector3(1.6f, 1.6f, 11.5f), yaw);
    }

    /// <summary>
    /// Places the loose props through FreeProps, whose methods reset the builders they use. Cones
    /// are drawn only, while barriers also get colliders.
    /// </summary>
    private static void ConesAndBarriers(Transform root, SceneryBatch batch)
    {
        var cone = batch.For(Cone);
        var band = batch.For(White);
        // Cones round the parked airliners' noses and a slalom on the taxiway.
        for (int s = 0; s < 3; s++)
            for (int k = -2; k <= 2; k++)
                FreeProps.Cone(cone, band, new Vector3(-190f + s * 70f + k * 3f, 0f, ApronZ1 - 28f));
        // Twelve cones from x = -300 to -146, alternately 4 m to each side of the centre line, all
        // within the taxiway's half width of 10 m.
        for (int k = 0; k < 12; k++) FreeProps.Cone(cone, band, new Vector3(-300f + k * 14f, 0f, TaxiwayZ + (k % 2 == 0 ? -4f : 4f)));
        // Barriers closing the works area by the hangar apron.
        for (int k = 0; k < 8; k++) FreeProps.Barrier(root, batch, RedPlastic, White, new Vector3(120f + k * 2.1f, 0f, 40f), 0f);
        // This row runs along z, so each barrier is turned by 90 degrees to lie along it. Barriers
        // are 2 m long and 2.1 m apart, a gap far too small for a car.
        for (int k = 0; k < 6; k++) FreeProps.Barrier(root, batch, RedPlastic, White, new Vector3(-250f, 0f, 40f + k * 2.1f), 90f);
    }

    private static void PerimeterFence(Transform root, SceneryBatch batch)
    {
        const float h = 3f;
        var post = batch.For(Steel);
        var wire = batch.For(Fence);
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 2 run along x at z = -210 and 210; sides 1 and 3 run along z at x = 430
            // and -430. Everything below swaps its axes on this flag.
            bool alongX = side % 2 == 0;
            float half = alongX ? HalfX : HalfZ;
            float fixedCoord = alongX ? (side == 0 ? -HalfZ : HalfZ) : (side == 1 ? HalfX : -HalfX);
            for (float s = -half; s < half; s += 5f)
            {
                var p = alongX ? new Vector3(s, 0, fixedCoord) : new Vector3(fixedCoord, 0, s);
                post.PlanarBox(new Vector3(0.12f, h, 0.12f), p + new Vector3(0, h * 0.5f, 0));
            }
            var a = alongX ? new Vector3(-half, 0, fixedCoord) : new Vector3(fixedCoord, 0, -half);
            var b = alongX ? new Vector3(half, 0, fixedCoord) : new Vector3(fixedCoord, 0, half);
            var outward = alongX ? new Vector3(0, 0, MathF.Sign(fixedCoord)) : new Vector3(MathF.Sign(fixedCoord), 0, 0);
            wire.PlanarQuad(a, a + new Vector3(0, h, 0), b + new Vector3(0, h, 0), b, outward);
            // Barbed strands on top.
            post.PlanarBox(alongX ? new Vector3(half * 2f, 0.05f, 0.05f) : new Vector3(0.05f, 0.05f, half * 2f), (a + b) * 0.5f + new Vector3(0, h + 0.05f, 0));
            // One box 3 m high and 0.3 m thick runs the full length of each side, so the posts
            // need no colliders. These four boxes close off the airfield on every side.
            SceneryBatch.Solid(root, "Perimeter fence", (a + b) * 0.5f + new Vector3(0, h * 0.5f, 0), alongX ? new Vector3(half * 2f, h, 0.3f) : new Vector3(0.3f, h, half * 2f));
        }
    }

    private static void Surroundings(SceneryBatch batch, Random rng)
    {
        // A line of trees and a low ridge of hills beyond the fence, so the horizon is not bare.
        var tree = batch.For(Tree);
        // Tries 140 places rather than planting 140 trees, as some are rejected below. The trees
        // have no colliders, being outside the fence.
        for (int i = 0; i < 140; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = 1f + 0.15f + (float)rng.NextDouble() * 0.35f;
            var at = new Vector3(MathF.Cos(a) * HalfX * r, 0f, MathF.Sin(a) * HalfZ * r * 1.3f);
            // The places lie on an ellipse but the airfield is a rectangle, so some fall inside.
            // At 35 degrees and r = 1.15 the point is about (405, 180), within 440 by 220, and is
            // dropped. Skipping comes before the height is drawn, so changing these limits also
            // changes the trees that follow.
            if (MathF.Abs(at.X) < HalfX + 10f && MathF.Abs(at.Z) < HalfZ + 10f) continue;
            float th = 7f + (float)rng.NextDouble() * 6f;
            tree.SetTransform(at, Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, th, 2.6f, 0.3f, 8);
        }
        tree.ResetTransform();
        var hills = batch.For(Grass);
        // Hills are blunt cones 15 to 65 m high, the sine varying the height without using the
        // random numbers. Their centres are at most about 215 m apart and their feet 150 m in
        // radius, so neighbours run together into a ridge.
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            var at = new Vector3(MathF.Cos(a) * 820f, -2f, MathF.Sin(a) * 620f);
            hills.SetTransform(at, Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 40f + 25f * MathF.Sin(i * 1.7f), 150f, 30f, 10);
        }
        hills.ResetTransform();
    }

    private static Texture2D Slabs()
    {
        // The noise goes on before the joints, so the lines drawn over it keep an even colour. A
        // joint every 32 pixels divides the tile into 4 by 4 slabs.
        var t = new Texture2D(128, 128, "apron slabs").Fill(new Color32(176, 176, 170, 255)).Noise(0.08f, 61, 8f);
        for (int i = 0; i < 128; i += 32)
        {
            t.FillRect(i, 0, 1, 128, new Color32(130, 130, 126, 255));
            t.FillRect(0, i, 128, 1, new Color32(130, 130, 126, 255));
        }
        t.Apply();
        return t;
    }
}
