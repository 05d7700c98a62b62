using Wheelhouse.Engine;
using Wheelhouse.Game.Replay;

namespace Wheelhouse.Desktop;

/// <summary>--replay: reads the recording (refusing one of another version or a damaged one) and reports how the replay ended.</summary>
internal static class ReplayCommand
{
    /// <summary>The recording at <paramref name="path"/>, or null after saying why it cannot be replayed.</summary>
    public static RunRecording? Load(string path)
    {
        try { return RunRecording.Load(path); }
        catch (ReplayRefusedException e)
        {
            Log.Error($"Replay '{path}' refused: {e.Message}. Nothing was played and nothing was changed.");
            return null;
        }
    }

    /// <summary>Prints the final state as the last line of the output; a replay that never ended or ended elsewhere than recorded fails.</summary>
    public static int Report(RunRecording run, RunOutcome? outcome)
    {
        if (outcome is null)
        {
            Log.Error("The replay never came to its end.");
            return Program.Failed;
        }
        bool same = run.Outcome is { } recorded && recorded.StateHash == outcome.StateHash;
        if (same) Log.Info("The replay ended in the recorded state.");
        else Log.Warning($"The replay ended in another state than recorded (recorded hash {run.Outcome?.StateHash ?? 0:x16}).");
        Console.Out.WriteLine(outcome.Describe(run));
        Console.Out.Flush();
        return same ? 0 : Program.Failed;
    }

    /// <summary>
    /// Where the last and best runs are kept: the user's data folder, or a "replays" folder beside
    /// a store given by --prefs or WHEELHOUSE_PREFS, so a run with a test store leaves the player's alone.
    /// </summary>
    public static string Folder(string? prefsOption)
    {
        bool elsewhere = !string.IsNullOrWhiteSpace(prefsOption) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PreferencePaths.EnvironmentVariable));
        return elsewhere
            ? Path.Combine(Path.GetDirectoryName(PreferencePaths.Resolve(prefsOption)) ?? ".", "replays")
            : Path.Combine(PreferencePaths.DataFolder(), "replays");
    }
}
