using Wheelhouse.Engine;

namespace Wheelhouse.Game.Character;

/// <summary>
/// Something a figure can use (the car's door): the trigger volume on this object is the
/// reach, <see cref="interactionStartCollider"/>'s transform the exact spot where the get-in
/// animation begins, <see cref="frontLeftDoor"/> the door's own animation.
/// </summary>
public sealed class InteractiveObject : Behaviour
{
    public const string DoorInClip = "DoorIn";
    public const string DoorOutClip = "DoorOut";

    public Collider? interactionStartCollider;
    public Animation? frontLeftDoor;
    public string animatorTriggerStart = "GetInVehicleR";
    public string animatorTriggerInterrupt = "GetOutVehicle";
}
