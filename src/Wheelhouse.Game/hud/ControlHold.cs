using Wheelhouse.Engine;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// What is keeping the on-screen driving controls away. The controls show only while
/// nothing holds them, so one holder letting go never brings them back under another.
/// </summary>
[Flags]
public enum ControlHold
{
    None = 0,
    Pause = 1,
    Countdown = 2,
    Result = 4,
    Wash = 8,
    Boarding = 16,
}

/// <summary>A HUD whose on-screen controls others can take away and give back.</summary>
public interface IControlHolder
{
    void HoldControls(ControlHold holder);
    void ReleaseControls(ControlHold holder);
}

/// <summary>Holds and releases the controls of whichever driving HUD the scene has.</summary>
public static class HudControls
{
    public static IControlHolder? Current
        => GameUI.instance.IsAlive() ? GameUI.instance : GameUIFree.instance.IsAlive() ? GameUIFree.instance : null;

    public static void Hold(ControlHold holder) => Current?.HoldControls(holder);

    public static void Release(ControlHold holder) => Current?.ReleaseControls(holder);
}
