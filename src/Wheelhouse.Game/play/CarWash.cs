using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Play;

/// <summary>
/// The car wash: a car that comes to rest inside loses its controls while the gantry
/// (<see cref="upMetal"/>) travels out and back along its local z over 10 s with water on
/// both sides, then gets them back. Any body leaving disarms it until the car enters anew.
/// </summary>
public sealed class CarWash : Behaviour
{
    public const float RestSpeed = 0.04f;
    public const float WashOut = -2f;
    public const float HalfWash = 5f;

    public GameObject? upMetal;
    public GameObject? leftParticle;
    public GameObject? rightParticle;
    public bool canWash;
    public Rigidbody? rigid;

    /// <summary>True from <see cref="StartWashing"/> to <see cref="FinishWashing"/>.</summary>
    public bool IsWashing { get; private set; }

    private static readonly Action<object?> Finish = static o => ((CarWash)o!).FinishWashing();

    protected override void Start() => canWash = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (rigid is null) rigid = VehicleScene.PlayerVehicle?.Rigidbody;
        canWash = true;
    }

    public override void OnTriggerExit(Collider other) => canWash = false;

    protected override void Update()
    {
        if (!canWash || rigid is null) return;
        if (rigid.Velocity.Length() < RestSpeed)
        {
            StartWashing();
            canWash = false;
        }
    }

    public void StartWashing()
    {
        if (IsWashing) return;
        IsWashing = true;
        DriverScreen.Hold(ControlHold.Wash);
        leftParticle?.SetActive(true);
        rightParticle?.SetActive(true);
        if (upMetal is null) { FinishWashing(); return; }
        Tween.MoveLocalZ(upMetal.Transform, WashOut, HalfWash).SetPingPong(1).OnComplete(Finish, this);
    }

    public void FinishWashing()
    {
        IsWashing = false;
        leftParticle?.SetActive(false);
        rightParticle?.SetActive(false);
        DriverScreen.Release(ControlHold.Wash);
    }
}
