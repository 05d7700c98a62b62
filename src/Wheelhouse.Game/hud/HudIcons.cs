using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The driving HUD's icons and the countdown's four images, painted once per process from
/// strokes and filled shapes with soft edges. Icons are white (the image colour tints them);
/// the countdown images carry their own colours, a dark outline and a drop shadow.
/// </summary>
public static class HudIcons
{
    private const int IconSize = 96;
    private const int CountSize = 256;

    private static readonly Lazy<Sprite> arrowLeft = new(() => Icon("arrow left", ArrowLeft));
    private static readonly Lazy<Sprite> arrowRight = new(() => Icon("arrow right", Mirror(ArrowLeft)));
    private static readonly Lazy<Sprite> hazard = new(() => Icon("hazard", Hazard));
    private static readonly Lazy<Sprite> headlight = new(() => Icon("headlight", HeadlightShape));
    private static readonly Lazy<Sprite> horn = new(() => Icon("horn", HornShape));
    private static readonly Lazy<Sprite> coin = new(() => Icon("coin", CoinShape));
    private static readonly Lazy<Sprite> clock = new(() => Icon("clock", ClockShape));
    private static readonly Lazy<Sprite> gradientUp = new(() => Fade("gradient up", new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f)));
    private static readonly Lazy<Sprite> gradientDown = new(() => Fade("gradient down", new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f)));
    private static readonly Lazy<Sprite>[] countdown =
    {
        new(() => Count("count go", MakeWord(Glyphs.G, Glyphs.O, Glyphs.Bang), new Color32(80, 220, 110, 255))),
        new(() => Count("count 1", MakeWord(Glyphs.One), new Color32(255, 214, 64, 255))),
        new(() => Count("count 2", MakeWord(Glyphs.Two), new Color32(252, 163, 17, 255))),
        new(() => Count("count 3", MakeWord(Glyphs.Three), new Color32(255, 90, 70, 255))),
    };
    private static readonly Lazy<Sprite[]> countdownAll = new(() => countdown.Select(c => c.Value).ToArray());

    public static Sprite ArrowLeftIcon => arrowLeft.Value;
    public static Sprite ArrowRightIcon => arrowRight.Value;
    public static Sprite HazardIcon => hazard.Value;
    public static Sprite HeadlightIcon => headlight.Value;
    public static Sprite HornIcon => horn.Value;
    public static Sprite CoinIcon => coin.Value;
    public static Sprite ClockIcon => clock.Value;

    /// <summary>Opaque at the bottom, clear at the top: the shade along the screen's bottom edge.</summary>
    public static Sprite GradientBottom => gradientUp.Value;

    /// <summary>Opaque at the top, clear at the bottom.</summary>
    public static Sprite GradientTop => gradientDown.Value;

    private static Sprite Fade(string name, Color bottom, Color top)
    {
        var t = new Texture2D(4, 64, "hud " + name).Gradient(bottom, top);
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>The countdown's images: 0 "GO!", 1 "1", 2 "2", 3 "3" (the counter shows 3 first).</summary>
    public static IReadOnlyList<Sprite> Countdown => countdownAll.Value;

    /// <summary>One countdown image, painted on first use (a loading scene paints them one step at a time).</summary>
    public static Sprite CountdownImage(int i) => countdown[i].Value;

    /// <summary>Paints the switch and panel icons now, so the HUD's build finds them made.</summary>
    public static void PrepareIcons()
    {
        _ = ArrowLeftIcon; _ = ArrowRightIcon; _ = HazardIcon; _ = HeadlightIcon;
        _ = HornIcon; _ = CoinIcon; _ = ClockIcon; _ = GradientTop; _ = GradientBottom;
    }

    /// <summary>
    /// Paints every icon and countdown image now. Plain pixels only, so a loading scene runs it
    /// on a worker thread; each is painted once per process, whichever thread asks first.
    /// </summary>
    public static void PaintAll()
    {
        PrepareIcons();
        for (int i = 0; i < countdown.Length; i++) _ = countdown[i].Value;
    }

    // ---- Shapes: a signed coverage for a point in the unit square (y up) ----

    private delegate float Shape(Vector2 p);

    private static float ArrowLeft(Vector2 p)
    {
        float head = Triangle(p, new(0.12f, 0.5f), new(0.5f, 0.86f), new(0.5f, 0.14f));
        float shaft = Box(p, new(0.45f, 0.37f), new(0.88f, 0.63f));
        return MathF.Max(head, shaft);
    }

    private static Shape Mirror(Shape s) => p => s(new Vector2(1f - p.X, p.Y));

    private static float Hazard(Vector2 p)
    {
        Vector2 a = new(0.5f, 0.9f), b = new(0.08f, 0.14f), c = new(0.92f, 0.14f);
        float outer = Cover(StrokeDistance(p, 0.07f, a, b, c, a));
        float inner = Cover(StrokeDistance(p, 0.05f, new(0.5f, 0.62f), new(0.33f, 0.3f), new(0.67f, 0.3f), new(0.5f, 0.62f)));
        return MathF.Max(outer, inner);
    }

    private static float HeadlightShape(Vector2 p)
    {
        // A lamp (a half disc) facing left with three beams.
        float lamp = MathF.Min(Disc(p, new(0.62f, 0.5f), 0.28f), Box(p, new(0.5f, 0.2f), new(0.95f, 0.8f)));
        float back = Box(p, new(0.62f, 0.22f), new(0.9f, 0.78f));
        float beams = MathF.Max(Cover(StrokeDistance(p, 0.045f, new(0.08f, 0.72f), new(0.36f, 0.72f))),
            MathF.Max(Cover(StrokeDistance(p, 0.045f, new(0.08f, 0.5f), new(0.36f, 0.5f))),
                Cover(StrokeDistance(p, 0.045f, new(0.08f, 0.28f), new(0.36f, 0.28f)))));
        return MathF.Max(MathF.Max(lamp, back), beams);
    }

    private static float HornShape(Vector2 p)
    {
        float box = Box(p, new(0.1f, 0.38f), new(0.3f, 0.62f));
        float cone = Quad(p, new(0.28f, 0.38f), new(0.28f, 0.62f), new(0.62f, 0.86f), new(0.62f, 0.14f));
        float wave1 = Cover(ArcDistance(p, new(0.62f, 0.5f), 0.16f, -50f, 50f) - 0.04f);
        float wave2 = Cover(ArcDistance(p, new(0.62f, 0.5f), 0.3f, -50f, 50f) - 0.04f);
        return MathF.Max(MathF.Max(box, cone), MathF.Max(wave1, wave2));
    }

    private static float CoinShape(Vector2 p)
    {
        // A face with a thin groove inside its rim and a raised star.
        float r = Vector2.Distance(p, new(0.5f, 0.5f));
        float face = Cover(r - 0.44f);
        float groove = Cover(MathF.Abs(r - 0.34f) - 0.025f);
        float star = Star(p, new(0.5f, 0.5f), 0.2f, 0.085f);
        return MathF.Max(MathF.Min(face, 1f - groove) * (1f - star * 0.55f), 0f);
    }

    private static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    private static float ClockShape(Vector2 p)
    {
        float ring = Cover(MathF.Abs(Vector2.Distance(p, new(0.5f, 0.5f)) - 0.38f) - 0.06f);
        float hands = Cover(StrokeDistance(p, 0.05f, new(0.5f, 0.74f), new(0.5f, 0.5f), new(0.68f, 0.4f)));
        return MathF.Max(ring, hands);
    }

    // ---- Countdown glyphs: strokes in a box 1 wide and 1.4 high ----

    private static class Glyphs
    {
        public static readonly Vector2[][] One = { P((0.25f, 1.1f), (0.55f, 1.35f), (0.55f, 0.05f)), P((0.18f, 0.05f), (0.92f, 0.05f)) };
        public static readonly Vector2[][] Two = { Join(Arc(new(0.5f, 1.0f), 0.33f, 160f, -35f), P((0.12f, 0.05f), (0.88f, 0.05f))) };
        public static readonly Vector2[][] Three = { Arc(new(0.5f, 1.03f), 0.3f, 155f, -90f), Arc(new(0.5f, 0.4f), 0.33f, 90f, -160f) };
        public static readonly Vector2[][] G = { Join(Arc(new(0.5f, 0.7f), 0.6f, 45f, 320f, ellipse: 1.08f), P((0.98f, 0.66f), (0.62f, 0.66f))) };
        public static readonly Vector2[][] O = { Arc(new(0.5f, 0.7f), 0.6f, 0f, 360f, ellipse: 1.08f) };
        public static readonly Vector2[][] Bang = { P((0.5f, 1.35f), (0.5f, 0.45f)), P((0.5f, 0.08f), (0.5f, 0.1f)) };

        private static Vector2[] P(params (float X, float Y)[] points) => points.Select(q => new Vector2(q.X, q.Y)).ToArray();

        private static Vector2[] Join(Vector2[] a, Vector2[] b) => a.Concat(b).ToArray();

        /// <summary>Points along an arc from one angle to another (degrees, counter-clockwise positive).</summary>
        public static Vector2[] Arc(Vector2 c, float r, float from, float to, float ellipse = 1f)
        {
            const int steps = 28;
            var pts = new Vector2[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
                pts[i] = c + new Vector2(MathF.Cos(a) * r * 0.85f, MathF.Sin(a) * r * ellipse);
            }
            return pts;
        }
    }

    private readonly record struct WordShape(Vector2[][] Strokes, float Width);

    /// <summary>Glyphs side by side, each taken as 1 wide except the narrow "!".</summary>
    private static WordShape MakeWord(params Vector2[][][] glyphs)
    {
        var strokes = new List<Vector2[]>();
        float x = 0f;
        foreach (var g in glyphs)
        {
            bool narrow = ReferenceEquals(g, Glyphs.Bang);
            float shift = narrow ? x - 0.3f : x;
            foreach (var s in g) strokes.Add(s.Select(q => q + new Vector2(shift, 0f)).ToArray());
            x += narrow ? 0.45f : 1.2f;
        }
        return new WordShape(strokes.ToArray(), x - 0.2f);
    }

    private static Sprite Count(string name, WordShape word, Color32 colour)
    {
        // The word is fitted to the image with room for its outline and shadow.
        float scale = MathF.Min(0.78f / word.Width, 0.7f / 1.4f);
        var offset = new Vector2(0.5f - word.Width * scale / 2f, 0.5f - 0.7f * scale);
        const int n = CountSize;
        float px = 1f / n, stroke = 0.085f, outline = 0.045f, reach = stroke + outline + 4f * px;
        // Distances on a grid of every second pixel, in image units, filled in between: a
        // distance field is smooth, so the edges stay crisp at a quarter of the work. Far from
        // the word's box nothing is measured.
        const int g = n / 2 + 1;
        var grid = new float[g * g];
        var min = offset - new Vector2(reach);
        var max = offset + new Vector2(word.Width, 1.4f) * scale + new Vector2(reach);
        for (int y = 0; y < g; y++)
            for (int x = 0; x < g; x++)
            {
                var p = new Vector2((2 * x + 0.5f) * px, (2 * y + 0.5f) * px);
                grid[y * g + x] = p.X < min.X - 2f * px || p.Y < min.Y - 2f * px || p.X > max.X + 2f * px || p.Y > max.Y + 2f * px
                    ? 1f
                    : WordDistance(word, (p - offset) / scale) * scale;
            }
        var field = new float[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int gx = x >> 1, gy = y >> 1;
                float fx = (x & 1) * 0.5f, fy = (y & 1) * 0.5f;
                int gx1 = Math.Min(gx + 1, g - 1), gy1 = Math.Min(gy + 1, g - 1);
                float a = grid[gy * g + gx] + (grid[gy * g + gx1] - grid[gy * g + gx]) * fx;
                float b = grid[gy1 * g + gx] + (grid[gy1 * g + gx1] - grid[gy1 * g + gx]) * fx;
                field[y * n + x] = a + (b - a) * fy;
            }
        // The shadow is the same shape a few pixels down and to the right.
        const int sx = 5, sy = 6;
        var t = TexturePaint.Paint(n, n, (x, y) =>
        {
            float d = field[y * n + x];
            int qx = x - sx, qy = y + sy;
            float ds = qx >= 0 && qy < n ? field[qy * n + qx] : 1f;
            float fill = Math.Clamp((stroke - d) / px + 0.5f, 0f, 1f);
            float edge = Math.Clamp((stroke + outline - d) / px + 0.5f, 0f, 1f);
            float shadow = Math.Clamp((stroke + outline - ds) / (3f * px) + 0.5f, 0f, 1f) * 0.5f;
            float a = MathF.Max(edge, shadow);
            if (a <= 0f) return default;
            // Lighter along the top of the stroke, for a little depth.
            float v = ((y + 0.5f) * px - offset.Y) / (1.4f * scale);
            float shade = 0.82f + 0.18f * Math.Clamp(v, 0f, 1f);
            var inner = new Color32((byte)(colour.R * shade), (byte)(colour.G * shade), (byte)(colour.B * shade), 255);
            var c = Lerp(new Color32(20, 24, 36, 255), inner, edge > 0f ? fill / edge : 0f);
            return new Color32(c.R, c.G, c.B, (byte)(255 * a));
        }, name);
        return new Sprite(t, name);
    }

    private static float WordDistance(WordShape word, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var s in word.Strokes)
        {
            for (int i = 0; i + 1 < s.Length; i++) best = MathF.Min(best, SegmentDistance(p, s[i], s[i + 1]));
        }
        return best;
    }

    // ---- Painting helpers ----

    private static Sprite Icon(string name, Shape shape)
    {
        var t = TexturePaint.Paint(IconSize, IconSize, (x, y) =>
        {
            float a = Math.Clamp(shape(new Vector2((x + 0.5f) / IconSize, (y + 0.5f) / IconSize)), 0f, 1f);
            return new Color32(255, 255, 255, (byte)(255 * a));
        }, "hud " + name);
        return new Sprite(t, name);
    }

    /// <summary>Coverage from a signed distance in unit-square units: 1 inside, 0 outside, a pixel of soft edge.</summary>
    private static float Cover(float distance) => Math.Clamp(0.5f - distance * IconSize, 0f, 1f);

    private static float Box(Vector2 p, Vector2 min, Vector2 max)
    {
        var d = Vector2.Max(min - p, p - max);
        return Cover(MathF.Max(d.X, d.Y));
    }

    private static float Disc(Vector2 p, Vector2 c, float r) => Cover(Vector2.Distance(p, c) - r);

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, a, b, c);

    private static float Quad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Polygon(p, a, b, c, d);

    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float dist = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            dist = MathF.Min(dist, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return Cover(inside ? -dist : dist);
    }

    private static float StrokeDistance(Vector2 p, float halfWidth, params Vector2[] points)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
        return best - halfWidth;
    }

    private static float ArcDistance(Vector2 p, Vector2 c, float r, float fromDeg, float toDeg)
    {
        var d = p - c;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (angle >= fromDeg && angle <= toDeg) return MathF.Abs(d.Length() - r);
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        return MathF.Min(Vector2.Distance(p, c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0))),
            Vector2.Distance(p, c + r * new Vector2(MathF.Cos(a1), MathF.Sin(a1))));
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
        => new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);
}
