using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>A point in a clip where the animated object's behaviours are told a named event.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>Drives one child of the animated object: its local rotation over normalised time (0..1).</summary>
public sealed record BoneCurve(string Path, Func<float, Quaternion> LocalRotation);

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

    public List<AnimationEvent> Events { get; } = new();
    public List<BoneCurve> Curves { get; } = new();
}

/// <summary>Behaviours that want a clip's named events implement this.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
