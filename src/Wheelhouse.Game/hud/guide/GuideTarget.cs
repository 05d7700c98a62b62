using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Play.Challenges.Checkpoints;
using Wheelhouse.Game.Play.Challenges.Taxi;
using ZORNEX;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>
/// Where the running challenge wants the car next: the checkpoint gate shown now, the waiting
/// passenger, or (once they sit in the car) the destination. Barrels stand in view on their
/// ground and get no pointer. The pieces are looked up when missing, not every frame.
/// </summary>
public sealed class GuideTarget
{
    private CheckpointManager? gate;
    private Character.Character? passenger;
    private FinishTrigger? finish;

    public enum Goal { None, Gate, Passenger, Destination }

    /// <summary>The place to drive to now, or <see cref="Goal.None"/> when the challenge has none to point at.</summary>
    public Goal Find(GameManager manager, out Vector3 at)
    {
        at = default;
        if (manager.Phase != ChallengePhase.Running) return Goal.None;
        switch (manager.Running)
        {
            case CheckpointChallenge:
                if (!gate.IsAlive()) gate = EngineObject.FindObjectOfType<CheckpointManager>();
                if (gate is null) return Goal.None;
                at = gate.Transform.Position;
                return Goal.Gate;
            case TaxiChallenge when Character.Character.isInsideCar:
                if (!finish.IsAlive()) finish = EngineObject.FindObjectOfType<FinishTrigger>();
                if (finish is null) return Goal.None;
                at = finish.Transform.Position;
                return Goal.Destination;
            case TaxiChallenge:
                if (!passenger.IsAlive()) passenger = EngineObject.FindObjectOfType<Character.Character>();
                if (passenger is null) return Goal.None;
                at = passenger.Transform.Position;
                return Goal.Passenger;
            default:
                return Goal.None;
        }
    }
}
