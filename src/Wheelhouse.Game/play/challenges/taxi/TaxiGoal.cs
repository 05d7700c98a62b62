using System.Numerics;
using Wheelhouse.Game.Autopilot;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

/// <summary>
/// The taxi ride: to the kerb beside the passenger, stop in the boarding zone and wait until
/// the passenger is seated, then to the destination and stop inside it.
/// </summary>
public sealed class TaxiGoal : DriverGoal
{
    private readonly Func<Vector3?> passenger;
    private readonly Func<bool> boarding;
    private readonly Func<bool> seated;
    private readonly Func<Vector3?> destination;
    private readonly Func<bool> done;

    /// <summary>Resting further than this from the place, m, the stop is made again.</summary>
    public const float MissedStop = 7f;

    /// <param name="boarding">True while the passenger walks to the car and gets in: the car waits where it stopped.</param>
    public TaxiGoal(Func<Vector3?> passenger, Func<bool> boarding, Func<bool> seated, Func<Vector3?> destination, Func<bool> done)
    {
        this.passenger = passenger;
        this.boarding = boarding;
        this.seated = seated;
        this.destination = destination;
        this.done = done;
    }

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (done()) return true;
        if (boarding() && !seated()) { driver.Hold(); return false; }
        var place = seated() ? destination() : passenger();
        if (place is not { } p) { driver.Hold(); return false; }
        driver.Follower.Cruise = PathFollower.StreetCruise;
        // A stop made too far off (pushed past, or the way ran out): come round and make it again.
        var off = driver.Position - p;
        off.Y = 0f;
        if (driver.Follower.AtStop && off.Length() > MissedStop) driver.Replan();
        driver.GoTo(p, stop: true);
        return false;
    }
}
