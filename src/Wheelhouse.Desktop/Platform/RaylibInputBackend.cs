/*
 * Copies the current raylib keyboard, mouse, typed text and gamepad readings into an InputState
 * handed in by the caller. Two static tables pair the engine's key and button names with raylib's,
 * and Poll walks them, so a key or button missing from its table is never reported. Poll writes
 * the gamepad last because it returns early when none is connected. The only memory kept between
 * polls is whether each trigger has been seen at rest, which decides how its raw value is scaled.
 */
using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;
using EGamepadAxis = Wheelhouse.Engine.GamepadAxis;
using EGamepadButton = Wheelhouse.Engine.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// Reads the keyboard, the mouse (the finger: left button, position from the bottom-left),
/// the wheel, typed characters (any Unicode letter) and the first gamepad. Stick Y axes
/// are turned so that pushing up is positive; triggers read 0 at rest to 1 pressed.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (KeyCode ours, KeyboardKey theirs)[] Keys = BuildKeys();

    /// <summary>
    /// Matched by position on the pad, not by printed label. raylib's LeftTrigger1 and
    /// RightTrigger1 are the shoulder buttons; the analog triggers are read as axes in Poll.
    /// </summary>
    private static readonly (EGamepadButton ours, RGamepadButton theirs)[] PadButtons =
    {
        (EGamepadButton.South, RGamepadButton.RightFaceDown),
        (EGamepadButton.East, RGamepadButton.RightFaceRight),
        (EGamepadButton.West, RGamepadButton.RightFaceLeft),
        (EGamepadButton.North, RGamepadButton.RightFaceUp),
        (EGamepadButton.LeftShoulder, RGamepadButton.LeftTrigger1),
        (EGamepadButton.RightShoulder, RGamepadButton.RightTrigger1),
        (EGamepadButton.Select, RGamepadButton.MiddleLeft),
        (EGamepadButton.Start, RGamepadButton.MiddleRight),
        (EGamepadButton.DpadUp, RGamepadButton.LeftFaceUp),
        (EGamepadButton.DpadDown, RGamepadButton.LeftFaceDown),
        (EGamepadButton.DpadLeft, RGamepadButton.LeftFaceLeft),
        (EGamepadButton.DpadRight, RGamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// The loops add an offset to the first member of a run, so letters, digits and F1 to F12 must
    /// be consecutive and in the same order in both enums. Keys without such a run are paired by
    /// hand.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        });
        return list.ToArray();
    }

    public void Poll(InputState state)
    {
        foreach (var (ours, theirs) in Keys) state.SetKey(ours, Raylib.IsKeyDown(theirs));

        var mouse = Raylib.GetMousePosition();
        // raylib measures Y down from the top, so it is flipped: in a window 720 high, a mouse Y
        // of 700 becomes 20.
        state.SetPointer(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        state.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.ScrollDelta = Raylib.GetMouseWheelMove();

        // Each call takes one code point off raylib's queue and 0 means it is empty, so looping
        // keeps every character typed since the last poll.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                if (!char.IsSurrogate((char)cp)) state.AddTypedCharacter((char)cp);
            }
            else if (cp <= 0x10FFFF)
            {
                // Beyond 16 bits a character needs two UTF-16 units, high surrogate first: U+1F600
                // gives v = 0xF600, then 0xD83D and 0xDE00.
                int v = cp - 0x10000;
                state.AddTypedCharacter((char)(0xD800 + (v >> 10)));
                state.AddTypedCharacter((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (!pad)
        {
            // Zeroes the axes and releases the buttons, so a pad unplugged mid-press does not
            // leave its last input in force.
            for (int i = 0; i < (int)EGamepadAxis.Count; i++) state.SetGamepadAxis((EGamepadAxis)i, 0f);
            foreach (var (ours, _) in PadButtons) state.SetGamepadButton(ours, false);
            return;
        }
        state.SetGamepadAxis(EGamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftX));
        state.SetGamepadAxis(EGamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftY));
        state.SetGamepadAxis(EGamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightX));
        state.SetGamepadAxis(EGamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightY));
        state.SetGamepadAxis(EGamepadAxis.LeftTrigger, Trigger(0, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftTrigger)));
        state.SetGamepadAxis(EGamepadAxis.RightTrigger, Trigger(1, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightTrigger)));
        foreach (var (ours, theirs) in PadButtons) state.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
    }

    /// <summary>
    /// Indexed by trigger, 0 left and 1 right; once set, an entry stays set.
    /// </summary>
    private readonly bool[] triggerRestSeen = new bool[2];

    /// <summary>
    /// Triggers report -1 at rest and 1 pressed, but 0 until first moved on some pads: read
    /// as half pressed, that would be a ghost throttle, so the scale applies once rest was seen.
    /// </summary>
    private float Trigger(int which, float raw)
    {
        if (raw <= -0.9f) triggerRestSeen[which] = true;
        // After rest was seen, -1 gives 0, 0 gives 0.5 and 1 gives 1. Before that, raw 0 stays 0
        // and negative values clamp to 0.
        return triggerRestSeen[which] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : Math.Clamp(raw, 0f, 1f);
    }
}
