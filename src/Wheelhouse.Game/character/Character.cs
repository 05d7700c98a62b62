using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Character;

/// <summary>
/// The walking figure's body: decides where to go and feeds the animator. Without a target
/// it stands; with one (<see cref="canControl"/> false) it walks forward in its animation and
/// turns towards <see cref="moveTarget"/>, moved by the animation's root motion.
/// </summary>
public sealed class Character : Behaviour
{
    public const string VerticalParameter = "Vertical";
    public const string HorizontalParameter = "Horizontal";
    public const string IsMoveParameter = "IsMove";
    public const float SeatedDelay = 2f;

    /// <summary>Set <see cref="SeatedDelay"/> s after the figure stops to get into the car.</summary>
    public static bool isInsideCar;

    public Animator animator = null!;
    public AnimatorMovement animatorMovement = null!;
    public float vertical;
    public float horizontal;
    public bool isMove;
    public float moveDampTime = 0.1f;
    public Transform moveTarget = null!;
    public bool canControl = true;
    public bool followPhysics = true;
    public CharacterInteraction interaction = null!;
    public Vector3 horizontalForward;

    private readonly WaitForSeconds seatedWait = new(SeatedDelay);
    private GameObject? moveTargetObject;
    private GameObject? origin;

    /// <summary>The body's rigid body and collider.</summary>
    public Rigidbody? Body { get; private set; }
    public Collider? BodyCollider { get; private set; }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        BodyCollider = GetComponent<Collider>();
        if (animator is not null)
        {
            animatorMovement = animator.GameObject.GetComponent<AnimatorMovement>()!;
            if (animatorMovement is not null)
            {
                animatorMovement.physicsBody = Body;
                animatorMovement.physicsTransform = Transform;
                animatorMovement.character = this;
            }
        }
        interaction = GetComponent<CharacterInteraction>()!;
        if (interaction is not null) interaction.character = this;
        origin = Transform.Parent?.GameObject;
        moveTargetObject = new GameObject("Move Target");
        moveTarget = moveTargetObject.Transform;
        isInsideCar = false;
    }

    /// <summary>
    /// Removes the whole figure wherever the ride left its pieces: the body (under the car's door
    /// point once it has been in), the model (on its own after getting out), the template's root
    /// it came in, and the walk target.
    /// </summary>
    public void RemoveFigure()
    {
        if (animator.IsAlive()) Destroy(animator.GameObject);
        if (origin.IsAlive()) Destroy(origin);
        if (moveTargetObject.IsAlive()) Destroy(moveTargetObject);
        Destroy(GameObject);
    }

    // The walk target is the figure's own: it goes with it.
    protected override void OnDestroy()
    {
        if (moveTargetObject.IsAlive()) Destroy(moveTargetObject);
    }

    protected override void Update()
    {
        if (!canControl && followPhysics) GetInputNoControl();
        SetAnimatorVariables();
        if (animatorMovement.IsAlive()) animatorMovement.SetPositionRotation();
    }

    public void GetInputNoControl()
    {
        isMove = true;
        vertical = 1f;
        horizontal = 0f;
        horizontalForward = moveTarget.Position - Transform.Position;
    }

    public void SetAnimatorVariables()
    {
        if (!animator.IsAlive()) return;
        float dt = Time.DeltaTime;
        animator.SetFloat(VerticalParameter, vertical, moveDampTime, dt);
        animator.SetFloat(HorizontalParameter, horizontal, moveDampTime, dt);
        animator.SetBool(IsMoveParameter, isMove);
    }

    public void StartGoToInteraction(InteractiveObject? interactiveObject)
    {
        if (interactiveObject.IsAlive() && interaction.canGiveCommandStart) interaction.StartGoToInteraction(interactiveObject!);
    }

    public void InterruptInteraction()
    {
        if (interaction.canGiveCommandInterrupt && interaction.isInteracting) interaction.InterruptInteraction();
    }

    public void StopCharacter()
    {
        isMove = false;
        vertical = 0f;
        horizontal = 0f;
        horizontalForward = Vector3.Zero;
        StartCoroutine(WaitAnimTime());
    }

    public IEnumerator WaitAnimTime()
    {
        yield return seatedWait;
        isInsideCar = true;
    }
}
