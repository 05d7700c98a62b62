namespace Wheelhouse.Vehicle;

/// <summary>
/// Listens to, or stands in for, the driver of one car once per physics step: a recorder keeps
/// what the driver asked, a replay hands back what was kept. Set on <see cref="VehicleController.Tape"/>.
/// </summary>
public interface IDriverTape
{
    /// <summary>True while the tape drives the car: the car reads no keys, pad, on-screen or scripted control.</summary>
    bool Drives { get; }

    /// <summary>
    /// Called at the start of every physics step of the car. Recording: <paramref name="input"/>
    /// and <paramref name="actions"/> hold what the driver asked and did since the last step.
    /// Driving: fill both in; the car carries out the actions first.
    /// </summary>
    void Step(VehicleController car, ref DrivingInput input, ref DriverActions actions);
}

/// <summary>What the driver did between two physics steps beside the pedals and the wheel.</summary>
[Flags]
public enum DriverActions : byte
{
    None = 0,
    ShiftUp = 1,
    ShiftDown = 2,
    Neutral = 4,
    Reset = 8,
    HighBeam = 16,
}
