namespace Wheelhouse.Engine;

/// <summary>
/// Runs the frame loop of one game. <see cref="Step"/> is one frame:
/// <list type="number">
/// <item>apply a finished scene load;</item>
/// <item>poll input and deliver UI pointer events;</item>
/// <item>fixed steps of the scaled time: FixedUpdate, animators in step with physics, physics with its callbacks, fixed-step routines;</item>
/// <item>Start for new behaviours, then Update;</item>
/// <item>routines;</item>
/// <item>animators;</item>
/// <item>tweens;</item>
/// <item>LateUpdate;</item>
/// <item>draw;</item>
/// <item>end-of-frame routines, deferred destroys, preference flush.</item>
/// </list>
/// </summary>
public class GameHost : IDisposable
{
    private readonly int maxFixedSteps;
    private float fixedDebt;
    private bool disposed;

    public GameHost(GameHostOptions options)
    {
        Context = new EngineContext(options.Backends, options.RandomSeed);
        maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        EngineContext.Current = Context;
        if (options.PreferencesPath is not null) Context.Prefs = PreferenceStore.Open(options.PreferencesPath);
        options.RegisterScenes?.Invoke(Context.Scenes.Registry);
    }

    public EngineContext Context { get; }

    public Scene ActiveScene => Context.Scenes.ActiveScene;

    public PreferenceStore Prefs => Context.Prefs;

    public bool QuitRequested => Context.App.QuitRequested;

    /// <summary>Makes this host the one the engine statics read (for several hosts in one process).</summary>
    public void MakeCurrent() => EngineContext.Current = Context;

    /// <summary>Builds a scene and makes it active at once, without waiting for a frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        Context.Scenes.LoadImmediately(buildIndex);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        if (disposed) return;
        var c = Context;
        EngineContext.Current = c;
        var clock = c.Clock;

        c.Scenes.Advance();

        c.Input.BeginFrame();
        try { c.Backends.Input?.Poll(c.Input); }
        catch (Exception e) { Log.Error($"Input backend failed: {e.Message}"); }
        c.Input.EndPoll();

        float scaled = clock.BeginFrame(realDelta);
        c.UiEvents.Process();

        c.Lifecycle.RunStarts();
        PhysicsWorld.RestoreScenePoses(c.Scenes.ActiveScene);
        RunFixedSteps(c, scaled);
        PhysicsWorld.SmoothScenePoses(c.Scenes.ActiveScene, clock.FixedDeltaTime > 0f ? fixedDebt / clock.FixedDeltaTime : 0f);

        c.Lifecycle.RunStarts();
        c.Lifecycle.UpdateList.Run();

        c.Coroutines.RunFramePhase();
        c.Animators.Update(clock.DeltaTime);
        c.Tweens.Update(clock.DeltaTime, clock.UnscaledDeltaTime);
        c.Lifecycle.LateUpdateList.Run();

        if (c.Backends.Render is { } render)
        {
            try { render.Render(c); }
            catch (Exception e) { Log.Error($"Render backend failed: {e.Message}"); }
        }

        c.Coroutines.RunEndOfFramePhase();
        c.Destroyer.Flush();
        c.Prefs.FlushIfChanged();
        try { c.Backends.Audio.Update(); }
        catch (Exception e) { Log.Error($"Audio backend failed: {e.Message}"); }
    }

    private void RunFixedSteps(EngineContext c, float scaled)
    {
        var clock = c.Clock;
        float step = clock.FixedDeltaTime;
        if (step <= 0f || scaled <= 0f) return;
        fixedDebt += scaled;
        int steps = 0;
        // A little slack keeps float rounding from skipping a step at exact multiples.
        while (fixedDebt >= step - 1e-6f && steps < maxFixedSteps)
        {
            fixedDebt -= step;
            steps++;
            clock.InFixedStep = true;
            clock.FixedTime += step;
            try
            {
                c.Lifecycle.FixedUpdateList.Run();
                c.Animators.FixedStep(step);
                PhysicsWorld.StepScene(c.Scenes.ActiveScene, step);
                c.Coroutines.RunFixedPhase();
            }
            finally { clock.InFixedStep = false; }
        }
        // A slow frame must not spiral: drop what is left of the debt.
        if (steps == maxFixedSteps && fixedDebt > step) fixedDebt = 0f;
    }

    /// <summary>Sends the application to the background or brings it back: audio pauses, behaviours hear of it.</summary>
    public void SetApplicationPaused(bool paused)
    {
        var c = Context;
        if (c.App.IsPaused == paused) return;
        MakeCurrent();
        c.App.IsPaused = paused;
        c.Lifecycle.BroadcastApplicationPause(c.Scenes.ActiveScene, paused);
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        MakeCurrent();
        // Behaviours hear OnDisable and OnDestroy on the way out, and what they store still lands.
        try { Context.Scenes.UnloadActive(); }
        catch (Exception e) { Log.Error($"Tearing down the scene failed: {e.Message}"); }
        try { Context.Prefs.FlushIfChanged(); }
        catch (Exception e) { Log.Error($"Saving preferences failed: {e.Message}"); }
        if (ReferenceEquals(EngineContext.Current, Context)) EngineContext.Current = null;
        GC.SuppressFinalize(this);
    }
}
