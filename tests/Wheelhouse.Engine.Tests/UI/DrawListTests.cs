/*
 * Builds small UI trees with UiFixture, flattens them into commands with UiDrawList.Collect and
 * checks the commands that come out. Layout positions count up from the bottom-left, while command
 * rectangles are pixels measured down from the top-left, so an expected Y is the screen height
 * less the element's top edge. Unless a test changes the screen it is 720 high. Collect replaces
 * what the list held, so one list can be collected repeatedly within a test.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

public class DrawListTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly UiDrawList list = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Commands_come_in_draw_order_with_top_left_pixel_rectangles_and_canvas_order()
    {
        var over = GameObject.CreateUI("Overlay").AddComponent<Canvas>();
        // Puts the overlay after the base canvas, so its image comes last in the list although it
        // is created before the panel.
        over.SortOrder = 1;
        var top = UiFixture.ImageBox(over.Transform, "top", 0, 0, 10, 10);
        var panel = UiFixture.ImageBox(ui.Root, "panel", 100, 200, 300, 100);
        panel.Color = new Color(1, 0, 0, 0.5f);
        var label = UiFixture.Box(panel.Transform, "label", 0, 0, 300, 100).GameObject.AddComponent<Text>();
        label.Value = "Money";
        label.FontSize = 30;

        // Twice the 1280x720 layout size, so positions, sizes and the font size (30 to 60) must
        // all double.
        ui.Host.Context.App.ScreenWidth = 2560;
        ui.Host.Context.App.ScreenHeight = 1440;
        list.Collect(ui.Host.Context);

        var c = list.Commands.ToArray();
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Rect }, c.Select(x => x.Kind));
        // 300x100 at (100, 200) from the bottom-left, doubled, measured from the top-left.
        Assert.Equal(new Rect(200, 1440 - 600, 600, 200), c[0].Rect);
        Assert.Equal(0.5f, c[0].Color.A);
        Assert.Null(c[0].Texture);
        Assert.Equal("Money", c[1].Text);
        Assert.Equal(60f, c[1].FontSize);
        Assert.Equal(new Rect(0, 1440 - 20, 20, 20), c[2].Rect);
        _ = top;
    }

    [Fact]
    public void A_clipping_viewport_brackets_its_children_and_culls_what_lies_outside()
    {
        var viewport = UiFixture.Box(ui.Root, "viewport", 0, 0, 100, 100);
        viewport.GameObject.AddComponent<RectMask>();
        // Reaches from 50 to 150 and so crosses the viewport's edge at 100. It is kept as one
        // command and left to the clip, whereas the next box starts at 300 and is dropped.
        UiFixture.ImageBox(viewport, "inside", 50, 50, 100, 100);
        UiFixture.ImageBox(viewport, "outside", 300, 0, 100, 100);
        UiFixture.ImageBox(ui.Root, "after", 0, 0, 5, 5);

        list.Collect(ui.Host.Context);

        var c = list.Commands.ToArray();
        Assert.Equal(new[] { UiDrawKind.Clip, UiDrawKind.Rect, UiDrawKind.EndClip, UiDrawKind.Rect }, c.Select(x => x.Kind));
        Assert.Equal(new Rect(0, 620, 100, 100), c[0].Rect);
    }

    /// <summary>
    /// A horizontal quarter keeps 200 · 0.25 = 50 pixels of width, a vertical one the lowest 100 ·
    /// 0.25 = 25 of height, and the texture region shrinks by the same share so the picture is not
    /// squeezed. Radial keeps the whole rectangle and passes the fill kind on in the command.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 0.25f, 50f, 100f, 0.25f, 1f)]
    [InlineData(ImageFillMethod.Vertical, 0.25f, 200f, 25f, 1f, 0.25f)]
    [InlineData(ImageFillMethod.Radial360, 0.25f, 200f, 100f, 1f, 1f)]
    public void Filled_images_arrive_cut_or_with_their_radial_fill(ImageFillMethod method, float fill, float w, float h, float uw, float uh)
    {
        var img = UiFixture.ImageBox(ui.Root, "bar", 0, 0, 200, 100);
        img.Filled = true;
        img.FillMethod = method;
        img.FillAmount = fill;
        list.Collect(ui.Host.Context);
        var c = list[0];
        Assert.Equal(new Rect(0, 720 - h, w, h), c.Rect);
        Assert.Equal(new Rect(0, 0, uw, uh), c.Uv);
        Assert.Equal(method == ImageFillMethod.Radial360 ? UiFill.Radial360 : UiFill.None, c.Fill);

        // An empty bar yields no command at all, rather than one of zero size.
        img.FillAmount = 0;
        list.Collect(ui.Host.Context);
        Assert.Equal(0, list.Count);
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 100f, 100f)]
    [InlineData(ImageFillMethod.Vertical, 200f, 50f)]
    public void A_filled_nine_sliced_bar_keeps_both_ends_and_only_gets_shorter(ImageFillMethod method, float w, float h)
    {
        var img = UiFixture.ImageBox(ui.Root, "bar", 0, 0, 200, 100);
        img.Sprite = new Sprite(new Texture2D(32, 32)) { Border = new System.Numerics.Vector4(8, 8, 8, 8) };
        img.Sliced = true;
        img.Filled = true;
        img.FillMethod = method;
        img.FillAmount = 0.5f;
        list.Collect(ui.Host.Context);
        var c = list[0];
        Assert.Equal(new Rect(0, 720 - h, w, h), c.Rect);
        // Unlike a plain filled image, the texture region stays whole while the rectangle is
        // halved. Cutting it would lose the border at the far end.
        Assert.Equal(new Rect(0, 0, 1, 1), c.Uv);
        Assert.True(c.Sliced);
    }

    [Fact]
    public void A_sprite_draws_its_region_of_the_texture_and_keeps_its_proportions_when_asked()
    {
        var atlas = new Texture2D(256, 128);
        var img = UiFiller(new Sprite(atlas, 64, 32, 64, 32));
        img.Filled = true;
        img.FillAmount = 0.5f;
        img.PreserveAspect = true;
        list.Collect(ui.Host.Context);
        var c = list[0];
        Assert.Same(atlas, c.Texture);
        // The region starts at 64/256 and 32/128, both 0.25. Its width of 64/256 = 0.25 is halved
        // by the fill to 0.125, and its height stays 32/128 = 0.25.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.125f, 0.25f), c.Uv);
        // 2:1 in a 200x200 box: 200x100 centred, half of it shown.
        Assert.Equal(new Rect(0, 720 - 150, 100, 100), c.Rect);
    }

    [Fact]
    public void A_raw_image_shows_a_camera_picture_and_a_hidden_one_marks_nothing_else()
    {
        var map = new RenderTexture(256, 256);
        var shown = UiFixture.Box(ui.Root, "map", 0, 0, 100, 100).GameObject.AddComponent<RawImage>();
        shown.RenderTexture = map;
        UiFixture.ImageBox(ui.Root, "frame", 0, 0, 100, 100);
        var hidden = UiFixture.Box(ui.Root, "map2", 0, 0, 100, 100).GameObject.AddComponent<RawImage>();
        hidden.RenderTexture = map;
        // A fully transparent image produces no command, which leaves two for the three elements.
        hidden.Color = Color.Clear;

        list.Collect(ui.Host.Context);
        Assert.Equal(2, list.Count);
        Assert.Same(map, list[0].RenderTexture);
        // The plain image right after the map must not carry over the map's render texture.
        Assert.Null(list[1].RenderTexture);
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(500, 500)));
    }

    private Image UiFiller(Sprite sprite)
    {
        var img = UiFixture.ImageBox(ui.Root, "icon", 0, 0, 200, 200);
        img.Sprite = sprite;
        return img;
    }

    [Fact]
    public void A_rotated_element_reports_its_unrotated_rectangle_turning_origin_and_clockwise_angle()
    {
        var img = GameObject.CreateUI("needle", ui.Root).AddComponent<Image>();
        img.RectTransform.SizeDelta = new Vector2(100, 20);
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        list.Collect(ui.Host.Context);
        var c = list[0];
        // Euler Z turns counter-clockwise and the command counts clockwise, hence the minus sign.
        Assert.Equal(-90f, c.Rotation, 3);
        Assert.Equal(50f, c.Origin.X, 3);
        Assert.Equal(10f, c.Origin.Y, 3);
        // The origin is half of 100x20, so the turning point lies at 590 + 50 = 640 and 350 + 10 =
        // 360, the middle of the screen.
        Assert.Equal(590f, c.Rect.X, 3);
        Assert.Equal(350f, c.Rect.Y, 3);
    }

    [Fact]
    public void Collecting_a_steady_ui_again_allocates_nothing()
    {
        for (int i = 0; i < 50; i++)
        {
            var img = UiFixture.ImageBox(ui.Root, "i" + i, i * 10, 0, 10, 10);
            var t = UiFixture.Box(img.Transform, "t", 0, 0, 10, 10).GameObject.AddComponent<Text>();
            t.Value = "x";
        }
        // The first collection may grow buffers, and the two frames let the UI settle; the
        // measurement is about what follows.
        list.Collect(ui.Host.Context);
        ui.Host.StepFrames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Collect(ui.Host.Context);
        ui.Host.Context.UiEvents.Process();
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Fifty images and fifty texts, which shows that the measured pass did its full work.
        Assert.Equal(100, list.Count);
        Assert.Equal(0, after - before);
    }
}
