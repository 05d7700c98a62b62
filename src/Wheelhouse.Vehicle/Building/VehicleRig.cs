using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// What <see cref="VehicleBuilder"/> needs to turn an object into a driven car: its size and
/// mass, where the wheels sit, and the anchors and lights the caller already made (any left
/// empty are made by the builder). Positions are in the car's frame: the root at ground level
/// under the middle of the car, +Z to the front. The defaults are a 1,400 kg coupe, 4.3 m long.
/// </summary>
public sealed class VehicleRig
{
    public float Mass = 1400f;
    public float WheelRadius = 0.34f;
    public float WheelMass = 20f;

    /// <summary>Suspension travel of every wheel, metres (the dressing may change it per axle later).</summary>
    public float SuspensionDistance = 0.16f;
    public float SpringRate = 38000f;
    public float Damper = 4200f;

    /// <summary>Wheel centres at rest: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelCentres =
    {
        new(-0.8f, 0.34f, 1.3f), new(0.8f, 0.34f, 1.3f),
        new(-0.8f, 0.34f, -1.3f), new(0.8f, 0.34f, -1.3f),
    };

    /// <summary>
    /// The main body box; <see cref="CabinSize"/> zero means no cabin box. Make it as wide as the
    /// wheels' outer faces: a wall must meet the body before it reaches a wheel's suspension ray.
    /// </summary>
    public Vector3 BodyCenter = new(0f, 0.62f, 0f);
    public Vector3 BodySize = new(1.84f, 0.56f, 4.3f);
    public Vector3 CabinCenter = new(0f, 1.08f, -0.3f);
    public Vector3 CabinSize = new(1.4f, 0.42f, 2.0f);

    /// <summary>Centre of mass, low in the body so the car leans but does not tip.</summary>
    public Vector3 CenterOfMass = new(0f, 0.42f, 0f);

    /// <summary>
    /// Built as the player's car: it reads the player's controls and becomes the scene's player
    /// vehicle. Off by default, so any other car (traffic, a parked car) stays out of the HUD.
    /// </summary>
    public bool IsPlayer;

    /// <summary>Tag given to the root and its collider objects; empty means "Player" for the player's car, else "Untagged".</summary>
    public string? Tag;

    internal string TagOrDefault => string.IsNullOrEmpty(Tag) ? (IsPlayer ? "Player" : "Untagged") : Tag;

    /// <summary>Wheel-model anchors (made at the wheel centres when empty).</summary>
    public Transform? FrontLeftAnchor, FrontRightAnchor, RearLeftAnchor, RearRightAnchor;

    /// <summary>Light objects (made when empty: amber lamps per side, a headlight with two spot lights).</summary>
    public GameObject? RightIndicatorLights, LeftIndicatorLights, Headlight, BrakeLights;
    public Light? HeadlightSpotLeft, HeadlightSpotRight;

    /// <summary>Camera point of the bonnet view (made above the bonnet when empty).</summary>
    public Transform? BonnetViewAnchor;

    public Transform? GetAnchor(WheelPosition p) => p switch
    {
        WheelPosition.FrontLeft => FrontLeftAnchor,
        WheelPosition.FrontRight => FrontRightAnchor,
        WheelPosition.RearLeft => RearLeftAnchor,
        _ => RearRightAnchor,
    };

    public void SetAnchor(WheelPosition p, Transform anchor)
    {
        switch (p)
        {
            case WheelPosition.FrontLeft: FrontLeftAnchor = anchor; break;
            case WheelPosition.FrontRight: FrontRightAnchor = anchor; break;
            case WheelPosition.RearLeft: RearLeftAnchor = anchor; break;
            default: RearRightAnchor = anchor; break;
        }
    }
}
