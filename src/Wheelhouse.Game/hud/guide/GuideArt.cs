using Wheelhouse.Engine;
using Wheelhouse.Game.Play.Challenges;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>The guide's pictures, painted once per process: the arrow, the car on the map, and each challenge kind's icon as its marker wears it.</summary>
public static class GuideArt
{
    private static readonly Lazy<Sprite> arrow = new(() => Arrow("guide arrow", new Color32(255, 196, 40, 255), new Color32(20, 22, 28, 255)));
    private static readonly Lazy<Sprite> carArrow = new(() => Arrow("map car", new Color32(255, 255, 255, 255), new Color32(230, 40, 40, 255)));
    private static readonly Lazy<Sprite[]> kindIcons = new(() =>
    {
        var icons = new Sprite[ChallengeKinds.All.Count];
        for (int i = 0; i < icons.Length; i++) icons[i] = KindIcon(ChallengeKinds.All[i]);
        return icons;
    });
    private static readonly Lazy<Sprite> disc = new(() =>
    {
        var t = new Texture2D(64, 64, "guide disc").Fill(new Color32(0, 0, 0, 0)).FillCircle(32, 32, 31, new Color32(255, 255, 255, 255));
        t.Apply();
        return new Sprite(t, "guide disc");
    });

    /// <summary>An arrow pointing up the picture (towards its top edge).</summary>
    public static Sprite ArrowSprite => arrow.Value;

    /// <summary>The car on the map: an arrow pointing up the picture.</summary>
    public static Sprite CarSprite => carArrow.Value;

    public static Sprite Disc => disc.Value;

    /// <summary>The icon of the kind with this <c>gameType</c>, or null for a number no kind has.</summary>
    public static Sprite? KindIcon(int gameType) => ChallengeKinds.IndexOf(gameType) is var i and >= 0 ? kindIcons.Value[i] : null;

    private static Sprite KindIcon(IChallengeKind kind)
    {
        var ground = (Color32)kind.Look.Color;
        var ink = new Color32(30, 30, 36, 255);
        var t = new Texture2D(128, 128, "guide " + kind.Name).Fill(new Color32(0, 0, 0, 0));
        t.FillCircle(64, 64, 63, new Color32(255, 255, 255, 255)).FillCircle(64, 64, 56, ground);
        kind.Look.PaintIcon(t, ink, ground);
        // Round: what the painting put outside the disc goes.
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x + 0.5f - 64f, dy = y + 0.5f - 64f;
                if (dx * dx + dy * dy > 63.5f * 63.5f) t.SetPixel(x, y, new Color32(0, 0, 0, 0));
            }
        t.Apply();
        return new Sprite(t, "guide " + kind.Name);
    }

    /// <summary>A broad arrow head over a short shaft, with a dark rim so it reads on any street.</summary>
    private static Sprite Arrow(string name, Color32 fill, Color32 rim)
    {
        const int size = 96;
        var t = new Texture2D(size, size, name).Fill(new Color32(0, 0, 0, 0));
        Paint(t, rim, 0f);
        Paint(t, fill, 5f);
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>The arrow's shape shrunk by <paramref name="inset"/> pixels: a triangle head and a shaft.</summary>
    private static void Paint(Texture2D t, Color32 c, float inset)
    {
        int n = t.Width;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Head: from y 40 to the tip at y 92, half width 42 at its base.
                float headBase = 40f + inset, tip = 92f - inset * 1.6f;
                float half = (tip - py) / (tip - headBase) * (42f - inset);
                bool head = py >= headBase && py <= tip && MathF.Abs(px - n / 2f) <= half;
                bool shaft = py >= 6f + inset && py < headBase + 1f && MathF.Abs(px - n / 2f) <= 16f - inset;
                if (head || shaft) t.SetPixel(x, y, c);
            }
    }
}
