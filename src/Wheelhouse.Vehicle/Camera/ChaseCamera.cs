using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>The camera positions a <see cref="ChaseCamera"/> offers.</summary>
public enum ChaseView { Chase, Bonnet, Top }

/// <summary>
/// Follows the player vehicle from behind and above, easing towards its place so bumps and
/// slides do not shake the picture. The view key (C, or the gamepad's north button) switches to
/// the second view, from the bonnet (or from above when the car has no bonnet anchor), and back.
/// While the look-back key is held the chase view looks back from in front of the car. Behind a
/// wall or a pillar the camera pulls in along the ray from the car towards its place, so it never
/// looks from inside or beyond a wall. Put it on the camera's object.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    private bool placed;
    private bool lookingBack;

    /// <summary>The car followed; the scene's player vehicle when left empty.</summary>
    public VehicleController? Target { get; set; }

    public ChaseView View { get; set; } = ChaseView.Chase;

    /// <summary>The view the key switches to.</summary>
    public ChaseView SecondView { get; set; } = ChaseView.Bonnet;

    public float Distance { get; set; } = 6.2f;
    public float Height { get; set; } = 2.3f;
    public float LookHeight { get; set; } = 0.9f;
    public float TopHeight { get; set; } = 14f;

    /// <summary>How close the camera may come to what it pulls in against, and to the car.</summary>
    public float WallClearance { get; set; } = 0.25f;
    public float MinDistance { get; set; } = 1.2f;

    /// <summary>Layers the pull-in ray meets (the default ray-cast layers unless set).</summary>
    public int WallMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>True while the chase view looks back.</summary>
    public bool LookingBack => lookingBack;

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
        bool back = DeviceDrivingInput.LookBackHeld();
        if (back != lookingBack)
        {
            lookingBack = back;
            placed = false;
        }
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
            var away = lookingBack ? fwd : -fwd;
            var pivot = target + new Vector3(0f, LookHeight, 0f);
            wantedPos = PullIn(car, pivot, target + away * Distance + new Vector3(0f, Height, 0f));
            wantedRot = Rotation3.LookRotation(pivot - wantedPos, Vector3.UnitY);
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
        var pos = Vector3.Lerp(Transform.Position, wantedPos, kp);
        // The eased place may still lie behind the wall the wanted one was pulled in from.
        if (view == ChaseView.Chase) pos = PullIn(car, target + new Vector3(0f, LookHeight, 0f), pos);
        Transform.SetPositionAndRotation(pos, Rotation3.Slerp(Transform.Rotation, wantedRot, kr));
    }

    /// <summary>
    /// The camera place moved in along the ray from the car's pivot, short of the first thing the
    /// ray meets that is not the car itself.
    /// </summary>
    private Vector3 PullIn(VehicleController car, Vector3 pivot, Vector3 place)
    {
        var ray = place - pivot;
        float length = ray.Length();
        if (length < 1e-4f) return place;
        var dir = ray / length;
        // The pivot sits inside the car's own colliders: the ray passes through them.
        if (!Physics.RaycastIgnoring(car.Rigidbody, pivot, dir, out var hit, length + WallClearance, WallMask)) return place;
        float allowed = MathF.Max(MathF.Min(MinDistance, length), hit.Distance - WallClearance);
        return allowed >= length ? place : pivot + dir * allowed;
    }
}
