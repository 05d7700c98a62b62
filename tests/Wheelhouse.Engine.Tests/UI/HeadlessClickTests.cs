/*
 * Checks what the headless host's Click does with a path to a button. Each test builds a fixture
 * with a 1280x720 canvas, puts one button or none on it, and clicks by path. The tests then look
 * at how often the listener ran or at the text of the exception. A failed click must leave the
 * listener uncalled, so a refusal has no side effect.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

/// <summary>The test host's click is a real tap: it goes through the ray cast and fails loudly when a player could not do it.</summary>
public class HeadlessClickTests
{
    [Fact]
    public void A_click_taps_the_centre_through_the_event_system()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", 100, 100, 200, 80);
        // The recorder sits on the button itself, so the order of down, up and click can be
        // checked apart from the listener's count.
        var events = button.GameObject.AddComponent<PointerRecorder>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        Assert.True(ui.Host.Click("Canvas/Play"));

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, events.Events);
        Assert.Equal(button.GetComponent<RectTransform>()!.ScreenRect.Center, ui.Host.InputDriver.Pointer);
    }

    /// <summary>
    /// Each row holds a label for the failure text, an action that spoils a good button, and a
    /// piece of the expected message. The button's centre is (200, 140); the popup spans x 150..550
    /// and y 0..400, so its shade lies over that point.
    /// </summary>
    public static TheoryData<string, Action<RectTransform, Button>, string> Unclickable => new()
    {
        { "covered by a panel", (root, _) => UiFixture.ImageBox(root, "Panel", 0, 0, 1280, 720), "hits 'Canvas/Panel'" },
        { "covered by a sibling's child", (root, _) =>
            UiFixture.ImageBox(UiFixture.Box(root, "Popup", 150, 0, 400, 400), "Shade", 0, 0, 400, 400), "hits 'Canvas/Popup/Shade'" },
        { "not a ray-cast target", (_, b) => b.GetComponent<Image>()!.RaycastTarget = false, "hits nothing" },
        { "off the screen", (_, b) => b.GetComponent<RectTransform>()!.AnchoredPosition = new(2000, 100), "off the" },
        { "not interactable", (_, b) => b.Interactable = false, "not interactable" },
        { "hidden", (_, b) => b.GameObject.SetActive(false), "not shown" },
    };

    [Theory]
    [MemberData(nameof(Unclickable))]
    public void A_button_a_player_could_not_tap_fails_the_click_and_says_why(string name, Action<RectTransform, Button> spoil, string reason)
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", 100, 100, 200, 80);
        int clicks = 0;
        button.AddListener(() => clicks++);
        spoil(ui.Root, button);

        var e = Assert.Throws<InvalidOperationException>(() => ui.Host.Click("Canvas/Play"));

        Assert.True(e.Message.Contains(reason), $"{name}: {e.Message}");
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_label_over_the_button_does_not_block_it()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", 100, 100, 200, 80);
        // The icon spans x 150..250 and y 120..160, right over the tapped centre. As the button's
        // child it may take the ray, yet the click must still reach the button.
        UiFixture.ImageBox(button.Transform, "Icon", 50, 20, 100, 40);
        int clicks = 0;
        button.AddListener(() => clicks++);

        ui.Host.Click("Canvas/Play");

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_sliding_into_reach_is_waited_for_as_a_player_would()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", 1400, 100, 200, 80);
        int clicks = 0;
        button.AddListener(() => clicks++);
        // The button starts at x 1400, beyond the 1280-wide screen, and no frame is stepped here,
        // so Click has to let the 0.2 s tween run.
        Tween.MoveAnchoredX(button.GetComponent<RectTransform>()!, 100f, 0.2f);

        ui.Host.Click("Canvas/Play");

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_on_a_missing_object_names_the_path()
    {
        using var ui = new UiFixture();
        var e = Assert.Throws<InvalidOperationException>(() => ui.Host.Click("Canvas/Nowhere"));
        Assert.Contains("'Canvas/Nowhere'", e.Message);
    }
}
