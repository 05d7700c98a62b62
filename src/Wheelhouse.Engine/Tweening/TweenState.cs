using System.Numerics;

namespace Wheelhouse.Engine;

internal enum TweenKind
{
    Position,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Anchored,
    AnchoredX,
    AnchoredY,
    ImageAlpha,
    TextAlpha,
    GraphicColor,
    Scale,
    ScaleY,
    LocalRotation,
    RotateAround,
    Yaw,
    Value,
}

/// <summary>
/// One running tween. Pooled by <see cref="TweenRunner"/>: <see cref="Id"/> changes on every
/// reuse, so a <see cref="TweenHandle"/> held past the end of its tween goes stale instead of
/// steering a stranger. One class with a kind switch keeps the update free of virtual calls
/// and closures.
/// </summary>
internal sealed class TweenState
{
    internal const int Infinite = -1;

    public int Id;
    public bool Running;
    public bool Killed;
    public TweenKind Kind;

    /// <summary>The component written to (a transform or a graphic); null for a bare value tween.</summary>
    public Component? Target;

    /// <summary>The object whose death stops the tween; null when nothing is watched.</summary>
    public GameObject? Owner;

    public float Duration;
    public float DelayLeft;
    public bool Begun;
    public float Elapsed;
    public bool Forward;
    public Ease Ease;
    public LoopType LoopType;
    /// <summary>Passes left including the current one; <see cref="Infinite"/> for ever.</summary>
    public int PassesLeft;
    public bool Unscaled;

    public Vector4 From;
    public Vector4 To;
    public Quaternion RotationFrom;
    public Quaternion RotationTo;
    public Vector3 Axis;
    public float Angle;

    public Action<float>? Setter;
    public Action? Completed;
    public Action<object?>? CompletedWithState;
    public object? CompletedState;

    public void Reset()
    {
        Running = false;
        Killed = false;
        Target = null;
        Owner = null;
        Duration = 0f;
        DelayLeft = 0f;
        Begun = false;
        Elapsed = 0f;
        Forward = true;
        Ease = Ease.Linear;
        LoopType = LoopType.Restart;
        PassesLeft = 1;
        Unscaled = false;
        From = To = default;
        RotationFrom = RotationTo = Quaternion.Identity;
        Axis = Vector3.UnitY;
        Angle = 0f;
        Setter = null;
        Completed = null;
        CompletedWithState = null;
        CompletedState = null;
    }
}
