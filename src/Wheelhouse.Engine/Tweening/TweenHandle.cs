namespace Wheelhouse.Engine;

/// <summary>
/// A started tween, for setting it up fluently right after the start and for killing it
/// later. Once the tween has finished or been killed the handle is inert: every setting
/// is ignored and <see cref="IsActive"/> is false. The default handle is inert too.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenState? state;
    private readonly int id;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        id = state.Id;
    }

    private TweenState? Live => state is not null && state.Id == id && state.Running && !state.Killed ? state : null;

    /// <summary>True while the tween runs (its delay included).</summary>
    public bool IsActive => Live is not null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits this long before starting; the start value is read when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } s && s.Elapsed == 0f)
        {
            float d = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
            s.DelayLeft = d;
            s.Begun = d <= 0f;
        }
        return this;
    }

    /// <summary>
    /// Number of passes in all (one per direction for <see cref="LoopType.Yoyo"/>: 3 goes there,
    /// back and there again); a negative count loops for ever; 0 and 1 both mean a single pass.
    /// </summary>
    public TweenHandle SetLoops(int passes, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.PassesLeft = passes < 0 ? TweenState.Infinite : Math.Max(1, passes);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Loops for ever.</summary>
    public TweenHandle SetLoopsInfinite(LoopType type = LoopType.Restart) => SetLoops(TweenState.Infinite, type);

    /// <summary>Goes there and back <paramref name="roundTrips"/> times (two passes each); 0 or less for ever.</summary>
    public TweenHandle SetPingPong(int roundTrips)
        => SetLoops(roundTrips <= 0 ? TweenState.Infinite : roundTrips * 2, LoopType.Yoyo);

    /// <summary>Called once after the last pass (not when killed, nor when the target dies). Replaces an earlier callback.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } s)
        {
            s.Completed = callback;
            s.CompletedWithState = null;
            s.CompletedState = null;
        }
        return this;
    }

    /// <summary>
    /// Like <see cref="OnComplete(Action)"/> with a state passed back, so a static lambda needs
    /// no closure. The tween lets go of the state after the call.
    /// </summary>
    public TweenHandle OnComplete(Action<object?> callback, object? state)
    {
        if (Live is { } s)
        {
            s.CompletedWithState = callback;
            s.CompletedState = state;
            s.Completed = null;
        }
        return this;
    }

    /// <summary>Runs on real time, so a time scale of 0 does not hold it.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s) s.Unscaled = ignore;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (Live is { } s) s.Killed = true;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(state, other.state) && id == other.id;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(state, id);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
