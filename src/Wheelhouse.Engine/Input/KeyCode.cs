namespace Wheelhouse.Engine;

/// <summary>Keys the game reads. Backends map their own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Home, End, PageUp, PageDown,
    Count,
}

/// <summary>Gamepad buttons, in the usual face-button layout.</summary>
public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Select, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>Gamepad axes, each -1 to 1 (triggers 0 to 1).</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; on the desktop the left mouse button is the finger.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase);
