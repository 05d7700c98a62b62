using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// What <see cref="CarModel.Build"/> made: the objects, materials and anchors that the garage
/// and the driven car dress. Each build has its own body, window, headlight and sticker
/// materials, so dressing one car never changes another.
/// </summary>
public sealed class CarModelParts
{
    public GameObject Root = null!;
    public GameObject Body = null!;
    public Material BodyMaterial = null!;
    public Material WindowMaterial = null!;
    public Material HeadlightMaterial = null!;
    public GameObject Sticker = null!;
    /// <summary>Front and rear plate boards; each has a "PlateText" child with the 3D text (hidden until there is a plate).</summary>
    public GameObject PlateFront = null!, PlateBack = null!;
    public TextMesh PlateTextFront = null!, PlateTextBack = null!;
    public TextMesh WindowTextFront = null!, WindowTextBack = null!;
    /// <summary>Wheel-model anchors at the wheel centres: front left, front right, rear left, rear right.</summary>
    public Transform WheelFL = null!, WheelFR = null!, WheelRL = null!, WheelRR = null!;
    public Transform SpoilerAnchor = null!, ScoopAnchor = null!, ExhaustAnchor = null!;
    /// <summary>The headlight object (lamps' beams): two spot lights, off until switched on.</summary>
    public GameObject Headlight = null!;
    public Light HeadSpot1 = null!, HeadSpot2 = null!;
    /// <summary>Amber indicator lamps, front and rear on each side, dark until blinked.</summary>
    public GameObject IndicatorLeft = null!, IndicatorRight = null!;
    public GameObject BrakeLights = null!;
    /// <summary>Where the bonnet view looks from: the driver's eye between the seats, over the dashboard.</summary>
    public Transform BonnetView = null!;
}

/// <summary>
/// The one car of the game, built from generated meshes: a low coupe about 4.3 m long.
/// The root is at ground level under the middle of the car; +Z is the front.
/// </summary>
public static class CarModel
{
    public const float WheelRadius = WheelArt.Radius;
    public const float WheelBase = 2.6f;
    public const float TrackHalf = 0.86f;
    public const float BodyHalfWidth = 0.84f;
    private const float Bottom = 0.3f;
    private const float Belt = 0.88f;

    /// <summary>Wheel centres at rest, in the car's frame: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelPositions =
    {
        new(-TrackHalf, WheelRadius, WheelBase / 2), new(TrackHalf, WheelRadius, WheelBase / 2),
        new(-TrackHalf, WheelRadius, -WheelBase / 2), new(TrackHalf, WheelRadius, -WheelBase / 2),
    };

