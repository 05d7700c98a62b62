namespace Wheelhouse.Vehicle;

/// <summary>
/// Notices a car left on its roof or its side: once it has lain overturned (its up axis less than
/// <see cref="OverturnedUpY"/> against the world's up, a side leant on a fence included), nearly
/// still and with no driving input for <see cref="WaitSeconds"/>, it asks for the car to be set back
/// on its wheels. A car that rolls and lands on its wheels again, keeps sliding, or whose driver is
/// rocking it, is left alone.
/// </summary>
public sealed class RollOverRecovery
{
    /// <summary>Off by this switch, an overturned car stays where it lies.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The car's up axis, world-up component, under which it counts as overturned (about 60 degrees of lean).</summary>
    public float OverturnedUpY { get; set; } = 0.5f;

    /// <summary>Road speed under which an overturned car counts as lying still, km/h.</summary>
    public float StillSpeedKmh { get; set; } = 8f;

    /// <summary>How long the car must lie overturned and still before it is righted, seconds.</summary>
    public float WaitSeconds { get; set; } = 3f;

    /// <summary>Seconds the car has lain overturned and still so far.</summary>
    public float OverturnedTime { get; private set; }

    /// <summary>One physics step; true when the car should be righted now.</summary>
    public bool Tick(float dt, float upY, float speedKmh, bool noInput = true)
    {
        if (!Enabled || !(upY < OverturnedUpY) || !(speedKmh < StillSpeedKmh) || !noInput)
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
