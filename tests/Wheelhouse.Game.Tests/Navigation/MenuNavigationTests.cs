/*
 * Walks the menu and the driving scenes with keys, pad buttons and some taps, and checks which
 * widget has the focus and which panels are open. Press sends one input and waits for the panels
 * to settle, and Focus then gives the focused object as a path. Each press starts from the focus
 * the one before it left, so the order of presses inside a test matters. The longest test runs one
 * script twice, with a Device that supplies either keys or pad buttons. The free scenes are tested
 * at the end on a plain host, without going through the menu.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Tests.Menu;
using Wheelhouse.Game.Hud;

namespace Wheelhouse.Game.Tests.Navigation;

/// <summary>The menu and a driving scene used with the keyboard or the pad alone.</summary>
public class MenuNavigationTests
{
    private static string? Focus(MenuHost m) => EventSystem.Current.FocusedObject is { } go ? PathOf(go) : null;

    /// <summary>
    /// Climbs from the object to the root and puts each name in front, which gives the same form as
    /// the paths used to find widgets, such as Canvas/BottomMenu/Play.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        return string.Join("/", parts);
    }

    /// <summary>A key or pad press, then time for the panel motions.</summary>
    private static void Press(MenuHost m, object input)
    {
        // The input is an object so that keys and pad buttons can share one method. Whatever is
        // not a KeyCode is cast to GamepadButton, and another type would throw here.
        if (input is KeyCode k) m.Host.PressKey(k);
        else m.Host.PressPad((GamepadButton)input);
        m.Host.StepSeconds(0.35f);
    }

    /// <summary>A tap on the middle of a widget, through the pointer, as a player's finger.</summary>
    private static void TapOn(MenuHost m, string path)
    {
        // The centre is read at the moment of the tap, so the widget's panel should have finished
        // its slide before this is called.
        m.Host.Tap(m.Get(path).RectTransform!.ScreenRect.Center);
        m.Host.StepSeconds(0.35f);
    }

    /// <summary>
    /// The type is written in full because plain Menu would here mean the namespace of the menu
    /// tests.
    /// </summary>
    private static Wheelhouse.Game.Menu.Menu MenuOf(MenuHost m) => m.Get<Wheelhouse.Game.Menu.Menu>("Managers");

    [Fact]
    public void The_bottom_menu_is_walked_left_to_right_and_tab_goes_round()
    {
        using var m = new MenuHost();
        Assert.Equal("Canvas/BottomMenu/Play", Focus(m));
        Press(m, KeyCode.LeftArrow); // shows the focus
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++) { Press(m, KeyCode.LeftArrow); seen.Add(Focus(m)); }
        for (int i = 0; i < 6; i++) { Press(m, KeyCode.RightArrow); seen.Add(Focus(m)); }
        // The row is Records, Garage, Gifts, Play, Settings, Quit. From Play, four presses left
        // end with Records twice, and six presses right end with Quit twice, because the arrows
        // stop at both ends instead of wrapping.
        Assert.Equal(new[] { "Gifts", "Garage", "Records", "Records", "Garage", "Gifts", "Play", "Settings", "Quit", "Quit" },
            seen.Select(p => p!.Split('/').Last()));
        // Tab, unlike the arrows, must leave the last button. The test fixes no target, just that
        // some widget of the canvas has the focus.
        Press(m, KeyCode.Tab);
        Assert.StartsWith("Canvas/", Focus(m));
        Assert.NotEqual("Canvas/BottomMenu/Quit", Focus(m));
    }

    /// <summary>
    /// The quit question starts on No, so a submit pressed straight away does not end the game.
    /// </summary>
    [Theory]
    [InlineData("Canvas/BottomMenu/Play", "Canvas/GameMode/City")]
    [InlineData("Canvas/BottomMenu/Settings", "Canvas/SettingsPanel/Language")]
    [InlineData("Canvas/BottomMenu/Gifts", "Canvas/GiftPanel/Instagram")]
    [InlineData("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Wheels")]
    [InlineData("Canvas/BottomMenu/Quit", "Canvas/QuitPop/No")]
    [InlineData("Canvas/BottomMenu/Records", "Canvas/RecordsPanel/Close")]
    public void Each_screen_opens_with_its_first_choice_focused(string open, string focused)
    {
        using var m = new MenuHost();
        m.Click(open);
        m.Host.StepSeconds(0.35f);
        Assert.Equal(focused, Focus(m));
    }

    [Theory]
    [InlineData("Canvas/MainGarage/Wheels", "Canvas/WheelPanel/List/0")]
    [InlineData("Canvas/MainGarage/Suspension", "Canvas/SuspensionPanel/FrontSlider")]
    [InlineData("Canvas/MainGarage/CarPlate", "Canvas/CarPlatePanel/Input")]
    public void A_part_panel_opens_focused_and_the_back_action_returns_to_its_button(string part, string focused)
    {
        using var m = new MenuHost();
        TapOn(m, "Canvas/BottomMenu/Garage");
        TapOn(m, part);
        Assert.Equal(focused, Focus(m));
        Press(m, KeyCode.Backspace);
        Assert.True(m.Active("Canvas/MainGarage"));
        // This is the first arrow press after the taps. Like the first arrow in the bottom menu
        // test, it is expected to leave the focus where it is, on the button that opened the
        // panel.
        Press(m, KeyCode.DownArrow);
        Assert.Equal(part, Focus(m));
    }

    /// <summary>
    /// The clicks of a row run in order: part buttons lie inside the garage menu, so that has to be
    /// opened first.
    /// </summary>
    public static TheoryData<string[], string, string> BackCases => new()
    {
        // clicks to open, what the back action closes, what is open afterwards
        { new[] { "Canvas/BottomMenu/Play" }, "Canvas/GameMode", "Canvas/BottomMenu" },
        { new[] { "Canvas/BottomMenu/Settings" }, "Canvas/SettingsPanel", "Canvas/BottomMenu" },
        { new[] { "Canvas/BottomMenu/Gifts" }, "Canvas/GiftPanel", "Canvas/BottomMenu" },
        { new[] { "Canvas/BottomMenu/Quit" }, "Canvas/QuitPop", "Canvas/BottomMenu" },
        { new[] { "Canvas/BottomMenu/Garage" }, "Canvas/MainGarage", "Canvas/BottomMenu" },
        { new[] { "Canvas/BottomMenu/Garage", "Canvas/MainGarage/Wheels" }, "Canvas/WheelPanel", "Canvas/MainGarage" },
        { new[] { "Canvas/BottomMenu/Garage", "Canvas/MainGarage/Horns" }, "Canvas/HornPanel", "Canvas/MainGarage" },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void The_back_action_closes_one_level_with_backspace_or_the_pads_b(string[] open, string closes, string after)
    {
        foreach (object back in new object[] { KeyCode.Backspace, GamepadButton.East })
        {
            // Each input gets a fresh host, disposed before the next, so the pad does not start
            // from the state the keyboard left.
            using var m = new MenuHost();
            foreach (var path in open) { m.Click(path); m.Host.StepSeconds(0.35f); }
            Assert.True(m.Active(closes));
            Press(m, back);
            Assert.False(m.Active(closes), $"{back} left {closes} open");
            Assert.True(m.Active(after));
            // In the row that closes the quit question itself the second condition makes this
            // pass, as its closing was checked above. In the other rows it shows that the back
            // action did not raise the question.
            Assert.False(m.Active("Canvas/QuitPop") && closes != "Canvas/QuitPop");
            // The quit question never comes from the back action.
            Press(m, back);
            // For most rows this press comes at the top level, where Escape would ask to quit. For
            // the part panels it closes the garage menu.
            Assert.False(m.Active("Canvas/QuitPop"));
        }
    }

    [Fact]
    public void From_a_part_panel_two_back_presses_reach_the_top_level_with_the_first_view()
    {
        using var m = new MenuHost();
        var swipe = Wheelhouse.Game.Menu.SwipeHandler.instance!;
        var camera = m.Get("Main Camera").Transform;
        var startCamera = camera.Rotation;
        float startTurn = swipe.rotationTarget!.LocalEulerAngles.Y;
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.35f);
        m.Click("Canvas/MainGarage/Exhausts");
        m.Host.StepSeconds(0.6f);
        // The view must really have turned; otherwise finding the first angle again below would
        // prove nothing.
        Assert.NotEqual(startTurn, swipe.rotationTarget.LocalEulerAngles.Y, 1);
        Press(m, KeyCode.Backspace);
        Press(m, KeyCode.Backspace);
        m.Host.StepSeconds(1f);
        Assert.True(MenuOf(m).isFirstScene);
        Assert.True(m.Active("Canvas/BottomMenu"));
        Assert.False(m.Active("Canvas/MainGarage"));
        Assert.Equal(startTurn, swipe.rotationTarget.LocalEulerAngles.Y, 1);
        // The dot product of two unit quaternions nears 1 as the rotations agree. The limit of
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(System.Numerics.Quaternion.Dot(startCamera, camera.Rotation) > 0.9999f);
        // Escape is the phone's back key again: it asks to quit.
        Press(m, KeyCode.Escape);
        Assert.True(m.Active("Canvas/QuitPop"));
    }

    [Theory]
    [InlineData("Canvas/BottomMenu/Play")]
    [InlineData("Canvas/BottomMenu/Settings")]
    [InlineData("Canvas/BottomMenu/Gifts")]
    [InlineData("Canvas/BottomMenu/Garage")]
    [InlineData("Canvas/MainGarage/Wheels")]
    public void Escape_keeps_to_the_top_level_on_every_screen(string open)
    {
        using var m = new MenuHost();
        // A part button can be used only from the open garage menu, so that comes first.
        if (open.StartsWith("Canvas/MainGarage/", StringComparison.Ordinal)) { m.Click("Canvas/BottomMenu/Garage"); m.Host.StepSeconds(0.35f); }
        m.Click(open);
        m.Host.StepSeconds(0.35f);
        Press(m, KeyCode.Escape);
        Assert.False(m.Active("Canvas/QuitPop"));
    }

    /// <summary>The keys of one device: move, submit, back and pause.</summary>
    public sealed record Device(string Name, object Up, object Down, object Left, object Right, object Submit, object Back, object Pause)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list each property, so a test case
        /// reads as keyboard or pad.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Device> Devices => new()
    {
        new Device("keyboard", KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Enter, KeyCode.Backspace, KeyCode.Escape),
        new Device("pad", GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight, GamepadButton.South, GamepadButton.East, GamepadButton.Start),
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_whole_menu_and_a_drift_run_work_with_one_device_alone(Device d)
    {
        // The money has to cover the wheel bought below, or the purchase would not go through.
        using var m = new MenuHost(seed: p => p.SetInt("money", 100000));
        var menu = MenuOf(m);

        // Garage: a part bought and worn, then back to the top.
        Press(m, d.Left);
        // The press before these just shows the focus on Play, so these two move it to Gifts and
        // then Garage.
        Press(m, d.Left); Press(m, d.Left);
        Assert.Equal("Canvas/BottomMenu/Garage", Focus(m));
        Press(m, d.Submit);
        Assert.True(m.Active("Canvas/MainGarage"));
        Press(m, d.Submit);
        Assert.True(m.Active("Canvas/WheelPanel"));
        Press(m, d.Right);
        Assert.Equal("Canvas/WheelPanel/List/1", Focus(m));
        Press(m, d.Submit);
        Assert.True(m.Active("Canvas/BuyPanel"));
        Press(m, d.Up);
        Assert.Equal("Canvas/BuyPanel/Buy", Focus(m));
        Press(m, d.Submit);
        Assert.Equal(1, m.Prefs.GetInt("Wheel"));
        Press(m, d.Back);
        Press(m, d.Back);
        Assert.True(menu.isFirstScene);

        // Settings: sound off through the panel, then closed.
        Assert.Equal("Canvas/BottomMenu/Garage", Focus(m));
        // The focus came back to the button that opened the garage, so three steps right pass
        // Gifts and Play and reach Settings.
        Press(m, d.Right); Press(m, d.Right); Press(m, d.Right);
        Assert.Equal("Canvas/BottomMenu/Settings", Focus(m));
        Press(m, d.Submit);
        Assert.Equal("Canvas/SettingsPanel/Language", Focus(m));
        Press(m, d.Down);
        Press(m, d.Down);
        Assert.Equal("Canvas/SettingsPanel/Sound", Focus(m));
        Press(m, d.Submit);
        // The fallback is 1, so reading 0 proves that the switch was stored.
        Assert.Equal(0, m.Prefs.GetInt("sfx", 1));
        Press(m, d.Back);
        Assert.False(m.Active("Canvas/SettingsPanel"));

        // The gifts and back.
        Assert.Equal("Canvas/BottomMenu/Settings", Focus(m));
        Press(m, d.Left); Press(m, d.Left);
        Assert.Equal("Canvas/BottomMenu/Gifts", Focus(m));
        Press(m, d.Submit);
        Assert.True(m.Active("Canvas/GiftPanel"));
        Press(m, d.Back);
        Assert.True(menu.isFirstScene);

        // Play: the mode chooser, the drift scene.
        Press(m, d.Right);
        Assert.Equal("Canvas/BottomMenu/Play", Focus(m));
        Press(m, d.Submit);
        Assert.Equal("Canvas/GameMode/City", Focus(m));
        Press(m, d.Right); Press(m, d.Right); Press(m, d.Right);
        Assert.Equal("Canvas/GameMode/Drift", Focus(m));
        Press(m, d.Submit);
        Assert.True(m.Host.StepUntil(() => m.Host.ActiveScene.BuildIndex == GameScenes.Drift, 10f));
        m.Host.StepSeconds(0.5f);

        // Driving: the arrows steer, nothing on the HUD takes the focus.
        var hud = GameUIDrift.instance!;
        Press(m, d.Up);
        Assert.False(hud.pause.ActiveSelf);
        Press(m, d.Pause);
        Assert.True(hud.pause.ActiveSelf);
        // The pause stops scaled time, yet the presses below must still move the focus and open
        // panels while the scale is zero.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Canvas/PausePanel/Continue", Focus(m));
        Press(m, d.Submit);
        Assert.False(hud.pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Paused again, down to the menu button and back to the menu scene.
        Press(m, d.Pause);
        Press(m, d.Down);
        Press(m, d.Down);
        Assert.Equal("Canvas/PausePanel/Controls", Focus(m));
        // The controls screen over the pause panel, and back to it.
        Press(m, d.Submit);
        Assert.True(m.Active("Canvas/ControlsPanel"));
        Assert.Equal("Canvas/ControlsPanel/Throttle", Focus(m));
        // Back closes the controls screen alone: the pause panel under it stays open and its focus
        // returns to the button that led there.
        Press(m, d.Back);
        Assert.False(m.Active("Canvas/ControlsPanel"));
        Assert.True(hud.pause.ActiveSelf);
        Assert.Equal("Canvas/PausePanel/Controls", Focus(m));
        Press(m, d.Down);
        Assert.Equal("Canvas/PausePanel/Menu", Focus(m));
        Press(m, d.Submit);
        Assert.True(m.Host.StepUntil(() => m.Host.ActiveScene.BuildIndex == GameScenes.Menu, 5f));
        m.Host.StepFrames(2);
        // The menu scene was loaded anew, so the focus starts at Play and does not return to an
        // earlier button.
        Assert.Equal("Canvas/BottomMenu/Play", Focus(m));
    }

    [Fact]
    public void The_pads_start_pauses_a_run_and_a_second_escape_while_back_paused_does_nothing()
    {
        using var m = new MenuHost();
        m.Host.LoadScene(GameScenes.Drift);
        m.Host.StepSeconds(0.3f);
        var hud = GameUIDrift.instance!;
        Press(m, KeyCode.Escape);
        // Escape pauses and also sets isBackPressed; while it is set, a second Escape must leave
        // the panel open. Enter on the focused Continue button clears both. The pad's Start,
        // pressed afterwards, pauses without setting the flag.
        Assert.True(hud.isBackPressed);
        Press(m, KeyCode.Escape);
        Assert.True(hud.pause.ActiveSelf);
        Press(m, KeyCode.Enter);
        Assert.False(hud.pause.ActiveSelf);
        Assert.False(hud.isBackPressed);
        Press(m, GamepadButton.Start);
        Assert.True(hud.pause.ActiveSelf);
        Assert.False(hud.isBackPressed);
    }
}

public class FreeSceneKeysTests
{
    [Theory]
    [InlineData(GameScenes.Offroad, false)]
    [InlineData(GameScenes.Airport, true)]
    public void The_pause_panel_of_a_free_scene_works_from_one_device(int scene, bool pad)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(scene);
        // The instance may be null or not yet set up while the scene loads, and the pattern covers
        // both, so the HUD is read only when it is ready.
        Assert.True(host.StepUntil(() => Wheelhouse.Game.Hud.GameUIFree.instance is { IsInitialised: true }, 10f));
        var hud = Wheelhouse.Game.Hud.GameUIFree.instance!;
        // Takes the same action for both devices and sends just the one chosen by pad, so a case
        // never mixes them.
        void Press(KeyCode key, GamepadButton button)
        {
            if (pad) host.PressPad(button); else host.PressKey(key);
            host.StepFrames(2);
        }

        Press(KeyCode.UpArrow, GamepadButton.DpadUp);
        // While driving, a direction press must not give a HUD widget the focus.
        Assert.Null(EventSystem.Current.FocusedObject);
        Press(KeyCode.Escape, GamepadButton.Start);
        Assert.True(hud.pause.ActiveSelf);
        Assert.Equal("Continue", EventSystem.Current.FocusedObject?.Name);
        Press(KeyCode.Enter, GamepadButton.South);
        Assert.False(hud.pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
