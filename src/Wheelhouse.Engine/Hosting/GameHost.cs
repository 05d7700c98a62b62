namespace Wheelhouse.Engine;

/// <summary>
/// Runs the frame loop of one game. <see cref="Step"/> is one frame, and this list is the one
/// place the frame order is written down:
/// <list type="number">
/// <item>move a scene load on: a synchronous one is built and applied (the old scene torn down,
/// the new one awake); a stepped one runs its steps, or its readying for drawing, within the budget;</item>
/// <item>poll input; advance the clock (see below); deliver UI pointer events;</item>
/// <item>Start for every behaviour that has not started yet, so a behaviour made by a scene,
/// a UI event or the last frame has its Start before its first FixedUpdate;</item>
/// <item>interpolating bodies get their exact physics pose back;</item>
/// <item>the frame's fixed steps, each: Start for behaviours the step before made, FixedUpdate,
/// animators in step with the physics, the physics step with its trigger and collision
/// callbacks, fixed-step routines;</item>
/// <item>interpolating bodies are drawn blended by the leftover debt;</item>
/// <item>Start for behaviours made during the fixed steps, then Update;</item>
/// <item>routines; animators; tweens; LateUpdate;</item>
/// <item>draw through the render backend;</item>
/// <item>end-of-frame routines, deferred destroys;</item>
/// <item>a stepped load that is ready is swapped in (the old scene torn down, the new one awake
/// and started, its new assets readied), so the next frame is the new scene's first;</item>
/// <item>preference hand-over to the store's background writer, audio update.</item>
/// </list>
/// The clock (<see cref="GameClock.BeginFrame"/>) scales the real delta, caps it at
/// <see cref="GameHostOptions.MaxFixedStepsPerFrame"/> fixed steps, and runs as many whole
/// steps as the debt holds; game time moves by exactly what those steps took plus the change
/// in the leftover debt, so Update's <c>Time.GameTime</c> is always FixedUpdate's plus less than
/// one step. Time the cap drops is lost to both clocks. Time scale 0 runs no fixed steps.
/// </summary>
public class GameHost : IDisposable
{
    private bool disposed;

    public GameHost(GameHostOptions options)
    {
        // The recent lines are the current host's: a new game starts with none of an earlier one's.
        Log.ClearRecent();
        Context = new EngineContext(options.Backends, options.RandomSeed);
        Context.Clock.MaxFixedSteps = options.MaxFixedStepsPerFrame;
        EngineContext.Current = Context;
        // The mixer and its pool of voices exist from the start: the first sound of play makes nothing.
        AudioMixer.Of(Context);
        if (options.PreferencesPath is not null) Context.UseOwnPrefs(PreferenceStore.Open(options.PreferencesPath));
        options.RegisterScenes?.Invoke(Context.Scenes.Registry);
    }

    public EngineContext Context { get; }

    public Scene ActiveScene => Context.Scenes.ActiveScene;

    /// <summary>The store the running scene uses (see <see cref="EngineContext.Prefs"/>).</summary>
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

    /// <summary>
    /// Runs a scene's recipe at once without making it active: no behaviour wakes and no backend is
    /// called (the desktop program does it while its window opens). <see cref="LoadSceneNow"/> of
    /// the same index then only makes it active.
    /// </summary>
    public void BuildSceneNow(int buildIndex)
    {
        MakeCurrent();
        Context.Scenes.BuildImmediately(buildIndex);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds; with <paramref name="draw"/> off the frame runs but shows nothing (a frame played between shown ones).</summary>
    public void Step(float realDelta, bool draw = true)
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

        int steps = clock.BeginFrame(realDelta);
        c.UiEvents.Process();

        c.Lifecycle.RunStarts();
        PhysicsWorld.RestoreScenePoses(c.Scenes.ActiveScene);
        RunFixedSteps(c, steps);
        PhysicsWorld.SmoothScenePoses(c.Scenes.ActiveScene, clock.FrameStep > 0f ? clock.FixedDebt / clock.FrameStep : 0f);

        c.Lifecycle.RunStarts();
        c.Lifecycle.UpdateList.Run();

        c.Coroutines.RunFramePhase();
        c.Animators.Update(clock.DeltaTime);
        c.Tweens.Update(clock.DeltaTime, clock.UnscaledDeltaTime);
        c.Lifecycle.LateUpdateList.Run();

        if (draw && c.Backends.Render is { } render)
        {
            try { render.Render(c); }
            catch (Exception e) { Log.Error($"Render backend failed: {e.Message}"); }
        }

        c.Coroutines.RunEndOfFramePhase();
        c.Destroyer.Flush();
        c.Scenes.FinishFrame();
        c.Prefs.FlushIfChanged();
        try { c.Backends.Audio.Update(); }
        catch (Exception e) { Log.Error($"Audio backend failed: {e.Message}"); }
    }

    private static void RunFixedSteps(EngineContext c, int steps)
    {
        var clock = c.Clock;
        float step = clock.FrameStep;
        for (int i = 0; i < steps; i++)
        {
            clock.InFixedStep = true;
            clock.AdvanceFixedStep();
            try
            {
                // A behaviour made in the step before (FixedUpdate, a physics callback) starts first.
                if (i > 0) c.Lifecycle.RunStarts();
                c.Lifecycle.FixedUpdateList.Run();
                c.Animators.FixedStep(step);
                PhysicsWorld.StepScene(c.Scenes.ActiveScene, step);
                c.Coroutines.RunFixedPhase();
            }
            finally { clock.InFixedStep = false; }
        }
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
        Context.App.IsQuitting = true;
        // Behaviours hear OnDisable and OnDestroy on the way out, and what they store still lands.
        try { Context.Scenes.UnloadActive(); }
        catch (Exception e) { Log.Error($"Tearing down the scene failed: {e.Message}"); }
        // The host's own store, even when the last scene ran on a stand-in.
        try
        {
            if (!Context.OwnPrefs.Save()) Log.Error($"Saving preferences to '{Context.OwnPrefs.Path}' did not finish in time.");
        }
        catch (Exception e) { Log.Error($"Saving preferences failed: {PreferenceStore.Reason(e)}."); }
        if (ReferenceEquals(EngineContext.Current, Context)) EngineContext.Current = null;
        GC.SuppressFinalize(this);
    }
}
