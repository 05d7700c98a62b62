/*
 * Checks round masks on both sides that must agree: the clip commands in the draw list and the
 * pointer's ray cast. Both tests use a 200x100 map at (100, 100), whose ellipse has its centre at
 * (200, 150) and radii of 100 and 50. Layout and pointer positions count y upwards from the
 * bottom, while draw commands count it downwards from the top, hence the 720 minus in the expected
 * rectangles.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

public class RoundMaskTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly UiDrawList list = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_round_mask_clips_to_its_own_ellipse_and_a_square_mask_inside_keeps_the_round_edge()
    {
        var map = UiFixture.Box(ui.Root, "map", 100, 100, 200, 100);
        map.GameObject.AddComponent<RectMask>().Round = true;
        var inner = UiFixture.Box(map, "inner", 0, 0, 50, 50);
        inner.GameObject.AddComponent<RectMask>();
        UiFixture.ImageBox(inner, "icon", 0, 0, 10, 10);
        UiFixture.ImageBox(map, "picture", 0, 0, 200, 100);
        UiFixture.ImageBox(ui.Root, "after", 0, 0, 5, 5);

        list.Collect(ui.Host.Context);

        var c = list.Commands.ToArray();
        // The order follows the tree: map clip, inner clip, icon, map clip again, picture, end of
        // clipping, and the unmasked image. Without the repeated map clip the picture would be cut
        // to the inner 50x50 square.
        Assert.Equal(new[] { UiDrawKind.Clip, UiDrawKind.Clip, UiDrawKind.Rect, UiDrawKind.Clip, UiDrawKind.Rect, UiDrawKind.EndClip, UiDrawKind.Rect },
            c.Select(x => x.Kind));
        var ellipse = new Rect(100, 720 - 200, 200, 100);
        Assert.True(c[0].RoundClip);
        Assert.Equal(ellipse, c[0].Ellipse);
        // The rectangle narrows to the inner mask while the ellipse stays the map's, so both
        // limits apply to the icon.
        Assert.Equal(new Rect(100, 720 - 150, 50, 50), c[1].Rect);
        Assert.True(c[1].RoundClip);
        Assert.Equal(ellipse, c[1].Ellipse);
        // Back to the round map's own clip once the square one ends.
        Assert.True(c[3].RoundClip);
        Assert.Equal(new Rect(100, 720 - 200, 200, 100), c[3].Rect);
    }

    /// <summary>
    /// A point is inside when (dx / 100)² + (dy / 50)² is at most 1. For (295, 150) that is 0.9025,
    /// for (200, 198) 0.9216, and for (105, 105) 0.9025 + 0.81 = 1.7125, a miss.
    /// </summary>
    [Theory]
    [InlineData(200f, 150f, true)]   // the centre
    [InlineData(295f, 150f, true)]   // just inside the right end of the long axis
    [InlineData(105f, 105f, false)]  // the rectangle's corner, outside the ellipse
    [InlineData(200f, 198f, true)]   // the top of the short axis
    public void The_pointer_reaches_what_a_round_mask_holds_only_inside_its_ellipse(float x, float y, bool hit)
    {
        var map = UiFixture.Box(ui.Root, "map", 100, 100, 200, 100);
        map.GameObject.AddComponent<RectMask>().Round = true;
        UiFixture.ImageBox(map, "picture", 0, 0, 200, 100);

        var results = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(x, y) }, results);

        Assert.Equal(hit, results.Any(r => r.GameObject!.Name == "picture"));
    }
}
