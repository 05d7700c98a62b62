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
    public static string? PathFor(RunRecording run, bool best) => PathFor(run.Scene, run.Kind, run.Level, best);

    /// <summary>The file of the last or best run of <paramref name="level"/> of the challenge kind <paramref name="kind"/> (-1 the drift run) in <paramref name="scene"/>.</summary>
    public static string? PathFor(int scene, int kind, string level, bool best)
        => Folder is null ? null : Path.Combine(Folder, $"{LevelKey(scene, kind, level)}-{(best ? "best" : "last")}{Extension}");

    /// <summary>"scene-kind-level" in lower-case letters, digits and dashes.</summary>
    private static string LevelKey(int scene, int kind, string level)
    {
        var sb = new StringBuilder();
        foreach (char c in $"{scene}-{(kind < 0 ? "drift" : "kind" + kind)}-{level}".ToLowerInvariant())
            sb.Append(c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-');
        return sb.ToString().Trim('-');
    }

    /// <summary>The best run kept for the level of <paramref name="run"/>, or null (none kept, or one that cannot be read).</summary>
    public static RunRecording? Best(RunRecording run)
    {
        // A run that just ended may still be on its way to the disk.
        WaitForSaves();
        var path = PathFor(run, best: true);
        if (path is null || !File.Exists(path)) return null;
        try { return RunRecording.Load(path); }
        catch (ReplayRefusedException) { return null; }
    }

    private static readonly object gate = new();
    private static Task saving = Task.CompletedTask;

    /// <summary>
    /// Keeps a finished run: as the level's last, as its best when it beats the kept one, and in
    /// the --record file. The run's end frame only queues it: the writing goes on off the frame,
    /// one run after another, and <paramref name="run"/> must not change from here on. Never throws.
    /// </summary>
    public static void Keep(RunRecording run)
    {
        string? record = null;
        if (RecordPath is { } path)
        {
            recordedThisSession++;
            record = recordedThisSession == 1 ? path
                : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{recordedThisSession}{Path.GetExtension(path)}");
        }
        var last = PathFor(run, best: false);
        var best = PathFor(run, best: true);
        if (record is null && last is null) return;
        lock (gate) saving = saving.ContinueWith(_ => KeepNow(run, record, last, best), TaskScheduler.Default);
    }

    /// <summary>Waits for the runs queued so far to be on disk; false when <paramref name="timeout"/> (2 s unless told) ran out first.</summary>
    public static bool WaitForSaves(TimeSpan? timeout = null)
    {
        Task pending;
        lock (gate) pending = saving;
        return pending.Wait(timeout ?? TimeSpan.FromSeconds(2));
    }

    private static void KeepNow(RunRecording run, string? record, string? last, string? best)
    {
        byte[] bytes;
        try { bytes = run.ToBytes(); }
        catch (Exception e)
        {
            Log.Error($"Writing the replay of level '{run.Level}' failed ({e.Message.TrimEnd('.')}); the run is not kept.");
            return;
        }
        if (record is not null) Write(run, bytes, record);
        if (last is null || best is null) return;
        Write(run, bytes, last);
        var kept = File.Exists(best) ? Read(best) : null;
        if (kept is null || Beats(run, kept)) Write(run, bytes, best);
    }

    private static RunRecording? Read(string path)
    {
        try { return RunRecording.Load(path); }
        catch (ReplayRefusedException) { return null; }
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

    private static void Write(RunRecording run, byte[] bytes, string path)
    {
        try
        {
            AtomicFile.Write(path, RunRecording.TempPathFor(path), bytes);
            Log.Info($"Run recorded to '{path}' ({run.Seconds:0.0} s, {bytes.Length} bytes).");
        }
        catch (Exception e)
        {
            Log.Error($"Saving the replay to '{path}' failed ({e.Message.TrimEnd('.')}); the run is not kept.");
        }
    }
}
