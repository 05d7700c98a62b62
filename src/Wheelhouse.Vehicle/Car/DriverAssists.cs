using System.Numerics;
using Wheelhouse.Engine;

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

    /// <summary>Nothing acting: the switches stay as they are.</summary>
    public void Reset() => absTimer = tcsTimer = espTimer = shTimer = 0f;

    internal void MarkAbs() => absTimer = ActingHoldTime;
    internal void MarkTcs() => tcsTimer = ActingHoldTime;
    internal void MarkEsp() => espTimer = ActingHoldTime;
    internal void MarkSteeringHelper() => shTimer = ActingHoldTime;

    /// <summary>
    /// Stability control: when the car yaws faster or slower than the steering asks by more than
    /// the threshold, brake one wheel to turn it back: the outer front against oversteer, the
    /// inner rear against understeer. False (and no wheel) when it has nothing to do.
    /// </summary>
    /// <param name="wheel">Index 0 front left, 1 front right, 2 rear left, 3 rear right.</param>
    internal bool StabilityBrake(float yawRate, float desiredYaw, float maxTorque, out int wheel, out float torque)
    {
        wheel = -1;
        torque = 0f;
        float error = yawRate - desiredYaw;
        if (!Esp || MathF.Abs(error) <= EspYawThreshold) return false;
        bool oversteer = MathF.Abs(yawRate) > MathF.Abs(desiredYaw);
        bool left = error > 0f; // turning too far right: brake on the left
        wheel = (oversteer ? 0 : 2) + (left ? 0 : 1);
        torque = MathF.Min(maxTorque, (MathF.Abs(error) - EspYawThreshold) * EspBrakeGain);
        MarkEsp();
        return true;
    }

    /// <summary>Steering helper: takes out part of the sideways slide and of the yaw beyond what the wheel asks.</summary>
    internal void HelpSteer(Rigidbody rb, Vector3 forward, Vector3 right, Vector3 up, Vector3 velocity, float yawError, float dt)
    {
        if (!SteeringHelper) return;
        float lateral = Vector3.Dot(velocity, right);
        if (MathF.Abs(lateral) <= 0.05f && MathF.Abs(yawError) <= 0.02f) return;
        float k = MathF.Min(1f, SteeringHelperStrength * dt);
        float forwardMs = Vector3.Dot(velocity, forward);
        // Turn the velocity towards the heading without changing its size much.
        rb.AddForce(-right * (lateral * k), ForceMode.VelocityChange);
        rb.AddForce(forward * (MathF.Sign(forwardMs) * MathF.Abs(lateral) * k * 0.5f), ForceMode.VelocityChange);
        rb.AddTorque(-up * (yawError * k), ForceMode.VelocityChange);
        if (MathF.Abs(lateral) > 0.3f || MathF.Abs(yawError) > 0.05f) MarkSteeringHelper();
    }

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
