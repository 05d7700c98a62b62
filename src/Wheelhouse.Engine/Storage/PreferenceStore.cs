using System.Globalization;

namespace Wheelhouse.Engine;

/// <summary>
/// A flat map of int, float and string keys. A key holds one type at a time; setting
/// another type replaces it. Changes are in memory at once; <see cref="FlushIfChanged"/>
/// (the host calls it at the end of every frame) writes them to the file atomically:
/// a temporary file beside it, flushed to disk, then renamed over the old one, so a crash
/// leaves either the old file or the new one (each store has a temporary file of its own, so two
/// instances saving at once never mix their writes). A file that cannot be read cleanly is kept
/// aside, the store starts with what it could recover, and the log says so. A failed write
/// keeps the values in memory and is tried again at the next flush.
/// </summary>
public sealed class PreferenceStore
{
    private static int storesOpened;

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly string? tempPath;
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
            tempPath = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref storesOpened)}.tmp";
    }

    /// <summary>A store that lives only as long as the process.</summary>
    public static PreferenceStore InMemory() => new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file is an empty store; a
    /// damaged one is set aside and what could be read is kept. Never throws.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e)
        {
            Log.Error($"Preference file path '{path}' is not usable ({e.Message}); preferences are kept in memory only.");
            return InMemory();
        }

        byte[]? bytes = null;
        string? readFailure = null;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                if (Directory.Exists(full)) readFailure = "it is a folder";
                else return new PreferenceStore(full, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
            }
            else if (info.Length > PreferenceFile.MaxFileBytes) readFailure = $"it is too large ({info.Length} bytes)";
            else bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            readFailure = e.Message;
        }

        if (bytes is not null)
        {
            var contents = PreferenceFile.Read(bytes);
            var store = new PreferenceStore(full, contents.Values);
            if (!contents.Clean) store.Recover(string.Join(", ", contents.Problems));
            return store;
        }

        var empty = new PreferenceStore(full, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
        empty.Recover(readFailure ?? "it could not be read");
        return empty;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file was moved when the store opened; null when the file was fine.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the store had to recover from a file it could not read cleanly.</summary>
    public bool Recovered { get; private set; }

    /// <summary>Changes not yet on disk.</summary>
    public bool HasUnsavedChanges => changed && Path is not null && !persistenceDisabled;

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Hears the key of every read, presence test and write made through the getters and
    /// setters (not <see cref="TryGetValue"/> or <see cref="Keys"/>), so a tool or test can list
    /// the keys a run used.
    /// </summary>
    public Action<string>? KeyUsed { get; set; }

    public int GetInt(string key, int defaultValue = 0)
        => Used(key) && values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Used(key) && values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Used(key) && values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String : defaultValue;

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
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        changed = true;
    }

    /// <summary>Writes the store to its file if anything changed since the last write. Never throws.</summary>
    public void FlushIfChanged()
    {
        if (!changed || Path is null || persistenceDisabled) return;
        if (TryWrite(out var error))
        {
            changed = false;
            if (writeFailing) Log.Info($"Preferences saved to '{Path}' again.");
            writeFailing = false;
        }
        else
        {
            // Said once per run of failures: the next frames try again quietly.
            if (!writeFailing) Log.Error($"Saving preferences to '{Path}' failed: {error}. The values are kept and saving is tried again.");
            writeFailing = true;
        }
    }

    private bool TryWrite(out string error)
    {
        var path = Path!;
        var temp = tempPath!;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var bytes = PreferenceFile.Write(values);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            try { File.Delete(temp); } catch { /* the next write replaces it anyway */ }
            return false;
        }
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
            Log.Error($"Preference file '{path}' could not be read ({reason}) nor set aside ({e.Message}); "
                + "preferences are kept in memory only for this run.");
            return;
        }
        Log.Warning($"Preference file '{path}' could not be read cleanly ({reason}); it was kept as '{aside}' "
            + $"and the game starts with the {values.Count} value(s) that could be recovered.");
        changed = true;
        FlushIfChanged();
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{path}.unreadable-{stamp}";
        for (int i = 2; File.Exists(name) || Directory.Exists(name); i++) name = $"{path}.unreadable-{stamp}-{i}";
        return name;
    }
}
