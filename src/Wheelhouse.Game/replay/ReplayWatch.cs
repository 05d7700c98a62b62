using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// Watching a kept run from inside the game (the result panel's and the challenge board's Watch):
/// the run's scene is loaded on a store of its own in memory, filled with the recorded settings,
/// so nothing the replay does (a reward, a record, a retired marker) reaches the player's store;
/// leaving it (the back key, Backspace) loads the scene the player came from on the player's
/// own store again, the board open when the watch was asked from the board. Any other way out
/// of the replay's scene (the pause panel's Menu) ends the watch the same way.
/// </summary>
public static class ReplayWatch
{
    private sealed class Session
    {
        public required EngineContext Context;
        public required RunRecording Run;
        public required int ReturnScene;
        public required bool ToBoard;
        public required float FixedStep;
        public bool Playing;
    }

    private static Session? session;
    private static EngineContext? boardOnReturn;

    /// <summary>A replay watched from the game is on in the running host.</summary>
    public static bool Watching => session is { Playing: true } s && ReferenceEquals(s.Context, EngineContext.Current);

    /// <summary>A watch was asked for or is on: the desktop runs such frames whole, as the run was recorded.</summary>
    public static bool WholeFrames => session is { } s && ReferenceEquals(s.Context, EngineContext.Current);

    /// <summary>Where leaving the replay of a run of <paramref name="scene"/> goes: the city stays the city, the drift run goes to the menu as its Menu button does.</summary>
    public static int ReturnSceneFor(int scene) => scene == GameScenes.Drift ? GameScenes.Menu : scene;

    /// <summary>Watches <paramref name="run"/>; leaving goes to <paramref name="returnScene"/>, with the challenge board open when <paramref name="toBoard"/>.</summary>
    public static void Watch(RunRecording run, int returnScene, bool toBoard = false)
    {
        var context = EngineContext.Current;
        if (context is null || Watching) return;
        if (session is { } asked) asked.Context.Scenes.SceneActivated -= OnActivated;
        var store = PreferenceStore.InMemory();
        ReplayRunner.Fill(store, run);
        session = new Session { Context = context, Run = run, ReturnScene = returnScene, ToBoard = toBoard, FixedStep = context.Clock.FixedDeltaTime };
        Log.Info($"Watching the replay of scene {run.Scene} level '{run.Level}' ({run.Seconds:0.0} s).");
        context.Scenes.SceneActivated += OnActivated;
        context.Clock.FixedDeltaTime = run.StepSeconds;
        FrameFeed.Begin(run);
        context.Scenes.LoadScene(run.Scene, store);
    }

    /// <summary>The kept best run of a level, or null when there is none.</summary>
    public static string? KeptBest(int scene, int kind, string level)
        => ReplayLibrary.PathFor(scene, kind, level, best: true) is { } path && File.Exists(path) ? path : null;

    /// <summary>
    /// Watches the kept best run of a level from the challenge board, back to the board after; a
    /// replay of another version or a damaged one is not played: the text to show says why, and
    /// nothing else changes.
    /// </summary>
    public static string? WatchKeptBest(int scene, int kind, string level)
    {
        if (KeptBest(scene, kind, level) is not { } path) return Localization.Get(ReplayTextKeys.Damaged);
        RunRecording run;
        try { run = RunRecording.Load(path); }
        catch (ReplayRefusedException e)
        {
            Log.Warning($"Replay '{path}' refused: {e.Message}. Nothing was played and nothing was changed.");
            return Localization.Get(e.OtherVersion ? ReplayTextKeys.OtherVersion : ReplayTextKeys.Damaged);
        }
        Watch(run, GameScenes.Menu, toBoard: true);
        return null;
    }

    /// <summary>Leaves the replay being watched for where the player came from.</summary>
    public static void Leave()
    {
        if (Watching) session!.Context.Scenes.LoadScene(session.ReturnScene);
    }

    /// <summary>True once after a watch asked from the board came back to the menu: the board opens again.</summary>
    public static bool TakeBoardReturn()
    {
        bool back = boardOnReturn is not null && ReferenceEquals(boardOnReturn, EngineContext.Current);
        boardOnReturn = null;
        return back;
    }

    private static void OnActivated(Scene scene)
    {
        if (session is not { } s) return;
        if (!s.Playing && scene.BuildIndex == s.Run.Scene)
        {
            s.Playing = true;
            ReplayRunner.Begin(s.Run);
            return;
        }
        // The scene after the replay's: the watch is over, the clock as the player left it.
        s.Context.Scenes.SceneActivated -= OnActivated;
        session = null;
        FrameFeed.End();
        s.Context.Clock.FixedDeltaTime = s.FixedStep;
        Time.TimeScale = 1f;
        boardOnReturn = s.ToBoard && scene.BuildIndex == s.ReturnScene ? s.Context : null;
        Log.Info("The replay was left.");
    }
}
