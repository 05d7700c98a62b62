/*
 * Follows driving input from a touch control, the pointer or a key to the values the car ends up
 * with, and follows the player's choices between the preference store, the control panels and the
 * dashboard. FlatGround builds the scene; its prefs callback fills the store beforehand, so that
 * the controls find the choices when they start. Tests that feed throttle, brake or steering
 * through controls or keys pass external: false, while those that call Drive or RunUpTo keep the
 * default. KeyBindingTests covers which key works which action and how that is stored.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>The on-screen controls and the dashboard display, in a scene with the car and a canvas.</summary>
public class ControlsTests
{
    /// <summary>
    /// Stored values 0 to 3 each pick a control type; 4, -1 and 99 lie outside that range and fall
    /// back to the touch buttons.
    /// </summary>
    [Theory]
    [InlineData(0, MobileControlType.TouchButtons)]
    [InlineData(1, MobileControlType.Tilt)]
    [InlineData(2, MobileControlType.SteeringWheel)]
    [InlineData(3, MobileControlType.Joystick)]
    [InlineData(4, MobileControlType.TouchButtons)]
    [InlineData(-1, MobileControlType.TouchButtons)]
    [InlineData(99, MobileControlType.TouchButtons)]
    public void StoredControlTypeIsReadWhenTheControlsStart(int stored, MobileControlType expected)
    {
        using var g = new FlatGround(withUi: true, prefs: p => p.SetInt("_Control", stored));
        // Nothing is stepped before these checks, so the type and its panels must be in place as
        // soon as the scene is built. The four comparisons together demand that exactly one panel
        // is active.
        Assert.Equal(expected, g.Controls.ControlType);
        Assert.Equal(expected == MobileControlType.TouchButtons, g.Controls.TouchButtonsPanel!.ActiveSelf);
        Assert.Equal(expected == MobileControlType.Tilt, g.Controls.TiltPanel!.ActiveSelf);
        Assert.Equal(expected == MobileControlType.SteeringWheel, g.Controls.SteeringWheelPanel!.ActiveSelf);
        Assert.Equal(expected == MobileControlType.Joystick, g.Controls.JoystickPanel!.ActiveSelf);
        // Reading never rewrites the stored value.
        Assert.Equal(stored, g.Host.Prefs.GetInt("_Control", 0));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ABrokenSourceDoesNotWipeOutTheOthers(float bad)
    {
        // The arguments run throttle, brake, steer, handbrake.
        var input = new DrivingInput(1f, 0f, -1f, 0f);
        // Positive infinity is the telling case: it is larger than 1, so taking the larger value
        // alone would let it replace the good throttle. Values that are not finite have to be left
        // out of the combination.
        input.Combine(new DrivingInput(bad, bad, bad, bad));
        Assert.Equal(1f, input.Throttle);
        Assert.Equal(-1f, input.Steer);
        Assert.True(float.IsFinite(input.Brake) && float.IsFinite(input.Handbrake));
    }

    [Fact]
    public void NoStoredControlTypeMeansTouchButtonsAndAutomatic()
    {
        using var g = new FlatGround(withUi: true);
        Assert.Equal(MobileControlType.TouchButtons, g.Controls.ControlType);
        g.Step(10);
        Assert.True(g.Car.AutomaticGear);
        Assert.False(g.Controls.GearPanel!.ActiveSelf);
    }

    /// <summary>
    /// Only a stored 1 means automatic; 0 and 2 both give manual. That differs from a missing
    /// value, which means automatic. The gear panel is shown only in manual.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void StoredGearboxChoiceReachesThePlayerVehicle(int stored, bool automatic)
    {
        using var g = new FlatGround(withUi: true, prefs: p => p.SetInt("_AutoGear", stored));
        g.Step(10);
        Assert.Equal(automatic, g.Car.AutomaticGear);
        Assert.Equal(!automatic, g.Controls.GearPanel!.ActiveSelf);
    }

    [Fact]
    public void TouchButtonsDriveTheCar()
    {
        using var g = new FlatGround(external: false, withUi: true);
        g.Step(10);
        g.Controls.ThrottleButton!.SetHeld(true);
        g.Controls.SteerLeftButton!.SetHeld(true);
        // One second of frames gives the car time to pick up speed as well as the inputs time to
        // reach their full values.
        g.Step(FlatGround.Fps);
        Assert.Equal(1f, g.Car.ThrottleInput);
        Assert.Equal(-1f, g.Car.SteerInput);
        Assert.True(g.Car.Speed > 5f);
        g.Controls.ThrottleButton.SetHeld(false);
        g.Controls.SteerLeftButton.SetHeld(false);
        g.Controls.HandbrakeButton!.SetHeld(true);
        // A single frame is enough for the released buttons to drop to zero and the handbrake to
        // act, so neither may fade over several frames.
        g.Step(1);
        Assert.Equal(0f, g.Car.ThrottleInput);
        Assert.Equal(1f, g.Car.HandbrakeInput);
    }

    [Fact]
    public void PressingTheOnScreenPedalWithThePointerDrives()
    {
        using var g = new FlatGround(external: false, withUi: true);
        g.Step(5);
        // Unlike the tests that call SetHeld, this one goes through the pointer: the press has to
        // find the pedal at its place on the screen, so the pointer is moved there before the
        // button goes down.
        var pedal = g.Controls.ThrottleButton!.GameObject.RectTransform!.ScreenRect.Center;
        g.Host.InputDriver.Pointer = pedal;
        g.Host.InputDriver.PrimaryButton = true;
        g.Step(2);
        Assert.True(g.Controls.ThrottleButton.IsHeld);
        Assert.Equal(1f, g.Car.ThrottleInput);
        g.Host.InputDriver.PrimaryButton = false;
        g.Step(2);
        Assert.Equal(0f, g.Car.ThrottleInput);
    }

    /// <summary>
    /// With a width of 1280 the centre is 640. A pointer at 800 is 160 px to the right, a quarter
    /// of the half width, and gives 1.25 times that: 0.3125. At the same rate the edge would give
    /// 1.25, so the result is held to 1.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(1280f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(800f, 0.3125f)]
    public void TiltOnTheDesktopFollowsThePointersHorizontalPosition(float pointerX, float steer)
    {
        using var g = new FlatGround(external: false, withUi: true, prefs: p => p.SetInt("_Control", 1));
        // The width has to be set before stepping, since the steering is worked out from the
        // pointer's place relative to it.
        g.Host.Context.App.ScreenWidth = 1280;
        g.Host.InputDriver.Pointer = new Vector2(pointerX, 600f);
        g.Step(3);
        Assert.Equal(steer, g.Car.SteerInput, 3);
    }

    [Fact]
    public void JoystickSteersAndWorksThePedals()
    {
        using var g = new FlatGround(external: false, withUi: true, prefs: p => p.SetInt("_Control", 3));
        var stick = g.Controls.Joystick!;
        var centre = stick.GameObject.RectTransform!.LocalToScreenPoint(Vector2.Zero);
        // Radius is in the control's own units while MoveTo takes screen pixels, so the radius is
        // measured as the distance between two converted points. The test then holds at any canvas
        // scale.
        float radiusPx = (stick.GameObject.RectTransform.LocalToScreenPoint(new Vector2(stick.Radius, 0f)) - centre).X;
        // Half a radius right and half a radius down: right becomes steering 0.5, and down becomes
        // the brake at 0.5 with no throttle.
        stick.MoveTo(centre + new Vector2(radiusPx * 0.5f, -radiusPx * 0.5f));
        g.Step(1);
        Assert.Equal(0.5f, g.Car.SteerInput, 2);
        Assert.Equal(0.5f, g.Car.BrakeInput, 2);
        Assert.Equal(0f, g.Car.ThrottleInput);
        stick.Release();
        g.Step(1);
        Assert.Equal(0f, g.Car.SteerInput);
    }

    [Fact]
    public void SteeringWheelTurnsWithTheDragAndSpringsBack()
    {
        using var g = new FlatGround(external: false, withUi: true, prefs: p => p.SetInt("_Control", 2));
        var wheel = g.Controls.SteeringWheel!;
        var centre = wheel.GameObject.RectTransform!.ScreenRect.Center;
        wheel.OnPointerDown(new PointerEventData { Position = centre + new Vector2(0f, 100f) });
        // A quarter turn clockwise: from the top to the right.
        wheel.TurnTo(centre + new Vector2(70f, 70f));
        // The two moves turn the wheel 45 degrees each. A quarter turn gives 0.5, so at that rate
        // half a turn would be full lock.
        wheel.TurnTo(centre + new Vector2(100f, 0f));
        g.Step(1);
        Assert.Equal(0.5f, g.Car.SteerInput, 2);
        wheel.OnPointerUp(new PointerEventData());
        // The wheel gets a second to spring back and must then rest at exactly zero, not merely
        // near it.
        g.Step(FlatGround.Fps);
        Assert.Equal(0f, g.Car.SteerInput);
    }

    [Theory]
    [InlineData("_ABS")]
    [InlineData("_TCS")]
    [InlineData("_ESP")]
    [InlineData("_SH")]
    public void DashboardAssistButtonsSwitchTheCarAndStoreOneOrZero(string key)
    {
        using var g = new FlatGround(withUi: true);
        g.Step(10);
        // Each key is paired with its button and a delegate that reads the car, so get() gives the
        // current state after every press rather than the one at the start.
        var (button, get) = key switch
        {
            "_ABS" => (g.Dashboard.AbsButton!, (Func<bool>)(() => g.Car.AbsEnabled)),
            "_TCS" => (g.Dashboard.TcsButton!, () => g.Car.TcsEnabled),
            "_ESP" => (g.Dashboard.EspButton!, () => g.Car.EspEnabled),
            _ => (g.Dashboard.SteeringHelperButton!, () => g.Car.SteeringHelperEnabled),
        };
        // No value is stored until a button is pressed; a car that merely starts must leave the
        // store alone.
        Assert.False(g.Host.Prefs.HasKey(key));
        button.Press();
        Assert.True(get());
        // The fallback of -1 tells a value that was never stored from a stored 0.
        Assert.Equal(1, g.Host.Prefs.GetInt(key, -1));
        button.Press();
        Assert.False(get());
        Assert.Equal(0, g.Host.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void DashboardControlTypeButtonCyclesAndStores()
    {
        // Starting at 2 puts the wrap within two presses: 2 goes to 3, and 3 goes back to 0.
        using var g = new FlatGround(withUi: true, prefs: p => p.SetInt("_Control", 2));
        g.Step(5);
        g.Dashboard.ControlTypeButton!.Press();
        Assert.Equal(MobileControlType.Joystick, g.Controls.ControlType);
        Assert.Equal(3, g.Host.Prefs.GetInt("_Control", -1));
        Assert.True(g.Controls.JoystickPanel!.ActiveSelf);
        g.Dashboard.ControlTypeButton.Press();
        Assert.Equal(MobileControlType.TouchButtons, g.Controls.ControlType);
        Assert.Equal(0, g.Host.Prefs.GetInt("_Control", -1));
        Assert.Equal("BUTTONS", g.Dashboard.ControlTypeText!.Value);
    }

    [Fact]
    public void DashboardShowsTheStoredChoicesFromTheStart()
    {
        using var g = new FlatGround(withUi: true, prefs: p => { p.SetInt("_Control", 2); p.SetInt("_AutoGear", 0); });
        // Read without a single step, so the texts must be filled when the scene starts and not
        // only after a press.
        Assert.Equal("WHEEL", g.Dashboard.ControlTypeText!.Value);
        Assert.Equal("MANUAL", g.Dashboard.GearboxText!.Value);
    }

    [Fact]
    public void ShiftButtonsChangeGearInManual()
    {
        using var g = new FlatGround(withUi: true, prefs: p => p.SetInt("_AutoGear", 0));
        g.Step(10);
        Assert.True(g.Controls.ShiftUpButton!.IsActiveAndEnabled);
        g.Controls.ShiftUpButton.Press();
        // A second is allowed for each shift to finish before the gear is read.
        g.Step(FlatGround.Fps);
        Assert.Equal(2, g.Car.CurrentGear);
        g.Controls.ShiftDownButton!.Press();
        g.Step(FlatGround.Fps);
        Assert.Equal(1, g.Car.CurrentGear);
    }

    [Fact]
    public void TiltSteeringHoldsWhileAPedalIsPressed()
    {
        using var g = new FlatGround(external: false, withUi: true, prefs: p => p.SetInt("_Control", 1));
        g.Host.Context.App.ScreenWidth = 1280;
        g.Host.InputDriver.Pointer = new Vector2(1280f, 400f);
        g.Step(2);
        Assert.Equal(1f, g.Car.SteerInput);
        g.Controls.TiltThrottleButton!.SetHeld(true);
        g.Host.InputDriver.Pointer = new Vector2(1200f, 80f); // the finger moved to the pedal
        g.Step(2);
        Assert.Equal(1f, g.Car.SteerInput);
        Assert.Equal(1f, g.Car.ThrottleInput);
    }

    /// <summary>
    /// A driving key takes the steering away from the tilt even if it does not steer: W and Space
    /// leave it at 0, A gives -1. The pointer stays where it was, so only a new movement may bring
    /// the tilt back.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 0f)]
    [InlineData(KeyCode.A, -1f)]
    [InlineData(KeyCode.Space, 0f)]
    public void A_driving_key_wins_over_tilt_until_the_pointer_moves_again(KeyCode key, float steerWithKey)
    {
        using var g = new FlatGround(external: false, withUi: true, prefs: p => p.SetInt("_Control", 1));
        g.Host.Context.App.ScreenWidth = 1280;
        // The pointer left well right of the centre.
        g.Host.InputDriver.Pointer = new Vector2(1100f, 400f);
        // At 1100 the tilt steers about 0.9 to the right, so a tilt that was still acting would
        // show clearly in the checks below.
        g.Step(2);
        Assert.True(g.Car.SteerInput > 0.5f);
        g.Host.InputDriver.Hold(key);
        g.Step(20);
        Assert.True(g.Controls.TiltGivenWayToKeys);
        Assert.Equal(steerWithKey, g.Car.SteerInput, 3);
        g.Host.InputDriver.Release(key);
        // After the key is released the steering must stay at 0 although the pointer is still far
        // to the right.
        g.Step(20);
        Assert.Equal(0f, g.Car.SteerInput, 3);
        // Moving the pointer hands the steering back to the tilt.
        g.Host.InputDriver.Pointer = new Vector2(1120f, 400f);
        // By the rate of the tilt test above, 1120 is 480 px right of the centre, three quarters
        // of the half width, which makes 0.9375.
        g.Step(2);
        Assert.False(g.Controls.TiltGivenWayToKeys);
        Assert.Equal(MobileControls.TiltFromPointer(1120f, 1280), g.Car.SteerInput, 3);
    }

    [Fact]
    public void DashboardGearboxButtonSwitchesAndStores()
    {
        using var g = new FlatGround(withUi: true);
        g.Step(10);
        g.Dashboard.GearboxButton!.Press();
        // Nothing is stepped between the press and the checks: car, store, panel and text all have
        // to change within the press itself.
        Assert.False(g.Car.AutomaticGear);
        Assert.Equal(0, g.Host.Prefs.GetInt("_AutoGear", -1));
        Assert.True(g.Controls.GearPanel!.ActiveSelf);
        Assert.Equal("MANUAL", g.Dashboard.GearboxText!.Value);
        g.Dashboard.GearboxButton.Press();
        Assert.True(g.Car.AutomaticGear);
        Assert.Equal(1, g.Host.Prefs.GetInt("_AutoGear", -1));
    }

    [Fact]
    public void DashboardShowsSpeedGearAndActingAssists()
    {
        using var g = new FlatGround(withUi: true, setUp: c => c.AbsEnabled = true);
        g.RunUpTo(60f);
        // One more frame lets the dashboard take up the speed the car has now.
        g.Step(1);
        Assert.Equal(((int)MathF.Round(g.Car.Speed)).ToString(), g.Dashboard.SpeedText!.Value);
        Assert.Equal(g.Car.CurrentGear.ToString(), g.Dashboard.GearText!.Value);
        Assert.True(g.Dashboard.RpmGauge!.FillAmount > 0f);
        // The lamp's colour is kept before braking, since the test asks only that it changes while
        // ABS acts, not to which colour.
        var idle = g.Dashboard.AbsLamp!.Color;
        g.Drive(0f, 1f, 0f, 0f);
        g.Step(5);
        Assert.True(g.Car.AbsActing);
        Assert.NotEqual(idle, g.Dashboard.AbsLamp.Color);
        VehicleSettings.Instance.SpeedUnit = SpeedUnit.Mph;
        g.Step(1);
        Assert.Equal("mph", g.Dashboard.UnitText!.Value);
        // The car's own speed stays in km/h and only the shown figure is converted: 50 km/h reads
        // as 31.
        Assert.Equal(g.Car.Speed * 0.62f, g.Dashboard.ShownSpeed, 2);
    }

    [Fact]
    public void DashboardDropsTheReadingOfACarThatIsGone()
    {
        using var g = new FlatGround(withUi: true);
        g.RunUpTo(40f);
        g.Step(1);
        Assert.True(g.Dashboard.ShownSpeed > 30f);
        EngineObject.Destroy(g.Car.GameObject);
        // The gauges must fall to zero once the car is gone, instead of staying at the last
        // reading above 30.
        g.Step(2);
        Assert.Equal(0f, g.Dashboard.ShownSpeed);
        Assert.Equal(0f, g.Dashboard.ShownRpm);
        Assert.Equal(0f, g.Dashboard.SpeedGauge!.FillAmount);
        Assert.Equal("0", g.Dashboard.SpeedText!.Value);
    }
}

/// <summary>
/// Checks KeyBindings against the store, where an action's key is kept as a number under "key." and
/// the action's name. Unless something valid is stored, throttle is UpArrow, brake DownArrow and
/// handbrake Space.
/// </summary>
public class KeyBindingTests
{
    [Fact]
    public void A_rebound_key_drives_is_stored_and_the_action_that_had_it_takes_the_old_one()
    {
        using var g = new FlatGround(external: false);
        Assert.True(KeyBindings.Set(DrivingAction.Throttle, KeyCode.I));
        Assert.Equal((int)KeyCode.I, g.Host.Prefs.GetInt("key.Throttle"));
        Assert.Equal(KeyCode.I, KeyBindings.Get(DrivingAction.Throttle));

        g.Host.InputDriver.Hold(KeyCode.UpArrow);
        g.Step(30);
        // Both limits are in km/h: below 1 the car counts as standing, above 5 as driven. The old
        // key is tried first, while the car is still at rest.
        Assert.True(g.Car.Speed < 1f, "the old key still drives");
        g.Host.InputDriver.Release(KeyCode.UpArrow);
        g.Host.InputDriver.Hold(KeyCode.I);
        g.Step(30);
        Assert.True(g.Car.Speed > 5f, "the new key does not drive");

        // Brake takes I: the throttle gets brake's old key.
        Assert.True(KeyBindings.Set(DrivingAction.Brake, KeyCode.I));
        Assert.Equal(KeyCode.DownArrow, KeyBindings.Get(DrivingAction.Throttle));
        KeyBindings.ResetAll();
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(DrivingAction.Throttle));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Backspace)]
    [InlineData(KeyCode.Tab)]
    [InlineData(KeyCode.F11)]
    public void Keys_the_menus_and_the_window_need_are_never_bound(KeyCode key)
    {
        using var g = new FlatGround();
        // A refused key returns false and leaves the action's present key in place.
        Assert.False(KeyBindings.Set(DrivingAction.Handbrake, key));
        Assert.Equal(KeyCode.Space, KeyBindings.Get(DrivingAction.Handbrake));
    }

    /// <summary>
    /// The store may hold any number, so the value is checked when it is read as well as when it is
    /// set. Escape is a real key but still gives the default, because it may not be bound.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(9999)]
    [InlineData((int)KeyCode.Escape)]
    public void A_stored_key_that_is_no_usable_key_reads_as_the_default(int stored)
    {
        using var g = new FlatGround(prefs: p => p.SetInt("key.Handbrake", stored));
        Assert.Equal(KeyCode.Space, KeyBindings.Get(DrivingAction.Handbrake));
    }

    [Fact]
    public void Driving_reads_the_stored_keys_once_and_again_only_after_the_store_changes()
    {
        using var g = new FlatGround(external: false);
        int reads = 0;
        // The hook is set once the scene is built, so only reads from here on count, and the
        // prefix leaves out other preferences.
        g.Host.Prefs.KeyUsed = k => { if (k.StartsWith(KeyBindings.StoredKeyPrefix, StringComparison.Ordinal)) reads++; };
        g.Host.InputDriver.Hold(KeyCode.W);
        g.Step(1);
        // The first frame may read each action's key once at most, or none if they have been read
        // already. The counter is then cleared, and thirty driving frames must not touch the store
        // for keys.
        Assert.InRange(reads, 0, KeyBindings.Actions.Count);
        reads = 0;
        g.Step(30);
        Assert.Equal(0, reads);
        Assert.True(g.Car.Speed > 5f);

        // A write straight into the store is seen at once, whoever makes it.
        g.Host.Prefs.SetInt("key.Throttle", (int)KeyCode.I);
        Assert.Equal(KeyCode.I, KeyBindings.Get(DrivingAction.Throttle));
        // So is a key the game takes for itself afterwards.
        VehicleSettings.Instance.GameKeys = new[] { KeyCode.I };
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(DrivingAction.Throttle));
    }

    [Fact]
    public void A_letter_of_wasd_bound_to_another_action_stops_driving()
    {
        using var g = new FlatGround(external: false);
        // W normally drives the car alongside the bound throttle key. Once bound to the handbrake
        // it must do only that, or one key would work both.
        KeyBindings.Set(DrivingAction.Handbrake, KeyCode.W);
        g.Host.InputDriver.Hold(KeyCode.W);
        g.Step(30);
        Assert.True(g.Car.Speed < 1f);
    }
}
