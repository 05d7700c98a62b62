using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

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
    Map = 32,
}

/// <summary>What play asks of the scene's driving HUD: hold and give back its controls, show money gained.</summary>
public interface IDriverScreen
{
    void HoldControls(ControlHold holder);
    void ReleaseControls(ControlHold holder);
    void ShowMoneyGained();
}

/// <summary>
/// The driving HUD of the scene, as play reaches it without naming a HUD: each driving HUD
/// registers itself when it takes its scene's slot and leaves when it is destroyed.
/// </summary>
public static class DriverScreen
{
    private static IDriverScreen? current;

    public static IDriverScreen? Current => current is EngineObject o && o.IsAlive() ? current : null;

    public static void Register(IDriverScreen screen) => current = screen;

    public static void Unregister(IDriverScreen screen)
    {
        if (ReferenceEquals(current, screen)) current = null;
    }

    public static void Hold(ControlHold holder) => Current?.HoldControls(holder);

    public static void Release(ControlHold holder) => Current?.ReleaseControls(holder);

    public static void ShowMoneyGained() => Current?.ShowMoneyGained();
}
