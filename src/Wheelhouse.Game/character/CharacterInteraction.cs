/*
 * Runs one use of a car door as a sequence of flags spread over frames. Trigger callbacks collect
 * reachable objects, and StartGoToInteraction either begins at once or sends the figure walking
 * until its start volume reports contact. StartPrepareToInteraction then takes the body from
 * physics, starts both animations and asks Update for the coroutine that draws the model into
 * place. The animation events relayed by AnimatorMovement finish each half: StartInteraction
 * permits leaving, and after InterruptInteraction, RetrieveControlToCharacter returns the figure
 * to physics.
 */
using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using ZORNEX;

namespace Wheelhouse.Game.Character;

/// <summary>
/// Gets the figure into the car and out again: keeps the interactive objects in reach and
/// the nearest of them, walks the figure to the object's start point, hands the model to
/// the get-in animation with the door's, and gives the figure back to physics after getting
/// out. Plays the hit reaction once when the car has hit it.
/// </summary>
public sealed class CharacterInteraction : Behaviour
{
    public const string HitTrigger = "Hit";

    /// <summary>
    /// Assigned by Character.Awake; the methods here use it without a null check.
    /// </summary>
    public Character character = null!;
    public float characterLerpTime = 0.5f;
    public InteractiveObject? closestInteractiveObject;
    public InteractiveObject? currentInteractiveObject;
    public List<InteractiveObject> availableInteractiveObjects = new(2);
    /// <summary>
    /// True while the body touches the start volume of the current object, which lets a command
    /// skip the walk.
    /// </summary>
    public bool isSmallTriggerReached;
    public bool isGoingToInteraction;
    /// <summary>
    /// This and the next flag latch the preparation: while either is set, the repeated trigger
    /// callbacks cannot begin it again. StartInteraction clears both.
    /// </summary>
    public bool lerpCharacterLocationSetFromButton;
    public bool lerpCharacterLocationSetFromTrigger;
    public bool canGiveCommandStart = true;
    public bool canGiveCommandInterrupt;
    public bool isInteracting;
    /// <summary>
    /// Off from the command until control is retrieved, so the search cannot clear
    /// currentInteractiveObject in the middle of an interaction.
    /// </summary>
    public bool calculateClosest = true;
    public bool startLerpCharacterLocationTrigger;
    public bool playOnce = true;

    protected override void Start()
    {
        if (Manager is { } m) m.isInsideTrigger = false;
    }

    private GameManager? Manager => GameManager.InstanceFor(this);

    public override void OnTriggerEnter(Collider other) => Reach(other);

    /// <summary>
    /// Stay matters as well as enter: a figure already standing in the start volume when the
    /// command arrives gets no new enter, and the next stay begins the preparation.
    /// </summary>
    public override void OnTriggerStay(Collider other) => Reach(other);

