namespace Wheelhouse.Game.Life.Traffic;

/// <summary>
/// The Intelligent Driver Model: the acceleration of a car that wants <see cref="DesiredSpeed"/>
/// on a free road and keeps a time gap behind the one ahead, braking comfortably, harder only
/// when it must. Collision-free in a lane.
/// </summary>
public readonly record struct Idm(float DesiredSpeed, float TimeGap = 1.1f, float MinGap = 2.2f, float MaxAcceleration = 2f, float ComfortBraking = 2.6f)
{
    /// <summary>The hardest a car ever brakes (m/s²).</summary>
    public const float EmergencyBraking = 9f;

    /// <summary>Acceleration at speed <paramref name="v"/> with <paramref name="gap"/> metres of bumper to bumper to a leader at <paramref name="leaderSpeed"/> (infinite gap for a free road).</summary>
    public float Acceleration(float v, float gap, float leaderSpeed)
    {
        float ratio = DesiredSpeed > 0.1f ? v / DesiredSpeed : 10f;
        float r2 = ratio * ratio;
        float free = 1f - r2 * r2;
        if (float.IsPositiveInfinity(gap)) return Math.Max(MaxAcceleration * free, -EmergencyBraking);
        float dv = v - leaderSpeed;
        float want = MinGap + MathF.Max(0f, v * TimeGap + v * dv / (2f * MathF.Sqrt(MaxAcceleration * ComfortBraking)));
        float g = MathF.Max(gap, 0.05f);
        float a = MaxAcceleration * (free - want * want / (g * g));
        return Math.Max(a, -EmergencyBraking);
    }
}
