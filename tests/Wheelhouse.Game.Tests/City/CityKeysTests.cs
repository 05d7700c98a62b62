/*
 * Works the pause menu, the controls screen and the failed panel through the event system's focus.
 * Each test loads the city through the base class, sends presses, steps frames and then reads the
 * focused object's name and which panels are active. The second test still taps Start through the
 * base helper, and only the panel's closing is left to the key.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The city's panels with the keyboard or the pad alone.</summary>
public class CityKeysTests : CitySceneHost
{
    /// <summary>
    /// Null when nothing is focused, which is what driving must leave.
    /// </summary>
    private static string? Focused => EventSystem.Current.FocusedObject?.Name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_continue_and_the_controls_screen_work_from_one_device(bool pad)
    {
        LoadCity();
        void Press(KeyCode key, GamepadButton button)
        {
            // The two frames let the panel and the focus change before the caller asserts.
            if (pad) host.PressPad(button); else host.PressKey(key);
            host.StepFrames(2);
        }

        // Driving: the arrows and the pad steer, the HUD's switches never take the focus.
        Press(KeyCode.RightArrow, GamepadButton.DpadRight);
        Assert.Null(Focused);
        Press(KeyCode.Escape, GamepadButton.Start);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.Equal("Continue", Focused);
        Press(KeyCode.Enter, GamepadButton.South);
        Assert.False(Hud.pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        Press(KeyCode.Escape, GamepadButton.Start);
        // Pausing again focuses Continue, and two steps down from there reach Controls.
        Press(KeyCode.DownArrow, GamepadButton.DpadDown);
        Press(KeyCode.DownArrow, GamepadButton.DpadDown);
        Assert.Equal("Controls", Focused);
        Press(KeyCode.Enter, GamepadButton.South);
        Assert.True(host.Get("Canvas/ControlsPanel").ActiveSelf);
        Press(KeyCode.Backspace, GamepadButton.East);
        Assert.False(host.Get("Canvas/ControlsPanel").ActiveSelf);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.Equal("Controls", Focused);
    }

    [Fact]
    public void A_result_panel_opens_focused_and_enter_closes_it()
    {
        LoadCity();
        StartChallenge(0);
        // Nobody drives after the timer starts, so 81 seconds must be enough to fail.
        host.StepSeconds(81f);
        Assert.True(Hud.failed.ActiveSelf);
        Assert.Equal("Continue", Focused);
        host.PressKey(KeyCode.Enter);
        host.StepFrames(2);
        Assert.False(Hud.failed.ActiveSelf);
    }
}