    private void Reach(Collider volume)
    {
        if (volume.GameObject.GetComponent<InteractiveObject>() is { } found && !availableInteractiveObjects.Contains(found))
        {
            availableInteractiveObjects.Add(found);
            if (Manager is { } m) m.isInsideTrigger = true;
        }
        if (currentInteractiveObject.IsAlive() && ReferenceEquals(volume, currentInteractiveObject!.interactionStartCollider))
        {
            if (isGoingToInteraction && !lerpCharacterLocationSetFromTrigger && !lerpCharacterLocationSetFromButton)
            {
                lerpCharacterLocationSetFromTrigger = true;
                StartPrepareToInteraction();
            }
            isSmallTriggerReached = true;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        // Remove returns false for an object that was not listed, and the manager's flag is then
        // left as it is.
        if (other.GameObject.GetComponent<InteractiveObject>() is { } found && availableInteractiveObjects.Remove(found))
            if (Manager is { } m) m.isInsideTrigger = false;
        if (currentInteractiveObject.IsAlive() && ReferenceEquals(other, currentInteractiveObject!.interactionStartCollider))
            isSmallTriggerReached = false;
    }

    protected override void Update()
    {
        if (calculateClosest) CalculateClosestInteractiveObject();
        // Walking to the door: the door point is followed if the car has moved since, or the
        // figure would stand walking on the spot where the door was.
        if (isGoingToInteraction && !character.canControl && character.followPhysics
            && currentInteractiveObject.IsAlive() && currentInteractiveObject!.interactionStartCollider is { } door && door.IsAlive())
            character.moveTarget.Position = door.Transform.Position;
        // The request is cleared before the checks, so it starts at most one coroutine and is
        // dropped if the start point or the model is gone.
        if (startLerpCharacterLocationTrigger)
        {
            startLerpCharacterLocationTrigger = false;
            if (currentInteractiveObject?.interactionStartCollider is { } start && start.IsAlive() && character.animator.IsAlive())
                StartCoroutine(LerpCharacterLocation(character.animator.Transform, start.Transform, characterLerpTime));
        }
        // Used up by the first hit even when there is no live animator to play it.
        if (playOnce && Manager is { isHitCharacter: true })
        {
            if (character.animator.IsAlive()) character.animator.SetTrigger(HitTrigger);
            playOnce = false;
        }
    }

    /// <summary>The nearest object in reach; of two equally near the earlier listed wins. Objects gone meanwhile are dropped.</summary>
    public void CalculateClosestInteractiveObject()
    {
        // Dead entries go first, because the search below reads the position of everything left
        // and takes index 0 as its first candidate.
        availableInteractiveObjects.RemoveAll(static o => !o.IsAlive());
        if (availableInteractiveObjects.Count == 0)
        {
            closestInteractiveObject = null;
            currentInteractiveObject = null;
            return;
        }
        var from = Transform.Position;
        var best = availableInteractiveObjects[0];
        float bestDistance = Vector3.Distance(from, best.Transform.Position);
        for (int i = 1; i < availableInteractiveObjects.Count; i++)
        {
            var o = availableInteractiveObjects[i];
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }
        closestInteractiveObject = best;
    }

    public void StartGoToInteraction(InteractiveObject interactiveObject)
    {
        GameUI.InstanceFor(this)?.minimapUI?.SetActive(true);
        if (isSmallTriggerReached)
        {
            // The object is passed along because currentInteractiveObject is only assigned at the
            // end of this method; an object that is already current and alive takes precedence
            // over it.
            StartPrepareToInteraction(interactiveObject);
            lerpCharacterLocationSetFromButton = true;
        }
        else
        {
            character.canControl = false;
            if (interactiveObject.interactionStartCollider is { } start) character.moveTarget.Position = start.Transform.Position;
        }
        isGoingToInteraction = true;
        isInteracting = true;
        canGiveCommandStart = false;
        canGiveCommandInterrupt = false;
        calculateClosest = false;
        currentInteractiveObject = interactiveObject;
    }

    public void StartPrepareToInteraction() => StartPrepareToInteraction(null);

    private void StartPrepareToInteraction(InteractiveObject? commanded)
    {
        var target = currentInteractiveObject.IsAlive() ? currentInteractiveObject! : commanded;
        // Without a live start collider nothing has been changed yet, so physics keeps the body.
        if (target?.interactionStartCollider is not { } startCollider || !startCollider.IsAlive()) return;
        var start = startCollider.Transform;
        var body = character.Body;
        // Physics must let go before the body is placed and parented below: kinematic stops forces
        // from moving it, and as a trigger its collider no longer pushes against the car.
        if (body is not null) body.IsKinematic = true;
        if (character.BodyCollider is { } shape) shape.IsTrigger = true;
        // From here AnimatorMovement stops copying the body's pose onto the model, so the body can
        // jump to the start point while the model is drawn there smoothly, and root motion moves
        // the model itself.
        character.followPhysics = false;

        Transform.SetPositionAndRotation(start.Position, start.Rotation);
        if (character.animator.IsAlive()) character.animator.SetTrigger(target.animatorTriggerStart);
        target.frontLeftDoor?.Play(InteractiveObject.DoorInClip);
        startLerpCharacterLocationTrigger = true;

        // Both ride with the car from here.
        if (character.animator.IsAlive()) character.animator.Transform.SetParent(start, worldPositionStays: true);
        Transform.SetParent(start, worldPositionStays: true);
        character.StopCharacter();
    }

    /// <summary>Draws <paramref name="moved"/> onto <paramref name="target"/> over <paramref name="time"/> seconds, easing out.</summary>
    public IEnumerator LerpCharacterLocation(Transform moved, Transform target, float time)
    {
        float i = 0f;
        // A time of zero or less gives an infinite rate, so the first unpaused step has k = 1 and
        // lands exactly on the target.
        float rate = time > 0f ? 1f / time : float.PositiveInfinity;
        while (true)
        {
            // Each step draws from the current pose, so a paused frame must not step at all.
            if (Time.DeltaTime <= 0f)
            {
                yield return null;
                continue;
            }
            i += Time.DeltaTime * rate;
            float k = Mathf.Clamp01(i);
            if (!moved.IsAlive() || !target.IsAlive()) yield break;
            // k grows while the gap shrinks. With time 0.5 and frames of 0.1 s, k is 0.2, 0.4,
            // 0.6, 0.8, 1, leaving 0.8, 0.48, 0.192, 0.038 and 0 of the distance. The target is
            // read anew each step, so a moving car is followed.
            moved.Position = Vector3.Lerp(moved.Position, target.Position, k);
            moved.Rotation = Quaternion.Normalize(Quaternion.Lerp(moved.Rotation, target.Rotation, k));
            if (i >= 1f) yield break;
            yield return null;
        }
    }

    public void StartInteraction()
    {
        // Ends the approach; with this false, further contact with the start volume cannot trigger
        // the preparation, so the latches can be released.
        isGoingToInteraction = false;
        lerpCharacterLocationSetFromButton = false;
        lerpCharacterLocationSetFromTrigger = false;
        canGiveCommandInterrupt = true;
    }

    public void InterruptInteraction()
    {
        // Refused until the get-in animation has raised its StartInteraction event.
        if (isGoingToInteraction || !currentInteractiveObject.IsAlive()) return;
        var current = currentInteractiveObject!;
        if (character.animator.IsAlive()) character.animator.SetTrigger(current.animatorTriggerInterrupt);
        current.frontLeftDoor?.Play(InteractiveObject.DoorOutClip);
        startLerpCharacterLocationTrigger = true;
    }

    public void RetrieveControlToCharacter()
    {
        canGiveCommandStart = true;
        calculateClosest = true;
        isInteracting = false;
        character.canControl = true;
        character.followPhysics = true;
        var body = character.Body;
        if (body is not null) body.IsKinematic = false;
        var model = character.animator.IsAlive() ? character.animator.Transform : null;
        // Detached with its world pose kept, so the model stays where the get-out animation left
        // it.
        model?.SetParent(null, worldPositionStays: true);
        if (character.BodyCollider is { } shape) shape.IsTrigger = false;
        if (model is null) return;
        // The body joins the model, not the reverse: followPhysics is on again, and the next
        // Update would otherwise pull the model back to the body's old place.
        Transform.SetPositionAndRotation(model.Position, model.Rotation);
        character.horizontalForward = model.Forward;
        // Only the heading is kept, so the body stands upright: a forward of (0.6, 0.8, 0)
        // flattens to (0.6, 0, 0) and normalizes to (1, 0, 0).
        if (character.horizontalForward.LengthSquared() > 1e-8f) Transform.Rotation = Rotation3.LookRotation(Vector3.Normalize(character.horizontalForward with { Y = 0f }));
        character.horizontalForward.Y = 0f;
    }
}
