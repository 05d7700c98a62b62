/*
 * Works the city HUD's indicators, headlight, horn and pause controls through canvas taps and key
 * presses, then reads the resulting state from Hud. Each test loads the city first, since the HUD
 * must have found the car. Blink tests advance the host in fractions of the HUD's own step, while
 * pause tests also check the global time scale and audio pause.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The city HUD's driver controls, pressed as a player would: taps on the switches and the keys.</summary>
public class DrivingHudTests : CitySceneHost
{
    /// <summary>
    /// Taken from the HUD's constant, so the sampling moments follow any change of blink speed.
    /// </summary>
    private const float Step = DriverHud<GameUI>.BlinkStep;

    [Fact]
    public void The_right_switch_blinks_at_once_in_steps_and_goes_dark_on_the_second_press()
    {
        LoadCity();
        Tap("Canvas/Controls/BlinkRight");
        Assert.True(Hud.buttonPressedRight);
        // No time is stepped after the tap, so the lamp must light on the press itself and not one
        // step later.
        Assert.True(Hud.rightSignal!.ActiveSelf);
        Assert.True(Hud.signalRightImg!.ActiveSelf);
        Assert.True(Hud.blinkerSource!.IsPlaying);
        // Checked halfway through each step, clear of the moment the light turns.
        host.StepSeconds(Step / 2f);
        // The samples fall at 0.5, 1.5 and 2.5 steps after the press, and must read lit, dark,
        // lit.
        Assert.True(Hud.rightSignal.ActiveSelf);
        host.StepSeconds(Step);
        Assert.False(Hud.rightSignal.ActiveSelf);
        host.StepSeconds(Step);
        Assert.True(Hud.rightSignal.ActiveSelf);

        Tap("Canvas/Controls/BlinkRight");
        // Time passes before the checks, so the lamp has to stay dark and not merely go dark at
        // the press.
        host.StepSeconds(1f);
        Assert.False(Hud.buttonPressedRight);
        Assert.False(Hud.rightSignal.ActiveSelf || Hud.signalRightImg.ActiveSelf);
        Assert.False(Hud.blinkerSource.IsPlaying);
    }

    [Fact]
    public void Right_then_left_moves_the_blinking_and_only_one_switch_reads_pressed()
    {
        LoadCity();
        Tap("Canvas/Controls/BlinkRight");
        Tap("Canvas/Controls/BlinkLeft");
        Assert.False(Hud.rightSignal!.ActiveSelf);
        Assert.True(Hud.leftSignal!.ActiveSelf);
        Assert.True(Hud.signalLeftImg!.ActiveSelf);
        Assert.False(Hud.signalRightImg!.ActiveSelf);
        // The order is right, left, all. Comparing the three together also catches a switch that
        // failed to let go.
        Assert.Equal((false, true, false), (Hud.buttonPressedRight, Hud.buttonPressedLeft, Hud.buttonPressedAll));
    }

    [Fact]
    public void The_hazard_blinks_both_sides_and_its_overlay_in_step_with_the_side_overlays_dark()
    {
        LoadCity();
        Tap("Canvas/Controls/BlinkAll");
        // The half step puts sample i at i + 0.5 steps, so even samples are lit and odd ones dark.
        host.StepSeconds(Step / 2f);
        for (int i = 0; i < 4; i++)
        {
            bool on = i % 2 == 0;
            Assert.Equal((on, on, on), (Hud.leftSignal!.ActiveSelf, Hud.rightSignal!.ActiveSelf, Hud.signalAllImg!.ActiveSelf));
            Assert.False(Hud.signalLeftImg!.ActiveSelf || Hud.signalRightImg!.ActiveSelf);
            host.StepSeconds(Step);
        }
    }

    [Theory]
    [InlineData(KeyCode.E, "right")]
    [InlineData(KeyCode.Q, "left")]
    [InlineData(KeyCode.X, "all")]
    public void The_indicator_keys_work_the_switches(KeyCode key, string which)
    {
        LoadCity();
        host.PressKey(key);
        // Key E expects (true, false, false), so each row also proves that the other two switches
        // stay off.
        Assert.Equal((which == "right", which == "left", which == "all"), (Hud.buttonPressedRight, Hud.buttonPressedLeft, Hud.buttonPressedAll));
    }

    [Fact]
    public void The_headlight_switch_and_its_key_turn_the_lamp_and_the_overlay_together()
    {
        LoadCity();
        // The starting state is read and not assumed, so the test holds whether the lamp begins on
        // or off.
        bool was = Hud.headlight!.ActiveInHierarchy;
        Tap("Canvas/Controls/Headlight");
        Assert.Equal(!was, Hud.headlight.ActiveInHierarchy);
        Assert.Equal(!was, Hud.headlightImg!.ActiveSelf);
        host.PressKey(KeyCode.L);
        Assert.Equal(was, Hud.headlight.ActiveInHierarchy);
    }

    [Fact]
    public void The_horn_restarts_on_each_press()
    {
        LoadCity();
        Tap("Canvas/Controls/Horn");
        Assert.True(Hud.hornSource!.IsPlaying);
        // IsPlaying may still be true from the tap, so only a higher play count proves that the
        // key started the sound again.
        int plays = Hud.hornSource.PlayCount;
        host.PressKey(KeyCode.H);
        Assert.True(Hud.hornSource.IsPlaying);
        Assert.True(Hud.hornSource.PlayCount > plays);
    }

    [Fact]
    public void The_back_key_pauses_once_and_continue_resumes_until_the_next_press()
    {
        LoadCity();
        host.PressKey(KeyCode.Escape);
        Assert.True(Hud.pause.ActiveSelf && Hud.isBackPressed);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.False(Hud.controlCanvas.ActiveSelf);
        // A second press while paused must leave the panel open: the key pauses but does not
        // toggle.
        host.PressKey(KeyCode.Escape);
        Assert.True(Hud.pause.ActiveSelf);

        Tap("Canvas/PausePanel/Continue");
        Assert.False(Hud.pause.ActiveSelf || Hud.isBackPressed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Hud.controlCanvas.ActiveSelf);
        // Pausing again shows that Continue cleared the pressed state, which would otherwise
        // swallow this press.
        host.PressKey(KeyCode.Escape);
        Assert.True(Hud.pause.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_pauses_and_coming_back_stays_paused()
    {
        LoadCity();
        host.SetApplicationPaused(true);
        host.StepFrames(1);
        host.SetApplicationPaused(false);
        // These frames give the HUD time to resume by itself after the window returns, which it
        // must not do.
        host.StepFrames(5);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void While_the_controls_are_away_the_keys_neither_drive_nor_switch()
    {
        var car = LoadCity();
        Tap("Canvas/PauseButton");
        // One pause and resume comes first, so the hold is tried on controls that have already
        // been hidden and shown again.
        Tap("Canvas/PausePanel/Continue");
        Hud.HoldControls(ControlHold.Wash);
        host.InputDriver.Hold(KeyCode.W);
        host.StepSeconds(1f);
        // The key has been down for a full second, yet the throttle must be exactly zero.
        Assert.Equal(0f, car.ThrottleInput);
        host.InputDriver.Release(KeyCode.W);
        host.PressKey(KeyCode.E);
        Assert.False(Hud.buttonPressedRight);

        // Released with the same ControlHold value that took the controls away; a fresh press of W
        // must then reach the car.
        Hud.ReleaseControls(ControlHold.Wash);
        host.InputDriver.Hold(KeyCode.W);
        host.StepFrames(3);
        Assert.True(car.ThrottleInput > 0f);
    }

    /// <summary>
    /// Each row pairs a pause panel button with the build index it must lead to: 1 after Restart, 0
    /// after Menu.
    /// </summary>
    [Theory]
    [InlineData("Canvas/PausePanel/Restart", 1)]
    [InlineData("Canvas/PausePanel/Menu", 0)]
    public void Restart_and_menu_leave_with_time_and_sound_back(string button, int scene)
    {
        LoadCity();
        Tap("Canvas/PauseButton");
        Tap(button);
        host.StepFrames(2);
        Assert.Equal(scene, SceneManager.ActiveBuildIndex);
        // Time scale and audio pause are global and survive a scene change, so leaving without
        // resetting them would freeze and mute the next scene.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }
}
