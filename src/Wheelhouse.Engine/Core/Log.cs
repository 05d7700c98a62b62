namespace Wheelhouse.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>A line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Lines go to the registered sinks (the console by default); tests
/// and tools read <see cref="Recent"/>, which keeps the last lines of the current host.
/// </summary>
public static class Log
{
    private const int RecentCapacity = 512;
    private static readonly List<LogEntry> recent = new();
    private static readonly object gate = new();

    /// <summary>Where lines go besides <see cref="Recent"/>. Replace to silence or redirect.</summary>
    public static Action<LogEntry>? Sink { get; set; } = WriteToConsole;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (recent.Count == RecentCapacity) recent.RemoveAt(0);
            recent.Add(entry);
        }
        try { Sink?.Invoke(entry); }
        catch { /* a broken sink must never take the game down */ }
    }

    /// <summary>A copy of the last lines written, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public static bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var e in recent)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    private static void WriteToConsole(LogEntry e)
    {
        var prefix = e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(prefix + e.Message);
    }
}
