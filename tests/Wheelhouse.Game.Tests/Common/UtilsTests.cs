/*
 * Checks the tween helpers in Utils for sliding, fading, scaling, moving and money labels, and the
 * plain subtraction behind DegreeDifference. The tween tests start an animation on a fresh object,
 * advance the host by a fixed number of 60 Hz frames through Seconds, and compare position,
 * colour, scale and active state midway and at the end. The midway values pin the easing curve,
 * the end values the state that is left behind.
 */
using System.Numerics;
using MyUtils;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Tests.Common;

public class UtilsTests : CommonHost
{
    /// <summary>
    /// Builds a UI element with an Image, which the fade helpers work on, and sets its active state
    /// and position before any tween starts.
    /// </summary>
    private static RectTransform Panel(bool active, Vector2 at = default)
    {
        var go = GameObject.CreateUI("panel");
        go.AddComponent<Image>();
        go.SetActive(active);
        go.RectTransform!.AnchoredPosition = at;
        return go.RectTransform!;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Sliding_out_never_shows_the_element_and_always_ends_hidden(bool vertical, bool startsActive)
    {
        var rect = Panel(startsActive);
        if (vertical) Utils.MoveYOut(rect, 900f);
        else Utils.MoveXOut(rect, 700f);

        // Six frames, half of the 0.2 second slide: a panel that began hidden must still be hidden
        // here, and a visible one must not vanish early.
        Seconds(0.1f);
        Assert.Equal(startsActive, rect.GameObject.ActiveSelf);
        Seconds(0.1f);
        Assert.False(rect.GameObject.ActiveSelf);
        // The slide leaves the panel at its offset, so whoever shows it again has to bring it back
        // to its place.
        Assert.Equal(vertical ? new Vector2(0, 900) : new Vector2(700, 0), rect.AnchoredPosition);
    }

    [Fact]
    public void Sliding_and_fading_in_show_the_element_first()
    {
        var slide = Panel(false, new Vector2(-700, 0));
        var fade = Panel(false);
        // Starting from alpha 0 makes the final 0.9 proof that the fade itself raised it.
        fade.GameObject.GetComponent<Image>()!.Color = Color.Black.WithAlpha(0f);
        Utils.MoveX(slide, 0f);
        Utils.FadeInImage(fade);
        Assert.True(slide.GameObject.ActiveSelf && fade.GameObject.ActiveSelf);

        Seconds(0.3f);
        Assert.Equal(Vector2.Zero, slide.AnchoredPosition);
        Assert.Equal(0.9f, fade.GameObject.GetComponent<Image>()!.Color.A, 4);
    }

    [Fact]
    public void Fading_out_dims_the_whole_element_and_hides_it()
    {
        var rect = Panel(true);
        // The label is a child of the panel, so its alpha shows that the fade reaches texts below
        // the element and not just its own Image.
        var label = GameObject.CreateUI("label", rect).AddComponent<Text>();
        Utils.FadeOutImage(rect);
        Seconds(0.3f);
        Assert.Equal(0f, rect.GameObject.GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, label.Color.A);
        Assert.False(rect.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 0, 0, 150)]
    [InlineData(200, 10, 30, 0)]
    public void The_game_background_starts_in_the_given_colour_and_ends_at_alpha_0_3(byte r, byte g, byte b, byte a)
    {
        var rect = Panel(false);
        var image = rect.GameObject.GetComponent<Image>()!;
        Utils.FadeInGameBackground(rect, new Color32(r, g, b, a));

        Assert.True(rect.GameObject.ActiveSelf);
        // The starting alpha is taken from the argument: 150 gives about 0.588, so that row fades
        // down to 0.3 while the rows with 0 fade up.
        Assert.Equal(a / 255f, image.Color.A, 4);
        Seconds(0.3f);
        Assert.Equal(Color.FromBytes(r, g, b, 255).WithAlpha(0.3f), image.Color);
    }

    [Fact]
    public void Scale_up_grows_a_hidden_panel_and_scale_down_shrinks_and_hides_it()
    {
        var up = new GameObject("up");
        // Only Y is flattened, since the scaling runs on height alone and X and Z stay 1.
        up.Transform.LocalScale = new Vector3(1, 0, 1);
        up.SetActive(false);
        var down = new GameObject("down");
        Utils.ScaleUp(up);
        Utils.ScaleDown(down);
        Assert.True(up.ActiveSelf);

        Seconds(0.1f);
        // In-out quintic is half way at half time; out quintic is nearly done.
        Assert.Equal(0.5f, up.Transform.LocalScale.Y, 3);
        // At half time (1 - 0.5)^5 = 1/32 of the height is left.
        Assert.Equal(1f / 32f, down.Transform.LocalScale.Y, 3);
        Seconds(0.1f);
        Assert.Equal(Vector3.One, up.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0, 1), down.Transform.LocalScale);
        Assert.False(down.ActiveSelf);
    }

    [Fact]
    public void Move_glides_to_where_the_target_was_in_one_and_a_half_seconds()
    {
        var go = new GameObject("go");
        var to = new GameObject("to").Transform;
        to.Position = new Vector3(4, 0, -8);
        Utils.Move(go, to);
        Seconds(0.75f);
        // Half of the time covers half of the way from the origin to (4, 0, -8), so the easing is
        // symmetric about its middle.
        Assert.True(Vector3.Distance(new Vector3(2, 0, -4), go.Transform.Position) < 1e-3f);
        Seconds(0.75f);
        Assert.Equal(to.Position, go.Transform.Position);
    }

