using Wheelhouse.Engine;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// Sets a replay going: a store in memory filled with the recorded settings (the player's own
/// store is never opened), the recorded scene, no recorder, the car driven from the recording
/// until it runs out. In a host of its own for the command line and tests, or in the running
/// game through <see cref="ReplayWatch"/>.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Seconds past the recording's length a replay may take to start and end before it counts as stuck.</summary>
    private const float Slack = 20f;

    /// <summary>Sets up <paramref name="host"/> for the replay: the settings into its store, the scene, the player. The host's store must be one of its own.</summary>
    public static ReplayPlayer Prepare(GameHost host, RunRecording run)
    {
        host.MakeCurrent();
        Fill(host.Prefs, run);
        host.Context.Clock.FixedDeltaTime = run.StepSeconds;
        FrameFeed.Begin(run);
        host.LoadSceneNow(run.Scene);
        return Begin(run);
    }

    /// <summary>The recorded store, as the run started: the garage's parts and the settings the car is built from.</summary>
    public static void Fill(PreferenceStore store, RunRecording run)
    {
        foreach (var (key, value) in run.Settings)
        {
            switch (value.Kind)
            {
                case PreferenceKind.Int: store.SetInt(key, value.Int); break;
                case PreferenceKind.Float: store.SetFloat(key, value.Float); break;
                default: store.SetString(key, value.String); break;
            }
        }
    }

    /// <summary>In the recorded scene, just made active: the replay's player and its viewer, the recorder off.</summary>
    internal static ReplayPlayer Begin(RunRecording run)
    {
        // The scene's first frame begins owing what the recorded one owed (the drift run starts there).
        EngineContext.Current!.Clock.SetDebt(run.StartDebt);
        if (EngineObject.FindObjectOfType<RunRecorder>() is { } recorder) recorder.Enabled = false;
        var player = new GameObject("ReplayPlayer").AddComponent<ReplayPlayer>();
        player.Recording = run;
        player.GameObject.AddComponent<ReplayViewer>();
        return player;
    }

    /// <summary>
    /// Plays <paramref name="run"/> headless, on its recorded frames (<paramref name="framesPerSecond"/> 0)
    /// or at a steady rate; the final state, or null when it never ended.
    /// </summary>
    public static RunOutcome? Play(RunRecording run, Action<SceneRegistry> registerScenes, int framesPerSecond = 0)
    {
        using var host = new HeadlessHost(registerScenes);
        var player = Prepare(host, run);
        int rate = framesPerSecond > 0 ? framesPerSecond : 30;
        float frame = 1f / rate;
        int limit = (int)((run.Seconds + Slack) * rate);
        for (int i = 0; i < limit && player.Outcome is null; i++)
        {
            if (framesPerSecond > 0) host.Step(frame);
            else FrameFeed.StepShown(host, frame);
        }
        return player.Outcome;
    }
}
