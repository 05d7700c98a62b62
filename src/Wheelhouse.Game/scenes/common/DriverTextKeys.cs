/*
 * Lookup keys that DriverUi.Style passes to Localization.Get when it captions the pedals, the rev
 * gauge, the control types and the automatic and manual labels; each value must match its entry in
 * the tables.
 */
namespace Wheelhouse.Game.Scenes.Common;

/// <summary>Keys of the driving controls' and dashboard's texts in the localization tables.</summary>
public static class DriverTextKeys
{
    public const string Gas = "driveGas";
    public const string Brake = "driveBrake";
    public const string Handbrake = "driveHandbrake";
    public const string Rpm = "driveRpm";
    public const string ControlButtons = "driveButtons";
    public const string ControlTilt = "driveTilt";
    public const string ControlWheel = "driveWheel";
    public const string ControlStick = "driveStick";
    public const string Automatic = "driveAuto";
    public const string Manual = "driveManual";
}
