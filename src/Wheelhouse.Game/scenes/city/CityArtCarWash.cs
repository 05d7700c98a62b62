using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

public static partial class CityArt
{
    /// <summary>Inside width of the wash between its walls, and its length and clear height.</summary>
    public const float WashInnerWidth = 5.6f;
    public const float WashLength = 14f;
    public const float WashHeight = 4.6f;
    /// <summary>Where the gantry rests along the wash (local z); it travels to -2 and back while washing.</summary>
    public const float GantryRestZ = 3f;

    private static readonly Material washWall = new("Wash wall", new Color(0.92f, 0.94f, 0.96f));
    private static readonly Material washBlue = ArtKit.Glow("Wash blue", new Color(0.1f, 0.42f, 0.85f), new Color(0.02f, 0.1f, 0.22f));
    private static readonly Material washFloor = new("Wash floor", new Color(0.36f, 0.38f, 0.42f));
    private static readonly Material brushes = new("Wash brushes", new Color(0.2f, 0.55f, 0.95f));
    private static readonly Material gantrySteel = new("Wash gantry", new Color(0.75f, 0.77f, 0.8f));
    private static readonly Material nozzle = ArtKit.Glow("Wash nozzle", new Color(0.6f, 0.85f, 1f), new Color(0.3f, 0.55f, 0.8f));

