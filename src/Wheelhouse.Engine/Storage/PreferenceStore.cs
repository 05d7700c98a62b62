using System.Globalization;

namespace Wheelhouse.Engine;

/// <summary>
/// A flat map of int, float and string keys. A key holds one type at a time; setting
/// another type replaces it. Changes are in memory at once; <see cref="FlushIfChanged"/>
/// (the host calls it at the end of every frame) hands a snapshot to the store's background
/// writer (<see cref="PreferenceWriter"/>), which writes it atomically: a temporary file beside
/// it, flushed to disk, then renamed over the old one, so a crash leaves either the old file or
/// the new one (each store has a temporary file of its own, so two instances saving at once
/// never mix their writes). <see cref="WaitForWrites"/> waits for the last one. Only a regular
/// file is read, and at most <see cref="PreferenceFile.MaxFileBytes"/> of it. A file that cannot
/// be read cleanly is kept aside, the store starts with what it could recover, and the log says
/// so. A failed write keeps the values in memory, is logged once and is tried again.
/// </summary>
public sealed class PreferenceStore
{
    private const string TempSuffix = ".tmp";
    /// <summary>No write keeps its temporary file this long; one this old was left by a killed writer.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(10);
    private static int storesOpened;

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly PreferenceWriter? writer;
    // Values of another type that a damaged file also held for a key: a reader asking for that type gets it.
    private Dictionary<string, List<PreferenceValue>>? otherTypes;
    private bool changed;
    private bool writeFailing;
    private bool persistenceDisabled;

