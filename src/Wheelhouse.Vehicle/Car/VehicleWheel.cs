using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// One wheel of the driven car: its wheel collider, the anchor its visible model hangs
/// under, and a camber angle. After every frame the anchor is put where the suspension
/// holds the wheel, steered, spinning and leaning by the camber.
/// </summary>
/// <remarks>
/// Camber is in degrees; a positive angle leans the top of the wheel in towards the car
/// (the tuned look), mirrored between the left and right side. It changes the look only:
/// the ground ray and the tire forces stay upright.
/// </remarks>
public sealed class VehicleWheel : Behaviour
{
    /// <summary>The simulated wheel. Its suspension distance may be changed at any time.</summary>
    public WheelCollider? WheelCollider { get; set; }

    /// <summary>Anchor of the visible wheel; models placed under it follow the wheel.</summary>
    public Transform? ModelAnchor { get; set; }

    public WheelPosition Position { get; set; }

    /// <summary>Camber in degrees (positive: top of the wheel leans inwards).</summary>
    public float Camber { get; set; }

    public bool IsFront => Position.IsFront();
    public bool IsLeft => Position.IsLeft();

    /// <summary>Wheel spin in revolutions per minute (0 without a collider).</summary>
    public float Rpm => WheelCollider?.Rpm ?? 0f;

    /// <summary>The roll the camber gives this wheel about its forward axis, in degrees.</summary>
    public float CamberRoll => IsLeft ? -Camber : Camber;

    protected override void Awake()
    {
        WheelCollider ??= GetComponent<WheelCollider>();
    }

    protected override void LateUpdate() => PlaceModel();

    /// <summary>Moves the model anchor to the wheel's pose (done every frame after updates).</summary>
    public void PlaceModel()
    {
        var anchor = ModelAnchor;
        var collider = WheelCollider;
        if (anchor is null || collider is null) return;
        collider.GetWorldPose(out var position, out var rotation);
        // Lean about the car's forward axis, outside the spin so the wheel rolls on its own axle.
        var steer = Rotation3.Euler(0f, collider.SteerAngle, 0f);
        var body = collider.Transform.Rotation;
        var lean = Rotation3.Euler(0f, 0f, CamberRoll);
        var spinOnly = Quaternion.Inverse(body * steer) * rotation;
        anchor.SetPositionAndRotation(position, body * steer * lean * spinOnly);
    }
}
