using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>
/// The showroom garage: polished floor, panelled walls with a roller door, light strips,
/// a tool bench and tyre stacks, and the turntable the car stands on.
/// </summary>
internal static class GarageRoom
{
    public const float TurntableTop = 0.12f;
    public const float RoomHeight = 10f;

    /// <summary>Builds the room around the origin; the camera looks at its back wall with the roller door.</summary>
    public static void Build(Transform root)
    {
        var floor = new Material("GarageFloor", Color.FromBytes(54, 58, 66));
        var floorLines = new Material("FloorLines", Color.FromBytes(235, 180, 40));
        var wall = new Material("GarageWall", Color.FromBytes(86, 92, 104));
        var wallDark = new Material("GarageWallDark", Color.FromBytes(44, 48, 56));
        var rollerDoor = new Material("RollerDoor", Color.FromBytes(120, 126, 136));
        var ceiling = new Material("Ceiling", Color.FromBytes(30, 32, 38));
        var strip = new Material("LightStrip", Color.FromBytes(255, 250, 235));
        strip.SetColor(Material.GlowColorProperty, Color.FromBytes(255, 248, 230));
        var accent = new Material("Accent", Color.FromBytes(255, 176, 32));
        accent.SetColor(Material.GlowColorProperty, Color.FromBytes(255, 150, 20));
        var steel = new Material("Steel", Color.FromBytes(150, 156, 166));
        var rubber = new Material("Rubber", Color.FromBytes(22, 22, 26));
        var bench = new Material("Bench", Color.FromBytes(170, 40, 40));

        var room = new GameObject("GarageRoom");
        room.Transform.SetParent(root, false);
        // Laid out with the roller door at +Z, then turned to face the camera at +Z.
        room.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var t = room.Transform;

        var ground = Shell("Floor", MeshShapes.Box(new Vector3(24f, 0.2f, 24f)), floor, t, new Vector3(0, -0.1f, 0));
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(24f, 0.2f, 24f);
        // Parking bay lines around the turntable.
        Shell("LineL", MeshShapes.Box(new Vector3(0.12f, 0.01f, 9f)), floorLines, t, new Vector3(-4.2f, 0.005f, 0));
        Shell("LineR", MeshShapes.Box(new Vector3(0.12f, 0.01f, 9f)), floorLines, t, new Vector3(4.2f, 0.005f, 0));

        // Walls: back wall behind the car with a roller door, side walls. The room is tall so that
        // the orbit camera, even at its lowest pitch, never catches the ceiling's edge as a sliver
        // across the top of the screen.
        Shell("WallBack", MeshShapes.Box(new Vector3(24f, RoomHeight, 0.3f)), wall, t, new Vector3(0, RoomHeight * 0.5f, 9f));
        Shell("WallLeft", MeshShapes.Box(new Vector3(0.3f, RoomHeight, 24f)), wall, t, new Vector3(-10f, RoomHeight * 0.5f, 0));
        Shell("WallRight", MeshShapes.Box(new Vector3(0.3f, RoomHeight, 24f)), wall, t, new Vector3(10f, RoomHeight * 0.5f, 0));
        Shell("WallFront", MeshShapes.Box(new Vector3(24f, RoomHeight, 0.3f)), wallDark, t, new Vector3(0, RoomHeight * 0.5f, -12f));
        ArtKit.MeshObject("Skirting", MeshShapes.Box(new Vector3(24f, 0.5f, 0.35f)), wallDark, t, new Vector3(0, 0.25f, 8.95f));
        ArtKit.MeshObject("RollerDoor", MeshShapes.Box(new Vector3(6f, 4.2f, 0.1f)), rollerDoor, t, new Vector3(0, 2.1f, 8.8f));
        for (int i = 0; i < 10; i++)
            ArtKit.MeshObject("DoorSlat", MeshShapes.Box(new Vector3(6f, 0.04f, 0.05f)), wallDark, t, new Vector3(0, 0.3f + i * 0.4f, 8.72f));
        ArtKit.MeshObject("DoorFrameL", MeshShapes.Box(new Vector3(0.25f, 4.5f, 0.2f)), accent, t, new Vector3(-3.1f, 2.25f, 8.75f));
        ArtKit.MeshObject("DoorFrameR", MeshShapes.Box(new Vector3(0.25f, 4.5f, 0.2f)), accent, t, new Vector3(3.1f, 2.25f, 8.75f));
        ArtKit.MeshObject("DoorFrameTop", MeshShapes.Box(new Vector3(6.45f, 0.25f, 0.2f)), accent, t, new Vector3(0, 4.5f, 8.75f));
        // Light columns either side of the roller door and dark wall panels between them.
        foreach (float x in new[] { -4.2f, 4.2f, -8.2f, 8.2f })
            ArtKit.MeshObject("LightColumn", MeshShapes.Box(new Vector3(0.22f, 3.6f, 0.06f)), strip, t, new Vector3(x, 2.3f, 8.8f));
        foreach (float x in new[] { -6.2f, 6.2f })
            ArtKit.MeshObject("WallPanel", MeshShapes.Box(new Vector3(3.4f, 3.2f, 0.04f)), wallDark, t, new Vector3(x, 2.5f, 8.82f));
        ArtKit.MeshObject("Sign", MeshShapes.Box(new Vector3(3.8f, 0.5f, 0.06f)), accent, t, new Vector3(0, 5.1f, 8.8f));
        var signText = new GameObject("SignText");
        signText.Transform.SetParent(t, worldPositionStays: false);
        signText.Transform.LocalPosition = new Vector3(0, 5.1f, 8.74f);
        var letters = signText.AddComponent<TextMesh>();
        letters.Text = "WHEELHOUSE";
        letters.CharacterSize = 0.38f;
        letters.Color = Color.FromBytes(30, 24, 16);

        Shell("Ceiling", MeshShapes.Box(new Vector3(24f, 0.2f, 24f)), ceiling, t, new Vector3(0, RoomHeight, 0));
        for (int i = -1; i <= 1; i++)
            Shell("LightStrip", MeshShapes.Box(new Vector3(0.35f, 0.06f, 10f)), strip, t, new Vector3(i * 2.6f, RoomHeight - 0.15f, 0));

        // Tool bench and tyre stacks along the walls.
        ArtKit.MeshObject("Bench", MeshShapes.Box(new Vector3(3.2f, 0.9f, 0.9f)), bench, t, new Vector3(-7f, 0.45f, 7.8f));
        ArtKit.MeshObject("BenchTop", MeshShapes.Box(new Vector3(3.3f, 0.08f, 1f)), steel, t, new Vector3(-7f, 0.94f, 7.8f));
        ArtKit.MeshObject("Cabinet", MeshShapes.Box(new Vector3(1.2f, 2.4f, 0.8f)), bench, t, new Vector3(-9.2f, 1.2f, 5.5f));
        ArtKit.MeshObject("Pegboard", MeshShapes.Box(new Vector3(3f, 1.4f, 0.05f)), steel, t, new Vector3(-7f, 2.1f, 8.82f));
        for (int s = 0; s < 2; s++)
            for (int k = 0; k < 4 - s; k++)
                ArtKit.MeshObject("Tyre", Drum(0.42f, 0.26f, 24), rubber, t, new Vector3(7.6f - s * 1.0f, 0.13f + k * 0.27f, 7.6f));
        ArtKit.MeshObject("Shelf", MeshShapes.Box(new Vector3(0.6f, 3f, 4f)), steel, t, new Vector3(9.4f, 1.5f, 3f));
        for (int k = 0; k < 3; k++)
            ArtKit.MeshObject("ShelfBox", MeshShapes.Box(new Vector3(0.5f, 0.45f, 0.8f)), k == 1 ? accent : bench, t, new Vector3(9.3f, 0.55f + k * 1f, 2.2f + k * 0.7f));

    }

