namespace Wheelhouse.Vehicle;

/// <summary>
/// The four driver assists of a car: their switches (off until the game turns them on),
/// their thresholds, and whether each acted lately. An assist "acts" when it changed a
/// brake, a drive torque, or the body's motion in the last <see cref="ActingHoldTime"/>
/// seconds, so a pulsing assist reads as steadily acting on the dashboard.
/// </summary>
public sealed class DriverAssists
{
    /// <summary>How long an assist still reads as acting after its last intervention.</summary>
    public const float ActingHoldTime = 0.15f;

    private float absTimer, tcsTimer, espTimer, shTimer;

    public bool Abs { get; set; }
    public bool Tcs { get; set; }
    public bool Esp { get; set; }
    public bool SteeringHelper { get; set; }

    /// <summary>Anti-lock: a braked wheel slipping more than this (slip ratio) is let go.</summary>
    public float AbsSlipThreshold { get; set; } = 0.09f;

    /// <summary>Traction control: a driven wheel spinning more than this (slip ratio) gets less torque.</summary>
    public float TcsSlipThreshold { get; set; } = 0.12f;

    /// <summary>Stability control: yaw-rate error (rad/s) beyond which a single wheel is braked.</summary>
    public float EspYawThreshold { get; set; } = 0.08f;

    /// <summary>Stability control brake torque per rad/s of yaw error, N·m.</summary>
    public float EspBrakeGain { get; set; } = 6000f;

    /// <summary>Steering helper: share of the sideways slide and of the excess yaw taken out per second.</summary>
    public float SteeringHelperStrength { get; set; } = 2.5f;

    public bool AbsActing => absTimer > 0f;
    public bool TcsActing => tcsTimer > 0f;
    public bool EspActing => espTimer > 0f;
    public bool SteeringHelperActing => shTimer > 0f;

    internal void MarkAbs() => absTimer = ActingHoldTime;
    internal void MarkTcs() => tcsTimer = ActingHoldTime;
    internal void MarkEsp() => espTimer = ActingHoldTime;
    internal void MarkSteeringHelper() => shTimer = ActingHoldTime;

    internal void Tick(float dt)
    {
        absTimer = MathF.Max(0f, absTimer - dt);
        tcsTimer = MathF.Max(0f, tcsTimer - dt);
        espTimer = MathF.Max(0f, espTimer - dt);
        shTimer = MathF.Max(0f, shTimer - dt);
        if (!Abs) absTimer = 0f;
        if (!Tcs) tcsTimer = 0f;
        if (!Esp) espTimer = 0f;
        if (!SteeringHelper) shTimer = 0f;
    }
}
