namespace Wheelhouse.Engine;

/// <summary>
/// Everything one running game owns: clock, lifecycle, routines, scenes, input, store,
/// tweens and the backends. Engine statics read <see cref="Current"/>, which the host
/// sets, so tests build a fresh host and nothing leaks from one to the next.
/// </summary>
public sealed class EngineContext
{
    private static EngineContext? current;

    public static EngineContext? Current
    {
        get => current;
        internal set
        {
            current = value;
            Time.CurrentClock = value?.Clock;
            Time.CurrentDelta = value?.Clock.PhaseDelta ?? 0f;
        }
    }

    internal static EngineContext Require()
        => Current ?? throw new InvalidOperationException("No game host is running; create a GameHost or HeadlessHost first.");

    internal EngineContext(EngineBackends backends, int randomSeed)
    {
        Backends = backends;
        Random = new Random(randomSeed);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneLoader(this);
        Tweens = new TweenRunner(this);
        UiEvents = new EventSystemRunner(this);
        Animators = new AnimatorRunner(this);
        Prefs = OwnPrefs = PreferenceStore.InMemory();
    }

    public GameClock Clock { get; } = new();
    public SceneLoader Scenes { get; }
    public InputState Input { get; } = new();
    public ApplicationState App { get; } = new();
    public EngineBackends Backends { get; }
    public Random Random { get; internal set; }

    /// <summary>
    /// The preference store the running scene reads and writes: the host's own
    /// (<see cref="OwnPrefs"/>), or the stand-in the scene was loaded on
    /// (<see cref="SceneLoader.LoadScene(int, PreferenceStore)"/>).
    /// </summary>
    public PreferenceStore Prefs { get; internal set; }

    /// <summary>The host's own store (an in-memory one until a host opens a file): the one saved when the host shuts down, whatever scene runs.</summary>
    public PreferenceStore OwnPrefs { get; private set; }

    /// <summary>Makes <paramref name="store"/> the host's own store and the running one.</summary>
    internal void UseOwnPrefs(PreferenceStore store) => Prefs = OwnPrefs = store;

    /// <summary>Measures UI text; the desktop backend swaps in its font's metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new SimpleTextMeasurer();

    /// <summary>The UI event system of this host.</summary>
    public EventSystem EventSystem => UiEvents.System;

    /// <summary>Texts by key in the selected language; the game registers its tables at start.</summary>
    public LocalizationService Localization { get; } = new();

    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal Destroyer Destroyer { get; }
    internal TweenRunner Tweens { get; }
    internal EventSystemRunner UiEvents { get; }
    internal AnimatorRunner Animators { get; }

    /// <summary>Raised when a scene is torn down, so per-scene services can let go.</summary>
    internal event Action<Scene>? SceneUnloaded;

    internal void OnSceneUnloaded(Scene scene)
    {
        SceneUnloaded?.Invoke(scene);
        foreach (var service in scene.Services.Values)
            if (service is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Error($"Disposing a scene service failed: {e.Message}"); }
            }
        scene.Services.Clear();
        UiEvents.ForgetDestroyed();
    }
}
