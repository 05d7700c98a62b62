/*
 * Collects float, angle and vector calculations that keep no state of their own, with angles in
 * degrees. The clamps underlie much of the rest: blends limit their factor with them, and Repeat,
 * on which DeltaAngle and LerpAngle rest, trims rounding with them. SmoothDamp needs memory
 * between calls, which the caller holds as the velocity; its short form takes the step from
 * Time.DeltaTime.
 */
using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>Float helpers the game code uses everywhere.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="v"/> lies between a and b, clamped to 0..1 (0 when a equals b).</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// Lands on the target once it is within maxDelta, so a positive step never passes it: 0
    /// towards 10 by 3 gives 3, 6, 9, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance scales with the larger magnitude, about 0.001 near 1000; the 1e-7 floor lets
    /// values around zero still match.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-7f);

    /// <summary>Shortest signed difference from one angle to another, in degrees (-180..180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10, -340 repeats to 20; from 10 to 350, 340 stays and becomes -20 below.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// Floor, unlike truncation, brings negatives into range: -30 over 360 gives 330. Rounding can
    /// still yield length itself for a tiny negative t.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// The result is not wrapped: 350 to 10 at t = 1 gives 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Critically damped spring step from <paramref name="current"/> towards <paramref name="target"/>,
    /// reaching it in roughly <paramref name="smoothTime"/> seconds without overshoot.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        // Leaves velocity untouched and keeps the division by deltaTime below from meeting zero.
        if (deltaTime <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Never overshoot the original target.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            // Output already equals the target here, so velocity becomes zero and the next call
            // starts at rest.
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length means the normal need not be unit length; a near-zero one
        // defines no plane, so v is returned whole.
        return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        return MathF.Acos(Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v * (max / MathF.Sqrt(sq)) : v;
    }

    public static Vector3 NormalizeSafe(Vector3 v)
    {
        // Rotation3.LookRotation relies on getting exactly zero for a vector too short to have a
        // direction.
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.Zero;
    }
}
