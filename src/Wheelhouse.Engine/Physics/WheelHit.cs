using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// A wheel's ground contact in the last physics step. Forward slip is the slip ratio
/// ((wheel surface speed − ground speed) / ground speed, positive when spinning); sideways
/// slip is the tangent of the slip angle (sideways over forward speed), positive when the
/// contact slides to the wheel's right. Both use a floor on the forward speed at a crawl.
/// </summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>The suspension force at the contact, in newtons.</summary>
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}
