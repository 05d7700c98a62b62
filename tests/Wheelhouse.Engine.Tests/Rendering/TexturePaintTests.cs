/*
 * Checks the painting calls of Texture2D, and the small rules of Sprite and Material beside it.
 * Painting calls return the texture, so the tests chain them and then read single pixels back,
 * choosing ones just inside and just outside the expected shape. Coordinates start at 0, and row 0
 * is the bottom of a gradient.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

public sealed class TexturePaintTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    [Fact]
    public void ShapesPastTheEdgesAreClippedNotThrown()
    {
        var t = new Texture2D(8, 8).Fill(Blue);
        // Clipping leaves rows 6 and 7 across the full width, which is why (0, 5) below must still
        // be blue.
        t.FillRect(-4, 6, 100, 100, Red);
        t.FillCircle(-50, -50, 10, Red);
        // No pixel of the 8 by 8 texture is further than about 5.7 from (4, 4), so a ring with
        // radii 20 and 18 misses it entirely.
        t.Ring(4, 4, 20, 18, Red);
        t.SetPixel(99, 99, Red);
        Assert.Equal(Red, t.GetPixel(0, 7));
        Assert.Equal(Red, t.GetPixel(7, 6));
        Assert.Equal(Blue, t.GetPixel(0, 5));
    }

    [Fact]
    public void CircleCoversItsCentreAndLeavesTheCorners()
    {
        var t = new Texture2D(32, 32).Fill(Blue).FillCircle(16, 16, 10, Red);
        Assert.Equal(Red, t.GetPixel(16, 16));
        Assert.Equal(Blue, t.GetPixel(0, 0));
        Assert.Equal(Blue, t.GetPixel(31, 31));
    }

    [Fact]
    public void RoundedRectCutsItsCornersOnly()
    {
        var t = new Texture2D(40, 20).Fill(new Color32(0, 0, 0, 0)).FillRoundedRect(0, 0, 40, 20, 8, Red);
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.Equal(255, t.GetPixel(20, 10).A);
        // The middle of the bottom edge is filled right up to row 0, so the rounding may not shave
        // the straight sides.
        Assert.Equal(255, t.GetPixel(20, 0).A);
    }

    [Fact]
    public void StripesAndCheckersAlternateByWidth()
    {
        var s = new Texture2D(8, 2).Stripes(2, Red, Blue);
        // The colour follows x / 2: columns 0 and 1 give 0 (red), 2 and 3 give 1 (blue), 4 and 5
        // give 2 (red again).
        Assert.Equal(new[] { Red, Red, Blue, Blue, Red, Red, Blue, Blue }, Enumerable.Range(0, 8).Select(x => s.GetPixel(x, 1)));
        var c = new Texture2D(4, 4).Checker(2, Red, Blue);
        Assert.Equal(Red, c.GetPixel(0, 0));
        Assert.Equal(Blue, c.GetPixel(2, 0));
        // Cell (1, 1) is red because a step in x and a step in y each swap the colour, and two
        // swaps cancel out.
        Assert.Equal(Red, c.GetPixel(2, 2));
    }

    [Fact]
    public void NoiseRepeatsForASeedAndDiffersAcrossSeeds()
    {
        var a = new Texture2D(16, 16).Fill(new Color32(128, 128, 128)).Noise(0.3f, 7, 3f);
        var b = new Texture2D(16, 16).Fill(new Color32(128, 128, 128)).Noise(0.3f, 7, 3f);
        var c = new Texture2D(16, 16).Fill(new Color32(128, 128, 128)).Noise(0.3f, 8, 3f);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        // Noise that merely shifted the grey to one or two other values would pass the comparisons
        // above, so a spread of values is asked for too.
        Assert.True(a.Pixels.Distinct().Count() > 5);
    }

    [Fact]
    public void GradientRunsFromBottomToTop()
    {
        var t = new Texture2D(1, 5).Gradient(Color.Black, Color.White);
        // Both end rows must hit their colour exactly: with five rows, y = 0 is pure black and y =
        // 4 pure white.
        Assert.Equal(new Color32(0, 0, 0), t.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255), t.GetPixel(0, 4));
    }

    [Fact]
    public void ApplyMovesTheVersionAndSpritesStayInsideTheirTexture()
    {
        var t = new Texture2D(10, 10);
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        var s = new Sprite(t, 8, 8, 50, 50);
        // The origin is kept and the size is cut to what remains: 10 - 8 = 2 in both directions.
        Assert.Equal((8, 8, 2, 2), (s.X, s.Y, s.Width, s.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void MaterialGlowFollowsTheNamedColourAndCopiesAreIndependent()
    {
        var m = new Material("lamp", Color.White);
        Assert.Equal(Color.Black, m.GlowColor);
        m.SetColor(Material.GlowColorProperty, Color.Yellow);
        Assert.Equal(Color.Yellow, m.GlowColor);
        Assert.Equal(Color.Yellow, m.GetColor(Material.GlowColorProperty));
        // The copy is changed after it is made, so shared colour storage would show up as a
        // changed glow or colour on m.
        var copy = new Material(m);
        copy.SetColor(Material.GlowColorProperty, Color.Red);
        copy.Color = Color.Blue;
        Assert.Equal(Color.Yellow, m.GlowColor);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Color.Red, copy.GlowColor);
    }
}
