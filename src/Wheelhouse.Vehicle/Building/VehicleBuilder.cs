using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Makes a driven car: a rigid body with box colliders, four wheel colliders with their
/// <see cref="VehicleWheel"/>s, the light objects, the <see cref="VehicleController"/> and its
/// <see cref="TyreMarks"/> (smoke and skid marks) and, on the player's car, its <see cref="VehicleSound"/>,
/// tuned to pass our driving checks. Callers with their own car model pass its anchors and
/// lights in a <see cref="VehicleRig"/>; the rest is made here.
/// </summary>
public static class VehicleBuilder
{
    private static readonly string[] WheelNames = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };

    /// <summary>A new car object at a pose, with everything the rig leaves empty made for it.</summary>
    public static VehicleController Create(string name, Vector3 position, Quaternion rotation, VehicleRig? rig = null)
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, rotation);
        return Equip(root, rig ?? new VehicleRig());
    }

    /// <summary>Turns an existing object (a car model's root) into a driven car.</summary>
    public static VehicleController Equip(GameObject root, VehicleRig rig)
    {
        string tag = rig.TagOrDefault;
        root.Tag = tag;
        var t = root.Transform;

        AddBox(t, "BodyCollider", rig.BodyCenter, rig.BodySize, tag);
        if (rig.CabinSize != Vector3.Zero) AddBox(t, "CabinCollider", rig.CabinCenter, rig.CabinSize, tag);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = rig.Mass;
        rb.CenterOfMass = rig.CenterOfMass;
        rb.AngularDrag = 0.1f;
        rb.MaxAngularVelocity = 12f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;

        var wheelsRoot = new GameObject("WheelColliders");
        wheelsRoot.Transform.SetParent(t, worldPositionStays: false);
        var wheels = new VehicleWheel[4];
        for (int i = 0; i < 4; i++)
        {
            var p = (WheelPosition)i;
            var centre = rig.WheelCentres[i];
            var anchor = rig.GetAnchor(p);
            if (anchor is null)
            {
                var a = new GameObject(WheelNames[i] + "Anchor");
                a.Transform.SetParent(t, worldPositionStays: false);
                a.Transform.LocalPosition = centre;
                anchor = a.Transform;
                rig.SetAnchor(p, anchor);
            }
            wheels[i] = AddWheel(wheelsRoot.Transform, WheelNames[i], p, centre, rig, tag, anchor);
        }

        MakeMissingLights(t, rig);

        var car = root.AddComponent<VehicleController>();
        car.IsPlayer = rig.IsPlayer;
        car.FrontLeftWheel = wheels[0];
        car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2];
        car.RearRightWheel = wheels[3];
        car.RightIndicatorLights = rig.RightIndicatorLights;
        car.LeftIndicatorLights = rig.LeftIndicatorLights;
        car.Headlight = rig.Headlight;
        car.HeadlightSpotLeft = rig.HeadlightSpotLeft;
        car.HeadlightSpotRight = rig.HeadlightSpotRight;
        car.BrakeLights = rig.BrakeLights;
        car.BonnetViewAnchor = rig.BonnetViewAnchor;
        root.AddComponent<TyreMarks>();
        // Only the player's car is heard; a street full of engines would drown it.
        if (rig.IsPlayer) root.AddComponent<VehicleSound>();
        return car;
    }

    /// <summary>
    /// Tire grip along the wheel: peak near 10% slip and nearly as strong locked, so a locked or
    /// spinning wheel spends almost all its grip along itself and has little left to hold a line
    /// (what anti-lock brakes and traction control are there to prevent).
    /// </summary>
    public static WheelFrictionCurve ForwardFriction => new()
    {
        ExtremumSlip = 0.1f, ExtremumValue = 1.25f, AsymptoteSlip = 0.6f, AsymptoteValue = 1.2f, Stiffness = 1f,
    };

    /// <summary>Front tire grip across the wheel against slip angle (radians): peak near 8 degrees, sliding grip lower.</summary>
    public static WheelFrictionCurve FrontSidewaysFriction => new()
    {
        ExtremumSlip = 0.14f, ExtremumValue = 1.15f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.85f, Stiffness = 1f,
    };

    /// <summary>
    /// Rear tires stiffer and gripping more than the front: the drive torque takes part of the rear
    /// tyres' grip, and with the margin left the car stays stable under power (a side slope or a
    /// bump does not swing the tail) and at the limit runs wide rather than spins.
    /// </summary>
    public static WheelFrictionCurve RearSidewaysFriction => new()
    {
        ExtremumSlip = 0.06f, ExtremumValue = 1.45f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.85f, Stiffness = 1f,
    };

    /// <summary>The drift car's rear tires: barely more grip than the front and soft, so power and the handbrake swing the tail.</summary>
    public static WheelFrictionCurve DriftRearSidewaysFriction => new()
    {
        ExtremumSlip = 0.14f, ExtremumValue = 1.2f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.8f, Stiffness = 1f,
    };

    /// <summary>The drift car's automatic leaves every gear here at full throttle, rpm.</summary>
    public const float DriftShiftUpRpm = 6300f;

    /// <summary>
    /// Sets a built car up to drift: soft rear tyres that let go when they spin (no grip kept by a
    /// spinning wheel), keys that do not lift for wheelspin with the wheel straight, an open
    /// differential and an automatic that holds each gear to the top and drops back into first at
    /// any speed (a slide is pulled on power in first). Call once, before the car's first physics step.
    /// </summary>
    public static void TuneForDrifting(VehicleController car)
    {
        foreach (var p in new[] { WheelPosition.RearLeft, WheelPosition.RearRight })
            if (car.GetWheel(p)?.WheelCollider is { } wc) wc.SidewaysFriction = DriftRearSidewaysFriction;
        car.CombinedSlipMinGrip = 0f;
        // The keys do not lift for a spinning rear: spinning it is the point here.
        car.Keyboard.StraightSpinSlip = float.PositiveInfinity;
        car.Keyboard.StraightSlideAngle = float.PositiveInfinity;
        car.Gearbox.ShiftUpRpm = car.Gearbox.FirstGearShiftUpRpm = DriftShiftUpRpm;
        car.Gearbox.NoFirstAboveKmh = float.PositiveInfinity;
        car.DifferentialMaxBias = 0f;
        car.CaptureBaseFriction();
    }

    private static VehicleWheel AddWheel(Transform parent, string name, WheelPosition position, Vector3 centre, VehicleRig rig, string tag, Transform anchor)
    {
        var go = new GameObject(name);
        go.Tag = tag;
        go.Transform.SetParent(parent, worldPositionStays: false);
        // The top of the travel sits so that the wheel rests at its centre with the spring at half travel.
        go.Transform.LocalPosition = centre + new Vector3(0f, rig.SuspensionDistance * 0.5f, 0f);
        var wc = go.AddComponent<WheelCollider>();
        wc.Radius = rig.WheelRadius;
        wc.Mass = rig.WheelMass;
        wc.SuspensionDistance = rig.SuspensionDistance;
        wc.SuspensionSpring = new JointSpring { Spring = rig.SpringRate, Damper = rig.Damper, TargetPosition = 0.5f };
        wc.ForwardFriction = ForwardFriction;
        wc.SidewaysFriction = position.IsFront() ? FrontSidewaysFriction : RearSidewaysFriction;
        wc.ForceAppPointDistance = 0.1f;
        wc.WheelDampingRate = 0.5f;
        wc.ConfigureVehicleSubsteps(5f, 4, 2);
        var wheel = go.AddComponent<VehicleWheel>();
        wheel.WheelCollider = wc;
        wheel.Position = position;
        wheel.ModelAnchor = anchor;
        return wheel;
    }

    private static void AddBox(Transform parent, string name, Vector3 centre, Vector3 size, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(parent, worldPositionStays: false);
        var box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    private static void MakeMissingLights(Transform root, VehicleRig rig)
    {
        var front = rig.WheelCentres[0].Z + rig.WheelRadius + 0.5f;
        var back = rig.WheelCentres[2].Z - rig.WheelRadius - 0.5f;
        float half = MathF.Abs(rig.WheelCentres[1].X) + 0.05f;
        float lampY = rig.BodyCenter.Y + 0.05f;
        var amber = new Color(1f, 0.55f, 0.05f, 1f);

        rig.RightIndicatorLights ??= Lamps(root, "RightIndicatorLights", amber, new Vector3(half, lampY, front), new Vector3(half, lampY, back));
        rig.LeftIndicatorLights ??= Lamps(root, "LeftIndicatorLights", amber, new Vector3(-half, lampY, front), new Vector3(-half, lampY, back));
        rig.BrakeLights ??= Lamps(root, "BrakeLights", new Color(1f, 0.05f, 0.05f, 1f), new Vector3(-half + 0.2f, lampY, back), new Vector3(half - 0.2f, lampY, back));

        if (rig.Headlight is null)
        {
            var head = new GameObject("Headlight");
            head.Transform.SetParent(root, worldPositionStays: false);
            head.Transform.LocalPosition = new Vector3(0f, lampY, front);
            rig.Headlight = head;
        }
        if (rig.HeadlightSpotLeft is null || rig.HeadlightSpotRight is null)
        {
            rig.HeadlightSpotLeft ??= Spot(rig.Headlight.Transform, "HeadSpotLeft", new Vector3(-half + 0.25f, 0f, 0f));
            rig.HeadlightSpotRight ??= Spot(rig.Headlight.Transform, "HeadSpotRight", new Vector3(half - 0.25f, 0f, 0f));
        }
        // Lights start off; the game's switches turn them on.
        rig.Headlight.SetActive(false);

        if (rig.BonnetViewAnchor is null)
        {
            var bonnet = new GameObject("BonnetView");
            bonnet.Transform.SetParent(root, worldPositionStays: false);
            bonnet.Transform.LocalPosition = new Vector3(0f, rig.CabinCenter.Y + 0.05f, rig.CabinCenter.Z + rig.CabinSize.Z * 0.5f);
            rig.BonnetViewAnchor = bonnet.Transform;
        }
    }

    private static GameObject Lamps(Transform root, string name, Color color, Vector3 a, Vector3 b)
    {
        var group = new GameObject(name);
        group.Transform.SetParent(root, worldPositionStays: false);
        Lamp(group.Transform, name + "A", color, a);
        Lamp(group.Transform, name + "B", color, b);
        group.SetActive(false);
        return group;
    }

    private static void Lamp(Transform parent, string name, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = 2.5f;
        light.Intensity = 1.5f;
    }

    private static Light Spot(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        // Aimed a little down the road.
        go.Transform.LocalRotation = Rotation3.Euler(8f, 0f, 0f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = Color.White;
        light.Range = 35f;
        light.SpotAngle = 45f;
        light.Intensity = 1.6f;
        return light;
    }
}