    /// <summary>Letters 5 wide and 7 high, a row of bits each, for the sign.</summary>
    private static readonly Dictionary<char, string[]> letters = new()
    {
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    // After the letters: field initialisers run in the order written.
    private static readonly Material washSign = new("Wash sign", Color.White) { MainTexture = SignTexture() };
    private static readonly Material washStripes = new("Wash floor stripes", new Color(0.95f, 0.8f, 0.15f));

    /// <summary>"CAR WASH" in white on blue, with water drops either side. Row 0 is the bottom.</summary>
    private static Texture2D SignTexture()
    {
        const int w = 256, h = 40, cell = 4;
        var t = new Texture2D(w, h, "car wash sign").Fill(new Color32(26, 96, 204, 255));
        const string text = "CAR WASH";
        int width = text.Length * 6 * cell - cell;
        int x0 = (w - width) / 2, y0 = (h - 7 * cell) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            var glyph = letters[text[i]];
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                    if (glyph[row][col] == '#')
                        t.FillRect(x0 + (i * 6 + col) * cell, y0 + (6 - row) * cell, cell, cell, new Color32(255, 255, 255, 255));
        }
        foreach (int cx in new[] { 16, w - 16 })
        {
            t.FillCircle(cx, 16, 9, new Color32(140, 210, 255, 255));
            for (int k = 0; k < 9; k++) t.FillCircle(cx, 18 + k, 8 - k, new Color32(140, 210, 255, 255));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The car wash: a white tunnel open at both ends along local z, blue bands and sign, a drain
    /// floor, and the gantry "upMetal" with brushes and the nozzle points "SprayLeft" and
    /// "SprayRight". Its walls are static world and carry their colliders; the roof is high
    /// enough that no car reaches it.
    /// </summary>
    public static GameObject CarWashVisual()
    {
        var root = new GameObject("Car wash");
        float half = WashInnerWidth * 0.5f;
        const float wall = 0.4f;
        var walls = new MeshBuilder();
        var blue = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (half + wall * 0.5f);
            walls.Box(new Vector3(wall, WashHeight, WashLength), new Vector3(x, WashHeight * 0.5f, 0f));
            blue.Box(new Vector3(wall + 0.06f, 0.5f, WashLength + 0.02f), new Vector3(x, 1.1f, 0f));
            var solid = new GameObject(side < 0 ? "Wall left" : "Wall right");
            solid.Transform.SetParent(root.Transform, worldPositionStays: false);
            solid.Transform.LocalPosition = new Vector3(x, WashHeight * 0.5f, 0f);
            solid.AddComponent<BoxCollider>().Size = new Vector3(wall, WashHeight, WashLength);
        }
        walls.Box(new Vector3(WashInnerWidth + wall * 2f + 0.4f, 0.4f, WashLength + 0.6f), new Vector3(0f, WashHeight + 0.2f, 0f));
        // Sign boards over both mouths, their faces painted.
        var sign = new MeshBuilder();
        foreach (float end in new[] { -1f, 1f })
        {
            float z = end * (WashLength * 0.5f + 0.32f);
            float sw = WashInnerWidth + 1.2f, sh = 0.95f, y = WashHeight + 0.85f;
            blue.Box(new Vector3(sw, sh, 0.2f), new Vector3(0f, y, z - end * 0.11f));
            // Read from outside: left to right as a driver coming in sees it.
            float l = end * sw * 0.5f, r = -end * sw * 0.5f;
            MeshBatch.Quad(sign, new(l, y - sh * 0.5f, z), new(r, y - sh * 0.5f, z), new(r, y + sh * 0.5f, z), new(l, y + sh * 0.5f, z),
                new Vector3(0f, 0f, end), new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
        Part(root.Transform, "Walls", walls, washWall);
        Part(root.Transform, "Sign", sign, washSign);
        Part(root.Transform, "Bands", blue, washBlue);
        var floor = new MeshBuilder();
        MeshBatch.Ground(floor, new Vector2(-half, -WashLength * 0.5f), new Vector2(half, WashLength * 0.5f), 0.015f, 1f);
        Part(root.Transform, "Floor", floor, washFloor);
        // Guide rails for the wheels and a drain grate down the middle.
        var stripes = new MeshBuilder();
        foreach (float x in new[] { -1.25f, 1.25f })
            MeshBatch.Strip(stripes, new Vector3(x, 0.02f, -WashLength * 0.5f + 0.5f), new Vector3(x, 0.02f, WashLength * 0.5f - 0.5f), 0.12f);
        for (float z = -WashLength * 0.5f + 1f; z < WashLength * 0.5f - 0.8f; z += 0.5f)
            MeshBatch.Strip(stripes, new Vector3(-0.4f, 0.021f, z), new Vector3(0.4f, 0.021f, z), 0.08f);
        Part(root.Transform, "Floor marks", stripes, washStripes);

        var gantry = new GameObject("upMetal");
        gantry.Transform.SetParent(root.Transform, worldPositionStays: false);
        gantry.Transform.LocalPosition = new Vector3(0f, 0f, GantryRestZ);
        var frame = new MeshBuilder();
        frame.Box(new Vector3(0.25f, WashHeight - 0.3f, 0.4f), new Vector3(-half + 0.2f, (WashHeight - 0.3f) * 0.5f, 0f));
        frame.Box(new Vector3(0.25f, WashHeight - 0.3f, 0.4f), new Vector3(half - 0.2f, (WashHeight - 0.3f) * 0.5f, 0f));
        frame.Box(new Vector3(WashInnerWidth - 0.2f, 0.35f, 0.5f), new Vector3(0f, WashHeight - 0.45f, 0f));
        Part(gantry.Transform, "Frame", frame, gantrySteel);
        var rollers = new MeshBuilder();
        rollers.Cylinder(0.35f, WashHeight - 1.2f, 14, Axis.Y, center: new Vector3(-half + 0.75f, (WashHeight - 1.2f) * 0.5f + 0.3f, 0f));
        rollers.Cylinder(0.35f, WashHeight - 1.2f, 14, Axis.Y, center: new Vector3(half - 0.75f, (WashHeight - 1.2f) * 0.5f + 0.3f, 0f));
        rollers.Cylinder(0.3f, WashInnerWidth - 1.2f, 14, Axis.X, center: new Vector3(0f, WashHeight - 1f, 0f));
        Part(gantry.Transform, "Brushes", rollers, brushes);
        foreach (var (name, side) in new[] { ("SprayLeft", -1f), ("SprayRight", 1f) })
        {
            var spray = new GameObject(name);
            spray.Transform.SetParent(gantry.Transform, worldPositionStays: false);
            spray.Transform.LocalPosition = new Vector3(side * (half - 0.35f), 1.6f, -0.35f);
            // Nozzles point inward, across the car.
            spray.Transform.LocalRotation = Rotation3.Euler(0f, side < 0 ? 90f : -90f, 0f);
            Part(spray.Transform, "Nozzle", new MeshBuilder().Box(new Vector3(0.12f, 1.8f, 0.12f)), nozzle);
        }
        return root;
    }
}
