/*
 * Tells a wheel's axle and side from its corner.
 */
namespace Wheelhouse.Vehicle;

/// <summary>Where a wheel sits on the car.</summary>
public enum WheelPosition { FrontLeft, FrontRight, RearLeft, RearRight }

public static class WheelPositionExtensions
{
    public static bool IsFront(this WheelPosition p) => p is WheelPosition.FrontLeft or WheelPosition.FrontRight;
    /// <summary>
    /// Sets the sign of the camber roll; an undefined value counts as right.
    /// </summary>
    public static bool IsLeft(this WheelPosition p) => p is WheelPosition.FrontLeft or WheelPosition.RearLeft;
}
