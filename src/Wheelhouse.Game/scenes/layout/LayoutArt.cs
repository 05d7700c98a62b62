using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>
/// The materials and painted textures of built worlds. Made once and shared by every scene
/// built from a layout (assets, not state), so the same material merges into one batch.
/// </summary>
public static class LayoutArt
{
    /// <summary>A facade texture holds this many bays across and floors up, each painted a little differently.</summary>
    public const int FacadeTileBays = 4;
    public const float FloorHeight = 3.2f;
    public const float BayWidth = 3.6f;

    public static readonly Material Asphalt = Tiled("Asphalt", ArtKit.Grain("asphalt", new Color32(64, 65, 68), 0.14f, 21, repeat: true));
    public static readonly Material Ground = Tiled("Ground", ArtKit.Grain("ground grass", new Color32(96, 132, 70), 0.2f, 22, repeat: true));
    public static readonly Material Grass = Tiled("Grass", ArtKit.Grain("grass", new Color32(88, 150, 64), 0.2f, 23, repeat: true));
    public static readonly Material Pavement = Tiled("Pavement", Slabs("pavement slabs", new Color32(158, 152, 144), new Color32(128, 124, 118), 4));
    public static readonly Material PlazaTiles = Tiled("Plaza tiles", Slabs("plaza tiles", new Color32(178, 160, 140), new Color32(140, 112, 96), 8));
    public static readonly Material Kerb = new("Kerb", new Color(0.66f, 0.65f, 0.63f));
    public static readonly Material PaintWhite = new("Road paint", new Color(0.95f, 0.95f, 0.92f));
    public static readonly Material PaintYellow = new("Road paint yellow", new Color(0.96f, 0.78f, 0.15f));
    public static readonly Material Roof = Tiled("Roof", ArtKit.Grain("roof gravel", new Color32(92, 94, 98), 0.18f, 24, repeat: true));
    public static readonly Material RoofTrim = new("Roof trim", new Color(0.82f, 0.8f, 0.76f));
    public static readonly Material WallConcrete = Tiled("Edge wall", Slabs("wall panels", new Color32(186, 182, 172), new Color32(140, 138, 132), 2));
    public static readonly Material Cloud = new("Cloud", new Color(1f, 1f, 1f)) { Unlit = true };
    public static readonly Material Metal = new("Street metal", new Color(0.3f, 0.33f, 0.36f));
    public static readonly Material LampGlow = ArtKit.Glow("Lamp glow", new Color(1f, 0.96f, 0.82f), new Color(1f, 0.9f, 0.6f));
    public static readonly Material SignalHousing = new("Signal housing", new Color(0.12f, 0.13f, 0.14f));
    // Unlit lenses: a dark tint of each colour, so a signal reads as red over amber over green.
    public static readonly Material SignalRed = new("Signal red", new Color(0.22f, 0.05f, 0.04f));
    public static readonly Material SignalAmber = new("Signal amber", new Color(0.24f, 0.16f, 0.04f));
    public static readonly Material SignalGreen = new("Signal green", new Color(0.04f, 0.17f, 0.08f));
    // The lit lamps the junction controllers switch.
    public static readonly Material SignalRedLit = ArtKit.Glow("Signal red lit", new Color(0.95f, 0.12f, 0.08f), new Color(0.85f, 0.08f, 0.03f));
    public static readonly Material SignalAmberLit = ArtKit.Glow("Signal amber lit", new Color(1f, 0.66f, 0.1f), new Color(0.9f, 0.5f, 0.04f));
    public static readonly Material SignalGreenLit = ArtKit.Glow("Signal green lit", new Color(0.15f, 0.95f, 0.4f), new Color(0.04f, 0.7f, 0.26f));
    public static readonly Material Trunk = new("Tree trunk", new Color(0.42f, 0.3f, 0.2f));
    public static readonly Material Leaves = new("Tree leaves", new Color(0.24f, 0.52f, 0.22f));
    public static readonly Material LeavesLight = new("Tree leaves light", new Color(0.42f, 0.64f, 0.26f));
    public static readonly Material Wood = new("Bench wood", new Color(0.62f, 0.42f, 0.24f));
    public static readonly Material PropGreen = new("Street green", new Color(0.15f, 0.38f, 0.26f));
    public static readonly Material PropRed = new("Hydrant red", new Color(0.82f, 0.12f, 0.1f));
    public static readonly Material Water = ArtKit.Glow("Fountain water", new Color(0.35f, 0.62f, 0.85f), new Color(0.05f, 0.14f, 0.22f));
    public static readonly Material Stone = new("Stone", new Color(0.74f, 0.72f, 0.68f));
    public static readonly Material Glass = new("Shelter glass", new Color(0.55f, 0.7f, 0.78f, 0.45f)) { Blend = BlendMode.Transparent, DoubleSided = true };
    public static readonly Material CarGlass = new("Car glass", new Color(0.12f, 0.15f, 0.2f));
    public static readonly Material Tyre = new("Car tyres", new Color(0.08f, 0.08f, 0.09f));
    public static readonly Material[] CarPaints =
    {
        new("Car paint red", new Color(0.72f, 0.1f, 0.12f)),
        new("Car paint blue", new Color(0.16f, 0.3f, 0.62f)),
        new("Car paint white", new Color(0.9f, 0.9f, 0.88f)),
        new("Car paint yellow", new Color(0.95f, 0.74f, 0.12f)),
    };
    public static readonly Material[] Awnings =
    {
        new("Awning red", new Color(0.75f, 0.16f, 0.14f)),
        new("Awning green", new Color(0.14f, 0.5f, 0.3f)),
    };

