using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// Sprites of the game scenes' HUD, painted once per process: a rounded panel that
/// nine-slices to any size, a disc, a ring for progress arcs, and the two dial faces.
/// All are white where they take the image's colour.
/// </summary>
public static class HudArt
{
    private static readonly Lazy<Sprite> rounded = new(() =>
    {
        var t = new Texture2D(64, 64, "hud rounded").FillRoundedRect(0, 0, 64, 64, 18f, new Color32(255, 255, 255, 255));
        t.Apply();
        return new Sprite(t, "rounded") { Border = new Vector4(20, 20, 20, 20) };
    });

    private static readonly Lazy<Sprite> disc = new(() =>
    {
        var t = new Texture2D(128, 128, "hud disc").FillCircle(64, 64, 62, new Color32(255, 255, 255, 255));
        t.Apply();
        return new Sprite(t, "disc");
    });

    private static readonly Lazy<Sprite> ring = new(() =>
    {
        var t = new Texture2D(256, 256, "hud ring").Ring(128, 128, 122, 104, new Color32(255, 255, 255, 255));
        t.Apply();
        return new Sprite(t, "ring");
    });

    private static readonly Lazy<Sprite> rpmFace = new(() => Face("rpm face", 160f, 8, 130f));
    private static readonly Lazy<Sprite> speedFace = new(() => Face("speed face", 240f, 12, float.MaxValue));

    /// <summary>A rounded rectangle; use with <see cref="Image.Sliced"/>.</summary>
    public static Sprite Rounded => rounded.Value;

    public static Sprite Disc => disc.Value;

    /// <summary>A thin ring, for radial fills that sweep from twelve o'clock.</summary>
    public static Sprite Ring => ring.Value;

    /// <summary>Rev dial: ticks over 160 degrees clockwise from twelve o'clock (8,000 rpm at one degree per 50), red from 6,500.</summary>
    public static Sprite RpmFace => rpmFace.Value;

    /// <summary>Speed dial: ticks over 240 degrees clockwise from twelve o'clock (one degree per unit).</summary>
    public static Sprite SpeedFace => speedFace.Value;

    private static Sprite Face(string name, float sweep, int majorTicks, float redFrom)
    {
        const int size = 256;
        var t = new Texture2D(size, size, name).FillCircle(128, 128, 126, new Color32(16, 22, 36, 235));
        t.Ring(128, 128, 126, 121, new Color32(90, 100, 120, 255));
        int minor = majorTicks * 4;
        for (int i = 0; i <= minor; i++)
        {
            float deg = sweep * i / minor;
            bool major = i % 4 == 0;
            var c = deg >= redFrom ? new Color32(255, 70, 60, 255) : new Color32(235, 235, 235, major ? (byte)255 : (byte)150);
            Tick(t, deg, major ? 84f : 96f, 112f, major ? 3.2f : 1.6f, c);
        }
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>A radial tick at <paramref name="deg"/> clockwise from twelve o'clock, between two radii.</summary>
    private static void Tick(Texture2D t, float deg, float r0, float r1, float halfWidth, Color32 c)
    {
        float a = deg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var centre = new Vector2(128, 128);
        var p0 = centre + dir * r0;
        var p1 = centre + dir * r1;
        int minX = (int)MathF.Min(p0.X, p1.X) - 4, maxX = (int)MathF.Max(p0.X, p1.X) + 4;
        int minY = (int)MathF.Min(p0.Y, p1.Y) - 4, maxY = (int)MathF.Max(p0.Y, p1.Y) + 4;
        for (int y = Math.Max(0, minY); y <= Math.Min(t.Height - 1, maxY); y++)
            for (int x = Math.Max(0, minX); x <= Math.Min(t.Width - 1, maxX); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float along = Vector2.Dot(p - p0, dir);
                if (along < 0 || along > r1 - r0) continue;
                float across = MathF.Abs(Vector2.Dot(p - p0, new Vector2(dir.Y, -dir.X)));
                float cover = Math.Clamp(halfWidth - across + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                var old = t.GetPixel(x, y);
                t.SetPixel(x, y, new Color32(
                    (byte)(old.R + (c.R - old.R) * cover * c.A / 255f),
                    (byte)(old.G + (c.G - old.G) * cover * c.A / 255f),
                    (byte)(old.B + (c.B - old.B) * cover * c.A / 255f),
                    (byte)Math.Max(old.A, (int)(c.A * cover))));
            }
    }
}
