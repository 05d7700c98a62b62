namespace Wheelhouse.Engine;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, Trigger }

/// <summary>A condition on a parameter that lets a transition fire.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A way from one state to another when every condition holds (and, optionally, the clip has played far enough).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to, params AnimatorCondition[] conditions)
    {
        To = to;
        Conditions = conditions;
    }

    public string To { get; }
    public AnimatorCondition[] Conditions { get; }

    /// <summary>Normalised time the source clip must reach first; null for "at any time".</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds over which the old state fades into the new one; 0 cuts straight over.</summary>
    public float Duration { get; init; }
}

/// <summary>One state: a clip, a playback speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies the playback speed (a walk that keeps its feet on the ground at any pace), or null.</summary>
    public string? SpeedParameter { get; set; }

    public List<AnimatorTransition> Transitions { get; } = new();
}

/// <summary>A state machine asset shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public AnimatorController(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }

    /// <summary>Transitions that may fire from any state (for triggers such as "get in").</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip) { Speed = speed };
        states[name] = s;
        return s;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    internal Dictionary<string, AnimatorState>.ValueCollection States => states.Values;
}
