using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>The camera positions a <see cref="ChaseCamera"/> offers.</summary>
public enum ChaseView { Chase, Bonnet, Top }

/// <summary>
/// Follows the player vehicle from behind and above, easing towards its place so bumps and
/// slides do not shake the picture. The view key (C, or the gamepad's north button) switches to
/// the second view, from the bonnet (or from above when the car has no bonnet anchor), and back.
/// Put it on the camera's object.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    private bool placed;

    /// <summary>The car followed; the scene's player vehicle when left empty.</summary>
    public VehicleController? Target { get; set; }

    public ChaseView View { get; set; } = ChaseView.Chase;

    /// <summary>The view the key switches to.</summary>
    public ChaseView SecondView { get; set; } = ChaseView.Bonnet;

    public float Distance { get; set; } = 6.2f;
    public float Height { get; set; } = 2.3f;
    public float LookHeight { get; set; } = 0.9f;
    public float TopHeight { get; set; } = 14f;

    /// <summary>How quickly the camera closes in on its place and heading (per second).</summary>
    public float PositionSmoothing { get; set; } = 7f;
    public float RotationSmoothing { get; set; } = 5f;

    /// <summary>Switches between the chase view and the second view.</summary>
    public void ToggleView()
    {
        View = View == ChaseView.Chase ? SecondView : ChaseView.Chase;
        placed = false;
    }

    protected override void Update()
    {
        if (DeviceDrivingInput.CameraViewPressed()) ToggleView();
    }

    protected override void LateUpdate()
    {
        var car = Target.IsAlive() ? Target : VehicleScene.PlayerVehicle;
        if (car is null) return;
        var ct = car.Transform;
        var view = View;
        if (view == ChaseView.Bonnet && car.BonnetViewAnchor is null) view = ChaseView.Top;

        if (view == ChaseView.Bonnet)
        {
            var anchor = car.BonnetViewAnchor!;
            Transform.SetPositionAndRotation(anchor.Position, ct.Rotation);
            return;
        }

        // The heading flattened to the ground, so hills and rolls do not tip the view.
        var fwd = ct.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var target = ct.Position;
        Vector3 wantedPos;
        Quaternion wantedRot;
        if (view == ChaseView.Top)
        {
            wantedPos = target + new Vector3(0f, TopHeight, 0f) - fwd * 2f;
            wantedRot = Rotation3.LookRotation(target - wantedPos, fwd);
        }
        else
        {
            wantedPos = target - fwd * Distance + new Vector3(0f, Height, 0f);
            wantedRot = Rotation3.LookRotation(target + new Vector3(0f, LookHeight, 0f) - wantedPos, Vector3.UnitY);
        }

        float dt = Time.DeltaTime;
        if (!placed || dt <= 0f)
        {
            Transform.SetPositionAndRotation(wantedPos, wantedRot);
            placed = true;
            return;
        }
        float kp = 1f - MathF.Exp(-PositionSmoothing * dt);
        float kr = 1f - MathF.Exp(-RotationSmoothing * dt);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, wantedPos, kp), Rotation3.Slerp(Transform.Rotation, wantedRot, kr));
    }
}
