using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Character;

/// <summary>
/// The figure's model: turns the body towards where it wants to go, pins the model to the
/// body while physics carries it, and turns the animation's root motion into the body's
/// velocity (walking) or into the model's own move (getting in and out of the car).
/// </summary>
public sealed class AnimatorMovement : Behaviour, IAnimationEventReceiver
{
    public const string StartInteractionEvent = "StartInteraction";
    public const string RetrieveControlEvent = "RetrieveControlToCharacter";

    public Character character = null!;
    public Rigidbody? physicsBody;
    public Transform physicsTransform = null!;
    public Animator animator = null!;
    public float rotateSmoothness = 1f;
    public float rotateSmoothnessAim = 0.1f;

    protected override void Awake() => animator = GetComponent<Animator>()!;

    public void SetPositionRotation()
    {
        var c = character;
        c.horizontalForward.Y = 0f;
        if (c.canControl)
        {
            var forward = physicsTransform.Forward;
            float d = Vector3.Dot(SafeNormal(forward), SafeNormal(c.horizontalForward));
            rotateSmoothness = (d + 1.5f) / 2.5f;
        }
        else rotateSmoothness = rotateSmoothnessAim;

        if (c.isMove)
        {
            // Towards the raw offset: far targets turn the body almost at once, near ones gently.
            float k = Time.DeltaTime * 3f / rotateSmoothness;
            var wanted = Vector3.Lerp(physicsTransform.Forward, c.horizontalForward, k);
            wanted.Y = 0f;
            if (wanted.LengthSquared() > 1e-8f) physicsTransform.Rotation = Rotation3.LookRotation(Vector3.Normalize(wanted), Vector3.UnitY);
        }

        if (c.followPhysics) Transform.SetPositionAndRotation(physicsTransform.Position, physicsTransform.Rotation);
    }

    public override void OnAnimatorMove()
    {
        if (!animator.IsAlive() || character is null) return;
        var p = animator.DeltaPosition;
        if (character.followPhysics)
        {
            if (Time.TimeScale <= 0f || physicsBody is null) return;
            float f = Time.FixedDeltaTime;
            var v = physicsBody.Velocity;
            physicsBody.Velocity = new Vector3(p.X / f, v.Y, p.Z / f);
        }
        else
        {
            Transform.Position += p;
            Transform.Rotation *= animator.DeltaRotation;
        }
    }

    public void StartInteraction() => character?.interaction?.StartInteraction();

    public void RetrieveControlToCharacter() => character?.interaction?.RetrieveControlToCharacter();

    public void OnAnimationEvent(string name)
    {
        if (name == StartInteractionEvent) StartInteraction();
        else if (name == RetrieveControlEvent) RetrieveControlToCharacter();
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
