/*
 * Tests how keys, the gamepad and the pointer move, show and use the UI focus. Most tests build a
 * grid of six buttons, set the focus by code, send input through the fixture's host and read the
 * focused object's name. The first navigation press after the focus is set by code makes the frame
 * visible without moving, so tests that need an exact move spend one press first. Button presses
 * end up in a shared list of names, which starts empty for each test because xUnit makes a new
 * instance of the class.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

public class NavigationTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<string> pressed = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Read afresh on each use, so the tests don't hold on to an event system from another host.
    /// </summary>
    private EventSystem Events => EventSystem.Current;

    /// <summary>
    /// Null when nothing has the focus, so a lost focus shows up as a failed comparison and not as
    /// an exception.
    /// </summary>
    private string? FocusName => Events.FocusedObject?.Name;

    /// <summary>Three columns by two rows of 100x60 buttons, 200 apart.</summary>
    private Button[] Grid()
    {
        var buttons = new Button[6];
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                string name = $"b{row}{col}";
                // Row 0 is the upper row, at y 400, and row 1 lies below it at y 200. The name b12
                // therefore means the lower row's right-hand button, found at index 1 * 3 + 2 = 5.
                var b = ui.ButtonBox(name, 100 + col * 200, 400 - row * 200, 100, 60);
                b.AddListener(() => pressed.Add(name));
                buttons[row * 3 + col] = b;
            }
        return buttons;
    }

    /// <summary>
    /// The start is b00, the upper left corner. Left and up have no neighbour there, so the focus
    /// must stay and not wrap round.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, "b01")]
    [InlineData(KeyCode.DownArrow, "b10")]
    [InlineData(KeyCode.LeftArrow, "b00")]
    [InlineData(KeyCode.UpArrow, "b00")]
    [InlineData(KeyCode.Tab, "b01")]
    public void Keys_move_the_focus_to_the_neighbour_that_way(KeyCode key, string expected)
    {
        var grid = Grid();
        Events.SetFocus(grid[0].GameObject);
        ui.Host.PressKey(KeyCode.DownArrow); // the first press only shows the focus
        // Puts the focus back on b00, so the measured press starts there whatever the press before
        // it did.
        Events.SetFocus(grid[0].GameObject);
        ui.Host.PressKey(key);
        Assert.Equal(expected, FocusName);
        Assert.True(Events.FocusVisible);
    }

    [Theory]
    [InlineData(GamepadButton.DpadRight, "b01")]
    [InlineData(GamepadButton.DpadDown, "b10")]
    public void The_pads_d_pad_moves_the_focus_and_a_submits(GamepadButton button, string expected)
    {
        var grid = Grid();
        Events.SetFocus(grid[0].GameObject);
        // Spends the press that shows the focus. Nothing lies above b00, so no reset is needed
        // before the measured press.
        ui.Host.PressPad(GamepadButton.DpadUp);
        ui.Host.PressPad(button);
        Assert.Equal(expected, FocusName);
        ui.Host.PressPad(GamepadButton.South);
        // The list holds one name, which also shows that moving the focus pressed nothing on the
        // way.
        Assert.Equal(new[] { expected }, pressed);
    }

    [Fact]
    public void The_left_stick_moves_once_then_repeats_while_held()
    {
        var grid = Grid();
        Events.SetFocus(grid[0].GameObject);
        ui.Host.PressKey(KeyCode.Tab);
        Events.SetFocus(grid[0].GameObject);
        // The axis keeps this value until it is set again, so the stick stays held through all the
        // steps below.
        ui.Host.InputDriver.SetAxis(GamepadAxis.LeftX, 1f);
        ui.Host.StepFrames(2);
        Assert.Equal("b01", FocusName);
        // The stick has now been held for a little over 0.3 s and must not have repeated. After
        // 0.2 s more one repeat is due, and b02 ends the row. A change to the repeat delay has to
        // stay between those two times.
        ui.Host.StepSeconds(0.3f);
        Assert.Equal("b01", FocusName);
        ui.Host.StepSeconds(0.2f);
        Assert.Equal("b02", FocusName);
    }

    [Fact]
    public void Enter_presses_the_focused_button_even_before_the_focus_is_shown()
    {
        var grid = Grid();
        Events.SetFocus(grid[4].GameObject);
        ui.Host.PressKey(KeyCode.Enter);
        Assert.Equal(new[] { "b11" }, pressed);
    }

    /// <summary>
    /// Each button but b00 is ruled out for one reason, so a single surviving name checks all the
    /// rules at once.
    /// </summary>
    [Fact]
    public void Covered_inactive_skipped_and_not_interactable_widgets_are_out_of_reach()
    {
        var grid = Grid();
        grid[1].Interactable = false;
        grid[2].GameObject.SetActive(false);
        // An overlay over the second row, as a dimming image behind a pop-up is.
        UiFixture.ImageBox(ui.Root, "cover", 0, 150, 1280, 160);
        // The marker sits on the bar and not on the button, so this checks that skipping reaches
        // down to the children.
        var bar = UiFixture.Box(ui.Root, "bar", 0, 600, 1280, 100);
        bar.GameObject.AddComponent<SkipNavigation>();
        ui.ButtonBox("driving", 10, 610, 80, 80, bar);

        Assert.Equal(new[] { "b00" }, Events.NavigableObjects().Select(g => g.Name));
    }

    [Fact]
    public void Auto_focus_takes_the_focus_when_its_panel_opens_and_gives_it_back_when_it_closes()
    {
        var grid = Grid();
        Events.SetFocus(grid[2].GameObject);
        var panel = UiFixture.ImageBox(ui.Root, "panel", 300, 100, 600, 400).GameObject;
        // Closing the panel before its buttons are added keeps AutoFocus from acting early; the
        // opening below is what has to move the focus.
        panel.SetActive(false);
        var ok = ui.ButtonBox("ok", 400, 200, 120, 60, panel.Transform);
        ok.AddListener(() => panel.SetActive(false));
        // A second button on the panel makes sure that ok is chosen by its AutoFocus and not for
        // being the only candidate.
        var cancel = ui.ButtonBox("cancel", 600, 200, 120, 60, panel.Transform);
        ok.GameObject.AddComponent<AutoFocus>();

        panel.SetActive(true);
        Assert.Equal("ok", FocusName);
        ui.Host.PressKey(KeyCode.Enter);
        Assert.False(panel.ActiveSelf);
        // The next press finds the focus where it was before the panel.
        ui.Host.PressKey(KeyCode.RightArrow);
        // b02 is the last in its row, so the right arrow has nowhere to go and the name shows
        // where the focus came back to.
        Assert.Equal("b02", FocusName);
        Assert.NotNull(cancel);
    }

    [Fact]
    public void A_pointer_press_takes_the_focus_and_hides_the_frame()
    {
        var grid = Grid();
        ui.Host.PressKey(KeyCode.Tab);
        Assert.True(Events.FocusVisible);
        // The point (550, 230) is the centre of b12, which spans x 500..600 and y 200..260.
        ui.Host.Tap(new Vector2(550, 230));
        Assert.Equal("b12", FocusName);
        Assert.False(Events.FocusVisible);
        Assert.NotNull(grid);
    }

    [Fact]
    public void Explicit_links_win_over_the_spatial_choice()
    {
        var grid = Grid();
        // By position the right neighbour of b00 would be b01. The link names b12, in the other
        // row, so the two rules can't give the same answer.
        grid[0].GameObject.AddComponent<NavigationLinks>().Right = grid[5].GameObject;
        Events.SetFocus(grid[0].GameObject);
        ui.Host.PressKey(KeyCode.Tab);
        Events.SetFocus(grid[0].GameObject);
        ui.Host.PressKey(KeyCode.RightArrow);
        Assert.Equal("b12", FocusName);
    }

    [Fact]
    public void Sideways_keys_step_a_focused_slider_and_up_down_leave_it()
    {
        var grid = Grid();
        var track = UiFixture.ImageBox(ui.Root, "slider", 100, 600, 500, 40).GameObject;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 2f;
        // Set without notifying, and before the listener is added, so the first value heard comes
        // from the key press.
        slider.SetValueWithoutNotify(1f);
        float heard = -1f;
        slider.AddListener(v => heard = v);
        Events.SetFocus(track);
        ui.Host.PressKey(KeyCode.Tab);
        Events.SetFocus(track);
        ui.Host.PressKey(KeyCode.RightArrow);
        // One press moves the value by 0.1 on this range of 0 to 2. The two left presses below go
        // from 1.1 to 0.9.
        Assert.Equal(1.1f, slider.Value, 3);
        Assert.Equal(1.1f, heard, 3);
        ui.Host.PressKey(KeyCode.LeftArrow);
        ui.Host.PressKey(KeyCode.LeftArrow);
        Assert.Equal(0.9f, slider.Value, 3);
        ui.Host.PressKey(KeyCode.DownArrow);
        // The slider's middle is at x 350, the same as that of b01, which makes b01 the nearest
        // button straight below.
        Assert.Equal("b01", FocusName);
        Assert.NotNull(grid);
    }

    [Fact]
    public void Backspace_is_the_back_action_unless_a_text_field_is_being_edited()
    {
        var field = UiFixture.ImageBox(ui.Root, "field", 100, 100, 300, 60).GameObject.AddComponent<InputField>();
        field.Text = "AB";
        bool heard = false;
        var watcher = GameObject.CreateUI("watcher").AddComponent<CancelWatcher>();
        watcher.Heard = () => heard = true;

        // No field is being edited yet, so the key counts as cancel.
        ui.Host.PressKey(KeyCode.Backspace);
        Assert.True(heard);

        heard = false;
        // Focus alone does not start an edit; the Enter press below does.
        Events.SetFocus(field.GameObject);
        ui.Host.PressKey(KeyCode.Enter); // starts editing
        Assert.True(field.IsFocused);
        ui.Host.PressKey(KeyCode.Backspace);
        // The same key now deletes the B and must not be reported as cancel too, or correcting a
        // typo would leave the screen.
        Assert.False(heard);
        Assert.Equal("A", field.Text);
        ui.Host.PressPad(GamepadButton.East); // B ends the edit, the next one goes back
        Assert.False(field.IsFocused);
        ui.Host.PressPad(GamepadButton.East);
        Assert.True(heard);
    }

    [Fact]
    public void The_focus_frame_is_drawn_round_the_focused_widget_only_while_keys_are_in_use()
    {
        var grid = Grid();
        Events.SetFocus(grid[0].GameObject);
        var list = new UiDrawList();
        list.Collect(ui.Host.Context);
        int plain = list.Count;
        ui.Host.PressKey(KeyCode.Tab);
        list.Collect(ui.Host.Context);
        // The second Collect starts the list over, so the difference is the frame alone: four
        // commands, added at the end and thus drawn on top.
        Assert.Equal(plain + 4, list.Count);
        var top = list[list.Count - 4];
        Assert.Equal(Events.FocusColor, top.Color);
        // The first Tab only shows the focus: b00, 100..200 from the left, inside the frame.
        Assert.True(top.Rect.X < 100 && top.Rect.XMax > 200);
    }

    /// <summary>
    /// Polls CancelPressed in Update, as game code would, so the tests see the flag at the time
    /// behaviours run within a frame.
    /// </summary>
    private sealed class CancelWatcher : Behaviour
    {
        public Action? Heard;

        protected internal override void Update()
        {
            if (EventSystem.Current.CancelPressed) Heard?.Invoke();
        }
    }
}
