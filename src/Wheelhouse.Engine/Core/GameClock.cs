namespace Wheelhouse.Engine;

/// <summary>
/// The frame and physics times of one host. <see cref="Time"/> reads it. The clock owns the
/// fixed-step accumulator, so frame time and fixed time stay tied: after every frame
/// <c>GameTime == FixedTime + FixedDebt</c>, whatever the frame's length.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int DefaultMaxFixedSteps = 5;

    private float timeScale = 1f;
    private int maxFixedSteps = DefaultMaxFixedSteps;
    // Kept in double so the two clocks never drift apart over a long session.
    private double gameTime, fixedTime, fixedDebt;
    private float frameStep = DefaultFixedDeltaTime;

    private float deltaTime;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private bool inFixedStep;

    public float DeltaTime { get => deltaTime; internal set { deltaTime = value; PhaseDelta = inFixedStep ? fixedDeltaTime : value; } }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get => fixedDeltaTime; set { fixedDeltaTime = value; PhaseDelta = inFixedStep ? value : deltaTime; } }

    /// <summary>What <see cref="Time.DeltaTime"/> answers now (the fixed step inside one), kept ready: behaviours read it per call.</summary>
    internal float PhaseDelta
    {
        get => phaseDelta;
        private set
        {
            phaseDelta = value;
            if (ReferenceEquals(Time.CurrentClock, this)) Time.CurrentDelta = value;
        }
    }

    private float phaseDelta;
    public float GameTime => (float)gameTime;
    public float UnscaledTime { get; internal set; }
    public float FixedTime => (float)fixedTime;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get => inFixedStep; internal set { inFixedStep = value; PhaseDelta = value ? fixedDeltaTime : deltaTime; } }

    /// <summary>Scaled time owed to the fixed steps: always less than one step after a frame's steps.</summary>
    public float FixedDebt => (float)fixedDebt;

    /// <summary>The debt the current frame began with, before its steps: with it and the frame's delta, the frame's steps follow.</summary>
    public double FrameStartDebt { get; private set; }

    /// <summary>
    /// Sets the time owed to the fixed steps (from 0 up to one step); game time moves with it. A
    /// replay sets the debt its recording's frames had, so frames fall on the same physics steps.
    /// </summary>
    public void SetDebt(double debt)
    {
        double step = FixedDeltaTime;
        if (!double.IsFinite(debt) || step <= 0.0) return;
        fixedDebt = Math.Clamp(debt, 0.0, Math.BitDecrement(step));
        gameTime = fixedTime + fixedDebt;
    }

    /// <summary>Fixed steps one frame may take; a longer frame counts only as long as these steps.</summary>
    public int MaxFixedSteps
    {
        get => maxFixedSteps;
        set => maxFixedSteps = Math.Max(1, value);
    }

    /// <summary>Scaled time the steps of this frame could not take (a frame longer than the cap, or debt past it).</summary>
    public float DroppedTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    /// <summary>
    /// Advances the frame clock by a real delta and returns how many fixed steps the frame runs.
    /// The scaled delta is capped at the steps a frame may take; what the cap or the step limit
    /// leaves over is dropped from game time too, so Update never runs ahead of the physics.
    /// </summary>
    internal int BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) ? MathF.Max(0f, realDelta) : 0f;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameCount++;
        FrameStartDebt = fixedDebt;

        double scaled = (double)realDelta * timeScale;
        frameStep = FixedDeltaTime;
        double step = frameStep;
        int steps = 0;
        double before = gameTime;
        if (step <= 0.0)
        {
            DroppedTime = 0f;
            gameTime += scaled;
        }
        else
        {
            double cap = maxFixedSteps * step;
            double dropped = Math.Max(0.0, scaled - cap);
            double debt = fixedDebt + scaled - dropped;
            // A little slack keeps float rounding from skipping a step at exact multiples.
            steps = (int)Math.Min(maxFixedSteps, Math.Floor((debt + 1e-6) / step));
            debt = Math.Max(0.0, debt - steps * step);
            if (debt >= step)
            {
                // The step limit was reached with debt from earlier frames: keep only the fraction.
                double whole = Math.Floor(debt / step) * step;
                dropped += whole;
                debt -= whole;
            }
            DroppedTime = (float)dropped;
            fixedDebt = debt;
            gameTime = fixedTime + steps * step + debt;
        }
        DeltaTime = (float)(gameTime - before);
        return steps;
    }

    /// <summary>The step length this frame's fixed steps use (a change during them waits for the next frame).</summary>
    internal float FrameStep => frameStep;

    /// <summary>Moves the fixed clock on by one step, at the start of that step.</summary>
    internal void AdvanceFixedStep() => fixedTime += frameStep;
}

/// <summary>Frame and physics times of the running game, in seconds.</summary>
public static class Time
{
    // Kept beside the current host so the hottest static in game code is one load away.
    internal static GameClock? CurrentClock;

    // The current clock's phase delta itself: nearly every behaviour reads it every call, and a
    // plain load costs a fraction of going through the clock (0 while no host is current).
    internal static float CurrentDelta;

    private static GameClock Clock => CurrentClock ?? EngineContext.Require().Clock;

    /// <summary>Scaled time of this frame; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime => CurrentDelta;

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
