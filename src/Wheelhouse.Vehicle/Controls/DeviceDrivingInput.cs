using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Keyboard and gamepad driving on the desktop. Arrows or WASD drive and steer, Space is the
/// handbrake; on a gamepad the left stick steers, the right trigger is the throttle, the left
/// trigger the brake and the south button the handbrake. Shifting and the view key are read
/// by the vehicle and the chase camera (see docs/controls.md).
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

    public static void Read(ref DrivingInput input)
    {
        var s = EngineContext.Current?.Input;
        if (s is null) return;
        var mine = new DrivingInput
        {
            Throttle = s.GetKey(KeyCode.UpArrow) || s.GetKey(KeyCode.W) ? 1f : 0f,
            Brake = s.GetKey(KeyCode.DownArrow) || s.GetKey(KeyCode.S) ? 1f : 0f,
            Steer = (s.GetKey(KeyCode.RightArrow) || s.GetKey(KeyCode.D) ? 1f : 0f) - (s.GetKey(KeyCode.LeftArrow) || s.GetKey(KeyCode.A) ? 1f : 0f),
            Handbrake = s.GetKey(HandbrakeKey) ? 1f : 0f,
        };
        if (s.GamepadConnected)
        {
            var pad = new DrivingInput
            {
                Throttle = s.GetGamepadAxis(GamepadAxis.RightTrigger),
                Brake = s.GetGamepadAxis(GamepadAxis.LeftTrigger),
                Steer = DeadZone(s.GetGamepadAxis(GamepadAxis.LeftX)),
                Handbrake = s.GetGamepadButton(GamepadButton.South) ? 1f : 0f,
            };
            mine.Combine(pad);
        }
        input.Combine(mine);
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
