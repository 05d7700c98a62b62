using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// The game's badge: an amber wheel with five spokes on a dark rounded tile, the colours of the
/// menu's title and garage. The desktop program uses it as the window icon and writes it out as
/// the package's icon file.
/// </summary>
public static class GameBadge
{
    private static readonly Color32 Tile = new(34, 36, 44);
    private static readonly Color32 TileEdge = new(58, 62, 74);
    private static readonly Color32 Amber = new(255, 178, 36);
    private static readonly Color32 Tyre = new(16, 16, 20);

    /// <summary>The badge <paramref name="size"/> pixels square (at least 16).</summary>
    public static Texture2D Paint(int size = 256)
    {
        size = Math.Max(16, size);
        var t = new Texture2D(size, size, "badge");
        float s = size;
        float c = s * 0.5f;
        t.FillRoundedRect(0, 0, size, size, s * 0.22f, TileEdge);
        int inset = Math.Max(1, (int)(s * 0.03f));
        t.FillRoundedRect(inset, inset, size - 2 * inset, size - 2 * inset, s * 0.2f, Tile);
        // Tyre, amber rim, spokes, hub.
        t.FillCircle(c, c, s * 0.4f, Tyre);
        t.Ring(c, c, s * 0.34f, s * 0.27f, Amber);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2f + i * MathF.Tau / 5f;
            Spoke(t, c, c, a, s * 0.08f, s * 0.29f, s * 0.045f, Amber);
        }
        t.FillCircle(c, c, s * 0.1f, Amber);
        t.FillCircle(c, c, s * 0.045f, Tile);
        t.Apply();
        return t;
    }

    /// <summary>A thick line from <paramref name="from"/> to <paramref name="to"/> along angle <paramref name="angle"/>, drawn as a row of discs.</summary>
    private static void Spoke(Texture2D t, float cx, float cy, float angle, float from, float to, float halfWidth, Color32 color)
    {
        float step = Math.Max(0.5f, halfWidth * 0.5f);
        for (float r = from; r <= to; r += step)
            t.FillCircle(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r, halfWidth, color);
    }
}