    [Fact]
    public void The_money_label_starts_from_the_centre_every_time_and_ends_hidden_green_and_opaque()
    {
        var go = GameObject.CreateUI("moneyAnim");
        var text = go.AddComponent<Text>();
        var rect = go.RectTransform!;
        go.SetActive(false);

        // The second pass starts from the hidden label the first one left, which shows that the
        // helper resets position and alpha itself.
        for (int run = 0; run < 2; run++)
        {
            // Wherever the last run or anyone else left it.
            rect.AnchoredPosition = new Vector2(35, 170);
            Utils.MoneyUpAnim(rect);
            Assert.True(go.ActiveSelf);
            Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

            Seconds(0.5f);
            // At half time the label has risen 100 of its 200 units and its alpha has dropped to
            // 0.5.
            Assert.True(Vector2.Distance(new Vector2(0, 100), rect.AnchoredPosition) < 1e-3f);
            Assert.Equal(0.5f, text.Color.A, 3);

            Seconds(0.5f);
            Assert.False(go.ActiveSelf);
            Assert.Equal(new Vector2(0, 200), rect.AnchoredPosition);
            // The alpha is back at 1 although the label faded out, so the next run does not begin
            // transparent.
            Assert.Equal((Color)new Color32(56, 255, 0, 255), text.Color);
        }
    }

    [Fact]
    public void A_money_label_restarted_mid_fade_starts_opaque_and_runs_its_full_second()
    {
        var go = GameObject.CreateUI("moneyAnim");
        var text = go.AddComponent<Text>();
        text.Color = new Color32(56, 255, 0, 255);
        var rect = go.RectTransform!;

        Utils.MoneyUpAnim(rect);
        Seconds(0.5f);
        Utils.MoneyUpAnim(rect);
        // The first run had brought alpha down to 0.5; the restart must put it back to 1 at once.
        Assert.Equal(1f, text.Color.A, 3);

        // The first run would have ended here and hidden the label.
        Seconds(0.6f);
        Assert.True(go.ActiveSelf);
        // Measured from the restart, 0.6 of the second has passed: alpha is 1 - 0.6 = 0.4 and the
        // height 200 * 0.6 = 120.
        Assert.Equal(0.4f, text.Color.A, 2);
        Assert.True(Vector2.Distance(new Vector2(0, 120), rect.AnchoredPosition) < 1e-2f);

        Seconds(0.4f);
        Assert.False(go.ActiveSelf);
        Assert.Equal((Color)new Color32(56, 255, 0, 255), text.Color);
    }

    [Theory]
    [InlineData(true, 50, 255, 0)]
    [InlineData(false, 255, 0, 0)]
    public void A_money_pulse_grows_in_its_colour_then_shrinks_back_white_over_1_6_seconds(bool up, byte r, byte g, byte b)
    {
        var text = GameObject.CreateUI("money").AddComponent<Text>();
        if (up) Utils.MoneyTextAnimUp(text);
        else Utils.MoneyTextAnimDown(text);
        Assert.Equal((Color)new Color32(r, g, b, 255), text.Color);

        Seconds(0.8f);
        // The first 0.8 seconds grow the text to 1.1 and turn it white; the other 0.8 shrink it,
        // so 0.4 seconds later it is halfway back at 1.05.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), text.Transform.LocalScale);
        Assert.Equal(Color.White, text.Color);

        Seconds(0.4f);
        Assert.Equal(1.05f, text.Transform.LocalScale.X, 3);
        Seconds(0.4f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        // No tween may be left running, or it would go on writing to the text after the pulse.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_second_pulse_does_not_cancel_the_first()
    {
        var text = GameObject.CreateUI("money").AddComponent<Text>();
        Utils.MoneyTextAnimUp(text);
        Seconds(0.4f);
        Utils.MoneyTextAnimDown(text);
        // The first pulse is still in its growing half, and both count as active side by side.
        Assert.Equal(2, Tween.ActiveCount);
        // Two seconds outlast the 1.6 of the later pulse, so both have finished and the text must
        // be back at scale 1 and white.
        Seconds(2f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal(Color.White, text.Color);
    }

    [Theory]
    [InlineData(350f, 10f, 340f)]
    [InlineData(359f, 1f, 358f)]
    [InlineData(10f, 350f, 340f)]
    [InlineData(90f, 90f, 0f)]
    public void Degree_difference_does_not_wrap_round(float yaw, float finishY, float expected)
    {
        // The car's yaw is split between parent and child: for 350 the parent has 320 and the car
        // 30 locally. Using the local angle would give 20 against a finish of 10, not the expected
        // 340, so the result must come from the world yaw.
        var parent = new GameObject("parent").Transform;
        parent.EulerAngles = new Vector3(0, yaw - 30f, 0);
        var car = new GameObject("car").Transform;
        car.SetParent(parent, worldPositionStays: false);
        car.LocalEulerAngles = new Vector3(0, 30f, 0);

        // The result is the absolute difference of the two angles: 359 against 1 gives 358, not
        // the 2 degrees of the shorter way round. Callers have to expect values near 360 for
        // headings that almost agree.
        Assert.Equal(expected, Utils.DegreeDifference(car, finishY), 2);
    }
}
