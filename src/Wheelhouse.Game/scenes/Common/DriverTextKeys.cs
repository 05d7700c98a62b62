namespace Wheelhouse.Game.Scenes.Common;

/// <summary>Keys of the driving controls' and dashboard's texts in the localization tables.</summary>
public static class DriverTextKeys
{
    public const string Gas = "driveGas";
    public const string Brake = "driveBrake";
    public const string Handbrake = "driveHandbrake";
    public const string Rpm = "driveRpm";
}
