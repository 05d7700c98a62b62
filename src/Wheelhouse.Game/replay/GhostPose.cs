using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Replay;

/// <summary>Where a recorded car was at one moment: its place and heading (degrees about the vertical).</summary>
public readonly record struct GhostPose(float X, float Y, float Z, float Yaw)
{
    /// <summary>Physics steps between two poses of a track: five a second at 50 steps a second.</summary>
    public const int EverySteps = 10;

    public static GhostPose Of(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return new(position.X, position.Y, position.Z, MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg);
    }

    public Vector3 Position => new(X, Y, Z);

    /// <summary>The pose <paramref name="t"/> (0 to 1) of the way from this one to <paramref name="next"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Towards(in GhostPose next, float t)
    {
        float turn = ((next.Yaw - Yaw) % 360f + 540f) % 360f - 180f;
        return (Vector3.Lerp(Position, next.Position, t), Rotation3.Euler(0f, Yaw + turn * t, 0f));
    }
}
