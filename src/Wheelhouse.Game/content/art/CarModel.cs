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
        ArtKit.MeshObject("Windows", m.Windows, p.WindowMaterial, root.Transform);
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
    private static readonly Lazy<Mesh> DoorSkin = new(() => MeshShapes.Box(new Vector3(DoorThickness, 0.5f, DoorLength)), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> DoorHandleMesh = new(() => MeshShapes.Box(new Vector3(0.03f, 0.04f, 0.16f)), LazyThreadSafetyMode.ExecutionAndPublication);

    private static Transform Door(string name, Transform root, Material paint, float side)
    {
        var hinge = ArtKit.Empty(name, root, new Vector3(side * HingeOut, 0.62f, DoorFront));
        ArtKit.MeshObject("Skin", DoorSkin.Value, paint, hinge.Transform, new Vector3(0f, 0f, -DoorLength * 0.5f));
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

    /// <summary>The car's meshes, made once per process and shared by every car.</summary>
    private sealed class Meshes
    {
        public readonly Mesh Body, Trim, Interior, Windows, Headlamps, TailLamps, BrakeLamps, IndicatorLeft, IndicatorRight, Sticker, Plate;

        // Side profile of the lower body (z, y), front bumper round to the rear.
        private static readonly Vector2[] LowerProfile =
        {
            new(2.16f, Bottom), new(2.24f, 0.5f), new(2.12f, 0.72f), new(0.75f, Belt),
            new(-1.55f, 0.92f), new(-2.12f, 0.88f), new(-2.22f, 0.55f), new(-2.12f, Bottom),
        };

        // The glasshouse: windscreen base, roof front, roof rear, rear window base.
        private static readonly Vector2[] CabinProfile =
        {
            new(0.75f, Belt), new(-0.02f, 1.32f), new(-0.98f, 1.34f), new(-1.55f, 0.92f),
        };

        private static float CabinHalfWidth(float y) => Mathf.Lerp(0.8f, 0.64f, (y - Belt) / 0.46f);

        public Meshes()
        {
            var body = new MeshBuilder { UvScale = 1.1f };
            body.Prism(LowerProfile, _ => BodyHalfWidth);
            // Roof panel in body colour; the glass is drawn separately.
            var roof = new[] { CabinProfile[1], CabinProfile[2] };
            body.PlanarQuad(P(-1, roof[0]), P(-1, roof[1]), P(1, roof[1]), P(1, roof[0]), Vector3.UnitY);
            // Pillars and window frames round each side window.
            for (float side = -1f; side <= 1f; side += 2f) AddSideFrame(body, side);
            // Side skirts and a bonnet crease give the flanks some shape.
            body.PlanarBox(new Vector3(0.5f, 0.03f, 1.2f), new Vector3(0, 0.74f, 1.45f));
            Body = body.ToMesh("car body");

            var trim = new MeshBuilder();
            trim.PlanarBox(new Vector3(1.0f, 0.16f, 0.06f), new Vector3(0, 0.42f, 2.2f));      // grille
            trim.PlanarBox(new Vector3(1.6f, 0.08f, 0.1f), new Vector3(0, Bottom + 0.04f, 2.17f)); // splitter
            trim.PlanarBox(new Vector3(1.5f, 0.1f, 0.1f), new Vector3(0, Bottom + 0.05f, -2.17f)); // diffuser
            for (float side = -1f; side <= 1f; side += 2f)
            {
                trim.PlanarBox(new Vector3(0.02f, 0.08f, 1.7f), new Vector3(side * (BodyHalfWidth + 0.005f), Bottom + 0.04f, 0f)); // sill
                trim.PlanarBox(new Vector3(0.12f, 0.07f, 0.12f), new Vector3(side * 0.86f, 1.0f, 0.55f)); // mirror
                foreach (var w in WheelPositions) if (MathF.Sign(w.X) == side) AddArch(trim, w);
            }
            Trim = trim.ToMesh("car trim");

            var interior = new MeshBuilder();
            interior.PlanarBox(new Vector3(1.3f, 0.16f, 1.9f), new Vector3(0, 0.95f, -0.4f));
            interior.PlanarBox(new Vector3(0.45f, 0.3f, 0.12f), new Vector3(-0.35f, 1.06f, -0.6f)); // seat backs
            interior.PlanarBox(new Vector3(0.45f, 0.3f, 0.12f), new Vector3(0.35f, 1.06f, -0.6f));
            interior.PlanarBox(new Vector3(1.3f, 0.14f, 0.3f), new Vector3(0, 0.98f, 0.5f)); // dashboard
            Interior = interior.ToMesh("car interior");

            var glass = new MeshBuilder();
            glass.PlanarQuad(P(-1, CabinProfile[0]), P(-1, CabinProfile[1]), P(1, CabinProfile[1]), P(1, CabinProfile[0]), new Vector3(0, 0.5f, 1f));
            glass.PlanarQuad(P(-1, CabinProfile[2]), P(-1, CabinProfile[3]), P(1, CabinProfile[3]), P(1, CabinProfile[2]), new Vector3(0, 0.6f, -1f));
            Span<Vector3> pts = stackalloc Vector3[CabinProfile.Length];
            for (float side = -1f; side <= 1f; side += 2f)
            {
                for (int i = 0; i < pts.Length; i++) pts[i] = P(side, CabinProfile[i]);
                glass.Polygon(pts, new Vector3(side, 0, 0));
            }
            Windows = glass.ToMesh("car windows");

            var head = new MeshBuilder();
            var tail = new MeshBuilder();
            var brake = new MeshBuilder();
            var left = new MeshBuilder();
            var right = new MeshBuilder();
            for (float side = -1f; side <= 1f; side += 2f)
            {
                head.SetTransform(new Vector3(side * 0.58f, 0.64f, 2.14f), Rotation3.Euler(-35, 0, 0)).PlanarBox(new Vector3(0.38f, 0.1f, 0.08f));
                tail.PlanarBox(new Vector3(0.46f, 0.1f, 0.06f), new Vector3(side * 0.58f, 0.76f, -2.15f));
                brake.PlanarBox(new Vector3(0.44f, 0.085f, 0.06f), new Vector3(side * 0.58f, 0.76f, -2.158f));
                var ind = side < 0 ? left : right;
                ind.PlanarBox(new Vector3(0.06f, 0.06f, 0.12f), new Vector3(side * 0.82f, 0.6f, 2.08f));
                ind.PlanarBox(new Vector3(0.08f, 0.1f, 0.07f), new Vector3(side * 0.86f, 0.76f, -2.13f));
                ind.PlanarBox(new Vector3(0.01f, 0.04f, 0.1f), new Vector3(side * (BodyHalfWidth + 0.004f), 0.7f, 1.6f));
            }
            Headlamps = head.ToMesh("headlamps");
            TailLamps = tail.ToMesh("tail lamps");
            BrakeLamps = brake.ToMesh("brake lamps");
            IndicatorLeft = left.ToMesh("indicators left");
            IndicatorRight = right.ToMesh("indicators right");

            Sticker = StickerBand(float.NaN, float.NaN);

            var plate = new MeshBuilder();
            plate.PlanarBox(new Vector3(0.52f, 0.12f, 0.012f));
            Plate = plate.ToMesh("plate");
        }

        private static Vector3 P(float side, Vector2 zy) => new(side * CabinHalfWidth(zy.Y), zy.Y, zy.X);

        private static void AddSideFrame(MeshBuilder b, float side)
        {
            // A band round the side glass, just outside it, in body colour.
            var c = CabinProfile;
            var centre = (c[0] + c[1] + c[2] + c[3]) * 0.25f;
            for (int i = 0; i < c.Length; i++)
            {
                var a = c[i];
                var d = c[(i + 1) % c.Length];
                var ai = Vector2.Lerp(a, centre, 0.12f);
                var di = Vector2.Lerp(d, centre, 0.12f);
                b.PlanarQuad(Out(side, a), Out(side, d), Out(side, di), Out(side, ai), new Vector3(side, 0, 0));
            }
            // B-pillar.
            float zb = -0.5f;
            b.PlanarQuad(Out(side, new(zb + 0.05f, Belt)), Out(side, new(zb + 0.05f, 1.33f)), Out(side, new(zb - 0.05f, 1.33f)), Out(side, new(zb - 0.05f, Belt)), new Vector3(side, 0, 0));
        }

        private static Vector3 Out(float side, Vector2 zy) => new(side * (CabinHalfWidth(zy.Y) + 0.004f), zy.Y, zy.X);

        /// <summary>A dark half ring on the flank that reads as the wheel well.</summary>
        private static void AddArch(MeshBuilder b, Vector3 wheel)
        {
            float x = MathF.Sign(wheel.X) * (BodyHalfWidth + 0.004f);
            const int n = 10;
            const float r0 = WheelArt.Radius + 0.02f, r1 = WheelArt.Radius + 0.07f;
            for (int i = 0; i < n; i++)
            {
                float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
                Vector3 At(float a, float r) => new(x, MathF.Max(Bottom, wheel.Y + MathF.Sin(a) * r), wheel.Z + MathF.Cos(a) * r);
                b.PlanarQuad(At(a0, r0), At(a0, r1), At(a1, r1), At(a1, r0), new Vector3(MathF.Sign(wheel.X), 0, 0));
            }
            // Inside the arch the body is dark, so the tyre's top disappears into shadow.
            Span<Vector3> well = stackalloc Vector3[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.PI * i / n;
                well[i] = new Vector3(x, MathF.Max(Bottom, wheel.Y + MathF.Sin(a) * r0), wheel.Z + MathF.Cos(a) * r0);
            }
            b.Polygon(well, new Vector3(MathF.Sign(wheel.X), 0, 0));
        }
    }
}
