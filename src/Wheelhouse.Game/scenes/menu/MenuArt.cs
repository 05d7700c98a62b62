/*
 * Draws the menu's icons in code, with shape coordinates that run from 0 to 1 and y pointing up.
 * Each picture is built on its own IconPainter and turned into a sprite at the end. The named
 * icons are made as one batch: the first use of Get or Prepare runs PaintAll, and later uses read
 * the finished dictionary. Swatch, HornIcon, TextureTile and NoneIcon stand apart from that batch
 * and paint a new sprite on every call. Within a picture later shapes cover earlier ones, so the
 * order of the chained calls matters.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>The menu's drawn icons, painted once and shared like any other asset.</summary>
internal static class MenuArt
{
    private static readonly Color White = Color.White;
    private static readonly Color Ink = Color.FromBytes(235, 238, 244);
    private static readonly Color Amber = Color.FromBytes(255, 176, 32);
    private static readonly Color Dark = Color.FromBytes(30, 34, 44);

    /// <summary>
    /// Lazy's default mode lets one thread run PaintAll while others that ask meanwhile wait for
    /// its result. An exception thrown while painting is kept too and thrown again at each later
    /// access.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> icons = new(PaintAll);

    /// <summary>Panels are plain tinted rectangles.</summary>
    public static Sprite? RoundedPanel => null;

    /// <summary>
    /// Names match exactly, case included, and an unknown one throws KeyNotFoundException. The
    /// first call pays for painting the whole set unless Prepare has already run.
    /// </summary>
    public static Sprite Get(string name) => icons.Value[name];

    /// <summary>Paints the icons now, on any thread (once, by whoever asks first).</summary>
    public static void Prepare() => _ = icons.Value;

    private static Dictionary<string, Sprite> PaintAll()
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Gives each icon a fresh painter, so nothing carries over between pictures. The
        // dictionary key is the bare name; the "icon-" prefix goes only to the painter. Adding a
        // name twice would silently keep the later picture.
        void Add(string name, Action<IconPainter> paint)
        {
            var p = new IconPainter("icon-" + name);
            paint(p);
            d[name] = p.ToSprite();
        }

        Add("coin", p => p.Circle(0.5f, 0.5f, 0.45f, Color.FromBytes(230, 160, 20)).Circle(0.5f, 0.5f, 0.36f, Color.FromBytes(255, 205, 60))
            .Box(0.44f, 0.28f, 0.56f, 0.72f, Color.FromBytes(230, 160, 20), 0.03f));
        Add("wheel", p => Wheel(p, 0.5f, 0.5f, 0.44f, 5));
        Add("paint", p => p.Circle(0.5f, 0.36f, 0.26f, Ink).Polygon(Ink, new(0.27f, 0.42f), new(0.5f, 0.92f), new(0.73f, 0.42f)));
        Add("tint", p => p.Polygon(Ink, new(0.12f, 0.25f), new(0.3f, 0.75f), new(0.7f, 0.75f), new(0.88f, 0.25f))
            .Polygon(Dark, new(0.2f, 0.31f), new(0.34f, 0.68f), new(0.66f, 0.68f), new(0.8f, 0.31f)).Line(0.35f, 0.36f, 0.5f, 0.62f, 0.05f, Ink));
        Add("spoiler", p => p.Box(0.08f, 0.62f, 0.92f, 0.76f, Ink, 0.04f).Box(0.25f, 0.28f, 0.34f, 0.64f, Ink).Box(0.66f, 0.28f, 0.75f, 0.64f, Ink));
        Add("scoop", p => p.Polygon(Ink, new(0.1f, 0.3f), new(0.3f, 0.66f), new(0.7f, 0.66f), new(0.9f, 0.3f)).Box(0.32f, 0.5f, 0.68f, 0.6f, Dark));
        Add("sticker", p => p.Star(0.5f, 0.5f, 0.42f, Ink));
        Add("plate", p => p.Box(0.06f, 0.3f, 0.94f, 0.7f, Ink, 0.06f).Box(0.1f, 0.34f, 0.2f, 0.66f, Color.FromBytes(40, 80, 200))
            .Box(0.28f, 0.45f, 0.85f, 0.55f, Dark));
        Add("exhaust", p => p.Box(0.1f, 0.38f, 0.62f, 0.62f, Ink, 0.04f).Ring(0.74f, 0.5f, 0.15f, 0.07f, Ink).Circle(0.9f, 0.72f, 0.05f, Ink).Circle(0.95f, 0.85f, 0.035f, Ink));
        Add("horn", p => Speaker(p));
        Add("camber", p => p.Line(0.3f, 0.15f, 0.42f, 0.85f, 0.14f, Ink).Line(0.7f, 0.15f, 0.58f, 0.85f, 0.14f, Ink).Line(0.1f, 0.12f, 0.9f, 0.12f, 0.04f, Amber));
        Add("suspension", p =>
        {
            // Five slanted coils, each rising 0.065 and starting 0.13 above the last. The top one
            // ends at 0.785, which keeps the spring between the end plates drawn next.
            for (int i = 0; i < 5; i++) p.Line(0.3f, 0.2f + i * 0.13f, 0.7f, 0.265f + i * 0.13f, 0.06f, Ink);
            p.Box(0.2f, 0.08f, 0.8f, 0.16f, Ink).Box(0.2f, 0.84f, 0.8f, 0.92f, Ink);
        });
        Add("cover", p => p.Box(0.1f, 0.1f, 0.9f, 0.9f, Ink, 0.08f).Line(0.15f, 0.35f, 0.65f, 0.85f, 0.1f, Dark).Line(0.35f, 0.15f, 0.85f, 0.65f, 0.1f, Dark));
        Add("textFront", p => p.Polygon(Ink, new(0.1f, 0.3f), new(0.25f, 0.78f), new(0.75f, 0.78f), new(0.9f, 0.3f)).Box(0.3f, 0.5f, 0.7f, 0.58f, Dark).Box(0.4f, 0.4f, 0.6f, 0.46f, Dark));
        Add("textBack", p => p.Polygon(Ink, new(0.15f, 0.32f), new(0.28f, 0.72f), new(0.72f, 0.72f), new(0.85f, 0.32f)).Box(0.3f, 0.48f, 0.7f, 0.56f, Dark)
            .Circle(0.14f, 0.2f, 0.07f, Color.FromBytes(220, 40, 40)).Circle(0.86f, 0.2f, 0.07f, Color.FromBytes(220, 40, 40)));
        Add("headlight", p => p.Circle(0.32f, 0.5f, 0.24f, Ink).Line(0.6f, 0.72f, 0.92f, 0.8f, 0.07f, Amber).Line(0.62f, 0.5f, 0.94f, 0.5f, 0.07f, Amber).Line(0.6f, 0.28f, 0.92f, 0.2f, 0.07f, Amber));
        // The body reaches up to 0.6 and is painted over the lower half of the ring centred at
        // 0.62, so only the upper arc is left as the shackle.
        Add("lock", p => p.Ring(0.5f, 0.62f, 0.18f, 0.09f, Ink).Box(0.22f, 0.12f, 0.78f, 0.6f, Amber, 0.06f).Circle(0.5f, 0.38f, 0.07f, Dark));
        Add("tick", p => p.Circle(0.5f, 0.5f, 0.46f, Color.FromBytes(50, 190, 90)).Line(0.27f, 0.52f, 0.44f, 0.33f, 0.1f, White).Line(0.44f, 0.33f, 0.75f, 0.7f, 0.1f, White));
        Add("check", p => p.Line(0.18f, 0.52f, 0.4f, 0.28f, 0.14f, Color.FromBytes(60, 220, 100)).Line(0.4f, 0.28f, 0.84f, 0.8f, 0.14f, Color.FromBytes(60, 220, 100)));
        Add("box", p => p.Box(0.08f, 0.08f, 0.92f, 0.92f, Ink, 0.12f).Box(0.16f, 0.16f, 0.84f, 0.84f, Dark, 0.08f));
        Add("flagEN", p => p.Box(0f, 0.12f, 1f, 0.88f, White).Box(0f, 0.42f, 1f, 0.58f, Color.FromBytes(200, 16, 46)).Box(0.42f, 0.12f, 0.58f, 0.88f, Color.FromBytes(200, 16, 46)));
        // The crescent is a white disc with a smaller red disc laid over it, shifted 0.06 to the
        // right. The red one reaches 0.64, past the white edge at 0.62, which opens the crescent
        // towards the star.
        Add("flagTR", p => p.Box(0f, 0.12f, 1f, 0.88f, Color.FromBytes(227, 10, 23)).Circle(0.4f, 0.5f, 0.22f, White).Circle(0.46f, 0.5f, 0.18f, Color.FromBytes(227, 10, 23))
            .Star(0.66f, 0.5f, 0.1f, White, 0f));
        Add("touch", p => p.Polygon(Ink, new(0.1f, 0.5f), new(0.38f, 0.75f), new(0.38f, 0.25f)).Polygon(Ink, new(0.9f, 0.5f), new(0.62f, 0.75f), new(0.62f, 0.25f)));
        Add("tilt", p => p.Polygon(Ink, new(0.22f, 0.3f), new(0.72f, 0.1f), new(0.82f, 0.68f), new(0.32f, 0.88f)).Polygon(Dark, new(0.28f, 0.34f), new(0.68f, 0.18f), new(0.76f, 0.64f), new(0.36f, 0.8f)));
        Add("steering", p => p.Ring(0.5f, 0.5f, 0.36f, 0.1f, Ink).Circle(0.5f, 0.5f, 0.1f, Ink).Line(0.14f, 0.5f, 0.86f, 0.5f, 0.08f, Ink).Line(0.5f, 0.5f, 0.5f, 0.14f, 0.08f, Ink));
        Add("joystick", p => p.Ring(0.5f, 0.5f, 0.38f, 0.06f, Ink).Circle(0.5f, 0.5f, 0.2f, Ink).Circle(0.5f, 0.5f, 0.1f, Dark));
        Add("gear", p =>
        {
            for (int i = 0; i < 3; i++) p.Line(0.25f + i * 0.25f, 0.2f, 0.25f + i * 0.25f, 0.8f, 0.08f, Ink);
            p.Line(0.25f, 0.5f, 0.75f, 0.5f, 0.08f, Ink).Circle(0.25f, 0.8f, 0.08f, Amber);
        });
        Add("sound", p => Speaker(p));
        Add("camera", p => p.Box(0.12f, 0.12f, 0.88f, 0.88f, Color.FromBytes(214, 41, 118), 0.22f).Ring(0.5f, 0.5f, 0.18f, 0.08f, White).Circle(0.72f, 0.72f, 0.05f, White));
        Add("play", p => p.Box(0.06f, 0.2f, 0.94f, 0.8f, Color.FromBytes(230, 33, 23), 0.16f).Polygon(White, new(0.42f, 0.34f), new(0.42f, 0.66f), new(0.68f, 0.5f)));
        Add("medal", p => p.Circle(0.5f, 0.5f, 0.46f, White));
        Add("trophy", p => p.Box(0.26f, 0.42f, 0.74f, 0.88f, Amber, 0.12f).Ring(0.22f, 0.7f, 0.12f, 0.05f, Amber).Ring(0.78f, 0.7f, 0.12f, 0.05f, Amber)
            .Box(0.45f, 0.22f, 0.55f, 0.44f, Amber).Box(0.3f, 0.1f, 0.7f, 0.22f, Amber, 0.03f));
        Add("mail", p => p.Box(0.1f, 0.22f, 0.9f, 0.78f, Ink, 0.05f).Line(0.12f, 0.76f, 0.5f, 0.46f, 0.06f, Dark).Line(0.5f, 0.46f, 0.88f, 0.76f, 0.06f, Dark));
        Add("gift", p => p.Box(0.14f, 0.1f, 0.86f, 0.62f, Amber, 0.04f).Box(0.1f, 0.56f, 0.9f, 0.72f, Color.FromBytes(255, 205, 90), 0.03f)
            .Box(0.44f, 0.1f, 0.56f, 0.72f, Color.FromBytes(200, 40, 60)).Ring(0.38f, 0.8f, 0.1f, 0.05f, Color.FromBytes(200, 40, 60)).Ring(0.62f, 0.8f, 0.1f, 0.05f, Color.FromBytes(200, 40, 60)));
        Add("settings", p =>
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // Eight spokes, 45 degrees apart, run out from the centre to 0.42. The disc of
                // radius 0.3 painted afterwards hides their inner part, so just the ends stick out
                // as teeth.
                p.Line(0.5f, 0.5f, 0.5f + MathF.Cos(a) * 0.42f, 0.5f + MathF.Sin(a) * 0.42f, 0.14f, Ink);
            }
            p.Circle(0.5f, 0.5f, 0.3f, Ink).Circle(0.5f, 0.5f, 0.13f, Dark);
        });
        Add("garage", p => p.Polygon(Ink, new(0.08f, 0.55f), new(0.5f, 0.9f), new(0.92f, 0.55f)).Box(0.16f, 0.1f, 0.84f, 0.58f, Ink)
            .Box(0.26f, 0.1f, 0.74f, 0.46f, Dark).Line(0.28f, 0.22f, 0.72f, 0.22f, 0.04f, Ink).Line(0.28f, 0.34f, 0.72f, 0.34f, 0.04f, Ink));
        Add("flag", p => p.Line(0.2f, 0.08f, 0.2f, 0.92f, 0.07f, Ink).Polygon(Amber, new(0.22f, 0.9f), new(0.85f, 0.72f), new(0.22f, 0.52f)));
        Add("door", p => p.Box(0.2f, 0.1f, 0.8f, 0.9f, Ink, 0.04f).Box(0.28f, 0.5f, 0.72f, 0.82f, Dark, 0.03f).Box(0.6f, 0.36f, 0.7f, 0.42f, Dark));
        // The shaft starts at 0.4, inside the arrowhead whose base is at 0.46, so no seam shows
        // between the two.
        Add("back", p => p.Polygon(Ink, new(0.12f, 0.5f), new(0.46f, 0.82f), new(0.46f, 0.18f)).Box(0.4f, 0.4f, 0.88f, 0.6f, Ink));
        Add("close", p => p.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.13f, Ink).Line(0.22f, 0.78f, 0.78f, 0.22f, 0.13f, Ink));
        Add("city", p => p.Box(0.08f, 0.08f, 0.3f, 0.7f, Ink).Box(0.36f, 0.08f, 0.62f, 0.92f, Ink).Box(0.68f, 0.08f, 0.92f, 0.55f, Ink)
            .Box(0.42f, 0.6f, 0.48f, 0.7f, Dark).Box(0.5f, 0.6f, 0.56f, 0.7f, Dark).Box(0.42f, 0.4f, 0.48f, 0.5f, Dark).Box(0.5f, 0.4f, 0.56f, 0.5f, Dark));
        // The dark cap shares the left peak's apex and its lower corners lie on the slopes at
        // height 0.62, so it must follow both peaks in the chain.
        Add("offroad", p => p.Polygon(Ink, new(0.02f, 0.15f), new(0.36f, 0.8f), new(0.7f, 0.15f)).Polygon(Ink, new(0.4f, 0.15f), new(0.68f, 0.62f), new(0.98f, 0.15f))
            .Polygon(Dark, new(0.27f, 0.62f), new(0.36f, 0.8f), new(0.45f, 0.62f)));
        Add("airport", p => p.Polygon(Ink, new(0.45f, 0.05f), new(0.55f, 0.05f), new(0.55f, 0.95f), new(0.45f, 0.95f)).Polygon(Ink, new(0.05f, 0.42f), new(0.5f, 0.62f), new(0.95f, 0.42f), new(0.5f, 0.5f))
            .Polygon(Ink, new(0.3f, 0.08f), new(0.5f, 0.2f), new(0.7f, 0.08f), new(0.5f, 0.14f)));
        Add("drift", p => p.Ring(0.5f, 0.5f, 0.36f, 0.08f, Ink).Box(0.47f, 0.05f, 0.53f, 0.32f, Dark).Line(0.12f, 0.2f, 0.45f, 0.12f, 0.06f, Amber).Line(0.1f, 0.34f, 0.36f, 0.26f, 0.05f, Amber).Circle(0.5f, 0.5f, 0.08f, Amber));
        return d;
    }

    /// <summary>A rim seen from the side: tyre, rim and spokes.</summary>
    public static void Wheel(IconPainter p, float cx, float cy, float r, int spokes, Color? rim = null)
    {
        // Without a given colour the rim is light grey. The discs shrink from tyre to rim to dark
        // inner face, which leaves the rim as a band between 0.6 and 0.7 of the radius.
        var rimColor = rim ?? Color.FromBytes(200, 205, 215);
        p.Circle(cx, cy, r, Color.FromBytes(24, 24, 28)).Circle(cx, cy, r * 0.7f, rimColor).Circle(cx, cy, r * 0.6f, Color.FromBytes(50, 54, 62));
        for (int i = 0; i < spokes; i++)
        {
            // Spreads the spokes evenly from the right-hand side: five give steps of 72 degrees.
            // They end at 0.62 of the radius, just past the dark face, so that they join the rim
            // band. With zero spokes the loop is skipped and nothing is divided.
            float a = i * MathF.Tau / spokes;
            p.Line(cx, cy, cx + MathF.Cos(a) * r * 0.62f, cy + MathF.Sin(a) * r * 0.62f, r * 0.16f, rimColor);
        }
        p.Circle(cx, cy, r * 0.14f, rimColor);
    }

    /// <summary>
    /// Both rings are drawn whole, then everything left of 0.6 is cleared so that only the sound
    /// waves on the right remain. The speaker's body has to come after the clearing, or it would be
    /// wiped out as well.
    /// </summary>
    private static void Speaker(IconPainter p)
        => p.Ring(0.5f, 0.5f, 0.2f, 0.06f, Ink).Ring(0.5f, 0.5f, 0.36f, 0.06f, Ink).Clear(0f, 0f, 0.6f, 1f)
            .Box(0.1f, 0.38f, 0.3f, 0.62f, Ink).Polygon(Ink, new(0.28f, 0.38f), new(0.28f, 0.62f), new(0.55f, 0.85f), new(0.55f, 0.15f));

    /// <summary>A colour swatch for a colour entry.</summary>
    public static Sprite Swatch(Color color, string name)
    {
        var p = new IconPainter("swatch-" + name, 48);
        // The colour's alpha is raised to at least 0.35, so a nearly clear entry still shows on
        // the pale disc: 0.1 becomes 0.35, while 0.8 stays as it is.
        p.Circle(0.5f, 0.5f, 0.46f, Color.FromBytes(250, 250, 250)).Circle(0.5f, 0.5f, 0.4f, color with { A = MathF.Max(color.A, 0.35f) });
        p.Circle(0.38f, 0.62f, 0.1f, new Color(1f, 1f, 1f, 0.35f));
        return p.ToSprite();
    }

    /// <summary>A horn entry: a speaker with the clip's waveform beside it.</summary>
    public static Sprite HornIcon(AudioClip? clip, string name)
    {
        var p = new IconPainter("horn-" + name, 64);
        p.Box(0.04f, 0.42f, 0.15f, 0.58f, Ink).Polygon(Ink, new(0.13f, 0.42f), new(0.13f, 0.58f), new(0.27f, 0.72f), new(0.27f, 0.28f));
        // With no clip or an empty one the icon is the speaker alone.
        if (clip is not null && clip.Samples.Length > 0)
        {
            // The loudness over time as bars and the pitch as a line of dots, so each horn's
            // shape shows: a rising fanfare, a falling honk, a steady chord, a beep's gaps.
            const int columns = 16;
            var samples = clip.Samples;
            // Samples per column, rounded down, so up to 15 samples at the clip's end may be left
            // out. A clip shorter than 16 samples gets a chunk of 1, and its surplus columns stay
            // empty.
            int chunk = Math.Max(1, samples.Length / columns);
            Span<float> rms = stackalloc float[columns];
            Span<float> pitch = stackalloc float[columns];
            // Starts just above zero so that a silent clip does not divide by zero when the levels
            // are scaled below.
            float loudest = 1e-6f;
            for (int c = 0; c < columns; c++)
            {
                int from = c * chunk, to = Math.Min(samples.Length, from + chunk);
                double sum = 0;
                int crossings = 0;
                for (int i = from; i < to; i++)
                {
                    sum += samples[i] * samples[i];
                    // Counts sign changes between neighbouring samples, with zero taken as
                    // positive. The first sample of a chunk is not compared, which also keeps the
                    // index from reaching -1 in the first column.
                    if (i > from && (samples[i] >= 0f) != (samples[i - 1] >= 0f)) crossings++;
                }
                // Past the end of a short clip, to minus from is zero or negative; a count of 1
                // then gives a loudness and pitch of 0.
                int n = Math.Max(1, to - from);
                rms[c] = MathF.Sqrt((float)(sum / n));
                // A wave crosses zero twice per cycle, hence the half. For example, 50 crossings
                // in 3000 samples at 48000 per second give 25 cycles in a sixteenth of a second,
                // or 400 Hz.
                float hz = crossings * 0.5f * clip.SampleRate / n;
                // Puts pitch on a scale of octaves above 100 Hz, so equal musical steps look
                // equally high. 100 Hz or less gives 0, 400 Hz gives 2 / 4.3, about 0.47, and
                // roughly 1970 Hz or more gives 1.
                pitch[c] = Math.Clamp(MathF.Log2(MathF.Max(hz, 100f) / 100f) / 4.3f, 0f, 1f);
                loudest = MathF.Max(loudest, rms[c]);
            }
            for (int c = 0; c < columns; c++)
            {
                float x = 0.32f + c * 0.04f;
                // Loudness is relative to the clip's own loudest column, so quiet and loud horns
                // fill the same height. This needs a second pass, since the loudest is known only
                // after all columns are measured.
                float level = rms[c] / loudest;
                // Half the bar's height: the loudest column spans 0.18 to 0.82, and a silent one
                // keeps a thin mark of 0.02 either side of the middle.
                float h = 0.02f + 0.3f * level;
                p.Box(x, 0.5f - h, x + 0.026f, 0.5f + h, Amber, 0.006f);
                // Columns below 8 percent of the loudest get no pitch dot, because zero crossings
                // in near silence say little about the tone. This leaves the gaps between beeps
                // visible.
                if (level > 0.08f)
                {
                    float y = 0.14f + 0.72f * pitch[c];
                    p.Box(x - 0.004f, y - 0.025f, x + 0.03f, y + 0.025f, Color.White, 0.01f);
                }
            }
        }
        return p.ToSprite();
    }

    /// <summary>A texture entry (sticker, cover) shrunk onto a rounded tile.</summary>
    public static Sprite TextureTile(Texture2D? source, string name)
    {
        const int size = 48;
        var p = new IconPainter("tile-" + name, size);
        // The tile has to be painted before the loop below, which reads its pixels back as the
        // ground for the picture. A missing or empty source leaves this plain tile.
        p.Box(0.02f, 0.02f, 0.98f, 0.98f, Color.FromBytes(210, 214, 222), 0.12f);
        var tex = p.Texture;
        if (source is not null && source.Width > 0 && source.Height > 0)
        {
            // A margin of 4 pixels on each side keeps a rim of the tile in view and leaves 40 by
            // 40 pixels for the picture.
            for (int y = 4; y < size - 4; y++)
                for (int x = 4; x < size - 4; x++)
                {
                    // Takes the nearest source pixel, stretching both axes to the square whatever
                    // the source's proportions. Multiplying before dividing keeps the precision,
                    // and the index stays in range: at width 256 the last column reads 39 * 256 /
                    // 40 = 249.
                    int sx = (x - 4) * source.Width / (size - 8);
                    int sy = (y - 4) * source.Height / (size - 8);
                    Color s = source.GetPixel(sx, sy);
                    Color under = tex.GetPixel(x, y);
                    // The source's alpha serves only as the blend weight. Its colour goes in as
                    // opaque, so half-clear parts show the tile beneath instead of making the tile
                    // itself see-through.
                    tex.SetPixel(x, y, Color.Lerp(under, s with { A = 1f }, s.A));
                }
        }
        return p.ToSprite();
    }

    /// <summary>"None": the free entry of a kind that can be left off.</summary>
    public static Sprite NoneIcon()
    {
        var p = new IconPainter("none", 48);
        // The bar's ends lie about 0.354 from the centre, close to the ring's radius of 0.36, so
        // it meets the ring without sticking out.
        p.Ring(0.5f, 0.5f, 0.36f, 0.09f, Ink).Line(0.25f, 0.25f, 0.75f, 0.75f, 0.09f, Ink);
        return p.ToSprite();
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
