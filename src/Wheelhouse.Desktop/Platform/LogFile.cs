using System.Globalization;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// Copies every log line into a file of this run in the user's state folder, so a player can
/// send it with a bug report; the console keeps getting the lines as before. One file per run,
/// named by its start time; only the last <see cref="KeptRuns"/> are kept. A folder that cannot
/// be written leaves the console alone.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const int KeptRuns = 5;
    private const string Prefix = "wheelhouse-";

    private readonly StreamWriter writer;
    private readonly object gate = new();
    private readonly Action<LogEntry>? previous;
    private bool closed;

    public string Path { get; }

    private LogFile(string path, StreamWriter writer, Action<LogEntry>? previous)
    {
        Path = path;
        this.writer = writer;
        this.previous = previous;
    }

    /// <summary>Starts this run's file in <paramref name="folder"/> and chains it after the current sink; null when it cannot.</summary>
    public static LogFile? Start(string folder, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = System.IO.Path.Combine(folder, $"{Prefix}{stamp}-{Environment.ProcessId}.log");
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream) { AutoFlush = true };
            var file = new LogFile(path, writer, Log.Sink);
            Log.Sink = file.Write;
            Prune(folder, KeptRuns, path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The log file could not be started in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Removes the oldest run logs of <paramref name="folder"/> so that <paramref name="keep"/> remain (the names sort by start time).</summary>
    public static void Prune(string folder, int keep, string? current = null)
    {
        var logs = Directory.GetFiles(folder, Prefix + "*.log");
        Array.Sort(logs, StringComparer.Ordinal);
        int extra = logs.Length - keep;
        for (int i = 0; i < logs.Length && extra > 0; i++)
        {
            if (logs[i] == current) continue;
            try { File.Delete(logs[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            extra--;
        }
    }

    private void Write(LogEntry e)
    {
        previous?.Invoke(e);
        lock (gate)
        {
            if (closed) return;
            var prefix = e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            try { writer.WriteLine(prefix + e.Message); }
            catch (IOException) { closed = true; }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            if (Log.Sink == Write) Log.Sink = previous;
            writer.Dispose();
        }
    }
}
