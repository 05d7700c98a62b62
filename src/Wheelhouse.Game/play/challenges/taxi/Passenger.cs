using System.Collections;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Content;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>
/// The taxi challenge's rules, on the controller's object while the challenge runs: when the
/// car stands in reach of the passenger, the passenger boards (the driving controls wait until
/// they sit); when the car stands in the destination with the passenger seated, they get out
/// and the ride completes.
/// </summary>
public sealed class Passenger : Behaviour
{
    /// <summary>Below this speed (m/s) the car counts as standing.</summary>
    public const float StandingSpeed = 0.04f;

    public bool isGameEnd;
    public bool isPassengerOn;
    /// <summary>The passenger has sat down; only then does stopping in the destination let them out.</summary>
    public bool isSeated;
    public Rigidbody? carRigid;
    public Character? character;

    private readonly WaitUntil seatedWait = new(static () => Character.isInsideCar);
    private bool holdingControls;

    protected override void Start()
    {
        isGameEnd = false;
        isPassengerOn = false;
        isSeated = false;
        carRigid = VehicleScene.PlayerVehicle?.Rigidbody;
        character = FindObjectOfType<Character>();
    }

    protected override void Update()
    {
        if (isGameEnd || GameManager.InstanceFor(this) is not { } manager) return;
        float speed = carRigid.IsAlive() ? carRigid!.Velocity.Length() : 0f;
        if (manager.isInsideTrigger && !isPassengerOn && speed < StandingSpeed) PassengerGetIn();
        if (isPassengerOn && isSeated && manager.isInsideFinish && speed < StandingSpeed)
        {
            isGameEnd = true;
            PassengerGetOut();
            manager.CompleteChallenge();
        }
    }

    public void PassengerGetIn()
    {
        StartCoroutine(ToggleControl());
        isPassengerOn = true;
        if (!character.IsAlive()) return;
        var interaction = character!.interaction;
        // The car may have stopped in the very step the passenger came into reach, before the
        // interaction's own frame has found the nearest object: find it now, or boarding never starts.
        if (interaction.closestInteractiveObject is null && interaction.calculateClosest) interaction.CalculateClosestInteractiveObject();
        if (interaction.closestInteractiveObject is { } door) character.StartGoToInteraction(door);
    }

    /// <summary>Keeps the driving controls away until the passenger sits, then makes them a ghost to the car.</summary>
    public IEnumerator ToggleControl()
    {
        Hold();
        yield return seatedWait;
        Release();
        isSeated = true;
        if (character.IsAlive() && character!.BodyCollider is { } shape)
        {
            shape.IsTrigger = true;
            character.GameObject.Layer = Passengers.RidingLayer;
            shape.Enabled = false;
            // On board, the car's arrow is the passenger's place on the minimap.
            if (character.GetComponentInChildren<StayInside>() is { } icon) icon.GameObject.SetActive(false);
        }
        // Nothing needs the boarding triggers while the passenger rides: carried through the
        // streets they would only be tested against the city.
        if (character.IsAlive() && character!.interaction.currentInteractiveObject is { } door && door.IsAlive())
        {
            if (door.GetComponent<Collider>() is { } zone) zone.Enabled = false;
            if (door.interactionStartCollider.IsAlive()) door.interactionStartCollider!.Enabled = false;
        }
    }

    public void PassengerGetOut()
    {
        Hold();
        if (!character.IsAlive()) return;
        character!.GameObject.Layer = Passengers.Layer;
        if (character.BodyCollider is { } shape) shape.Enabled = true;
        if (character.GetComponentInChildren<StayInside>(includeInactive: true) is { } icon) icon.GameObject.SetActive(true);
        character.InterruptInteraction();
    }

    // Whatever ends the challenge takes this component away: the controls it holds come back then.
    protected override void OnDestroy() => Release();

    private void Hold()
    {
        holdingControls = true;
        DriverScreen.Hold(ControlHold.Boarding);
    }

    private void Release()
    {
        if (!holdingControls) return;
        holdingControls = false;
        DriverScreen.Release(ControlHold.Boarding);
    }
}
