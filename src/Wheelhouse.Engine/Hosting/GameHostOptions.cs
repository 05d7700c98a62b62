namespace Wheelhouse.Engine;

/// <summary>How a host is set up: its backends, its store and the game's scenes.</summary>
public sealed class GameHostOptions
{
    public EngineBackends Backends { get; init; } = new();

    /// <summary>The preference file; null keeps the store in memory only.</summary>
    public string? PreferencesPath { get; init; }

    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>Registers the game's scenes by build index.</summary>
    public Action<SceneRegistry>? RegisterScenes { get; init; }

    /// <summary>Fixed steps one frame may run; a longer frame counts as only that long.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = GameClock.DefaultMaxFixedSteps;
}
