using Wheelhouse.Engine;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

/// <summary>The taxi destination's zone: tells the controller whether the car is inside it.</summary>
public sealed class FinishTrigger : Behaviour
{
    // The car enters with several colliders; it is outside only when the last has left.
    private int carCollidersInside;

    // Hidden with the car inside, it hears no exit: the next showing starts with the car outside.
    protected override void OnDisable() => carCollidersInside = 0;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        carCollidersInside++;
        if (GameManager.InstanceFor(this) is { } manager) manager.isInsideFinish = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || carCollidersInside == 0) return;
        if (--carCollidersInside > 0) return;
        if (GameManager.InstanceFor(this) is { } manager) manager.isInsideFinish = false;
    }
}
