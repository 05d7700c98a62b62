using Wheelhouse.Engine;
using Wheelhouse.Game.Extras;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The controls screen, from the settings and from the pause panel: every driving action with
/// its key, which the player rebinds by choosing it and pressing the new key (Escape or
/// Backspace leave the key as it was), and the keys that are fixed. The list is the one in
/// docs/controls.md.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    /// <summary>One text per <see cref="DrivingAction"/>, showing its key.</summary>
    public Text[] keyTexts = Array.Empty<Text>();

    private int capturing = -1;

    /// <summary>The fixed keys: the label's text key and the keys' text key.</summary>
    public static readonly (string Label, string Keys)[] FixedRows =
    [
        ("controls.pad", "controls.padKeys"),
        ("controls.switches", "controls.switchesKeys"),
        ("controls.autopilot", "controls.autopilotKeys"),
        ("controls.pause", "controls.pauseKeys"),
        ("controls.navigate", "controls.navigateKeys"),
        ("controls.choose", "controls.chooseKeys"),
        ("controls.back", "controls.backKeys"),
        ("controls.fullscreen", "controls.fullscreenKeys"),
        ("controls.swipe", "controls.swipeKeys"),
    ];

    /// <summary>The text key of an action's label.</summary>
    public static string LabelKey(DrivingAction action) => "controls." + action;

    /// <summary>True while the screen waits for the new key of an action.</summary>
    public bool Capturing => capturing >= 0;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => StopCapture();

    /// <summary>Waits for the next key, which becomes the action's.</summary>
    public void Rebind(int action)
    {
        if (action < 0 || action >= keyTexts.Length) return;
        StopCapture();
        capturing = action;
        keyTexts[action].Value = Localization.Get(DisplayTextKeys.PressKey);
        // The arrows are keys to bind now, not a way round the screen.
        EventSystem.Current.NavigationEnabled = false;
    }

    public void ResetKeys()
    {
        StopCapture();
        KeyBindings.ResetAll();
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (capturing < 0) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            StopCapture();
            Refresh();
            return;
        }
        for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
        {
            if (!Input.GetKeyDown(key) || KeyBindings.IsReserved(key)) continue;
            KeyBindings.Set((DrivingAction)capturing, key);
            StopCapture();
            Refresh();
            return;
        }
    }

    private void StopCapture()
    {
        if (capturing < 0) return;
        capturing = -1;
        if (EngineContext.Current is not null) EventSystem.Current.NavigationEnabled = true;
    }

    public void Refresh()
    {
        for (int i = 0; i < keyTexts.Length && i < KeyBindings.Actions.Count; i++)
            if (i != capturing) keyTexts[i].Value = KeyNames.Of(KeyBindings.Get((DrivingAction)i));
    }
}

/// <summary>How a key is written on the screen: in the current language where it has a name there ("keyName.Space"), else plainly.</summary>
public static class KeyNames
{
    public static string Of(KeyCode key)
        => Localization.TryGet("keyName." + key, out var local) ? local : Plain(key);

    private static string Plain(KeyCode key) => key switch
    {
        KeyCode.UpArrow => "Up arrow",
        KeyCode.DownArrow => "Down arrow",
        KeyCode.LeftArrow => "Left arrow",
        KeyCode.RightArrow => "Right arrow",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };
}
