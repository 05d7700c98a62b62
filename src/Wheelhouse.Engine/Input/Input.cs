using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Input for game code. The mouse is the finger (left button = one touch, drags are
/// swipes) and Escape is the back key.
/// </summary>
public static class Input
{
    /// <summary>Pointer-motion axes scale pixels the way a mouse axis usually does.</summary>
    public const float PointerAxisSensitivity = 0.1f;

    private static InputState State => EngineContext.Require().Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetButtonUp(button);

    /// <summary>Pointer position in pixels from the bottom-left of the window.</summary>
    public static Vector2 MousePosition => State.PointerPosition;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public static bool BackKeyDown => State.GetKeyDown(KeyCode.Escape);

    public static bool GamepadConnected => State.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => State.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => State.GetGamepadButtonDown(b);
    public static float GetGamepadAxis(GamepadAxis a) => State.GetGamepadAxis(a);

    /// <summary>
    /// Named axes: "Mouse X" and "Mouse Y" (pointer motion this frame), "Horizontal" and
    /// "Vertical" (arrows or WASD, -1 to 1), "Mouse ScrollWheel".
    /// </summary>
    public static float GetAxis(string name)
    {
        var s = State;
        switch (name)
        {
            case "Mouse X": return s.PointerDelta.X * PointerAxisSensitivity;
            case "Mouse Y": return s.PointerDelta.Y * PointerAxisSensitivity;
            case "Mouse ScrollWheel": return s.ScrollDelta;
            case "Horizontal":
                return Axis(s.GetKey(KeyCode.RightArrow) || s.GetKey(KeyCode.D), s.GetKey(KeyCode.LeftArrow) || s.GetKey(KeyCode.A));
            case "Vertical":
                return Axis(s.GetKey(KeyCode.UpArrow) || s.GetKey(KeyCode.W), s.GetKey(KeyCode.DownArrow) || s.GetKey(KeyCode.S));
            default: return 0f;
        }
    }

    public static IReadOnlyList<char> TypedCharacters => State.TypedCharacters;

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
