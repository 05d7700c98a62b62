using Wheelhouse.Engine;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// Replays a recording in a host of its own: a store in memory filled with the recorded settings
/// (the player's own store is never opened), the recorded scene, no recorder, the car driven from
/// the recording at the given frame rate until it runs out.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Seconds past the recording's length a replay may take to start and end before it counts as stuck.</summary>
    private const float Slack = 20f;

    /// <summary>Sets up <paramref name="host"/> for the replay: the settings into its store, the scene, the player. The host's store must be one of its own.</summary>
    public static ReplayPlayer Prepare(GameHost host, RunRecording run)
    {
        host.MakeCurrent();
        foreach (var (key, value) in run.Settings)
        {
            switch (value.Kind)
            {
                case PreferenceKind.Int: host.Prefs.SetInt(key, value.Int); break;
                case PreferenceKind.Float: host.Prefs.SetFloat(key, value.Float); break;
                default: host.Prefs.SetString(key, value.String); break;
            }
        }
        host.Context.Clock.FixedDeltaTime = run.StepSeconds;
        host.LoadSceneNow(run.Scene);
        // The scene's first frame begins owing what the recorded one owed (the drift run starts there).
        host.Context.Clock.SetDebt(run.StartDebt);
        if (EngineObject.FindObjectOfType<RunRecorder>() is { } recorder) recorder.Enabled = false;
        var player = new GameObject("ReplayPlayer").AddComponent<ReplayPlayer>();
        player.Recording = run;
        player.GameObject.AddComponent<ReplayViewer>();
        return player;
    }

    /// <summary>Plays <paramref name="run"/> headless at <paramref name="framesPerSecond"/>; the final state, or null when it never ended.</summary>
    public static RunOutcome? Play(RunRecording run, Action<SceneRegistry> registerScenes, int framesPerSecond)
    {
        using var host = new HeadlessHost(registerScenes);
        var player = Prepare(host, run);
        float frame = 1f / framesPerSecond;
        int limit = (int)((run.Seconds + Slack) * framesPerSecond);
        for (int i = 0; i < limit && player.Outcome is null; i++) host.Step(frame);
        return player.Outcome;
    }
}
