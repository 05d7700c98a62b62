using Wheelhouse.Engine;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The HUD of the driving scenes without challenges: the shared driver controls and pause
/// menu and the money label; the car stays where the scene put it, and the back key pauses
/// whenever it is not already paused by it.
/// </summary>
public sealed class GameUIFree : DriverHud<GameUIFree>
{
}
