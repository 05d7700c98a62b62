/*
 * Exercises the on-screen driving controls of the drift scene. Choices are placed in the store
 * before loading or made by clicks on the dashboard, and are then read back from the panels,
 * labels and car. Paths such as Canvas/Controls/Dashboard/ABS name objects in the scene's
 * hierarchy, so renaming one there breaks these tests.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Drift;

public class DriverUiTests : DriftSceneHost
{
    /// <summary>
    /// Values outside 0 to 3 fall back to the touch buttons, so a bad store still leaves the player
    /// a way to drive.
    /// </summary>
    [Theory]
    [InlineData(0, "TouchButtons")]
    [InlineData(1, "Tilt")]
    [InlineData(2, "SteeringWheel")]
    [InlineData(3, "Joystick")]
    [InlineData(7, "TouchButtons")]
    [InlineData(-1, "TouchButtons")]
    public void The_stored_control_type_picks_the_one_panel_shown(int stored, string shown)
    {
        host.Prefs.SetInt("_Control", stored);
        LoadDrift();
        var controls = host.Get("Canvas/Controls/MobileControls");
        foreach (var panel in new[] { "TouchButtons", "Tilt", "SteeringWheel", "Joystick" })
            Assert.Equal(panel == shown, host.Get("Canvas/Controls/MobileControls/" + panel).ActiveSelf);
        Assert.True(controls.ActiveInHierarchy);
    }

    /// <summary>
    /// Loads the scene twice on one host: the clicks in the first run reach the second only through
    /// the store.
    /// </summary>
    [Fact]
    public void The_dashboard_switches_store_the_assists_the_next_run_applies()
    {
        var car = LoadDrift();
        Assert.True(host.Click("Canvas/Controls/Dashboard/ABS"));
        Assert.True(host.Click("Canvas/Controls/Dashboard/ESP"));
        Assert.True(car.AbsEnabled);
        Assert.Equal(1, host.Prefs.GetInt("_ABS"));
        Assert.Equal(1, host.Prefs.GetInt("_ESP"));

        var next = LoadDrift();
        host.StepFrames(1);
        // Makes sure that the second car is a new one; otherwise the switches could simply be left
        // over from the first.
        Assert.NotSame(car, next);
        Assert.True(next.AbsEnabled && next.EspEnabled);
        // Assists that were not clicked stay off.
        Assert.False(next.TcsEnabled || next.SteeringHelperEnabled);
    }

    [Fact]
    public void The_steering_wheel_turns_about_its_own_centre()
    {
        host.Prefs.SetInt("_Control", 2);
        var car = LoadDrift();
        var wheel = host.Get("Canvas/Controls/MobileControls/SteeringWheel/Wheel").GetComponent<SteeringWheelControl>()!;
        var centre = wheel.GameObject.RectTransform!.ScreenRect.Center;
        // Positions are relative to the wheel's centre. The drag runs from (0, 100) through (70,
        // 70) to (100, 0), a quarter turn in two steps, and 90 degrees gives half of full
        // steering.
        wheel.OnPointerDown(new PointerEventData { Position = centre + new System.Numerics.Vector2(0f, 100f) });
        wheel.TurnTo(centre + new System.Numerics.Vector2(70f, 70f));
        wheel.TurnTo(centre + new System.Numerics.Vector2(100f, 0f));
        host.StepFrames(1);
        Assert.Equal(centre, wheel.GameObject.RectTransform.ScreenRect.Center);
        Assert.Equal(0.5f, car.SteerInput, 2);
    }

    [Fact]
    public void The_on_screen_pedals_drive_the_car()
    {
        var car = LoadDrift();
        var gas = host.Get("Canvas/Controls/MobileControls/TouchButtons/Throttle").RectTransform!.ScreenRect;
        // The press goes through the pointer at the pedal's screen position, so hit testing is
        // covered too, unlike a direct call on the button.
        host.InputDriver.Pointer = gas.Center;
        host.InputDriver.PrimaryButton = true;
        host.StepSeconds(2f);
        Assert.True(host.Get("Canvas/Controls/MobileControls/TouchButtons/Throttle").GetComponent<HoldButton>()!.IsHeld);
        Assert.True(car.Speed > 10f, $"{car.Speed:F1} km/h");
    }

    [Theory]
    [InlineData(0, "BUTTONS", "TILT", "MANUAL")]
    [InlineData(1, "DÜĞMELER", "EĞME", "MANUEL")]
    public void The_dashboard_buttons_speak_the_stored_language(int language, string buttons, string tilt, string manual)
    {
        host.Prefs.SetInt("_Control", 0);
        host.Prefs.SetInt("_AutoGear", 0);
        // The language is static and outlives the host, so it is put back in the finally block
        // even when an assertion fails; otherwise later tests would run in the wrong one.
        var before = Localization.Language;
        Localization.Language = GameLocalization.LanguageName(language);
        try
        {
            LoadDrift();
            host.StepFrames(1);
            var type = host.Get("Canvas/Controls/Dashboard/ControlType/Label").GetComponent<Text>()!;
            Assert.Equal(buttons, type.Value);
            Assert.Equal(manual, host.Get("Canvas/Controls/Dashboard/Gearbox/Label").GetComponent<Text>()!.Value);
            // One click moves from control type 0 to type 1, and the same label must change at
            // once, in the stored language.
            Assert.True(host.Click("Canvas/Controls/Dashboard/ControlType"));
            Assert.Equal(tilt, type.Value);
        }
        finally
        {
            Localization.Language = before;
        }
    }
}