    /// <summary>
    /// Surfaces that lie on the ground: they take the sun's shadows but throw none worth a draw
    /// into its map. (Roofs do throw: the sun's map draws only faces towards the sun, and a
    /// building's walls alone would leave a hole where its roof is.)
    /// </summary>
    public static bool LiesFlat(Material m) =>
        m == Asphalt || m == Ground || m == Grass || m == Pavement || m == PlazaTiles || m == Kerb
        || m == PaintWhite || m == PaintYellow || m == Water || m == LampGlow;

    /// <summary>
    /// Indexed by the numeric value of the style; null means not painted yet. Static initialisers
    /// run from top to bottom, so a material field above that called FacadeFor would find this
    /// array still null.
    /// </summary>
    private static readonly Material?[] facades = new Material?[Enum.GetValues<BuildingStyle>().Length];
    private static readonly object facadeLock = new();

    /// <summary>
    /// Paints every texture now (the shared ones and each style's facade). Plain pixels, so a
    /// loading scene runs it on a worker thread while the layout is worked out.
    /// </summary>
    public static void PaintAll()
    {
        // The loop names only facades, but the first access to the static array runs the type's
        // initialisers, and those paint the shared textures. The returned materials are dropped
        // because FacadeFor keeps them.
        foreach (var style in Enum.GetValues<BuildingStyle>()) _ = FacadeFor(style);
    }

    /// <summary>The facade of a style, painted on first use (the buildings step pays for it, not the first).</summary>
    public static Material FacadeFor(BuildingStyle style)
    {
        // A value outside the array is pulled to the nearest slot, so a negative style gets the
        // first facade and one past the end gets the last, rather than an index exception.
        int i = Math.Clamp((int)style, 0, facades.Length - 1);
        // Once a slot is filled it is never replaced, so later calls return here without taking
        // the lock.
        if (facades[i] is { } m) return m;
        // Two threads can both miss above; ??= looks again inside the lock, so the second takes
        // the first one's material instead of painting a duplicate that would not batch with it.
        lock (facadeLock)
            return facades[i] ??= Tiled("Facade " + ((BuildingStyle)i).ToString().ToLowerInvariant(), Facade((BuildingStyle)i));
    }

    private static Material Tiled(string name, Texture2D texture) => new(name, Color.White) { MainTexture = texture };

