/*
 * Holds scripted device state and copies it into the engine's InputState at each poll. Keys,
 * buttons, axes and pointer persist across frames until changed, while queued characters are
 * delivered once. A key held and released between two polls is never seen as pressed.
 */
using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>Scripted input for headless runs: what is set here is what the next frames see.</summary>
public sealed class HeadlessInput : IInputBackend
{
    private readonly HashSet<KeyCode> held = new();
    private readonly Queue<char> typing = new();
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private readonly HashSet<GamepadButton> padHeld = new();

    public Vector2 Pointer { get; set; }
    public bool PrimaryButton { get; set; }
    public bool GamepadConnected { get; set; }

    public void Hold(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);
    /// <summary>
    /// Leaves the pointer, the connected flag and characters still queued as they were.
    /// </summary>
    public void ReleaseAll() { held.Clear(); padHeld.Clear(); PrimaryButton = false; Array.Clear(axes); }
    public void Type(string text) { foreach (var ch in text) typing.Enqueue(ch); }
    /// <summary>
    /// Stored unclamped; InputState clamps it during the poll, so 3 reads back as 1.
    /// </summary>
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;
    public void HoldPad(GamepadButton b) => padHeld.Add(b);
    public void ReleasePad(GamepadButton b) => padHeld.Remove(b);

    public void Poll(InputState state)
    {
        // A released key is merely absent from the held set, so without this clearing it would
        // stay down.
        state.ReleaseAllKeys();
        foreach (var k in held) state.SetKey(k, true);
        state.SetPointer(Pointer);
        state.SetButton(0, PrimaryButton);
        state.GamepadConnected = GamepadConnected;
        for (int i = 0; i < axes.Length; i++) state.SetGamepadAxis((GamepadAxis)i, axes[i]);
        foreach (var b in padHeld) state.SetGamepadButton(b, true);
        while (typing.Count > 0) state.AddTypedCharacter(typing.Dequeue());
    }
}
