using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Keyboard and gamepad driving on the desktop. Arrows or WASD drive and steer, Space is the
/// handbrake; on a gamepad the left stick steers, the right trigger is the throttle, the left
/// trigger the brake and the south button the handbrake. The vehicle ramps the keys
/// (<see cref="KeyboardRamp"/>) before it combines them with the pad. Shifting and the view key
/// are read by the vehicle and the chase camera (see docs/controls.md). The keys are the
/// player's <see cref="KeyBindings"/>; the constants are their defaults.
/// </summary>
public static class DeviceDrivingInput
{
    public const KeyCode ShiftUpKey = KeyCode.LeftShift;
    public const KeyCode ShiftDownKey = KeyCode.LeftControl;
    public const KeyCode NeutralKey = KeyCode.N;
    public const KeyCode HighBeamKey = KeyCode.K;
    public const KeyCode CameraViewKey = KeyCode.C;
    public const KeyCode HandbrakeKey = KeyCode.Space;
    public const KeyCode LookBackKey = KeyCode.B;
    public const KeyCode ResetCarKey = KeyCode.R;
    public const GamepadButton ResetCarButton = GamepadButton.Select;

    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.12f;

    /// <summary>The driving keys as they are now: pedals 0 or 1, steering -1, 0 or 1.</summary>
    public static void ReadKeys(out DrivingInput keys)
    {
        keys = default;
        var s = EngineContext.Current?.Input;
        if (s is null) return;
        keys.Throttle = KeyBindings.Held(s, DrivingAction.Throttle) ? 1f : 0f;
        keys.Brake = KeyBindings.Held(s, DrivingAction.Brake) ? 1f : 0f;
        keys.Steer = (KeyBindings.Held(s, DrivingAction.SteerRight) ? 1f : 0f) - (KeyBindings.Held(s, DrivingAction.SteerLeft) ? 1f : 0f);
        keys.Handbrake = KeyBindings.Held(s, DrivingAction.Handbrake) ? 1f : 0f;
    }

    /// <summary>True in the frame a driving key (pedals, steering, handbrake) goes down.</summary>
    public static bool AnyDrivingKeyDown()
    {
        var s = EngineContext.Current?.Input;
        if (s is null) return false;
        for (var a = DrivingAction.Throttle; a <= DrivingAction.Handbrake; a++)
            if (KeyBindings.Pressed(s, a)) return true;
        return false;
    }

    /// <summary>True while gamepad 0 drives: a trigger or the left stick past its dead zone, or the handbrake button.</summary>
    public static bool AnyPadDriving()
    {
        var s = EngineContext.Current?.Input;
        if (s is null || !s.GamepadConnected) return false;
        return s.GetGamepadAxis(GamepadAxis.RightTrigger) > StickDeadZone || s.GetGamepadAxis(GamepadAxis.LeftTrigger) > StickDeadZone
            || MathF.Abs(s.GetGamepadAxis(GamepadAxis.LeftX)) > StickDeadZone || s.GetGamepadButton(GamepadButton.South);
    }

    /// <summary>Adds gamepad 0 (when connected): triggers, the left stick past its dead zone, the south button.</summary>
    public static void ReadGamepad(ref DrivingInput input)
    {
        var s = EngineContext.Current?.Input;
        if (s is null || !s.GamepadConnected) return;
        var pad = new DrivingInput
        {
            Throttle = s.GetGamepadAxis(GamepadAxis.RightTrigger),
            Brake = s.GetGamepadAxis(GamepadAxis.LeftTrigger),
            Steer = DeadZone(s.GetGamepadAxis(GamepadAxis.LeftX)),
            Handbrake = s.GetGamepadButton(GamepadButton.South) ? 1f : 0f,
        };
        input.Combine(pad);
    }

    public static bool ShiftUpPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (KeyBindings.Pressed(s, DrivingAction.ShiftUp) || s.GetGamepadButtonDown(GamepadButton.RightShoulder));
    }

    public static bool ShiftDownPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (KeyBindings.Pressed(s, DrivingAction.ShiftDown) || s.GetGamepadButtonDown(GamepadButton.LeftShoulder));
    }

    public static bool NeutralPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && KeyBindings.Pressed(s, DrivingAction.Neutral);
    }

    public static bool HighBeamPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (KeyBindings.Pressed(s, DrivingAction.HighBeam) || s.GetGamepadButtonDown(GamepadButton.West));
    }

    public static bool CameraViewPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (KeyBindings.Pressed(s, DrivingAction.CameraView) || s.GetGamepadButtonDown(GamepadButton.North));
    }

    /// <summary>True in the frame the reset key or the pad's select button went down.</summary>
    public static bool ResetCarPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (KeyBindings.Pressed(s, DrivingAction.ResetCar) || s.GetGamepadButtonDown(ResetCarButton));
    }

    /// <summary>True while the look-back key (or the pad's right stick pushed down) is held.</summary>
    public static bool LookBackHeld()
    {
        var s = EngineContext.Current?.Input;
        if (s is null) return false;
        return KeyBindings.Held(s, DrivingAction.LookBack) || (s.GamepadConnected && s.GetGamepadAxis(GamepadAxis.RightY) < -0.6f);
    }

    private static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        return a < StickDeadZone ? 0f : MathF.Sign(v) * (a - StickDeadZone) / (1f - StickDeadZone);
    }
}
