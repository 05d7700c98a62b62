namespace Wheelhouse.Engine;

/// <summary>The frame and physics times of one host. <see cref="Time"/> reads it.</summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float GameTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    /// <summary>Advances the frame clock by a real delta; returns the scaled delta.</summary>
    internal float BeginFrame(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        UnscaledTime += realDelta;
        GameTime += DeltaTime;
        FrameCount++;
        return DeltaTime;
    }
}

/// <summary>Frame and physics times of the running game, in seconds.</summary>
public static class Time
{
    // Kept beside the current host so the hottest static in game code is one load away.
    internal static GameClock? CurrentClock;

    private static GameClock Clock => CurrentClock ?? EngineContext.Require().Clock;

    /// <summary>Scaled time of this frame; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }

    /// <summary>Scaled game time since the host started (inside a fixed step, the fixed time).</summary>
    public static float GameTime
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedTime : c.GameTime;
        }
    }

    public static float UnscaledTime => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static bool InFixedStep => Clock.InFixedStep;
}