    /// <summary>A piece of the room's shell: the sun shines in through it, so it throws no shadow.</summary>
    private static GameObject Shell(string name, Mesh mesh, Material material, Transform parent, Vector3 at)
    {
        var go = ArtKit.MeshObject(name, mesh, material, parent, at);
        go.GetComponent<MeshRenderer>()!.CastShadows = false;
        return go;
    }

    /// <summary>The turntable the car stands on; the swipe turns it and everything on it.</summary>
    public static Transform BuildTurntable(Transform root)
    {
        var tableTop = new Material("Turntable", Color.FromBytes(70, 74, 84));
        var tableRing = new Material("TurntableRing", Color.FromBytes(255, 176, 32));
        tableRing.SetColor(Material.GlowColorProperty, Color.FromBytes(255, 140, 10));
        var rubber = new Material("Groove", Color.FromBytes(22, 22, 26));
        var turntable = new GameObject("Turntable");
        turntable.Transform.SetParent(root, false);
        ArtKit.MeshObject("Ring", Drum(3.35f, 0.1f, 64), tableRing, turntable.Transform, new Vector3(0, 0.05f, 0));
        var top = ArtKit.MeshObject("Top", Drum(3.2f, 0.24f, 64), tableTop, turntable.Transform, new Vector3(0, 0f, 0));
        var topCollider = top.AddComponent<BoxCollider>();
        topCollider.Size = new Vector3(4.6f, 0.24f, 4.6f);
        for (int i = 0; i < 8; i++)
            ArtKit.MeshObject("Groove", MeshShapes.Box(new Vector3(0.04f, 0.01f, 6f)), rubber, turntable.Transform, new Vector3(0, TurntableTop + 0.005f, 0), Rotation3.Euler(0, i * 22.5f, 0));
        return turntable.Transform;
    }

    /// <summary>A warm key light, a cool fill, and a glow over the car.</summary>
    public static void Light(Transform root)
    {
        AddLight(root, "Sun", LightType.Directional, Color.FromBytes(255, 244, 228), 1.0f, new Vector3(0, 8, 0), new Vector3(55, -35, 0));
        AddLight(root, "Fill", LightType.Directional, Color.FromBytes(170, 190, 255), 0.35f, new Vector3(0, 8, 0), new Vector3(30, 140, 0));
        var spot = AddLight(root, "CarSpot", LightType.Spot, Color.FromBytes(255, 240, 220), 2.2f, new Vector3(0, 6.6f, -0.5f), new Vector3(90, 0, 0));
        spot.Range = 12f;
        spot.SpotAngle = 70f;
        var back = AddLight(root, "DoorGlow", LightType.Point, Color.FromBytes(255, 170, 60), 1.2f, new Vector3(0, 4.8f, 8f), null);
        back.Range = 9f;
    }

    private static Light AddLight(Transform root, string name, LightType type, Color color, float intensity, Vector3 position, Vector3? euler)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = position;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    // Tyre stacks and the turntable are drawn faceted, each side a flat face.
    private static Mesh Drum(float radius, float height, int segments)
        => new MeshBuilder().Ring(Vector3.Zero, radius, 0f, height, segments, axis: Axis.Y).ToMesh("drum");
}