    private PreferenceStore(string? path, Dictionary<string, PreferenceValue> values)
    {
        Path = path;
        this.values = values;
        // A temporary file of its own: another instance saving the same store at the same moment
        // must not write into it, rename it half done, or delete it after a failure.
        if (path is not null)
            writer = new PreferenceWriter(path, $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref storesOpened)}{TempSuffix}");
    }

    /// <summary>A store that lives only as long as the process.</summary>
    public static PreferenceStore InMemory() => new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file is an empty store; a
    /// damaged one is set aside and what could be read is kept; anything but a regular file is
    /// left alone and the store lives in memory. Never throws.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        try { return OpenFile(path); }
        catch (Exception e)
        {
            Log.Error($"Preference file '{path}' could not be opened ({Reason(e)}); preferences are kept in memory only.");
            return InMemory();
        }
    }

    private static PreferenceStore OpenFile(string path)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e)
        {
            Log.Error($"Preference file path '{path}' is not usable ({Reason(e)}); preferences are kept in memory only.");
            return InMemory();
        }
        RemoveStaleTemporaryFiles(full);

        switch (FileKinds.Of(full))
        {
            case FileKind.Missing:
                return new PreferenceStore(full, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
            case FileKind.Folder:
                return Refused(full, "it is a folder");
            case FileKind.Other:
                return Refused(full, "it is not a regular file");
        }

        byte[] bytes;
        bool cut;
        try
        {
            if (!TryReadCapped(full, out bytes, out cut))
                return Refused(full, "it is not a regular file");
        }
        catch (FileNotFoundException)
        {
            return new PreferenceStore(full, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            var empty = new PreferenceStore(full, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
            empty.Recover(Reason(e));
            return empty;
        }

        var contents = PreferenceFile.Read(bytes, cut);
        var store = new PreferenceStore(full, contents.Values);
        if (contents.OtherTypes.Count > 0) store.otherTypes = contents.OtherTypes;
        if (!contents.Clean) store.Recover(string.Join(", ", contents.Problems));
        return store;
    }

    /// <summary>Reads at most the cap plus one byte, whatever length the file reports; false for a stream that cannot seek.</summary>
    private static bool TryReadCapped(string path, out byte[] bytes, out bool cut)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        bytes = Array.Empty<byte>();
        cut = false;
        // A pipe swapped in after the check: not a file of ours.
        if (!stream.CanSeek) return false;
        int cap = PreferenceFile.MaxFileBytes;
        var buffer = new byte[Math.Min(cap + 1L, Math.Max(stream.Length + 1, 4096))];
        int total = 0;
        while (total <= cap)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(cap + 1L, buffer.Length * 2L));
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        cut = total > cap;
        bytes = buffer.AsSpan(0, Math.Min(total, cap)).ToArray();
        return true;
    }

    /// <summary>A path the store must not read nor replace: it stays in memory for this run.</summary>
    private static PreferenceStore Refused(string path, string reason)
    {
        var store = new PreferenceStore(path, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
        store.Recovered = true;
        store.persistenceDisabled = true;
        Log.Error($"Preference file '{path}' could not be read ({reason}); preferences are kept in memory only for this run.");
        return store;
    }

    /// <summary>
    /// Removes temporary files that writers of this store left when they were killed: only names
    /// of this store's own pattern beside its file, from a process that is gone or long ago.
    /// </summary>
    private static void RemoveStaleTemporaryFiles(string path)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            var name = System.IO.Path.GetFileName(path);
            if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(name) || !Directory.Exists(folder)) return;
            foreach (var temp in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
            {
                if (!TryReadTempOwner(System.IO.Path.GetFileName(temp), name, out int pid)) continue;
                if (pid == Environment.ProcessId) continue;
                bool stale = !ProcessIsRunning(pid) || DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > StaleTempAge;
                if (!stale) continue;
                try { File.Delete(temp); }
                catch (Exception) { /* in use or gone: the next start tries again */ }
            }
        }
        catch (Exception) { /* tidying never stops the store opening */ }
    }

    /// <summary>Reads the process id out of a name of the form FILE.PID-N.tmp.</summary>
    internal static bool TryReadTempOwner(string tempName, string fileName, out int pid)
    {
        pid = 0;
        if (!tempName.StartsWith(fileName + ".", StringComparison.Ordinal) || !tempName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = tempName.AsSpan(fileName.Length + 1, tempName.Length - fileName.Length - 1 - TempSuffix.Length);
        int dash = middle.IndexOf('-');
        if (dash <= 0) return false;
        foreach (char c in middle) if (c != '-' && !char.IsAsciiDigit(c)) return false;
        return int.TryParse(middle[..dash], System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out pid)
            && int.TryParse(middle[(dash + 1)..], System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    private static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception) { return false; }
    }

    /// <summary>An exception's message as part of a sentence: without its closing full stop.</summary>
    internal static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file was moved when the store opened; null when the file was fine.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the store had to recover from a file it could not read cleanly.</summary>
    public bool Recovered { get; private set; }

    /// <summary>Changes not yet on disk: not handed to the writer, being written, or whose write failed.</summary>
    public bool HasUnsavedChanges
        => Path is not null && !persistenceDisabled && (changed || writeFailing || (writer?.Busy ?? false));

    public int Count => values.Count;

    /// <summary>Moves on every change of a value: a reader keeping a table of some keys rebuilds it when this has moved.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Hears the key of every read, presence test and write made through the getters and
    /// setters (not <see cref="TryGetValue"/> or <see cref="Keys"/>), so a tool or test can list
    /// the keys a run used.
    /// </summary>
    public Action<string>? KeyUsed { get; set; }

    public int GetInt(string key, int defaultValue = 0)
        => TryGetOfKind(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryGetOfKind(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryGetOfKind(key, PreferenceKind.String, out var v) ? v.String : defaultValue;

    private bool TryGetOfKind(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        if (!Used(key) || !values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        // A damaged file held this key with several types: the type the game asks for wins,
        // and from now on it is the key's value.
        if (otherTypes is null || !otherTypes.TryGetValue(key, out var others)) return false;
        int i = 0;
        while (i < others.Count && others[i].Kind != kind) i++;
        if (i == others.Count) return false;
        value = others[i];
        otherTypes.Remove(key);
        values[key] = value;
        changed = true;
        Version++;
        return true;
    }

    public bool HasKey(string key) => Used(key) && values.ContainsKey(key);

    // False for a missing key; tells the listener of any other.
    private bool Used(string? key)
    {
        if (key is null) return false;
        KeyUsed?.Invoke(key);
        return true;
    }

    /// <summary>The stored value with its type, if the key exists.</summary>
    public bool TryGetValue(string key, out PreferenceValue value)
    {
        value = default;
        return key is not null && values.TryGetValue(key, out value);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.FromString(value ?? ""));

    private void Set(string key, PreferenceValue value)
    {
        if (!Used(key))
        {
            Log.Warning("A preference without a key was not stored.");
            return;
        }
        otherTypes?.Remove(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        changed = true;
        Version++;
    }

    /// <summary>
    /// Hands the values to the background writer if anything changed since the last hand-over,
    /// after taking in how the last write went. Never throws, never waits for the disk.
    /// </summary>
    public void FlushIfChanged()
    {
        if (writer is null || persistenceDisabled) return;
        TakeInWriteOutcome();
        if (!changed) return;
        changed = false;
        writer.Submit(new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal));
    }

    /// <summary>
    /// Waits until the last snapshot handed over is on disk (or its write failed) and takes in
    /// the outcome; false when the time ran out first. For the end of a run and for tools.
    /// </summary>
    public bool WaitForWrites(TimeSpan? timeout = null)
    {
        if (writer is null) return true;
        bool idle = writer.WaitUntilIdle(timeout ?? DisposeWait);
        TakeInWriteOutcome();
        return idle;
    }

    /// <summary>Hands over what changed and waits for it to be written.</summary>
    public bool Save(TimeSpan? timeout = null)
    {
        FlushIfChanged();
        return WaitForWrites(timeout);
    }

    private void TakeInWriteOutcome()
    {
        if (writer is null || !writer.TryTakeOutcome(out var error, out bool idle)) return;
        if (error is null)
        {
            if (writeFailing) Log.Info($"Preferences saved to '{Path}' again.");
            writeFailing = false;
            return;
        }
        // Said once per run of failures: later tries go on quietly.
        if (!writeFailing) Log.Error($"Saving preferences to '{Path}' failed: {error}. The values are kept and saving is tried again.");
        writeFailing = true;
        // Nothing newer is on its way: try the current values again at the next flush.
        if (idle) changed = true;
    }

    /// <summary>Sets the damaged file aside, keeps what was read, and writes a clean file at once.</summary>
    private void Recover(string reason)
    {
        var path = Path!;
        Recovered = true;
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside, overwrite: false);
            SetAsidePath = aside;
        }
        catch (Exception e)
        {
            // Writing now would replace a file nobody could look at again: keep it and stay in memory.
            persistenceDisabled = true;
            Log.Error($"Preference file '{path}' could not be read ({reason}) nor set aside ({Reason(e)}); "
                + "preferences are kept in memory only for this run.");
            return;
        }
        Log.Warning($"Preference file '{path}' could not be read cleanly ({reason}); it was kept as '{aside}' "
            + $"and the game starts with the {values.Count} value(s) that could be recovered.");
        changed = true;
        Save();
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{path}.unreadable-{stamp}";
        for (int i = 2; File.Exists(name) || Directory.Exists(name); i++) name = $"{path}.unreadable-{stamp}-{i}";
        return name;
    }
}
