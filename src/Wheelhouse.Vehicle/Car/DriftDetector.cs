namespace Wheelhouse.Vehicle;

/// <summary>
/// Decides whether the car is drifting: the rear axle slides sideways at an angle of at least
/// <see cref="EnterAngle"/> degrees to the car's heading while the car moves at
/// <see cref="MinSpeedKmh"/> or more, with a rear wheel on the ground. Once drifting, the flag
/// holds until the angle falls under <see cref="ExitAngle"/> (or the speed or contact goes), so
/// a slide that wobbles around the threshold counts as one drift. Ordinary cornering slips the
/// rear by a few degrees only and never reaches the threshold. The speed floor (10 m/s) keeps
/// slow donuts from counting as drifts.
/// </summary>
public sealed class DriftDetector
{
    public float MinSpeedKmh { get; set; } = 36f;

    /// <summary>0.2 rad.</summary>
    public float EnterAngle { get; set; } = 0.2f * (180f / MathF.PI);
    public float ExitAngle { get; set; } = 8f;

    public bool Drifting { get; private set; }

    /// <summary>The rear axle's slip angle, degrees (0 rolling straight, 90 sliding sideways).</summary>
    public float SlipAngle { get; private set; }

    /// <param name="longitudinal">Rear-axle velocity along the car's heading, m/s.</param>
    /// <param name="lateral">Rear-axle velocity across it, m/s.</param>
    /// <param name="speedKmh">The car's road speed.</param>
    public bool Update(float longitudinal, float lateral, float speedKmh, bool rearGrounded)
    {
        // Sliding backwards counts the same as forwards: a reversing car rolling straight is not drifting.
        SlipAngle = MathF.Atan2(MathF.Abs(lateral), MathF.Abs(longitudinal)) * (180f / MathF.PI);
        if (!rearGrounded || speedKmh < MinSpeedKmh || !float.IsFinite(SlipAngle)) Drifting = false;
        else Drifting = SlipAngle >= (Drifting ? ExitAngle : EnterAngle);
        return Drifting;
    }

    public void Reset()
    {
        Drifting = false;
        SlipAngle = 0f;
    }
}
