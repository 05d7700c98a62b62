using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Keyboard and gamepad driving on the desktop. Arrows or WASD drive and steer, Space is the
/// handbrake; on a gamepad the left stick steers, the right trigger is the throttle, the left
/// trigger the brake and the south button the handbrake. The vehicle ramps the keys
/// (<see cref="KeyboardRamp"/>) before it combines them with the pad. Shifting and the view key
/// are read by the vehicle and the chase camera (see docs/controls.md).
/// </summary>
public static class DeviceDrivingInput
{
    public const KeyCode ShiftUpKey = KeyCode.LeftShift;
    public const KeyCode ShiftDownKey = KeyCode.LeftControl;
    public const KeyCode NeutralKey = KeyCode.N;
    public const KeyCode HighBeamKey = KeyCode.K;
    public const KeyCode CameraViewKey = KeyCode.C;
    public const KeyCode HandbrakeKey = KeyCode.Space;

    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.12f;

    /// <summary>The driving keys as they are now: pedals 0 or 1, steering -1, 0 or 1.</summary>
    public static void ReadKeys(out DrivingInput keys)
    {
        keys = default;
        var s = EngineContext.Current?.Input;
        if (s is null) return;
        keys.Throttle = s.GetKey(KeyCode.UpArrow) || s.GetKey(KeyCode.W) ? 1f : 0f;
        keys.Brake = s.GetKey(KeyCode.DownArrow) || s.GetKey(KeyCode.S) ? 1f : 0f;
        keys.Steer = (s.GetKey(KeyCode.RightArrow) || s.GetKey(KeyCode.D) ? 1f : 0f) - (s.GetKey(KeyCode.LeftArrow) || s.GetKey(KeyCode.A) ? 1f : 0f);
        keys.Handbrake = s.GetKey(HandbrakeKey) ? 1f : 0f;
    }

    /// <summary>True in the frame a driving key (pedals, steering, handbrake) goes down.</summary>
    public static bool AnyDrivingKeyDown()
    {
        var s = EngineContext.Current?.Input;
        if (s is null) return false;
        for (int i = 0; i < DrivingKeys.Length; i++)
            if (s.GetKeyDown(DrivingKeys[i])) return true;
        return false;
    }

    private static readonly KeyCode[] DrivingKeys =
    {
        KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S, KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D, HandbrakeKey,
    };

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
        return s is not null && (s.GetKeyDown(ShiftUpKey) || s.GetGamepadButtonDown(GamepadButton.RightShoulder));
    }

    public static bool ShiftDownPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (s.GetKeyDown(ShiftDownKey) || s.GetGamepadButtonDown(GamepadButton.LeftShoulder));
    }

    public static bool NeutralPressed() => EngineContext.Current?.Input.GetKeyDown(NeutralKey) == true;

    public static bool HighBeamPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (s.GetKeyDown(HighBeamKey) || s.GetGamepadButtonDown(GamepadButton.West));
    }

    public static bool CameraViewPressed()
    {
        var s = EngineContext.Current?.Input;
        return s is not null && (s.GetKeyDown(CameraViewKey) || s.GetGamepadButtonDown(GamepadButton.North));
    }

    private static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        return a < StickDeadZone ? 0f : MathF.Sign(v) * (a - StickDeadZone) / (1f - StickDeadZone);
    }
}
