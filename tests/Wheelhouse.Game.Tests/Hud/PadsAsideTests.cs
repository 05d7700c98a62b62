/*
 * Plays the lot from FreeHudTests in a 1280 by 720 window and switches between keys, gamepad and
 * pointer to see the on-screen pads go and return. Load stores a control type, opens the scene and
 * hands back the controls and the dashboard placement. The tests then put the pads away by key or
 * trigger, and where they bring them back they tap a screen point. Those points and the expected
 * corner are in pixels, so they hold only for this window size.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Hud;

/// <summary>
/// The desktop's rule for the on-screen pads: the keyboard or a gamepad puts them away and the
/// dashboard stands small in a corner; a press where they stand brings both back. The control
/// type and its stored setting never change on the way.
/// </summary>
public class PadsAsideTests : IDisposable
{
    /// <summary>
    /// Differs from the 90 of the other lot, though both numbers build the same scene.
    /// </summary>
    private const int Lot = 91;
    private readonly HeadlessHost host;

    public PadsAsideTests()
    {
        host = new HeadlessHost(r =>
        {
            GameScenes.Register(r);
            r.Register(Lot, "PadLot", _ => FreeHudTests.Build());
        }, Path.Combine(Path.GetTempPath(), $"wheelhouse-pads-{Guid.NewGuid():N}.prefs"));
        host.Context.App.ScreenWidth = 1280;
        host.Context.App.ScreenHeight = 720;
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    private (MobileControls controls, DashboardPlacement dash) Load(int storedControl = 0)
    {
        // Stored before the scene loads so that the controls come up with this type.
        PlayerPrefs.SetInt(StoredKeys.Control, storedControl);
        host.LoadScene(Lot);
        Assert.True(host.StepUntil(() => GameUIFree.instance is { IsInitialised: true }, 2f));
        host.StepFrames(2);
        var controls = EngineObject.FindObjectOfType<MobileControls>()!;
        var dash = EngineObject.FindObjectOfType<DashboardPlacement>()!;
        return (controls, dash);
    }

    private static Vector2 Centre(GameObject go) => go.RectTransform!.ScreenRect.Center;

    [Fact]
    public void Driving_by_keys_puts_the_pads_away_and_the_dashboard_in_the_corner_while_the_hud_buttons_stay()
    {
        var (controls, dash) = Load();
        var gas = controls.ThrottleButton!.GameObject;
        // Taken while the pads are still out; the dashboard is later compared with this full size.
        var fullRect = dash.GameObject.RectTransform!.ScreenRect;
        Assert.True(gas.ActiveInHierarchy);

        host.InputDriver.Hold(KeyCode.UpArrow);
        host.StepSeconds(1.5f);
        host.InputDriver.Release(KeyCode.UpArrow);
        host.StepFrames(1);

        Assert.True(controls.PadsHidden);
        Assert.False(gas.ActiveInHierarchy);
        Assert.False(controls.HandbrakeButton!.GameObject.ActiveInHierarchy);
        Assert.True(VehicleScene.PlayerVehicle!.Speed > 1f, "the keys drive");
        var small = dash.GameObject.RectTransform!.ScreenRect;
        Assert.True(dash.IsCompact);
        // Both sides must shrink below 70 percent, so a dashboard that only got narrower fails.
        Assert.True(small.Width < fullRect.Width * 0.7f && small.Height < fullRect.Height * 0.7f);
        // Screen y counts up from the bottom edge: the right side must end within 80 pixels of the
        // window's 1280, and the lower edge must start less than 40 up.
        Assert.True(small.XMax <= 1280 && small.XMax > 1200 && small.Y >= 0 && small.Y < 40, $"bottom-right corner: {small}");
        // What the mouse needs stays: the switches and pause answer clicks.
        host.Click("Canvas/Controls/BlinkLeft");
        Assert.True(GameUIFree.instance!.buttonPressedLeft);
        Assert.Equal(MobileControlType.TouchButtons, controls.ControlType);
    }

    [Fact]
    public void A_press_where_the_pads_stand_brings_them_back_and_they_drive_again()
    {
        var (controls, dash) = Load();
        var gas = controls.ThrottleButton!.GameObject;
        // The pad's place is noted before the key hides it, and the later tap and hold both aim
        // there.
        var gasAt = Centre(gas);
        host.PressKey(KeyCode.W);
        Assert.True(controls.PadsHidden);

        // A press on empty road in the middle does nothing to them.
        host.Tap(new Vector2(640, 420));
        Assert.True(controls.PadsHidden);

        host.Tap(gasAt);
        Assert.False(controls.PadsHidden);
        Assert.True(gas.ActiveInHierarchy);
        Assert.False(dash.IsCompact);
        host.StepFrames(1);
        // Half of the 1280 window is 640.
        Assert.True(Math.Abs(dash.GameObject.RectTransform!.ScreenRect.Center.X - 640) < 2f, "back at the bottom centre");

        // The tap only brought the pads back. Driving needs a held press, so the pointer is put on
        // the pad and the button kept down.
        host.InputDriver.Pointer = gasAt;
        host.InputDriver.PrimaryButton = true;
        host.StepSeconds(1.5f);
        Assert.True(controls.ThrottleButton.IsHeld);
        Assert.True(VehicleScene.PlayerVehicle!.Speed > 1f, "the pad drives");
        host.InputDriver.PrimaryButton = false;
    }

    [Fact]
    public void A_gamepad_puts_them_away_too_and_the_stored_control_type_stays()
    {
        var (controls, _) = Load(storedControl: 3);
        Assert.Equal(MobileControlType.Joystick, controls.ControlType);
        host.InputDriver.GamepadConnected = true;
        host.InputDriver.SetAxis(GamepadAxis.RightTrigger, 1f);
        host.StepFrames(3);
        // The trigger is let go before the check, so the pads must stay away without further
        // gamepad input.
        host.InputDriver.SetAxis(GamepadAxis.RightTrigger, 0f);
        Assert.True(controls.PadsHidden);
        Assert.False(controls.JoystickPanel!.ActiveInHierarchy);

        // The stick's rectangle is read while its panel is inactive, and a tap on that spot must
        // still count.
        host.Tap(Centre(controls.Joystick!.GameObject));
        Assert.False(controls.PadsHidden);
        Assert.True(controls.JoystickPanel.ActiveInHierarchy);
        Assert.False(controls.TouchButtonsPanel!.ActiveInHierarchy);
        Assert.Equal(MobileControlType.Joystick, controls.ControlType);
        // The 3 given to Load must survive both the hiding and the return.
        Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.Control, 0));
    }

    [Fact]
    public void Put_away_the_tilt_does_not_follow_the_pointer_until_a_press_brings_it_back()
    {
        var (controls, _) = Load(storedControl: 1);
        Assert.Equal(MobileControlType.Tilt, controls.ControlType);
        host.PressKey(KeyCode.W);
        Assert.True(controls.PadsHidden);
        // The mouse wanders to the far right: no steering while the pads are away.
        host.InputDriver.Pointer = new Vector2(1270, 400);
        host.StepSeconds(0.5f);
        // Starts from a cleared struct, so a steer of zero means Read added none.
        var input = default(DrivingInput);
        controls.Read(ref input);
        Assert.Equal(0f, input.Steer);

        // Right of the 640 centre, so once the tilt follows the pointer again it must steer to the
        // positive side.
        host.Tap(new Vector2(1000, 400));
        Assert.False(controls.PadsHidden);
        host.StepFrames(2);
        // Cleared again so that the steer below comes from this read alone.
        input = default;
        controls.Read(ref input);
        Assert.True(input.Steer > 0.5f, $"steer {input.Steer}");
    }
}
