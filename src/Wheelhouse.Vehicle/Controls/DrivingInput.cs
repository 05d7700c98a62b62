namespace Wheelhouse.Vehicle;

/// <summary>What the driver asks of the car this frame. Pedals 0 to 1, steering -1 (left) to 1 (right).</summary>
public struct DrivingInput
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public float Handbrake;

    public DrivingInput(float throttle, float brake, float steer, float handbrake)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }

    /// <summary>Adds another source: the stronger pedal wins, steering adds up, all clamped.</summary>
    public void Combine(in DrivingInput other)
    {
        // Clamped first: a NaN from one source would otherwise wipe out what the others ask.
        var o = other;
        o.Clamp();
        Throttle = MathF.Max(Throttle, o.Throttle);
        Brake = MathF.Max(Brake, o.Brake);
        Handbrake = MathF.Max(Handbrake, o.Handbrake);
        Steer += o.Steer;
        Clamp();
    }

    public void Clamp()
    {
        Throttle = Clamp01(Throttle);
        Brake = Clamp01(Brake);
        Handbrake = Clamp01(Handbrake);
        Steer = float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
