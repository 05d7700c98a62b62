namespace Wheelhouse.Vehicle;

/// <summary>The on-screen control types, numbered as the stored "_Control" key.</summary>
public enum MobileControlType
{
    TouchButtons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}
