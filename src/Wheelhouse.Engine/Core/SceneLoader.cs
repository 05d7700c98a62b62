namespace Wheelhouse.Engine;

/// <summary>
/// Loads scenes by build index for one host. A load replaces the current scene; only the
/// preference store outlives it. Loads are carried out at the start of a frame: a
/// synchronous load runs the whole recipe on the next frame; an asynchronous one runs the
/// recipe's steps (<see cref="SceneSteps"/>) over as many frames as they need, at most
/// <see cref="StepBudgetSeconds"/> of them a frame, with the old scene running on until the
/// swap; after the recipe, the render backend readies the scene's assets within the same budget
/// (<see cref="IRenderBackend.Prepare"/>). The swap comes at the end of the frame that finished
/// readying it, which still showed the old scene: the new one wakes and starts there, and what
/// that made is readied too, so the scene's first frame only draws it and carries none of that work.
/// Progress follows the recipe's own figures. A recipe that throws is logged, its
/// half-built scene is discarded and the current scene stays.
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineContext context;
    private PendingLoad? pending;
    // A scene whose recipe ran by BuildImmediately, waiting for LoadImmediately to make it active.
    private PendingLoad? built;

    internal SceneLoader(EngineContext context)
    {
        this.context = context;
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public SceneRegistry Registry { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene whose recipe is running right now, if any.</summary>
    internal Scene? BuildingScene { get; private set; }

    internal Scene SceneForNewObjects => BuildingScene ?? ActiveScene;

    public bool IsLoading => pending is not null;

    /// <summary>
    /// How long an asynchronous load may spend on recipe steps in one frame. At least one step
    /// runs each frame, and none is begun that would overrun the budget if it took as long as the
    /// last, so a recipe's longest step bounds the frame time; 0 runs one step a frame.
    /// </summary>
    public double StepBudgetSeconds { get; set; } = 0.02;

    /// <summary>Raised after a new scene became active (its objects awake, Starts queued).</summary>
    public event Action<Scene>? SceneActivated;

    public void LoadScene(int buildIndex) => Request(buildIndex, async: false, prefs: null);

    /// <summary>
    /// Loads a scene that runs on <paramref name="prefs"/> instead of the host's own store (a scene
    /// to be watched that must leave the player's store alone): its recipe and its whole life read
    /// and write that store, the old scene is torn down on the store it ran on, and the scene
    /// loaded after it is back on the host's own.
    /// </summary>
    public void LoadScene(int buildIndex, PreferenceStore prefs) => Request(buildIndex, async: false, prefs);

    public AsyncOperation LoadSceneAsync(int buildIndex) => Request(buildIndex, async: true, prefs: null);

    private AsyncOperation Request(int buildIndex, bool async, PreferenceStore? prefs)
    {
        var op = new AsyncOperation();
        if (!Registry.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered; staying in {ActiveScene}.");
            op.Fail();
            return op;
        }
        DropBuilt();
        if (pending is not null)
        {
            Log.Warning($"Scene {buildIndex} requested while scene {pending.BuildIndex} is loading; the newer request wins.");
            // A recipe that asks for another scene is dropped once its step returns.
            if (BuildingScene is null || !ReferenceEquals(BuildingScene, pending.Scene)) Drop(pending);
        }
        pending = new PendingLoad(buildIndex, op, async) { Prefs = prefs };
        return op;
    }

    /// <summary>Moves a pending load on; called at the start of each frame.</summary>
    internal void Advance()
    {
        var load = pending;
        if (load is null || load.Ready) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!load.Built)
        {
            bool finished = load.Async ? RunSteps(load, StepBudgetSeconds) : RunSteps(load, double.PositiveInfinity);
            if (!ReferenceEquals(pending, load)) return; // dropped: failed, or replaced by a request the recipe made
            if (!finished) return;
            if (!load.Async)
            {
                pending = null;
                Activate(load);
                return;
            }
            load.Built = true;
            load.Operation.Progress = Math.Max(load.Operation.Progress, 0.95f);
        }
        // What is left of the frame's budget readies the built scene for the GPU.
        double left = StepBudgetSeconds - System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (!Prepare(load, Math.Max(0, left))) return;
        // Swapped in at this frame's end (FinishFrame), after it has drawn the bar full.
        load.Ready = true;
    }

    /// <summary>
    /// Swaps in a readied load; called at the end of each frame. The new scene wakes and starts
    /// here, its colliders get their bodies and the backend readies what that made, so its first
    /// frame carries none of it.
    /// </summary>
    internal void FinishFrame()
    {
        var load = pending;
        if (load is null || !load.Ready) return;
        pending = null;
        Activate(load);
        context.Lifecycle.RunStarts();
        // The colliders that woke get their bodies now rather than in the first step.
        PhysicsWorld.SyncScene(load.Scene!);
        // A load asked for while waking starts on the next frame; this scene is shown meanwhile.
        Prepare(load, double.PositiveInfinity);
    }

    /// <summary>The render backend's share of a load; a backend that fails is logged and the load goes on without it.</summary>
    private bool Prepare(PendingLoad load, double budgetSeconds)
    {
        if (context.Backends.Render is not { } render) return true;
        try { return render.Prepare(load.Scene!, budgetSeconds); }
        catch (Exception e)
        {
            Log.Error($"Preparing scene '{load.Scene!.Name}' for drawing failed: {e.Message}");
            return true;
        }
    }

    /// <summary>
    /// Builds and activates a scene at once (hosts use this for the first scene); a scene of that
    /// index already built by <see cref="BuildImmediately"/> is only activated.
    /// </summary>
    public void LoadImmediately(int buildIndex)
    {
        if (built?.BuildIndex != buildIndex) BuildImmediately(buildIndex);
        if (built is not { } ready || ready.BuildIndex != buildIndex) return;
        built = null;
        Activate(ready);
    }

    /// <summary>
    /// Runs a scene's whole recipe at once without making it active: nothing wakes and no backend
    /// is called, so a host may do it before its window exists. A scene with colliders or bodies
    /// gets its physics world then too. <see cref="LoadImmediately"/> of
    /// the same index makes it active; any other load drops it.
    /// </summary>
    public void BuildImmediately(int buildIndex)
    {
        if (!Registry.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered; staying in {ActiveScene}.");
            return;
        }
        if (pending is not null) Drop(pending);
        DropBuilt();
        var load = new PendingLoad(buildIndex, new AsyncOperation(), async: false);
        pending = load;
        bool finished = RunSteps(load, double.PositiveInfinity);
        if (!ReferenceEquals(pending, load) || !finished) return;
        pending = null;
        built = load;
        // Its physics world is made now too, not by the first collider to wake on the thread that loads it.
        if (load.Scene!.DeferredWake.Exists(static c => c is Collider or Rigidbody)) PhysicsWorld.For(load.Scene);
    }

    private void DropBuilt()
    {
        if (built is not { } waiting) return;
        built = null;
        Drop(waiting);
    }

    /// <summary>Runs the load's recipe steps until it ends or the budget is spent; true when it ended.</summary>
    private bool RunSteps(PendingLoad load, double budgetSeconds)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (load.Scene is null)
        {
            Registry.TryGet(load.BuildIndex, out var name, out var build);
            load.Scene = new Scene(name, load.BuildIndex);
            if (!Step(load, () => load.Steps = build(load.Scene).GetEnumerator())) return false;
            if (!ReferenceEquals(pending, load)) { Drop(load); return false; }
        }
        double before = 0;
        while (true)
        {
            bool more = false;
            if (!Step(load, () => more = load.Steps!.MoveNext())) return false;
            if (!ReferenceEquals(pending, load)) { Drop(load); return false; }
            if (!more) return true;
            float reported = load.Steps!.Current;
            float fraction = float.IsFinite(reported) ? Math.Clamp(reported, 0f, 1f) : 0f;
            load.Operation.Progress = Math.Max(load.Operation.Progress, fraction * 0.95f);
            // Stop when the next step, if it takes as long as this one, would overrun the budget.
            double elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (elapsed + (elapsed - before) >= budgetSeconds) return false;
            before = elapsed;
        }
    }

    /// <summary>Runs one piece of a recipe inside the scene's construction scope; false when it threw.</summary>
    private bool Step(PendingLoad load, Action piece)
    {
        var scene = load.Scene!;
        BuildingScene = scene;
        // The recipe reads the store the scene will run on; the running scene keeps its own.
        var running = context.Prefs;
        context.Prefs = load.Prefs ?? context.OwnPrefs;
        try
        {
            using (context.Lifecycle.BeginConstruction()) piece();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}; staying in {ActiveScene}.");
            if (ReferenceEquals(pending, load)) pending = null;
            Drop(load);
            return false;
        }
        finally
        {
            BuildingScene = null;
            context.Prefs = running;
        }
    }

    private void Activate(PendingLoad load)
    {
        var scene = load.Scene!;
        var op = load.Operation;
        var old = ActiveScene;
        old.IsLoaded = false;
        DestroyAll(old);
        context.OnSceneUnloaded(old);
        var outgoing = context.Prefs;
        context.Prefs = load.Prefs ?? context.OwnPrefs;
        // What the old scene stored on its way out is handed to the writer now, not when that store runs again.
        if (!ReferenceEquals(outgoing, context.Prefs)) outgoing.FlushIfChanged();
        ActiveScene = scene;
        scene.IsLoaded = true;
        var wake = new List<Component>(scene.DeferredWake);
        scene.DeferredWake.Clear();
        context.Lifecycle.WakeAll(wake);
        Log.Info($"Scene '{scene.Name}' ({scene.BuildIndex}) loaded.");
        op.Complete();
        try { SceneActivated?.Invoke(scene); }
        catch (Exception e) { Log.Error($"A scene activation handler failed: {e}"); }
    }

    /// <summary>Abandons a load: its half-built scene is torn down and its operation ends as failed.</summary>
    private void Drop(PendingLoad load)
    {
        load.Steps?.Dispose();
        load.Steps = null;
        if (load.Scene is { } staged && !load.Dropped)
        {
            load.Dropped = true;
            DestroyAll(staged);
            context.OnSceneUnloaded(staged);
        }
        load.Operation.Fail();
    }

    /// <summary>Destroys every root, including objects made by OnDestroy calls while it runs (they join this scene).</summary>
    private void DestroyAll(Scene scene)
    {
        var roots = scene.RootList;
        context.Lifecycle.HoldPhaseLists();
        try
        {
            for (int pass = 0; pass < 8 && roots.Count > 0; pass++)
                foreach (var root in roots.ToArray()) context.Destroyer.DestroyNow(root.GameObject);
        }
        finally
        {
            context.Lifecycle.ReleasePhaseLists();
        }
        if (roots.Count > 0) Log.Error($"Objects kept being made while {scene} was unloaded; {roots.Count} were left behind.");
    }

    /// <summary>Tears the active scene down (the host does this when it shuts down).</summary>
    internal void UnloadActive()
    {
        DropBuilt();
        var scene = ActiveScene;
        scene.IsLoaded = false;
        DestroyAll(scene);
        context.OnSceneUnloaded(scene);
    }

    private sealed class PendingLoad
    {
        public PendingLoad(int buildIndex, AsyncOperation operation, bool async)
        {
            BuildIndex = buildIndex;
            Operation = operation;
            Async = async;
        }

        public int BuildIndex { get; }
        /// <summary>The stand-in store the scene runs on; null for the host's own.</summary>
        public PreferenceStore? Prefs { get; init; }
        public AsyncOperation Operation { get; }
        public bool Async { get; }
        public Scene? Scene { get; set; }
        public IEnumerator<float>? Steps { get; set; }
        /// <summary>The recipe has run to its end; the backend may still be readying its assets.</summary>
        public bool Built { get; set; }
        public bool Ready { get; set; }
        public bool Dropped { get; set; }
    }
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    private static SceneLoader Loader => EngineContext.Require().Scenes;

    public static void LoadScene(int buildIndex) => Loader.LoadScene(buildIndex);
    public static void LoadScene(int buildIndex, PreferenceStore prefs) => Loader.LoadScene(buildIndex, prefs);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => Loader.LoadSceneAsync(buildIndex);
    public static Scene ActiveScene => Loader.ActiveScene;
    public static int ActiveBuildIndex => Loader.ActiveScene.BuildIndex;
}
