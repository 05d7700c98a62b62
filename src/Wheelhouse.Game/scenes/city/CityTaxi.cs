using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// The taxi challenge's city content: the passengers with their minimap icon, the glowing
/// drop-off with its trigger, and the minimap: a top-down camera that sees only the minimap
/// layer (the city's map picture, painted from the layout itself, and the icons) and draws
/// into the texture the HUD shows.
/// </summary>
public static class CityTaxi
{
    /// <summary>The layer only the minimap camera sees.</summary>
    public const int MinimapLayer = 8;
    public const int MinimapMask = 1 << MinimapLayer;

    /// <summary>Half the side of the square of city the minimap shows (m), and how far in from its edge the icons of far things stay.</summary>
    public const float ViewHalfSize = 55f;
    public const float IconMargin = 5f;
    public const int PictureSize = 512;
    public const int TextureSize = 256;

    private const float PictureHeight = 0f, IconHeight = 12f, CarIconHeight = 14f;

    private static readonly Material IconPassenger = Flat("Minimap passenger", ArtKit.Rgb(0x2EE06A));
    private static readonly Material IconFinish = Flat("Minimap drop-off", ArtKit.Rgb(0xFF3FA8));
    private static readonly Material IconCar = Flat("Minimap car", ArtKit.Rgb(0xFFD21A));
    private static readonly Material IconRim = Flat("Minimap rim", Color.White);
    private static readonly Lazy<Mesh> Disc = new(() => new MeshBuilder().Cylinder(1f, 0.2f, 20).ToMesh("minimap disc"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Arrow = new(ArrowMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Texture2D? picture;

    public static RenderTexture NewMinimapTarget() => new(TextureSize, TextureSize, "minimap");

    private static Material Flat(string name, Color c) => new(name, c) { Unlit = true, DoubleSided = true };

    /// <summary>One template per look, each with a green marker over the passenger on the minimap.</summary>
    public static List<Prefab> PassengerTemplates()
    {
        var list = new List<Prefab>(FigureArt.Looks.Length);
        foreach (var look in FigureArt.Looks)
            list.Add(new Prefab("Passenger " + look.Name, () =>
            {
                var root = Passengers.Build(look);
                var body = root.Transform.Find("Body")!;
                Icon("MinimapIcon", body, IconPassenger, 4f);
                return root;
            }));
        return list;
    }

    /// <summary>The drop-off: the glowing chequered box, its trigger on a child of the root, and its minimap marker.</summary>
    public static Prefab FinishTemplate() => new("Finish", () =>
    {
        var root = new GameObject("Finish");
        var zone = CityArt.FinishZoneVisual();
        zone.Transform.SetParent(root.Transform, worldPositionStays: false);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(CityArt.FinishZoneSize.X, 3f, CityArt.FinishZoneSize.Y);
        trigger.IsTrigger = true;
        zone.AddComponent<FinishTrigger>();
        Icon("MinimapIcon", root.Transform, IconFinish, 5f);
        return root;
    });

    /// <summary>The minimap camera drawing into <paramref name="target"/>, with the car's arrow in the view's middle.</summary>
    public static Prefab CameraTemplate(RenderTexture target) => new("MiniCam", () =>
    {
        var go = new GameObject("MiniCam") { Layer = MinimapLayer };
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ViewHalfSize;
        camera.NearClip = 1f;
        camera.FarClip = 80f;
        camera.TargetTexture = target;
        camera.CullingMask = MinimapMask;
        camera.Fog = false;
        camera.Shadows = false;
        camera.AmbientLight = Color.White;
        camera.LightMask = 0;
        // Beyond the city wall: the fields round it.
        camera.BackgroundColor = ArtKit.Rgb(0x3C5238);
        go.AddComponent<MiniCamFollow>();
        // The car is always in the middle; its arrow points where the car heads (the picture's right).
        var arrow = ArtKit.MeshObject("CarIcon", Arrow.Value, IconCar, go.Transform, new Vector3(0f, 0f, MiniCamFollow.Height - CarIconHeight));
        arrow.Layer = MinimapLayer;
        return go;
    });

    /// <summary>The city's map picture, a flat square the size of the walled city, facing -z until the spawner lays it down.</summary>
    public static Prefab MapTemplate(CityLayout layout) => new("Minimap", () =>
    {
        var world = layout.World;
        float side = MathF.Max(world.Max.X - world.Min.X, world.Max.Y - world.Min.Y);
        var material = new Material("Minimap picture", Color.White) { MainTexture = Picture(layout), Unlit = true, DoubleSided = true };
        var b = new MeshBuilder();
        float h = side * 0.5f;
        int a = b.AddVertex(new Vector3(-h, -h, PictureHeight), -Vector3.UnitZ, new Vector2(0f, 0f));
        int c = b.AddVertex(new Vector3(-h, h, PictureHeight), -Vector3.UnitZ, new Vector2(0f, 1f));
        int d = b.AddVertex(new Vector3(h, h, PictureHeight), -Vector3.UnitZ, new Vector2(1f, 1f));
        int e = b.AddVertex(new Vector3(h, -h, PictureHeight), -Vector3.UnitZ, new Vector2(1f, 0f));
        b.AddQuadFacing(a, c, d, e, -Vector3.UnitZ);
        var go = ArtKit.MeshObject("Minimap", b.ToMesh("minimap picture"), material);
        go.Layer = MinimapLayer;
        return go;
    });

    /// <summary>
    /// The map, painted once from the layout: carriageways, pavements, blocks by kind, building
    /// footprints, the wall. Laid as the spawner lays it (turned 90 degrees about x, then about y),
    /// texture u runs against world z and v along world x.
    /// </summary>
    public static Texture2D Picture(CityLayout layout)
    {
        if (Volatile.Read(ref picture) is { } made) return made;
        var world = layout.World;
        var centre = new Vector2((world.Min.X + world.Max.X) * 0.5f, (world.Min.Y + world.Max.Y) * 0.5f);
        float side = MathF.Max(world.Max.X - world.Min.X, world.Max.Y - world.Min.Y);
        var t = new Texture2D(PictureSize, PictureSize, "city map");
        t.Fill(new Color32(0x3A, 0x3E, 0x46, 255));
        float pave = world.Roads.PavementWidth;
        foreach (var block in world.Blocks)
        {
            var (fill, inner) = block.Kind switch
            {
                BlockKind.Park => (new Color32(0xB9, 0xB4, 0xA6, 255), new Color32(0x4E, 0x9A, 0x4A, 255)),
                BlockKind.Plaza => (new Color32(0xC9, 0xB8, 0x96, 255), new Color32(0xC9, 0xB8, 0x96, 255)),
                BlockKind.CarPark => (new Color32(0x55, 0x5B, 0x66, 255), new Color32(0x55, 0x5B, 0x66, 255)),
                _ => (new Color32(0xB9, 0xB4, 0xA6, 255), new Color32(0x8C, 0x86, 0x7C, 255)),
            };
            Rect(t, centre, side, block.Min, block.Max, fill);
            Rect(t, centre, side, block.Min + new Vector2(pave), block.Max - new Vector2(pave), inner);
        }
        foreach (var building in world.Buildings)
            Rect(t, centre, side, building.Min, building.Max, new Color32(0x6E, 0x6A, 0x66, 255));
        // The white lane lines of the avenues help reading the way.
        foreach (var seg in world.Roads.Segments)
        {
            if (seg.LanesEachWay < 2) continue;
            var a = world.Roads.Nodes[seg.From];
            var b = world.Roads.Nodes[seg.To];
            var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)) - new Vector2(0.4f);
            var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)) + new Vector2(0.4f);
            Rect(t, centre, side, min, max, new Color32(0xE8, 0xC8, 0x3A, 255));
        }
        t.RectOutline(0, 0, PictureSize, PictureSize, 3, new Color32(0x20, 0x20, 0x24, 255));
        t.Apply();
        // Plain pixels, so the city's load paints it on a worker; should two threads paint it, the first kept is everyone's.
        return Interlocked.CompareExchange(ref picture, t, null) ?? t;
    }

    /// <summary>Fills a world rectangle (x, z) of the picture.</summary>
    private static void Rect(Texture2D t, Vector2 centre, float side, Vector2 min, Vector2 max, Color32 c)
    {
        // u = 0.5 - (z - cz) / side, v = 0.5 + (x - cx) / side.
        float px0 = (0.5f - (max.Y - centre.Y) / side) * t.Width, px1 = (0.5f - (min.Y - centre.Y) / side) * t.Width;
        float py0 = (0.5f + (min.X - centre.X) / side) * t.Height, py1 = (0.5f + (max.X - centre.X) / side) * t.Height;
        int x0 = (int)MathF.Round(px0), x1 = (int)MathF.Round(px1), y0 = (int)MathF.Round(py0), y1 = (int)MathF.Round(py1);
        if (x1 > x0 && y1 > y0) t.FillRect(x0, y0, x1 - x0, y1 - y0, c);
    }

    /// <summary>A marker disc with a white rim on the minimap layer, kept inside the view by <see cref="StayInside"/>.</summary>
    private static void Icon(string name, Transform parent, Material material, float radius)
    {
        var icon = new GameObject(name) { Layer = MinimapLayer };
        icon.Transform.SetParent(parent, worldPositionStays: false);
        icon.Transform.LocalPosition = new Vector3(0f, IconHeight, 0f);
        var rim = ArtKit.MeshObject("Rim", Disc.Value, IconRim, icon.Transform, new Vector3(0f, -0.2f, 0f));
        rim.Transform.LocalScale = new Vector3(radius + 0.9f, 1f, radius + 0.9f);
        rim.Layer = MinimapLayer;
        var face = ArtKit.MeshObject("Face", Disc.Value, material, icon.Transform);
        face.Transform.LocalScale = new Vector3(radius, 1f, radius);
        face.Layer = MinimapLayer;
        icon.AddComponent<StayInside>().MinimapSize = ViewHalfSize - radius - IconMargin;
    }

    /// <summary>An arrow in the camera's frame pointing along its +x (the car's heading), facing the camera.</summary>
    private static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var tip = new Vector3(5f, 0f, 0f);
        var left = new Vector3(-3.5f, 3.2f, 0f);
        var notch = new Vector3(-1.8f, 0f, 0f);
        var right = new Vector3(-3.5f, -3.2f, 0f);
        b.Triangle(tip, left, notch, -Vector3.UnitZ);
        b.Triangle(tip, notch, right, -Vector3.UnitZ);
        return b.ToMesh("minimap arrow");
    }
}
