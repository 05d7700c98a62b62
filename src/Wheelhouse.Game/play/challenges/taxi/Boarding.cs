using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Content;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

/// <summary>
/// The taxi's boarding set-up on a car: "InteractionTrigger" (the boarding zone beside the
/// car's right side, with the <see cref="InteractiveObject"/>) and "SitStart" (the small
/// trigger by the right front door where the get-in animation begins). Offsets are measured
/// from the body's middle, <see cref="PivotHeight"/> above the car model's root on the ground.
/// </summary>
public static class Boarding
{
    public const string ZoneName = "InteractionTrigger";
    public const string DoorPointName = "SitStart";

    /// <summary>Height of the body's middle above the car's root.</summary>
    public const float PivotHeight = 0.92f;

    /// <summary>The door point's height below the body's middle, by suspension: both soft or both firm, or one of each.</summary>
    public static float DoorPointDrop(float front, float back) => (front < 0.22f) == (back < 0.22f) ? -0.92f : -0.9f;

    public static InteractiveObject Build(Transform vehicle, float front, float back)
    {
        // The triggers ride through the streets with the car: they meet passengers only.
        Passengers.SetUpLayers();
        var zone = new GameObject(ZoneName) { Layer = Passengers.BoardingLayer };
        zone.Transform.SetParent(vehicle, worldPositionStays: false);
        zone.Transform.LocalPosition = new Vector3(0f, PivotHeight, 0f);
        zone.Transform.LocalRotation = Quaternion.Identity;

        var doorPoint = new GameObject(DoorPointName) { Layer = Passengers.BoardingLayer };
        doorPoint.Transform.SetParent(vehicle, worldPositionStays: false);
        doorPoint.Transform.LocalPosition = new Vector3(1f, PivotHeight + DoorPointDrop(front, back), -0.5f);
        doorPoint.Transform.LocalRotation = Rotation3.Euler(0f, -36f, 0f);

        var reach = zone.AddComponent<BoxCollider>();
        reach.Center = new Vector3(4f, 0f, 0f);
        reach.Size = new Vector3(6f, 1f, 8f);
        reach.IsTrigger = true;

        var start = doorPoint.AddComponent<BoxCollider>();
        start.Center = new Vector3(0f, 0.5f, 0f);
        start.Size = new Vector3(0.2f, 1f, 0.2f);
        start.IsTrigger = true;

        var interactive = zone.AddComponent<InteractiveObject>();
        interactive.interactionStartCollider = start;
        interactive.frontLeftDoor = vehicle.GameObject.GetComponentInChildren<Animation>(includeInactive: true);
        return interactive;
    }
}