    /// <summary>Square slabs with darker joints; <paramref name="slabs"/> across the texture.</summary>
    private static Texture2D Slabs(string name, Color32 slab, Color32 joint, int slabs)
    {
        // Noise goes on before the joints, so the slabs are mottled while the joints stay one flat
        // colour.
        var t = new Texture2D(128, 128, name) { Repeat = true }.Fill(slab).Noise(0.08f, slabs * 7, 8f);
        // Whole-number division: 4 slabs give 32 pixels each, 8 give 16. A count that does not
        // divide 128 would leave a narrow strip at the far edge, and zero would throw.
        int cell = 128 / slabs;
        for (int i = 0; i < slabs; i++)
        {
            // Each slab gets a joint on its left and bottom edges only. The texture repeats, so
            // the next tile's first joint closes the last slab.
            t.FillRect(i * cell, 0, 2, 128, joint);
            t.FillRect(0, i * cell, 128, 2, joint);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A facade of <see cref="FacadeTileBays"/> by <see cref="FacadeTileBays"/> bays: wall, window
    /// frames and glass in the style's colours, some windows lit or curtained so a street does not
    /// look stamped. Row 0 of a texture is at the bottom.
    /// </summary>
    private static Texture2D Facade(BuildingStyle style)
    {
        const int bay = 64, size = bay * FacadeTileBays;
        // The seed depends only on the style, so a style gets the same window pattern each time.
        // Adding or reordering draws from rng changes every bay after that point.
        var rng = new Random(31 + (int)style);
        // The last arm serves Industrial and any style without an arm of its own.
        var (wall, frame, glass, noise) = style switch
        {
            BuildingStyle.Brick => (new Color32(150, 74, 56), new Color32(232, 226, 212), new Color32(56, 78, 104), 0.16f),
            BuildingStyle.Stucco => (new Color32(226, 206, 166), new Color32(92, 124, 96), new Color32(62, 84, 106), 0.06f),
            BuildingStyle.Office => (new Color32(168, 170, 172), new Color32(96, 100, 106), new Color32(70, 102, 128), 0.05f),
            BuildingStyle.Glass => (new Color32(68, 108, 128), new Color32(150, 166, 176), new Color32(92, 150, 182), 0.03f),
            BuildingStyle.Shop => (new Color32(214, 196, 178), new Color32(70, 60, 56), new Color32(120, 150, 160), 0.05f),
            _ => (new Color32(120, 134, 146), new Color32(84, 92, 100), new Color32(52, 66, 80), 0.07f),
        };
        var t = new Texture2D(size, size, "facade " + style) { Repeat = true }.Fill(wall).Noise(noise, 40 + (int)style, 24f);
        // Mortar lines, one pixel in every four, go down before the windows so that frames and
        // glass cover them. Four divides 256, so the courses carry on across the repeat.
        if (style == BuildingStyle.Brick)
            for (int y = 0; y < size; y += 4) t.FillRect(0, y, size, 1, new Color32(122, 60, 46));
        if (style == BuildingStyle.Industrial)
            for (int x = 0; x < size; x += 6) t.FillRect(x, 0, 2, size, new Color32(104, 116, 128));
        for (int fy = 0; fy < FacadeTileBays; fy++)
            for (int bx = 0; bx < FacadeTileBays; bx++)
            {
                int x0 = bx * bay, y0 = fy * bay;
                var pane = glass;
                double roll = rng.NextDouble();
                // One roll per bay: below 0.18 is lit, from there to 0.32 is paler glass, and the
                // rest keep the plain colour. A roll of 0.25 turns brick glass 56, 78, 104 into
                // 86, 108, 128. The byte casts would wrap past 255; the largest sum with these
                // palettes is 206.
                if (roll < 0.18) pane = new Color32(236, 214, 150); // lit
                else if (roll < 0.32) pane = new Color32((byte)(glass.R + 30), (byte)(glass.G + 30), (byte)(glass.B + 24)); // sky in the glass
                switch (style)
                {
                    case BuildingStyle.Glass:
                        // The pane fills the whole bay, then frame strips cover its left and
                        // bottom edges; the neighbouring bays supply the other two sides.
                        t.FillRect(x0, y0, bay, bay, pane);
                        t.FillRect(x0, y0, 3, bay, frame);
                        t.FillRect(x0, y0, bay, 5, frame);
                        break;
                    case BuildingStyle.Office:
                        t.FillRect(x0, y0 + 22, bay, 34, frame);
                        // Inset by 2 pixels all round, so the frame band shows as a border; the
                        // next call splits the pane down its centre.
                        t.FillRect(x0 + 2, y0 + 24, bay - 4, 30, pane);
                        t.FillRect(x0 + bay / 2 - 1, y0 + 24, 2, 30, frame);
                        break;
                    case BuildingStyle.Shop:
                        t.FillRect(x0 + 4, y0 + 6, bay - 8, 40, frame);
                        t.FillRect(x0 + 7, y0 + 9, bay - 14, 34, pane);
                        // Colour follows the column, red on even and green on odd. With four bays
                        // across, the alternation holds where the texture repeats.
                        t.FillRect(x0, y0 + 50, bay, 10, bx % 2 == 0 ? new Color32(176, 40, 36) : new Color32(36, 110, 70));
                        break;
                    case BuildingStyle.Industrial:
                        t.FillRect(x0 + 10, y0 + 38, bay - 20, 14, frame);
                        t.FillRect(x0 + 12, y0 + 40, bay - 24, 10, pane);
                        break;
                    default:
                        // Tall windows with a frame, a cross bar and a sill.
                        t.FillRect(x0 + 16, y0 + 12, 32, 42, frame);
                        // The pane sits 3 pixels inside the frame. The cross bar and then the sill
                        // must follow, as both overlap what is already painted.
                        t.FillRect(x0 + 19, y0 + 15, 26, 36, pane);
                        t.FillRect(x0 + 19, y0 + 33, 26, 2, frame);
                        t.FillRect(x0 + 14, y0 + 9, 36, 4, new Color32(206, 200, 190));
                        // The second draw happens only for Stucco, since && stops early for other
                        // styles. About half its bays get 8-pixel strips touching both sides of
                        // the frame, at 8 to 16 and 48 to 56.
                        if (style == BuildingStyle.Stucco && rng.NextDouble() < 0.5)
                        {
                            t.FillRect(x0 + 8, y0 + 12, 8, 42, frame);
                            t.FillRect(x0 + 48, y0 + 12, 8, 42, frame);
                        }
                        break;
                }
            }
        t.Apply();
        return t;
    }
}
