using System.Numerics;
using Wheelhouse.Game.Autopilot;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

/// <summary>
/// The taxi ride: to the kerb beside the passenger, stop in the boarding zone and wait until
/// the passenger is seated, then to the destination and stop inside it.
/// </summary>
public sealed class TaxiGoal : DriverGoal
{
    private readonly Func<Vector3?> next;
    private readonly Func<bool> boarding;
    private readonly Func<bool> seated;
    private readonly Func<bool> done;

    /// <summary>Resting further than this from the place, m, the stop is made again.</summary>
    public const float MissedStop = 7f;

    /// <param name="next">The passenger's place, then the destination's once they are seated.</param>
    /// <param name="boarding">True while the passenger walks to the car and gets in: the car waits where it stopped.</param>
    public TaxiGoal(Func<Vector3?> next, Func<bool> boarding, Func<bool> seated, Func<bool> done)
    {
        this.next = next;
        this.boarding = boarding;
        this.seated = seated;
        this.done = done;
    }

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (done()) return true;
        if (boarding() && !seated()) { driver.Hold(); return false; }
        if (next() is not { } p) { driver.Hold(); return false; }
        driver.Follower.Cruise = PathFollower.StreetCruise;
        // A stop made too far off (pushed past, or the way ran out): come round and make it again.
        var off = driver.Position - p;
        off.Y = 0f;
        if (driver.Follower.AtStop && off.Length() > MissedStop) driver.Replan();
        driver.GoTo(p, stop: true);
        return false;
    }
}
