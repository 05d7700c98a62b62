using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>A point in a clip where the animated object's behaviours are told a named event.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// Drives one child of the animated object over normalised time (0..1): its local rotation,
/// and its local position too when <see cref="LocalPosition"/> is set (a body that sits down).
/// </summary>
public sealed record BoneCurve(string Path, Func<float, Quaternion> LocalRotation)
{
    public Func<float, Vector3>? LocalPosition { get; init; }
}

/// <summary>
/// A clip made by code: a length, whether it loops, the root motion it carries (velocity
/// and turn rate in the object's own frame), named events and child rotation curves.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(1e-3f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Root velocity in the object's local frame (m/s).</summary>
    public Vector3 RootVelocity { get; init; }

    /// <summary>Root turn rate about the local up axis (degrees per second).</summary>
    public float RootTurnRate { get; init; }

    /// <summary>Root velocity over normalised time, for motion that varies along the clip (a stride's push); replaces <see cref="RootVelocity"/>.</summary>
    public Func<float, Vector3>? RootVelocityCurve { get; init; }

    /// <summary>Turn rate over normalised time (degrees per second); replaces <see cref="RootTurnRate"/>.</summary>
    public Func<float, float>? RootTurnCurve { get; init; }

    /// <summary>Root velocity (local, m/s) at a point of the clip.</summary>
    public Vector3 RootVelocityAt(float phase) => RootVelocityCurve?.Invoke(phase) ?? RootVelocity;

    /// <summary>Turn rate (degrees per second) at a point of the clip.</summary>
    public float RootTurnAt(float phase) => RootTurnCurve?.Invoke(phase) ?? RootTurnRate;

    /// <summary>Normalised time of a clip time: wraps when looping, else holds at the end.</summary>
    public float Phase(float time) => Loop ? time / Length % 1f : Mathf.Clamp01(time / Length);

    public List<AnimationEvent> Events { get; } = new();
    public List<BoneCurve> Curves { get; } = new();
}

/// <summary>Behaviours that want a clip's named events implement this.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