    private static readonly Lazy<Meshes> meshes = new(() => new Meshes(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Material Trim = new("Car trim", ArtKit.Rgb(0x151618));
    private static readonly Material Interior = new("Car interior", ArtKit.Rgb(0x2A2C30));
    private static readonly Material PlateBoard = new("Plate", ArtKit.Rgb(0xF3F3EC));
    private static readonly Material TailLamp = ArtKit.Glow("Tail lamp", ArtKit.Rgb(0x8E0E12), ArtKit.Rgb(0x60080A));
    private static readonly Material BrakeLamp = ArtKit.Glow("Brake lamp", ArtKit.Rgb(0xFF2A2A), ArtKit.Rgb(0xFF2020));
    private static readonly Material Amber = ArtKit.Glow("Indicator", ArtKit.Rgb(0xFFA41C), ArtKit.Rgb(0xFF9A10));

    /// <summary>The sky the glass reflects: bright at its top, darker below, a pale streak across; the window colour tints it.</summary>
    private static readonly Lazy<Texture2D> GlassSky = new(() =>
    {
        var t = TexturePaint.Paint(64, 64, static (x, y) =>
        {
            float v = y / 63f;
            float shade = 0.55f + 0.45f * v * v;
            float streak = MathF.Max(0f, 1f - MathF.Abs((x - 0.6f * y) / 64f - 0.25f) * 9f);
            shade = MathF.Min(1f, shade + 0.25f * streak);
            byte c = (byte)(255f * shade);
            return new Color32(c, c, (byte)Math.Min(255, c + 8), 255);
        }, "glass sky");
        t.Repeat = true;
        t.Apply();
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Light the glass gives back, added over it: soft streaks that read as a shine on any window colour.</summary>
    private static readonly Lazy<Material> Sheen = new(() =>
    {
        var t = TexturePaint.Paint(64, 64, static (x, y) =>
        {
            float d = (x - 0.7f * y) / 64f;
            float band = MathF.Max(0f, 1f - MathF.Abs(d - 0.2f) * 7f) + 0.6f * MathF.Max(0f, 1f - MathF.Abs(d + 0.25f) * 14f);
            float top = y / 63f;
            byte c = (byte)Math.Clamp(255f * (0.05f + 0.22f * band) * (0.4f + 0.6f * top), 0f, 255f);
            return new Color32(c, c, (byte)Math.Min(255, c + 6), 255);
        }, "glass sheen");
        t.Repeat = true;
        t.Apply();
        return new Material("Glass sheen", Color.White) { MainTexture = t, Blend = BlendMode.Additive, Unlit = true };
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Material> ContactShadowMaterial = new(() =>
    {
        var t = TexturePaint.Paint(32, 64, static (x, y) =>
        {
            // A rounded oblong, darkest under the middle and fading out well before its edge.
            float dx = MathF.Abs((x + 0.5f) / 16f - 1f), dy = MathF.Abs((y + 0.5f) / 32f - 1f);
            float d = MathF.Pow(MathF.Pow(dx, 4f) + MathF.Pow(dy, 4f), 0.25f);
            float k = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
            return new Color32(0, 0, 0, (byte)(150f * k * k * (3f - 2f * k)));
        }, "contact shadow");
        t.Apply();
        return new Material("Contact shadow", Color.White) { MainTexture = t, Blend = BlendMode.Transparent, Unlit = true };
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes the meshes and pictures every car shares now, on any thread: each is made once, by whoever asks first.</summary>
    public static void Prepare()
    {
        _ = meshes.Value;
        _ = GlassSky.Value;
        _ = Sheen.Value;
        _ = ContactShadowMaterial.Value;
        _ = DoorSkin.Value;
        _ = DoorHandleMesh.Value;
    }

    public static CarModelParts Build(string name = "Car", Transform? parent = null)
    {
        var m = meshes.Value;
        var p = new CarModelParts();
        var root = ArtKit.Empty(name, parent);
        p.Root = root;

        p.BodyMaterial = new Material("Car body", ArtKit.Rgb(0xC81E2A));
        p.WindowMaterial = new Material("Car windows", ArtKit.Rgb(0x1C2630, 0.55f));
        // Dark lenses: the glow is added on top, so it alone gives the lamps their colour.
        p.HeadlightMaterial = ArtKit.Glow("Headlights", ArtKit.Rgb(0x1A1C20), ArtKit.Rgb(0xFFF3D6));

        p.Body = ArtKit.MeshObject("Body", m.Body, p.BodyMaterial, root.Transform);
        ArtKit.MeshObject("Trim", m.Trim, Trim, root.Transform);
        ArtKit.MeshObject("Interior", m.Interior, Interior, root.Transform);
        p.WindowMaterial.MainTexture = GlassSky.Value;
        ArtKit.MeshObject("Windows", m.Windows, p.WindowMaterial, root.Transform);
        ArtKit.MeshObject("GlassSheen", m.Sheen, Sheen.Value, root.Transform);
        // A soft dark patch under the body, so the car sits on the ground even without shadows.
        var contact = ArtKit.MeshObject("ContactShadow", m.ContactShadow, ContactShadowMaterial.Value, root.Transform);
        contact.GetComponent<MeshRenderer>()!.ReceiveShadows = false;
        p.BonnetView = ArtKit.Empty("BonnetView", root.Transform, new Vector3(0f, 1.22f, -0.1f)).Transform;
        ArtKit.MeshObject("Headlamps", m.Headlamps, p.HeadlightMaterial, root.Transform);
        ArtKit.MeshObject("TailLamps", m.TailLamps, TailLamp, root.Transform);
        p.BrakeLights = ArtKit.MeshObject("BrakeLights", m.BrakeLamps, BrakeLamp, root.Transform);
        p.BrakeLights.SetActive(false);

        p.IndicatorLeft = ArtKit.MeshObject("IndicatorLeft", m.IndicatorLeft, Amber, root.Transform);
        p.IndicatorRight = ArtKit.MeshObject("IndicatorRight", m.IndicatorRight, Amber, root.Transform);
        p.IndicatorLeft.SetActive(false);
        p.IndicatorRight.SetActive(false);

        p.Headlight = ArtKit.Empty("Headlight", root.Transform, new Vector3(0, 0.62f, 2.2f));
        p.HeadSpot1 = Spot("Spot L", p.Headlight.Transform, -0.6f);
        p.HeadSpot2 = Spot("Spot R", p.Headlight.Transform, 0.6f);
        p.Headlight.SetActive(false);

        var stickerMaterial = new Material("Sticker", Color.White);
        p.Sticker = ArtKit.MeshObject("Sticker", m.Sticker, stickerMaterial, root.Transform);
        p.Sticker.SetActive(false);

        p.PlateFront = ArtKit.MeshObject("PlateFront", m.Plate, PlateBoard, root.Transform, new Vector3(0, 0.42f, 2.235f));
        p.PlateTextFront = Text("PlateText", p.PlateFront.Transform, new Vector3(0, 0, 0.012f), Rotation3.Euler(0, 180, 0), 0.07f, Color.Black);
        p.PlateBack = ArtKit.MeshObject("PlateBack", m.Plate, PlateBoard, root.Transform, new Vector3(0, 0.5f, -2.225f));
        // Lamps and plates sit on the body's faces: their shadows are the body's, and each would be a draw of its own.
        foreach (var flush in new[] { "Headlamps", "TailLamps" })
            root.Transform.Find(flush)!.GameObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        foreach (var flush in new[] { p.BrakeLights, p.IndicatorLeft, p.IndicatorRight, p.PlateFront, p.PlateBack })
            flush.GetComponent<MeshRenderer>()!.CastShadows = false;
        p.PlateTextBack = Text("PlateText", p.PlateBack.Transform, new Vector3(0, 0, -0.012f), Quaternion.Identity, 0.07f, Color.Black);
        p.PlateTextFront.GameObject.SetActive(false);
        p.PlateTextBack.GameObject.SetActive(false);

        // Window banners sit just outside the glass, tilted with it.
        p.WindowTextFront = Text("WindowTextFront", root.Transform, new Vector3(0, 1.24f, 0.14f), Rotation3.Euler(60, 180, 0), 0.09f, Color.White);
        p.WindowTextBack = Text("WindowTextBack", root.Transform, new Vector3(0, 1.245f, -1.136f), Rotation3.Euler(53.6f, 0, 0), 0.09f, Color.White);
        p.WindowTextFront.GameObject.SetActive(false);
        p.WindowTextBack.GameObject.SetActive(false);

        p.SpoilerAnchor = ArtKit.Empty("SpoilerAnchor", root.Transform, new Vector3(0, 0.905f, -1.95f)).Transform;
        p.ScoopAnchor = ArtKit.Empty("ScoopAnchor", root.Transform, new Vector3(0, 0.8f, 1.45f), Rotation3.Euler(6.7f, 0, 0)).Transform;
        p.ExhaustAnchor = ArtKit.Empty("ExhaustAnchor", root.Transform, new Vector3(0, 0.34f, -2.14f)).Transform;

        p.WheelFL = ArtKit.Empty("WheelFL", root.Transform, WheelPositions[0]).Transform;
        p.WheelFR = ArtKit.Empty("WheelFR", root.Transform, WheelPositions[1]).Transform;
        p.WheelRL = ArtKit.Empty("WheelRL", root.Transform, WheelPositions[2]).Transform;
        p.WheelRR = ArtKit.Empty("WheelRR", root.Transform, WheelPositions[3]).Transform;
        return p;
    }

    private static Light Spot(string name, Transform parent, float x)
    {
        var go = ArtKit.Empty(name, parent, new Vector3(x, 0, 0), Rotation3.Euler(8, 0, 0));
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Range = 40f;
        light.SpotAngle = 50f;
        light.Intensity = 2f;
        light.Color = ArtKit.Rgb(0xFFF3D6);
        return light;
    }

    private static TextMesh Text(string name, Transform parent, Vector3 at, Quaternion rotation, float size, Color color)
    {
        var go = ArtKit.Empty(name, parent, at, rotation);
        var t = go.AddComponent<TextMesh>();
        t.CharacterSize = size;
        t.Color = color;
        return t;
    }

    // The side sticker's band on each flank: u runs 0 at the rear edge to 1 at the front.
    private const float StickerRear = -0.95f, StickerFront = 0.95f, StickerBottom = 0.4f, StickerTop = 0.82f;
    private const float DecalLift = 0.006f;

    public const float DoorFront = 0.72f, DoorLength = 1.15f, DoorThickness = 0.03f;
    private const float HingeOut = BodyHalfWidth + 0.012f;

    /// <summary>
    /// Two door skins over the flanks, hinged at their front edge so a turn about Y swings them
    /// out (negative for the right one), with the sticker's middle laid over them. Returns the
    /// left and right hinges.
    /// </summary>
    public static (Transform Left, Transform Right) AddDoors(CarModelParts parts)
    {
        var root = parts.Root.Transform;
        var left = Door("DoorLeft", root, parts.BodyMaterial, -1f);
        var right = Door("DoorRight", root, parts.BodyMaterial, 1f);
        // The skins stand proud of the flank, so the sticker's middle goes onto them.
        LayStickerOverDoors(parts, left, right, DoorFront - DoorLength, DoorFront, HingeOut + DoorThickness * 0.5f);
        return (left, right);
    }

    /// <summary>How far the passenger's door swings open (degrees) and the two clips' timings (s).</summary>
    public const float DoorOpenAngle = 62f;
    public const float DoorInLength = 2f, DoorOutLength = 1.7f;

    /// <summary>
    /// Gives a door hinge its "DoorIn" and "DoorOut" clips: open, hold while the passenger
    /// passes, close. <paramref name="side"/> is +1 for a right door, -1 for a left one.
    /// </summary>
    public static Animation AddDoorAnimation(Transform hinge, float side)
    {
        var animation = hinge.GameObject.AddComponent<Animation>();
        animation.AddClip(DoorClip("DoorIn", DoorInLength, 0.35f, 1.45f, side));
        animation.AddClip(DoorClip("DoorOut", DoorOutLength, 0.3f, 1.2f, side));
        return animation;
    }

    private static AnimationClip DoorClip(string name, float length, float openBy, float closeFrom, float side)
    {
        var clip = new AnimationClip(name, length);
        float open = openBy / length, close = closeFrom / length;
        clip.Curves.Add(new BoneCurve("", t =>
        {
            float k = t < open ? Ease(t / open) : t < close ? 1f : 1f - Ease((t - close) / (1f - close));
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * DoorOpenAngle * k * MathF.PI / 180f);
        }));
        return clip;
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static readonly Material DoorHandle = new("Door handle", Color.FromBytes(30, 30, 34));
    // The skin stops under the shoulder's rounding, so a shut door does not stand out of it.
    private static readonly Lazy<Mesh> DoorSkin = new(() => MeshShapes.RoundedBox(new Vector3(DoorThickness, 0.46f, DoorLength), 0.012f, 1), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> DoorHandleMesh = new(() => MeshShapes.Box(new Vector3(0.03f, 0.04f, 0.16f)), LazyThreadSafetyMode.ExecutionAndPublication);

    private static Transform Door(string name, Transform root, Material paint, float side)
    {
        var hinge = ArtKit.Empty(name, root, new Vector3(side * HingeOut, 0.62f, DoorFront));
        ArtKit.MeshObject("Skin", DoorSkin.Value, paint, hinge.Transform, new Vector3(0f, -0.025f, -DoorLength * 0.5f));
        ArtKit.MeshObject("Handle", DoorHandleMesh.Value, DoorHandle, hinge.Transform, new Vector3(side * 0.02f, 0.14f, -0.95f));
        return hinge.Transform;
    }

    /// <summary>
    /// Lays the sticker over doors that open on their own: the stretch of the band between
    /// <paramref name="doorRearZ"/> and <paramref name="doorFrontZ"/> leaves the body and rides on
    /// each door's outer face (<paramref name="doorOuterHalfWidth"/> from the middle when shut),
    /// so a shut door shows the whole band and an open one carries its part away. The door
    /// stretches share the sticker's material and show and hide with it.
    /// </summary>
    public static void LayStickerOverDoors(CarModelParts parts, Transform doorLeft, Transform doorRight, float doorRearZ, float doorFrontZ, float doorOuterHalfWidth)
    {
        var renderer = parts.Sticker.GetComponent<MeshRenderer>()!;
        renderer.Mesh = StickerBand(doorRearZ, doorFrontZ);
        var pieces = parts.Sticker.AddComponent<StickerPieces>();
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var door = i == 0 ? doorLeft : doorRight;
            // Made in the car's frame, then moved into the door's (which is only offset while shut).
            var b = new MeshBuilder { Matrix = Matrix4x4.CreateTranslation(-door.LocalPosition) };
            AddStickerStretch(b, side, side * (doorOuterHalfWidth + DecalLift), doorRearZ, doorFrontZ);
            var piece = ArtKit.MeshObject("Sticker", b.ToMesh("sticker on door"), renderer.Material!, door);
            piece.SetActive(parts.Sticker.ActiveSelf);
            pieces.Pieces.Add(piece);
        }
    }

    /// <summary>The band on both flanks, leaving out the stretch from <paramref name="gapRear"/> to <paramref name="gapFront"/> (none when NaN).</summary>
    private static Mesh StickerBand(float gapRear, float gapFront)
    {
        var b = new MeshBuilder();
        for (float side = -1f; side <= 1f; side += 2f)
        {
            float x = side * (BodyHalfWidth + DecalLift);
            if (float.IsNaN(gapRear)) AddStickerStretch(b, side, x, StickerRear, StickerFront);
            else
            {
                AddStickerStretch(b, side, x, StickerRear, gapRear);
                AddStickerStretch(b, side, x, gapFront, StickerFront);
            }
        }
        return b.ToMesh("sticker");
    }

    /// <summary>The part of the band from z0 to z1 (clipped to the band) at x, with its share of the texture.</summary>
    private static void AddStickerStretch(MeshBuilder b, float side, float x, float z0, float z1)
    {
        z0 = MathF.Max(z0, StickerRear);
        z1 = MathF.Min(z1, StickerFront);
        if (z1 <= z0) return;
        float u0 = (z0 - StickerRear) / (StickerFront - StickerRear), u1 = (z1 - StickerRear) / (StickerFront - StickerRear);
        Span<Vector3> corners = [new(x, StickerBottom, z0), new(x, StickerTop, z0), new(x, StickerTop, z1), new(x, StickerBottom, z1)];
        Span<Vector2> uv = [new(u0, 0f), new(u0, 1f), new(u1, 1f), new(u1, 0f)];
        b.Polygon(corners, new Vector3(side, 0, 0), uv);
    }

    /// <summary>The height of the glasshouse's top at a station (the roof, or the windscreen or rear window sloping down to the belt).</summary>
    internal static float CabinTop(float z) => Meshes.RoofLine(z);

    /// <summary>The shared meshes of the body and the interior, for checks of how they fit together.</summary>
    internal static (Mesh Body, Mesh Interior) ShellMeshes => (meshes.Value.Body, meshes.Value.Interior);

    /// <summary>The car's meshes, made once per process and shared by every car.</summary>
    private sealed class Meshes
    {
        public readonly Mesh Body, Trim, Interior, Windows, Sheen, Headlamps, TailLamps, BrakeLamps, IndicatorLeft, IndicatorRight, Sticker, Plate, ContactShadow;

        private const float Nose = 2.24f, Tail = -2.22f;
        private const float ArchRadius = 0.39f;
        // The glasshouse: windscreen base, roof front, roof rear, rear window base (z).
        private const float ScreenBase = 0.75f, RoofFront = -0.02f, RoofRear = -0.98f, RearBase = -1.55f;
        private const float GlassBottom = Belt - 0.01f;

        /// <summary>The top of the lower body along the middle: bonnet, belt line, boot deck, rounded at both ends.</summary>
        private static float TopLine(float z)
        {
            if (z >= ScreenBase)
            {
                float y = Belt - (MathF.Min(z, 2.12f) - ScreenBase) * 0.1168f;
                if (z > 2.12f) { float t = (z - 2.12f) / (Nose - 2.12f); y -= t * t * 0.15f; }
                return y;
            }
            if (z >= RearBase) return Mathf.Lerp(0.92f, Belt, (z - RearBase) / (ScreenBase - RearBase));
            float boot = Mathf.Lerp(0.88f, 0.92f, (MathF.Max(z, -2.12f) + 2.12f) / (RearBase + 2.12f));
            if (z < -2.12f) { float t = (-2.12f - z) / (-2.12f - Tail); boot -= t * t * 0.13f; }
            return boot;
        }

        /// <summary>The underside, rising to the bumpers and over each wheel into its arch.</summary>
        private static float BottomLine(float z)
        {
            float y = Bottom;
            if (z > 2.0f) { float t = (z - 2.0f) / (Nose - 2.0f); y += t * t * 0.08f; }
            if (z < -2.0f) { float t = (-2.0f - z) / (-2.0f - Tail); y += t * t * 0.06f; }
            foreach (var w in WheelPositions)
            {
                if (w.X > 0f) continue;
                float d = z - w.Z;
                if (MathF.Abs(d) < ArchRadius) y = MathF.Max(y, w.Y + MathF.Sqrt(ArchRadius * ArchRadius - d * d));
            }
            return y;
        }

        /// <summary>The half width: rounded in plan at the nose and tail, flared round each wheel.</summary>
        private static float HalfWidth(float z)
        {
            float w = BodyHalfWidth;
            if (z > 1.9f) { float t = (z - 1.9f) / (Nose - 1.9f); w -= t * t * 0.1f; }
            if (z < -1.9f) { float t = (-1.9f - z) / (-1.9f - Tail); w -= t * t * 0.07f; }
            foreach (var wheel in WheelPositions)
            {
                if (wheel.X > 0f) continue;
                float d = MathF.Abs(z - wheel.Z) / (ArchRadius + 0.02f);
                if (d < 1f) w += 0.055f * (1f - d * d) * (1f - d * d);
            }
            return w;
        }

        internal static float RoofLine(float z)
        {
            if (z >= RoofFront) return Mathf.Lerp(1.32f, GlassBottom, (z - RoofFront) / (ScreenBase - RoofFront));
            if (z >= RoofRear) return Mathf.Lerp(1.34f, 1.32f, (z - RoofRear) / (RoofFront - RoofRear));
            return Mathf.Lerp(GlassBottom, 1.34f, (z - RearBase) / (RoofRear - RearBase));
        }

        /// <summary>Stations from <paramref name="from"/> to <paramref name="to"/> about <paramref name="step"/> apart, with every break in <paramref name="breaks"/> among them.</summary>
        private static List<float> Stations(float from, float to, float step, params float[] breaks)
        {
            var zs = new List<float>();
            var edges = new List<float> { from };
            edges.AddRange(breaks.Where(b => b > from && b < to).OrderBy(b => b));
            edges.Add(to);
            for (int e = 0; e + 1 < edges.Count; e++)
            {
                int n = Math.Max(1, (int)MathF.Ceiling((edges[e + 1] - edges[e]) / step));
                for (int i = 0; i < n; i++) zs.Add(Mathf.Lerp(edges[e], edges[e + 1], i / (float)n));
            }
            zs.Add(to);
            return zs;
        }

        public Meshes()
        {
            var body = new MeshBuilder();
            var trim = new MeshBuilder();

            // The lower body: a rounded shell with arches cut over the wheels and flared round them.
            var lower = Stations(Tail, Nose, 0.05f, -1.3f - ArchRadius, -1.3f + ArchRadius, 1.3f - ArchRadius, 1.3f + ArchRadius)
                .Select(z => new BodySection(z, BottomLine(z), TopLine(z), HalfWidth(z), 0f, 0.075f, 0.05f, 0.015f)).ToList();
            // Under the arches the shell turns dark, so the tyre's top disappears into the well.
            CarBodyShape.Shell(lower, (z, place, x, y) => place == BodySection.Place.Under && MathF.Abs(MathF.Abs(z) - 1.3f) < ArchRadius ? trim : body,
                uvScale: 1.1f, capEnds: body);

            // The glasshouse: glass on the windscreen, side and rear windows; roof and pillars in paint,
            // two-sided so the roof is there seen from the seat.
            var glass = new MeshBuilder();
            var cabin = Stations(RearBase, ScreenBase, 0.06f, RoofRear, RoofFront, -0.55f, -0.45f, -1.25f, 0.62f)
                .Select(z => new BodySection(z, GlassBottom, RoofLine(z), 0.79f, 0.16f, 0.1f, 0f, 0f)).ToList();
            CarBodyShape.Shell(cabin, (z, place, x, y) => place switch
            {
                BodySection.Place.Under or BodySection.Place.LowerEdge => null,
                BodySection.Place.UpperEdge => body,
                BodySection.Place.Top => z > RoofFront || z < RoofRear ? glass : body,
                _ => y < GlassBottom + 0.035f || MathF.Abs(z + 0.5f) < 0.05f || z < -1.25f || z > 0.62f ? body : glass,
            }, uvScale: 1.1f, twoSided: b => ReferenceEquals(b, body));
            Body = body.ToMesh("car body");
            Windows = WithGlassUv(glass).ToMesh("car windows");
            Sheen = WithGlassUv(glass).ToMesh("car glass sheen");

            // Grille, splitter, diffuser, sills and mirrors.
            trim.PlanarBox(new Vector3(0.9f, 0.14f, 0.06f), new Vector3(0, 0.46f, 2.215f));
            for (int i = 0; i < 3; i++)
                trim.PlanarBox(new Vector3(0.86f, 0.012f, 0.02f), new Vector3(0, 0.41f + i * 0.045f, 2.25f));
            trim.PlanarBox(new Vector3(1.5f, 0.06f, 0.16f), new Vector3(0, BottomLine(2.16f) + 0.02f, 2.16f));
            trim.PlanarBox(new Vector3(1.4f, 0.1f, 0.1f), new Vector3(0, BottomLine(-2.16f) + 0.05f, -2.16f));
            trim.PlanarBox(new Vector3(1.0f, 0.12f, 0.02f), new Vector3(0, 0.76f, TailFace(0.76f) - 0.004f)); // tail panel between the lamps
            for (float side = -1f; side <= 1f; side += 2f)
            {
                trim.PlanarBox(new Vector3(0.03f, 0.07f, 1.66f), new Vector3(side * (BodyHalfWidth + 0.008f), Bottom + 0.045f, 0f)); // sill
                // Mirror: a stalk off the door's top corner and a rounded housing with its dark glass facing back.
                trim.PlanarBox(new Vector3(0.1f, 0.03f, 0.05f), new Vector3(side * 0.84f, 0.99f, 0.58f));
                trim.SetTransform(new Vector3(side * 0.93f, 1.01f, 0.56f), Rotation3.Euler(0f, side * -8f, 0f)).RoundedBox(new Vector3(0.16f, 0.1f, 0.09f), 0.035f, 2);
                trim.ResetTransform();
            }
            Trim = trim.ToMesh("car trim");

            // Seats with headrests, the rear bench, the dashboard and the steering wheel: what shows through the glass.
            var interior = new MeshBuilder();
            interior.PlanarBox(new Vector3(1.4f, 0.08f, 2.2f), new Vector3(0, Belt - 0.04f, -0.4f)); // floor
            // The dashboard tucks under the windscreen; its rounded rear edge is what the bonnet view looks over.
            interior.RoundedBox(new Vector3(1.44f, 0.12f, 0.18f), 0.05f, 2, new Vector3(0, 0.9f, 0.52f));
            interior.RoundedBox(new Vector3(1.34f, 0.05f, 0.09f), 0.022f, 2, new Vector3(0, 0.95f, 0.47f));
            for (float side = -1f; side <= 1f; side += 2f)
            {
                float x = side * 0.36f;
                interior.RoundedBox(new Vector3(0.46f, 0.1f, 0.46f), 0.04f, 2, new Vector3(x, 0.94f, -0.32f));
                interior.SetTransform(new Vector3(x, 1.07f, -0.58f), Rotation3.Euler(-10f, 0f, 0f)).RoundedBox(new Vector3(0.44f, 0.3f, 0.1f), 0.04f, 2);
                interior.ResetTransform();
                interior.RoundedBox(new Vector3(0.22f, 0.1f, 0.08f), 0.035f, 2, new Vector3(x, 1.25f, -0.62f)); // headrest
            }
            interior.SetTransform(new Vector3(-0.36f, 0.93f, 0.3f), Rotation3.Euler(-62f, 0f, 0f)).Torus(0.14f, 0.02f, 16, 6);
            interior.ResetTransform();
            interior.RoundedBox(new Vector3(1.3f, 0.28f, 0.12f), 0.05f, 2, new Vector3(0, 1.05f, -1.08f)); // rear bench back
            Interior = interior.ToMesh("car interior");

            // Lamps: a dark bezel round each lens, the lens lit by its glow.
            var head = new MeshBuilder();
            var tail = new MeshBuilder();
            var brake = new MeshBuilder();
            var left = new MeshBuilder();
            var right = new MeshBuilder();
            for (float side = -1f; side <= 1f; side += 2f)
            {
                var lamp = Rotation3.Euler(-40f, side * -10f, 0f);
                head.SetTransform(new Vector3(side * 0.55f, 0.655f, 2.172f), lamp).RoundedBox(new Vector3(0.4f, 0.11f, 0.06f), 0.03f, 2);
                head.SetTransform(new Vector3(side * 0.63f, 0.665f, 2.195f), lamp).Sphere(0.04f, 10, 6);
                float tz = TailFace(0.76f);
                tail.SetTransform(new Vector3(side * 0.5f, 0.765f, tz)).RoundedBox(new Vector3(0.44f, 0.1f, 0.05f), 0.02f, 1);
                brake.SetTransform(new Vector3(side * 0.5f, 0.765f, tz - 0.006f)).RoundedBox(new Vector3(0.42f, 0.08f, 0.05f), 0.02f, 1);
                var ind = side < 0 ? left : right;
                ind.PlanarBox(new Vector3(0.1f, 0.04f, 0.08f), new Vector3(side * 0.66f, 0.5f, 2.21f));
                ind.PlanarBox(new Vector3(0.08f, 0.1f, 0.06f), new Vector3(side * 0.77f, 0.765f, tz + 0.01f));
                ind.PlanarBox(new Vector3(0.01f, 0.04f, 0.1f), new Vector3(side * (HalfWidth(1.76f) + 0.004f), 0.66f, 1.76f));
            }
            Headlamps = head.ToMesh("headlamps");
            TailLamps = tail.ToMesh("tail lamps");
            BrakeLamps = brake.ToMesh("brake lamps");
            IndicatorLeft = left.ToMesh("indicators left");
            IndicatorRight = right.ToMesh("indicators right");
            var bezels = new MeshBuilder();
            for (float side = -1f; side <= 1f; side += 2f)
                bezels.SetTransform(new Vector3(side * 0.55f, 0.65f, 2.16f), Rotation3.Euler(-40f, side * -10f, 0f)).RoundedBox(new Vector3(0.46f, 0.15f, 0.06f), 0.035f, 2);
            Trim = MeshBuilder.Combine(new[] { (Trim, Matrix4x4.Identity), (bezels.ToMesh("bezels"), Matrix4x4.Identity) }, "car trim");

            Sticker = StickerBand(float.NaN, float.NaN);

            var plate = new MeshBuilder();
            plate.PlanarBox(new Vector3(0.52f, 0.12f, 0.012f));
            Plate = plate.ToMesh("plate");

            var blob = new MeshBuilder();
            blob.Plane(2.3f, 5.0f, 1, 1, new Vector3(0f, 0.025f, 0f));
            ContactShadow = blob.ToMesh("contact shadow");
        }

        /// <summary>How far back the tail reaches at a height (the lamps sit on it).</summary>
        private static float TailFace(float y)
        {
            // The tail rounds off over its last 0.1 m: find where the top line comes down to y.
            for (float z = -2.12f; z > Tail; z -= 0.005f)
                if (TopLine(z) < y) return z;
            return Tail;
        }

        /// <summary>Re-maps the glass's texture coordinates to height, so its painted sky runs bright at the top and dark below.</summary>
        private static MeshBuilder WithGlassUv(MeshBuilder glass)
        {
            var mesh = glass.ToMesh("glass");
            var uv = mesh.Uv;
            var v = mesh.Vertices;
            for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(v[i].Z * 0.45f + v[i].X * 0.2f, (v[i].Y - GlassBottom) / (1.34f - GlassBottom));
            mesh.Uv = uv;
            var b = new MeshBuilder();
            b.Append(mesh);
            return b;
        }
    }
}
