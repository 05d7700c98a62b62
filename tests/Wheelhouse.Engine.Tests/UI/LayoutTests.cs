/*
 * Pins down how anchors, pivots, offsets, scale and rotation turn into screen rectangles, with y
 * counted upwards from the bottom. Each test places elements on a fixture canvas, changes one
 * input such as the window or the parent's size, and reads ScreenRect again without stepping a
 * frame. The expected numbers are worked out by hand for a 1280x720 canvas, where one unit is one
 * pixel.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    // Wider than the reference: width and height weigh half and half in log space.
    [InlineData(1920, 720, 1.2247449f)]
    [InlineData(1280, 1440, 1.4142135f)]
    public void The_canvas_scales_to_the_window_by_the_log_mean_of_width_and_height(int w, int h, float scale)
    {
        using var ui = new UiFixture(w, h);
        // The factor is the square root of (w / 1280) * (h / 720). For 1920x720 that is the square
        // root of 1.5, about 1.2247.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var canvasRect = ui.Root.CanvasRect;
        Assert.Equal(w / scale, canvasRect.Width, 2);
        Assert.Equal(h / scale, canvasRect.Height, 2);
        Assert.Equal(new Rect(0, 0, w, h), ui.Root.ScreenRect);
    }

    [Fact]
    public void A_corner_anchored_element_stays_in_its_corner_when_the_window_changes()
    {
        using var ui = new UiFixture();
        var rt = GameObject.CreateUI("corner", ui.Root).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-10, -20);
        rt.SizeDelta = new Vector2(100, 50);

        // The pivot is the top-right corner, at (1280 - 10, 720 - 20) = (1270, 700). Taking off
        // the 100x50 size gives (1170, 650).
        AssertRect(new Rect(1170, 650, 100, 50), rt.ScreenRect);

        ui.Host.Context.App.ScreenWidth = 1920;
        float s = ui.Canvas.ScaleFactor;
        // The offset and size grow with the scale while the corner moves to x 1920, so the left
        // edge is 10 + 100 scaled units from the right.
        AssertRect(new Rect(1920 - 110 * s, 720 - 70 * s, 100 * s, 50 * s), rt.ScreenRect);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_offsets()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box(ui.Root, "panel", 100, 100, 400, 200);
        var fill = GameObject.CreateUI("fill", panel).RectTransform!;
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0.5f, 1);
        fill.OffsetMin = new Vector2(10, 10);
        fill.OffsetMax = new Vector2(-10, -10);

        // The anchors span the left half of the panel, x 100..300, and its full height, y
        // 100..300. Insets of 10 on each side leave 180 by 180.
        AssertRect(new Rect(110, 110, 180, 180), fill.ScreenRect);
        Assert.Equal(new Vector2(180, 180), fill.Rect.Size);

        panel.SizeDelta = new Vector2(600, 200);
        AssertRect(new Rect(110, 110, 280, 180), fill.ScreenRect);
    }

    [Fact]
    public void Local_scale_acts_about_the_pivot_and_reaches_the_children()
    {
        using var ui = new UiFixture();
        var panel = GameObject.CreateUI("panel", ui.Root).RectTransform!;
        panel.SizeDelta = new Vector2(200, 100);
        var child = UiFixture.Box(panel, "child", 0, 0, 20, 10);

        // With anchors and pivot left as created, the panel is centred on (640, 360). That centre
        // is the fixed point for each scale below: zero height collapses to y 360, and doubling
        // moves the corner to (440, 260).
        AssertRect(new Rect(540, 310, 200, 100), panel.ScreenRect);
        panel.LocalScale = new Vector3(1, 0, 1);
        AssertRect(new Rect(540, 360, 200, 0), panel.ScreenRect);
        panel.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(440, 260, 400, 200), panel.ScreenRect);
        AssertRect(new Rect(440, 260, 40, 20), child.ScreenRect);
    }

    [Fact]
    public void A_point_hits_a_rotated_element_only_inside_its_turned_rectangle()
    {
        using var ui = new UiFixture();
        var bar = GameObject.CreateUI("bar", ui.Root).RectTransform!;
        bar.SizeDelta = new Vector2(200, 20);
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        var centre = new Vector2(640, 360);
        // Turned by 90 degrees, the bar reaches 100 up and down but just 10 sideways, so the same
        // distance of 90 hits one way and misses the other.
        Assert.True(bar.ContainsScreenPoint(centre + new Vector2(0, 90)));
        Assert.False(bar.ContainsScreenPoint(centre + new Vector2(90, 0)));
    }

    [Fact]
    public void A_turn_about_the_vertical_axis_narrows_the_element_as_a_spinning_coin_does()
    {
        using var ui = new UiFixture();
        var coin = GameObject.CreateUI("coin", ui.Root).RectTransform!;
        coin.SizeDelta = new Vector2(100, 100);
        coin.LocalEulerAngles = new Vector3(0, 60, 0);
        // The width shrinks by the cosine of 60 degrees, from 100 to 50, about the centre at x
        // 640, which puts the left edge at 615.
        AssertRect(new Rect(615, 310, 50, 100), coin.ScreenRect);
    }

    /// <summary>
    /// Compares each side to two decimals, since scaled and rotated rectangles carry float
    /// rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
