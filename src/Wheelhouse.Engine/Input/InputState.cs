using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// What the input devices say this frame and said last frame. A backend writes the
/// current values in <see cref="IInputBackend.Poll"/>; the engine keeps the previous
/// frame's for the Down and Up edges. Screen positions are pixels from the bottom-left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)KeyCode.Count];
    private readonly bool[] previousKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] previousButtons = new bool[3];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] previousPad = new bool[(int)GamepadButton.Count];
    private readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    private readonly List<char> typed = new(16);
    private Vector2 previousPointer;
    private bool hadPointer;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    internal void BeginFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(buttons, previousButtons, buttons.Length);
        Array.Copy(pad, previousPad, pad.Length);
        typed.Clear();
        ScrollDelta = 0f;
    }

    internal void EndPoll()
    {
        PointerDelta = hadPointer ? PointerPosition - previousPointer : Vector2.Zero;
        previousPointer = PointerPosition;
        hadPointer = true;
    }

    /// <summary>Marks every key and gamepad button up; a backend then sets the held ones.</summary>
    public void ReleaseAllKeys()
    {
        Array.Clear(keys);
        Array.Clear(pad);
    }

    public void SetKey(KeyCode key, bool down) { if (key > KeyCode.None && key < KeyCode.Count) keys[(int)key] = down; }
    public void SetPointer(Vector2 position) => PointerPosition = position;
    public void SetButton(int button, bool down) { if ((uint)button < buttons.Length) buttons[button] = down; }
    public void SetGamepadButton(GamepadButton b, bool down) => pad[(int)b] = down;
    public void SetGamepadAxis(GamepadAxis a, float value) => padAxes[(int)a] = Math.Clamp(value, -1f, 1f);
    public void AddTypedCharacter(char c) => typed.Add(c);

    public bool GetKey(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && keys[(int)key];
    public bool GetKeyDown(KeyCode key) => GetKey(key) && !previousKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && !keys[(int)key] && previousKeys[(int)key];
    public bool GetButton(int b) => (uint)b < buttons.Length && buttons[b];
    public bool GetButtonDown(int b) => (uint)b < buttons.Length && buttons[b] && !previousButtons[b];
    public bool GetButtonUp(int b) => (uint)b < buttons.Length && !buttons[b] && previousButtons[b];
    public bool GetGamepadButton(GamepadButton b) => pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => pad[(int)b] && !previousPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => padAxes[(int)a];

    /// <summary>One touch while the left button is held, and in the frame it is released.</summary>
    public int TouchCount => buttons[0] || previousButtons[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase = GetButtonDown(0) ? TouchPhase.Began
            : GetButtonUp(0) ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }
}
