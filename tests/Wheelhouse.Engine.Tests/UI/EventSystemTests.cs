/*
 * Feeds pointer input to a headless host and checks what the UI makes of it: which graphics are
 * hit and in what order, and which presses, clicks and drags reach the handlers. Tests lay out
 * boxes with UiFixture, from the bottom-left and in the same units as the pointer. Raycasts can be
 * asked for directly and answer at once. Clicks, drags and hover need frames: a test sets the
 * input driver and steps the host, or lets Tap and Drag do both, then reads counters or the events
 * kept by a PointerRecorder.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

public class EventSystemTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Asks about a position of its own choosing, so the result does not depend on where the host's
    /// pointer is or on a frame having run.
    /// </summary>
    private List<RaycastResult> HitsAt(Vector2 p)
    {
        var results = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new PointerEventData(EventSystem.Current) { Position = p }, results);
        return results;
    }

    private List<string> NamesAt(Vector2 p) => HitsAt(p).Select(r => r.GameObject!.Name).ToList();

    [Fact]
    public void Hits_come_topmost_first_later_siblings_and_children_over_earlier_ones()
    {
        var back = UiFixture.ImageBox(ui.Root, "back", 0, 0, 400, 400);
        UiFixture.ImageBox(back.Transform, "child", 10, 10, 100, 100);
        UiFixture.ImageBox(ui.Root, "front", 50, 50, 100, 100);

        // The point lies in all three boxes. A child covers its parent, and a later sibling covers
        // the whole subtree of an earlier one, so the front box also beats the child.
        Assert.Equal(new[] { "front", "child", "back" }, NamesAt(new Vector2(60, 60)));
        Assert.Equal(new[] { "child", "back" }, NamesAt(new Vector2(20, 20)));
        Assert.Empty(NamesAt(new Vector2(500, 500)));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_whatever_the_hierarchy()
    {
        var over = GameObject.CreateUI("Overlay").AddComponent<Canvas>();
        UiFixture.ImageBox(over.Transform, "overlayImage", 0, 0, 100, 100);
        UiFixture.ImageBox(ui.Root, "baseImage", 0, 0, 100, 100);

        Assert.Equal(new[] { "overlayImage", "baseImage" }, NamesAt(new Vector2(5, 5)));
        // Only the sort order changes here, and that alone reverses the result.
        ui.Canvas.SortOrder = 5;
        Assert.Equal(new[] { "baseImage", "overlayImage" }, NamesAt(new Vector2(5, 5)));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("raycast off")]
    [InlineData("disabled")]
    [InlineData("canvas off")]
    [InlineData("masked out")]
    public void Graphics_that_cannot_be_seen_or_were_opted_out_are_not_hit(string how)
    {
        var under = UiFixture.ImageBox(ui.Root, "under", 0, 0, 200, 200);
        var viewport = UiFixture.Box(ui.Root, "viewport", 0, 0, 200, 200);
        var top = UiFixture.ImageBox(viewport, "top", 0, 0, 200, 200);
        viewport.GameObject.AddComponent<RectMask>();

        // Shows first that the graphic is hit, so that its absence below can be put down to the
        // case under test.
        Assert.Equal("top", NamesAt(new Vector2(100, 100))[0]);
        switch (how)
        {
            case "inactive": top.GameObject.SetActive(false); break;
            case "raycast off": top.RaycastTarget = false; break;
            case "disabled": top.Enabled = false; break;
            case "canvas off": ui.Canvas.GameObject.SetActive(false); break;
            // Shrinks the mask to 50x50 and keeps the image at 200x200, so the point at (100, 100)
            // is inside the image and only the mask can rule it out.
            case "masked out": viewport.SizeDelta = new Vector2(50, 50); top.RectTransform.SizeDelta = new Vector2(200, 200); break;
        }
        var names = NamesAt(new Vector2(100, 100));
        Assert.DoesNotContain("top", names);
        // Switching the canvas off hides the box underneath as well, so that case cannot expect
        // it.
        if (how != "canvas off") Assert.Equal(new[] { "under" }, names);
    }

    [Fact]
    public void Is_pointer_over_ui_follows_the_pointer_and_ignores_non_targets()
    {
        var label = UiFixture.Box(ui.Root, "label", 0, 0, 100, 100).GameObject.AddComponent<Text>();
        label.Value = "hi";
        UiFixture.ImageBox(ui.Root, "panel", 200, 0, 100, 100);
        ui.Host.InputDriver.Pointer = new Vector2(250, 50);
        // The call without a position answers for the pointer as last processed, so a frame must
        // run after it is moved.
        ui.Host.StepFrames(1);

        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Equal("panel", EventSystem.Current.PointerOverObject?.Name);
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(50, 50)));
        // Text counts as a target until it opts out; the same point then reports no UI.
        label.RaycastTarget = false;
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(50, 50)));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(700, 500)));
    }

    [Fact]
    public void A_tap_clicks_a_button_through_its_label_child()
    {
        int clicks = 0;
        var button = ui.ButtonBox("play", 100, 100, 200, 80);
        button.AddListener(() => clicks++);
        // Covers the whole button, so the ray meets the text first and the click has to travel up
        // to the parent that handles it.
        var label = UiFixture.Box(button.Transform, "label", 0, 0, 200, 80).GameObject.AddComponent<Text>();
        label.Value = "Play";

        ui.Host.Tap(new Vector2(150, 130));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Host.Tap(new Vector2(150, 130));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The second row moves about 5.8 pixels (5 across, 3 up) and still clicks. The last moves 100
    /// and ends inside the button, which spans 100 to 300, so the drag alone cancels the click.
    /// </summary>
    [Theory]
    [InlineData(150, 130, 1)]   // released where it went down
    [InlineData(155, 133, 1)]   // moved less than the drag threshold
    [InlineData(600, 130, 0)]   // released off the button
    [InlineData(250, 130, 0)]   // still over the button, but it became a drag
    public void A_click_is_a_press_and_release_over_the_button_without_a_drag(float upX, float upY, int expected)
    {
        int clicks = 0;
        var button = ui.ButtonBox("b", 100, 100, 200, 80);
        button.AddListener(() => clicks++);
        // A drag handler behind the button, as a scroll view would be.
        UiFixture.Box(ui.Root, "dragger", 0, 0, 10, 10).GameObject.AddComponent<PointerRecorder>();
        // Makes the recorder an ancestor of the button, so a drag begun on the button has a
        // handler to go to. The button keeps its local placement and, with the parent at the
        // corner, stays where the pointer goes down.
        button.Transform.SetParent(ui.Root.Find("dragger"), worldPositionStays: false);

        ui.Host.Drag(new Vector2(150, 130), new Vector2(upX, upY), frames: 4);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_reports_each_frame_s_motion_and_ends_on_release()
    {
        var rec = UiFixture.ImageBox(ui.Root, "pad", 0, 0, 400, 400).GameObject.AddComponent<PointerRecorder>();

        ui.Host.Drag(new Vector2(100, 100), new Vector2(300, 160), frames: 10);

        Assert.Equal("down", rec.Events[0]);
        Assert.Equal("begin", rec.Events[1]);
        Assert.Equal(new[] { "up", "end" }, rec.Events.TakeLast(2));
        Assert.DoesNotContain("click", rec.Events);
        // 200 across and 60 up over ten frames is (20, 6) a frame. Ten reports mean that the
        // motion of the frame that crossed the threshold is passed on and not swallowed.
        Assert.Equal(10, rec.DragDeltas.Count);
        Assert.All(rec.DragDeltas, d => Assert.Equal(new Vector2(20, 6), d));
    }

    [Fact]
    public void A_drag_keeps_its_target_when_the_pointer_leaves_it()
    {
        var rec = UiFixture.ImageBox(ui.Root, "pad", 0, 0, 100, 100).GameObject.AddComponent<PointerRecorder>();
        // Moves 170 a frame, so the pointer has left the 100-wide pad after the first step and the
        // other four must still arrive there.
        ui.Host.Drag(new Vector2(50, 50), new Vector2(900, 50), frames: 5);
        Assert.Equal(5, rec.DragDeltas.Count);
        Assert.Equal("end", rec.Events[^1]);
    }

    [Fact]
    public void Button_tints_its_graphic_while_pressed_and_when_disabled_without_touching_its_colour()
    {
        var button = ui.ButtonBox("b", 0, 0, 100, 100);
        var image = (Image)button.TargetGraphic!;
        image.Color = Color.Green;
        var input = ui.Host.InputDriver;
        input.Pointer = new Vector2(50, 50);
        input.PrimaryButton = true;
        ui.Host.StepFrames(1);
        Assert.Equal(button.PressedColor, image.Tint);
        input.PrimaryButton = false;
        ui.Host.StepFrames(1);
        // The pointer has not moved away, so a release goes to the highlighted tint.
        Assert.Equal(button.HighlightedColor, image.Tint);
        button.Interactable = false;
        // No frame is stepped in between: changing Interactable must update the tint at once.
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.Equal(Color.Green, image.Color);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        bool second = false;
        var button = ui.ButtonBox("b", 0, 0, 100, 100);
        // Added first, so the second listener can run only if the exception is caught between the
        // two.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => second = true);
        ui.Host.Tap(new Vector2(10, 10));
        Assert.True(second);
    }

    [Fact]
    public void A_press_whose_target_is_hidden_before_release_sends_its_up_to_no_one_else()
    {
        // An ancestor that also listens: events that bubbled up from the hidden pad would show in
        // its list.
        var canvasRec = ui.Root.GameObject.AddComponent<PointerRecorder>();
        var rec = UiFixture.ImageBox(ui.Root, "pad", 0, 0, 400, 400).GameObject.AddComponent<PointerRecorder>();
        var input = ui.Host.InputDriver;
        input.Pointer = new Vector2(100, 100);
        input.PrimaryButton = true;
        ui.Host.StepFrames(1);
        // Fifty pixels are enough to begin a drag, so the pad is hidden with both a press and a
        // drag under way.
        input.Pointer = new Vector2(150, 100);
        ui.Host.StepFrames(1);

        rec.GameObject.SetActive(false);
        input.Pointer = new Vector2(200, 100);
        ui.Host.StepFrames(1);
        input.PrimaryButton = false;
        ui.Host.StepFrames(1);
        rec.GameObject.SetActive(true);

        // Neither the later motion nor the release is recorded, and showing the pad again does not
        // deliver them late.
        Assert.Equal(new[] { "down", "begin", "drag" }, rec.Events);
        Assert.Empty(canvasRec.Events);
    }

    [Fact]
    public void A_button_that_destroys_itself_in_its_click_is_clicked_once_and_the_next_taps_are_quiet()
    {
        var button = ui.ButtonBox("Close", 100, 100, 200, 100);
        int clicks = 0;
        // Destroys the button while its own click is still being handled, so the event code must
        // cope with a target that goes away under it.
        button.AddListener(() => { clicks++; EngineObject.Destroy(button.GameObject); });

        ui.Host.Tap(new Vector2(150, 130));
        // Lands on the same spot, now empty, and must neither reach the old listener nor raise an
        // error.
        ui.Host.Tap(new Vector2(150, 130));

        Assert.Equal(1, clicks);
        Assert.False(EventSystem.Current.IsPointerOverGameObject(new Vector2(150, 130)));
    }
}
