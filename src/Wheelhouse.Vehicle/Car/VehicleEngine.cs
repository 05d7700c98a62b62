namespace Wheelhouse.Vehicle;

/// <summary>
/// The engine: its speed and the torque it gives. With the clutch in, the wheels set the engine
/// speed (pulling away, the clutch slips so the engine stays above idle); with the clutch out
/// (neutral, or during a gear change) it revs freely towards what the throttle asks. Torque
/// comes from the curve, times the throttle, and is cut at the rev limit.
/// </summary>
public sealed class VehicleEngine
{
    public TorqueCurve TorqueCurve { get; set; } = TorqueCurve.Default();
    public float IdleRpm { get; set; } = 900f;
    public float MaxRpm { get; set; } = 7000f;

    /// <summary>Engine speed above idle that a slipping clutch holds at full throttle when pulling away.</summary>
    public float LaunchRpm { get; set; } = 1800f;

    public float Rpm { get; private set; } = 900f;

    /// <summary>Back at idle, as an engine just started.</summary>
    public void ResetToIdle() => Rpm = IdleRpm;

    /// <summary>Moves the engine speed on by one step.</summary>
    public void Step(float dt, float throttle, bool clutchEngaged, float rpmFromWheels)
    {
        float rpm = Rpm < IdleRpm ? IdleRpm : Rpm;
        if (!clutchEngaged)
        {
            float free = IdleRpm + throttle * (MaxRpm - IdleRpm);
            rpm = MoveTowards(rpm, free, (free > rpm ? 9000f : 4000f) * dt);
        }
        else
        {
            float target = MathF.Max(rpmFromWheels, IdleRpm + throttle * LaunchRpm);
            rpm = MoveTowards(rpm, target, 20000f * dt);
        }
        Rpm = Math.Clamp(rpm, IdleRpm, MaxRpm + 200f);
    }

    /// <summary>Torque at the crankshaft for a throttle, N·m (0 at the limiter).</summary>
    public float Torque(float throttle) => Rpm >= MaxRpm ? 0f : TorqueCurve.Evaluate(Rpm) * throttle;

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
