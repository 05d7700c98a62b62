namespace Wheelhouse.Engine;

/// <summary>
/// Tire grip against slip: rises from 0 to the extremum, falls to the asymptote and stays
/// there; the value is a friction coefficient (force per newton of load), times stiffness.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>The coefficient at a slip (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (s <= es)
        {
            // Steepest at zero slip, flat at the extremum.
            float u = s / es;
            value = ExtremumValue * u * (2f - u);
        }
        else if (s < AsymptoteSlip && AsymptoteSlip > es)
        {
            float t = (s - es) / (AsymptoteSlip - es);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        else value = AsymptoteSlip > es ? AsymptoteValue : ExtremumValue;
        return MathF.Max(0f, value * Stiffness);
    }

    /// <summary>The highest coefficient the curve reaches.</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness);
}
