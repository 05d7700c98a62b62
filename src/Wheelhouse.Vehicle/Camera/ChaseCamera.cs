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
/// looks from inside or beyond a wall; thin props (posts, poles, tree trunks: colliders narrower
/// than <see cref="ThinPropWidth"/> across) do not pull it in, so it keeps the car in view past a
/// lamp post or under a tree. Pulled in so far that it would sit in the car's own body, it rises
/// over the roof and looks down instead. <see cref="Shake"/> jolts the picture briefly after a hard
/// knock (off while <see cref="ShakeEnabled"/> is false). Put it on the camera's object.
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

    /// <summary>Colliders narrower than this across both ways (posts, trunks, bollards) do not pull the camera in, metres.</summary>
    public float ThinPropWidth { get; set; } = 0.8f;

    /// <summary>Nearer to the car's pivot than this the camera would sit in the car's own body: it rises over the roof instead, metres.</summary>
    public float BodyClearance { get; set; } = 3.2f;

    /// <summary>Height over the pivot the camera takes when it rises over the roof, metres.</summary>
    public float OverRoofHeight { get; set; } = 2.6f;

    /// <summary>When false, <see cref="Shake"/> does nothing (the player's setting).</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>How long a shake lasts, seconds, and its frequency, Hz.</summary>
    public float ShakeTime { get; set; } = 0.35f;
    public float ShakeFrequency { get; set; } = 22f;

    /// <summary>The current shake's size, metres (0 when still).</summary>
    public float ShakeAmplitude => shakeLeft > 0f ? shakeSize * shakeLeft / MathF.Max(ShakeTime, 1e-3f) : 0f;

    private float shakeLeft, shakeSize, shakePhase;
    private VehicleController? hooked;
    private (Vector3 Min, Vector3 Max) body;
    private Action<VehicleController, float>? onImpact;

    /// <summary>The stored setting (int, 1 on, the default; 0 off) the camera reads when it starts.</summary>
    public const string ShakeKey = "cameraShake";

    /// <summary>Impact speeds (the speed the car lost, m/s) from which a knock shakes the picture, and at which it shakes fully.</summary>
    public float ShakeFromSpeed { get; set; } = 6f;
    public float ShakeFullSpeed { get; set; } = 20f;

    protected override void Start()
    {
        if (EngineContext.Current is not null) ShakeEnabled = PlayerPrefs.GetInt(ShakeKey, 1) == 1;
    }

    private void OnCarImpact(VehicleController _, float speed)
    {
        if (speed < ShakeFromSpeed) return;
        Shake(0.35f + 0.65f * Math.Clamp((speed - ShakeFromSpeed) / MathF.Max(0.01f, ShakeFullSpeed - ShakeFromSpeed), 0f, 1f));
    }

    /// <summary>Jolts the picture for <see cref="ShakeTime"/>: <paramref name="strength"/> 0 to 1 of the largest shake (0.18 m).</summary>
    public void Shake(float strength)
    {
        if (!ShakeEnabled || !(strength > 0f)) return;
        shakeSize = MathF.Max(ShakeAmplitude, 0.18f * Math.Clamp(strength, 0f, 1f));
        shakeLeft = ShakeTime;
    }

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
        if (!ReferenceEquals(car, hooked))
        {
            if (hooked.IsAlive()) hooked!.Impacted -= onImpact;
            car.Impacted += onImpact ??= OnCarImpact;
            hooked = car;
            body = BodyBox(car);
        }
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
        var pos = Vector3.Lerp(Transform.Position - lastJolt, wantedPos, kp);
        // The eased place may still lie behind the wall the wanted one was pulled in from, or (the
        // car turning round or backing fast) cut through the car itself: over the roof then.
        if (view == ChaseView.Chase) pos = OutOfBody(car, PullIn(car, target + new Vector3(0f, LookHeight, 0f), pos));
        var rot = Rotation3.Slerp(Transform.Rotation, wantedRot, kr);
        // The shake moves the eased pose only for this frame's picture; the next frame eases from where it was.
        Transform.SetPositionAndRotation(pos, rot);
        if (shakeLeft > 0f)
        {
            float a = ShakeAmplitude;
            shakePhase += dt * ShakeFrequency * 2f * MathF.PI;
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            var jolt = Transform.Right * (MathF.Sin(shakePhase) * a) + Transform.Up * (MathF.Sin(shakePhase * 1.37f + 1f) * a * 0.7f);
            Transform.Position = pos + jolt;
            lastJolt = jolt;
        }
        else lastJolt = Vector3.Zero;
    }

    private Vector3 lastJolt;

    /// <summary>
    /// The camera place moved in along the ray from the car's pivot, short of the first thing the
    /// ray meets that is not the car itself nor a thin prop. When that leaves less room than the
    /// car's own body takes, the place rises over the roof (short of any ceiling above).
    /// </summary>
    private Vector3 PullIn(VehicleController car, Vector3 pivot, Vector3 place)
    {
        var ray = place - pivot;
        float length = ray.Length();
        if (length < 1e-4f) return place;
        var dir = ray / length;
        if (!FirstSolid(car, pivot, dir, length + WallClearance, out float hitDistance)) return place;
        float allowed = MathF.Max(MathF.Min(MinDistance, length), hitDistance - WallClearance);
        if (allowed >= length) return place;
        if (allowed >= BodyClearance || length <= BodyClearance) return pivot + dir * allowed;
        // Too close to stand behind the car: over its roof, a little back along the ray.
        float up = OverRoofHeight;
        if (Physics.RaycastIgnoring(car.Rigidbody, pivot, Vector3.UnitY, out var ceiling, up + WallClearance, WallMask))
            up = MathF.Max(0.5f, ceiling.Distance - WallClearance);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        return pivot + Vector3.UnitY * up + flat * MathF.Max(0f, allowed - WallClearance);
    }

    /// <summary>The car's boxes (body, cabin) in its own frame, as one box.</summary>
    private static (Vector3 Min, Vector3 Max) BodyBox(VehicleController car)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var root = car.Transform;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            var half = box.Size * 0.5f;
            for (int k = 0; k < 8; k++)
            {
                var corner = box.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
                var local = root.InverseTransformPoint(box.Transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>A place inside (or just round) the car's body moved up over its roof.</summary>
    private Vector3 OutOfBody(VehicleController car, Vector3 place)
    {
        const float margin = 0.35f;
        var t = car.Transform;
        var local = t.InverseTransformPoint(place);
        var (min, max) = body;
        if (min == max) return place;
        bool inside = local.X > min.X - margin && local.X < max.X + margin && local.Z > min.Z - margin && local.Z < max.Z + margin
                      && local.Y > min.Y - margin && local.Y < max.Y + margin;
        if (!inside) return place;
        local.Y = max.Y + margin;
        var lifted = t.TransformPoint(local);
        // Not up into a ceiling either.
        var from = t.Position + t.Up * LookHeight;
        var rise = lifted - from;
        float length = rise.Length();
        if (length > 1e-4f && Physics.RaycastIgnoring(car.Rigidbody, from, rise / length, out var hit, length + WallClearance, WallMask))
            return from + rise / length * MathF.Max(0f, hit.Distance - WallClearance);
        return lifted;
    }

    /// <summary>The distance to the first collider along the ray that is neither the car's nor a thin prop.</summary>
    private bool FirstSolid(VehicleController car, Vector3 from, Vector3 dir, float reach, out float distance)
    {
        distance = 0f;
        float travelled = 0f;
        // The pivot sits inside the car's own colliders: the ray passes through them.
        for (int k = 0; k < 6; k++)
        {
            if (!Physics.RaycastIgnoring(car.Rigidbody, from, dir, out var hit, reach - travelled, WallMask)) return false;
            if (!IsThin(hit.Collider))
            {
                distance = travelled + hit.Distance;
                return true;
            }
            // Through the post and on.
            float step = hit.Distance + ThinPropWidth;
            travelled += step;
            from += dir * step;
            if (travelled >= reach) return false;
        }
        return false;
    }

    private bool IsThin(Collider c)
    {
        var scale = c.Transform.LossyScale;
        switch (c)
        {
            case BoxCollider box:
                {
                    var size = box.Size * scale;
                    return MathF.Abs(size.X) < ThinPropWidth && MathF.Abs(size.Z) < ThinPropWidth;
                }
            case CapsuleCollider capsule:
                return capsule.Direction == 1 && 2f * capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) < ThinPropWidth;
            default:
                return false;
        }
    }
}
