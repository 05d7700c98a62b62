namespace Wheelhouse.Engine;

/// <summary>
/// A suspension spring: rate (N/m), damper (N·s/m) and target position, the share of the
/// travel that is compressed at rest (0 = resting at full extension, 1 = fully compressed).
/// </summary>
public struct JointSpring : IEquatable<JointSpring>
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public readonly bool Equals(JointSpring other) => Spring == other.Spring && Damper == other.Damper && TargetPosition == other.TargetPosition;
    public override readonly bool Equals(object? obj) => obj is JointSpring s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper, TargetPosition);
    public static bool operator ==(JointSpring a, JointSpring b) => a.Equals(b);
    public static bool operator !=(JointSpring a, JointSpring b) => !a.Equals(b);
}
