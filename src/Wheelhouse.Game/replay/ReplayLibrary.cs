using System.Text;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// Where recorded runs are kept: per level the last run and the best run, in <see cref="Folder"/>
/// (the desktop sets it to the user's data folder, or beside a store given on the command line;
/// unset, as in tests, nothing is kept), and every run of the session in <see cref="RecordPath"/>
/// when the command line asks for it.
/// </summary>
public static class ReplayLibrary
{
    public const string Extension = ".whreplay";

    /// <summary>The folder of the last and best runs; null keeps none.</summary>
    public static string? Folder { get; set; }

    /// <summary>--record: the session's first run goes here, later ones beside it numbered "-2", "-3" and on.</summary>
    public static string? RecordPath { get; set; }

    private static int recordedThisSession;

    /// <summary>The file of a level's last or best run.</summary>
    public static string? PathFor(RunRecording run, bool best)
        => Folder is null ? null : Path.Combine(Folder, $"{LevelKey(run)}-{(best ? "best" : "last")}{Extension}");

    /// <summary>"scene-kind-level" in lower-case letters, digits and dashes.</summary>
    public static string LevelKey(RunRecording run)
    {
        var sb = new StringBuilder();
        foreach (char c in $"{run.Scene}-{(run.Kind < 0 ? "drift" : "kind" + run.Kind)}-{run.Level}".ToLowerInvariant())
            sb.Append(c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-');
        return sb.ToString().Trim('-');
    }

    /// <summary>The best run kept for the level of <paramref name="run"/>, or null (none kept, or one that cannot be read).</summary>
    public static RunRecording? Best(RunRecording run)
    {
        var path = PathFor(run, best: true);
        if (path is null || !File.Exists(path)) return null;
        try { return RunRecording.Load(path); }
        catch (ReplayRefusedException) { return null; }
    }

    /// <summary>Keeps a finished run: as the level's last, as its best when it beats the kept one, and in the --record file. Never throws.</summary>
    public static void Keep(RunRecording run)
    {
        if (RecordPath is { } record)
        {
            recordedThisSession++;
            var path = recordedThisSession == 1 ? record
                : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(record)) ?? "", $"{Path.GetFileNameWithoutExtension(record)}-{recordedThisSession}{Path.GetExtension(record)}");
            Write(run, path);
        }
        if (PathFor(run, best: false) is not { } last) return;
        Write(run, last);
        var kept = Best(run);
        if (kept is null || Beats(run, kept)) Write(run, PathFor(run, best: true)!);
    }

    /// <summary>A completed run beats a failed one; then more time left, or more points for the drift.</summary>
    public static bool Beats(RunRecording run, RunRecording other)
    {
        var a = run.Outcome;
        var b = other.Outcome;
        if (a is null) return false;
        if (b is null) return true;
        if (run.Kind < 0) return a.Points > b.Points;
        if (a.Completed != b.Completed) return a.Completed;
        return a.TimeLeft > b.TimeLeft;
    }

    private static void Write(RunRecording run, string path)
    {
        try
        {
            run.Save(path);
            Log.Info($"Run recorded to '{path}' ({run.Seconds:0.0} s, {new FileInfo(path).Length} bytes).");
        }
        catch (Exception e)
        {
            Log.Error($"Saving the replay to '{path}' failed ({e.Message.TrimEnd('.')}); the run is not kept.");
        }
    }
}
