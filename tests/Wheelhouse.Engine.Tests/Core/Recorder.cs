using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>Where calls go before a test has set <see cref="Journal"/> (AddComponent wakes at once).</summary>
    public static readonly List<string> Unassigned = new();

    public List<string> Journal = Unassigned;
    public string Label = "";
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnDestroyed;

    private void Note(string call) => Journal?.Add($"{Label}.{call}");

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() { Note("OnDestroy"); OnDestroyed?.Invoke(this); }
}

internal static class TestScenes
{
    /// <summary>A host whose scene 0 is built by <paramref name="build"/>.</summary>
    public static HeadlessHost HostWith(SceneBuilder build, SceneBuilder? second = null)
        => new(registry =>
        {
            registry.Register(0, "first", build);
            if (second is not null) registry.Register(1, "second", second);
        });
}
