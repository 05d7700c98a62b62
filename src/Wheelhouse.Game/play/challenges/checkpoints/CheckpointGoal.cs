using System.Numerics;
using Wheelhouse.Game.Autopilot;

namespace Wheelhouse.Game.Play.Challenges.Checkpoints;

/// <summary>
/// Pass the checkpoints in order by the roads: the gate shown now is the one to drive through;
/// a gate missed (the car ran past its lane's end) is come back to round the block.
/// </summary>
public sealed class CheckpointGoal : DriverGoal
{
    private readonly Func<Vector3?> gate;
    private readonly Func<bool> done;

    /// <param name="gate">The place of the gate to pass now; null when none is shown.</param>
    public CheckpointGoal(Func<Vector3?> gate, Func<bool> done)
    {
        this.gate = gate;
        this.done = done;
    }

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (done()) return true;
        if (gate() is not { } g) return false;
        driver.Follower.Cruise = PathFollower.StreetCruise;
        if (driver.Follower.Arrived) driver.Replan();
        driver.GoTo(g, stop: false);
        return false;
    }
}
