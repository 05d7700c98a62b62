using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Starts tweens on the running host. Every tween starts from the target's current value
/// (read when it starts, after any delay), runs on scaled game time unless told otherwise,
/// and stops quietly, without its callback, when its object is destroyed. Tweens on the same
/// property do not cancel each other: all run and the one started last writes last.
/// Settings follow fluently on the returned handle.
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => EngineContext.Require().Tweens;

    /// <summary>World position.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float duration)
        => Start(TweenKind.Position, target, duration, new Vector4(to, 0f));

    public static TweenHandle MoveLocal(Transform target, Vector3 to, float duration)
        => Start(TweenKind.LocalPosition, target, duration, new Vector4(to, 0f));

    public static TweenHandle MoveLocalX(Transform target, float to, float duration)
        => Start(TweenKind.LocalPositionX, target, duration, new Vector4(to, 0f, 0f, 0f));

    public static TweenHandle MoveLocalY(Transform target, float to, float duration)
        => Start(TweenKind.LocalPositionY, target, duration, new Vector4(to, 0f, 0f, 0f));

    public static TweenHandle MoveLocalZ(Transform target, float to, float duration)
        => Start(TweenKind.LocalPositionZ, target, duration, new Vector4(to, 0f, 0f, 0f));

    /// <summary>Anchored position of a UI element.</summary>
    public static TweenHandle MoveAnchored(RectTransform target, Vector2 to, float duration)
        => Start(TweenKind.Anchored, target, duration, new Vector4(to.X, to.Y, 0f, 0f));

    public static TweenHandle MoveAnchoredX(RectTransform target, float to, float duration)
        => Start(TweenKind.AnchoredX, target, duration, new Vector4(to, 0f, 0f, 0f));

    public static TweenHandle MoveAnchoredY(RectTransform target, float to, float duration)
        => Start(TweenKind.AnchoredY, target, duration, new Vector4(to, 0f, 0f, 0f));

    /// <summary>
    /// Alpha of the element's image and of every image and text below it, all set to the same
    /// value each frame; it starts from the element's own image alpha.
    /// </summary>
    public static TweenHandle FadeImage(Transform element, float to, float duration)
        => Start(TweenKind.ImageAlpha, element, duration, new Vector4(to, 0f, 0f, 0f));

    /// <summary>Alpha of the element's text and of every text below it.</summary>
    public static TweenHandle FadeText(Transform element, float to, float duration)
        => Start(TweenKind.TextAlpha, element, duration, new Vector4(to, 0f, 0f, 0f));

    /// <summary>The full colour of one graphic.</summary>
    public static TweenHandle ColorTo(Graphic target, Color to, float duration)
        => Start(TweenKind.GraphicColor, target, duration, to.ToVector4());

    /// <summary>Local scale.</summary>
    public static TweenHandle Scale(Transform target, Vector3 to, float duration)
        => Start(TweenKind.Scale, target, duration, new Vector4(to, 0f));

    /// <summary>Local scale on Y only.</summary>
    public static TweenHandle ScaleY(Transform target, float to, float duration)
        => Start(TweenKind.ScaleY, target, duration, new Vector4(to, 0f, 0f, 0f));

    /// <summary>Turns to local Euler angles (degrees) along the shorter arc.</summary>
    public static TweenHandle RotateLocal(Transform target, Vector3 toEulerDegrees, float duration)
    {
        var s = StartState(TweenKind.LocalRotation, target, duration, default);
        s.RotationTo = Rotation3.Euler(toEulerDegrees);
        return new TweenHandle(s);
    }

    /// <summary>
    /// Turns by <paramref name="degrees"/> about an axis (in the object's own frame) through its
    /// position; a restarting loop starts each pass from the rotation it first had.
    /// </summary>
    public static TweenHandle RotateAround(Transform target, Vector3 axis, float degrees, float duration)
    {
        var s = StartState(TweenKind.RotateAround, target, duration, default);
        s.Axis = Mathf.NormalizeSafe(axis) is var a && a != Vector3.Zero ? a : Vector3.UnitY;
        s.Angle = degrees;
        return new TweenHandle(s);
    }

    /// <summary>Turns about the world vertical axis to a yaw (degrees) the shorter way round, keeping any tilt.</summary>
    public static TweenHandle RotateY(Transform target, float toYawDegrees, float duration)
        => Start(TweenKind.Yaw, target, duration, new Vector4(toYawDegrees, 0f, 0f, 0f));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/> each frame.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> setter)
        => Value(null, from, to, duration, setter);

    /// <summary>A value tween that stops quietly when <paramref name="owner"/> is destroyed.</summary>
    public static TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var s = Runner.Create(TweenKind.Value, null, duration);
        s.Owner = owner;
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        s.Setter = setter;
        s.Begun = true;
        return new TweenHandle(s);
    }

    /// <summary>Kills every tween on the object or component; returns how many.</summary>
    public static int Kill(EngineObject target) => EngineContext.Current?.Tweens.Kill(target) ?? 0;

    public static bool IsTweening(EngineObject target) => EngineContext.Current?.Tweens.IsTweening(target) ?? false;

    /// <summary>Tweens running on the current host.</summary>
    public static int ActiveCount => EngineContext.Current?.Tweens.ActiveCount ?? 0;

    private static TweenHandle Start(TweenKind kind, Component target, float duration, Vector4 to)
        => new(StartState(kind, target, duration, to));

    private static TweenState StartState(TweenKind kind, Component target, float duration, Vector4 to)
    {
        ArgumentNullException.ThrowIfNull(target);
        var runner = Runner;
        var s = runner.Create(kind, target, duration);
        s.To = to;
        runner.Begin(s);
        return s;
    }
}
