namespace Wheelhouse.Engine;

/// <summary>
/// Loads scenes by build index for one host. A load replaces the current scene; only the
/// preference store outlives it. Loads are carried out at the start of a frame: a
/// synchronous load on the next frame, an asynchronous one over a few frames so that a
/// progress bar can be seen moving.
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineContext context;
    private PendingLoad? pending;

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

    /// <summary>Raised after a new scene became active (its objects awake, Starts queued).</summary>
    public event Action<Scene>? SceneActivated;

    public void LoadScene(int buildIndex) => Request(buildIndex, async: false);

    public AsyncOperation LoadSceneAsync(int buildIndex) => Request(buildIndex, async: true);

    private AsyncOperation Request(int buildIndex, bool async)
    {
        var op = new AsyncOperation();
        if (!Registry.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered; staying in {ActiveScene}.");
            return op;
        }
        if (pending is not null) Log.Warning($"Scene {buildIndex} requested while scene {pending.BuildIndex} is loading; the newer request wins.");
        DiscardStaged();
        pending = new PendingLoad(buildIndex, op, async);
        op.Progress = async ? 0.05f : 0f;
        return op;
    }

    /// <summary>Moves a pending load on; called at the start of each frame.</summary>
    internal void Advance()
    {
        var load = pending;
        if (load is null) return;
        if (!load.Async)
        {
            pending = null;
            Activate(Build(load.BuildIndex), load.Operation);
            return;
        }
        if (load.Staged is null)
        {
            var staged = Build(load.BuildIndex);
            if (!ReferenceEquals(pending, load))
            {
                // The recipe asked for another scene: that request replaced this one.
                DestroyAll(staged);
                context.OnSceneUnloaded(staged);
                return;
            }
            load.Staged = staged;
            load.Operation.Progress = 0.9f;
            return;
        }
        pending = null;
        Activate(load.Staged, load.Operation);
    }

    /// <summary>Builds and activates a scene at once (hosts use this for the first scene).</summary>
    public void LoadImmediately(int buildIndex)
    {
        if (!Registry.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered; staying in {ActiveScene}.");
            return;
        }
        DiscardStaged();
        pending = null;
        Activate(Build(buildIndex), new AsyncOperation());
    }

    private Scene Build(int buildIndex)
    {
        Registry.TryGet(buildIndex, out var name, out var build);
        var scene = new Scene(name, buildIndex);
        BuildingScene = scene;
        try
        {
            using (context.Lifecycle.BeginConstruction())
            {
                try { build(scene); }
                catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
            }
        }
        finally
        {
            BuildingScene = null;
        }
        return scene;
    }

    private void Activate(Scene scene, AsyncOperation op)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        DestroyAll(old);
        context.OnSceneUnloaded(old);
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

    private void DiscardStaged()
    {
        if (pending?.Staged is { } staged)
        {
            DestroyAll(staged);
            context.OnSceneUnloaded(staged);
        }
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
        public AsyncOperation Operation { get; }
        public bool Async { get; }
        public Scene? Staged { get; set; }
    }
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    private static SceneLoader Loader => EngineContext.Require().Scenes;

    public static void LoadScene(int buildIndex) => Loader.LoadScene(buildIndex);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => Loader.LoadSceneAsync(buildIndex);
    public static Scene ActiveScene => Loader.ActiveScene;
    public static int ActiveBuildIndex => Loader.ActiveScene.BuildIndex;
}
