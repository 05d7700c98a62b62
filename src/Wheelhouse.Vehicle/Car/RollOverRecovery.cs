namespace Wheelhouse.Vehicle;

/// <summary>
/// Notices a car left on its roof or its side: once it has lain overturned (its up axis less than
/// <see cref="OverturnedUpY"/> against the world's up) and nearly still for <see cref="WaitSeconds"/>,
/// it asks for the car to be set back on its wheels. A car that rolls and lands on its wheels again,
/// or keeps sliding, is left alone.
/// </summary>
public sealed class RollOverRecovery
{
    /// <summary>Off by this switch, an overturned car stays where it lies.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The car's up axis, world-up component, under which it counts as overturned (about 70 degrees of lean).</summary>
    public float OverturnedUpY { get; set; } = 0.35f;

    /// <summary>Road speed under which an overturned car counts as lying still, km/h.</summary>
    public float StillSpeedKmh { get; set; } = 8f;

    /// <summary>How long the car must lie overturned and still before it is righted, seconds.</summary>
    public float WaitSeconds { get; set; } = 2f;

    /// <summary>How far above where it lay the righted car is put down, metres.</summary>
    public float LiftHeight { get; set; } = 1.2f;

    /// <summary>Seconds the car has lain overturned and still so far.</summary>
    public float OverturnedTime { get; private set; }

    /// <summary>One physics step; true when the car should be righted now.</summary>
    public bool Tick(float dt, float upY, float speedKmh)
    {
        if (!Enabled || !(upY < OverturnedUpY) || !(speedKmh < StillSpeedKmh))
        {
            OverturnedTime = 0f;
            return false;
        }
        OverturnedTime += dt;
        if (OverturnedTime < WaitSeconds) return false;
        OverturnedTime = 0f;
        return true;
    }

    public void Reset() => OverturnedTime = 0f;
}
