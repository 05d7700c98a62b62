using Wheelhouse.Engine;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

/// <summary>
/// On the player's car: running the passenger over fails the taxi challenge. A car creeping
/// or standing (the passenger brushing it on the way to the door, which stands a hand's
/// breadth off the body) is no hit.
/// </summary>
public sealed class CarCollision : Behaviour
{
    /// <summary>The car's own speed (m/s) from which touching the passenger counts as running them over.</summary>
    public const float HitSpeed = 1.5f;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("character")) return;
        var body = GetComponent<Rigidbody>();
        if (body is not null && body.Velocity.Length() < HitSpeed) return;
        if (GameManager.InstanceFor(this) is not { } manager) return;
        manager.isHitCharacter = true;
        manager.FailedChallenge();
    }
}
