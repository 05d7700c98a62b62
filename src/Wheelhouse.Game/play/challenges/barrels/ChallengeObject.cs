using Wheelhouse.Engine;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Barrels;

/// <summary>A barrel of the barrel challenge: the first hit by the player's car counts once.</summary>
public sealed class ChallengeObject : Behaviour
{
    // True from the start so that a hit in the first physics step after placing counts.
    public bool once = true;

    // Each showing is a fresh barrel: kept barrels come back for the next challenge.
    protected override void OnEnable() => once = true;

    public override void OnCollisionEnter(Collision collision)
    {
        // Every collider of the car reports its own contact: the first one counts, the rest find the barrel spent.
        if (!once || !collision.GameObject.CompareTag("Player") || GameManager.instance is not { } manager) return;
        once = false;
        manager.CurrentCount = manager.CurrentCount + 1;
    }
}
