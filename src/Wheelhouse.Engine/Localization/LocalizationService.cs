using System.Text.Json;

namespace Wheelhouse.Engine;

/// <summary>
/// Texts by key for each language. <see cref="Get"/> answers in the selected language, then
/// in English, then with the key itself, so a missing text shows up as its key, never as a
/// blank or a crash. One per host; game code reaches it through <see cref="Localization"/>.
/// </summary>
public sealed class LocalizationService
{
    public const string English = "English";

    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private string selectedLanguage = English;
    private Dictionary<string, string>? selectedTable;
    private Dictionary<string, string>? englishTable;

    /// <summary>Raised with the new language when <see cref="SelectedLanguage"/> changes.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>The language texts are given in ("English", "Turkish"); English at start.</summary>
    public string SelectedLanguage
    {
        get => selectedLanguage;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Log.Warning("An empty language name was ignored.");
                return;
            }
            if (string.Equals(value, selectedLanguage, StringComparison.OrdinalIgnoreCase)) return;
            selectedLanguage = value;
            selectedTable = tables.GetValueOrDefault(value);
            try { LanguageChanged?.Invoke(value); }
            catch (Exception e) { Log.Error($"A language change handler failed: {e.Message}"); }
        }
    }

    /// <summary>The languages that have a table.</summary>
    public IReadOnlyCollection<string> Languages => tables.Keys;

    /// <summary>Adds texts to a language's table; a key given again replaces the earlier text.</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> entries)
    {
        if (string.IsNullOrWhiteSpace(language) || entries is null) return;
        if (!tables.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            tables[language] = table;
            if (string.Equals(language, selectedLanguage, StringComparison.OrdinalIgnoreCase)) selectedTable = table;
            if (string.Equals(language, English, StringComparison.OrdinalIgnoreCase)) englishTable = table;
        }
        foreach (var (key, text) in entries)
            if (key is not null && text is not null) table[key] = text;
    }

    /// <summary>
    /// Adds a table written as a JSON object of key to text (see <see cref="ReadTable"/>); false
    /// when it could not be read.
    /// </summary>
    public bool AddTableFromJson(string language, string json)
    {
        if (ReadTable(language, json) is not { } entries) return false;
        AddTable(language, entries);
        return true;
    }

    /// <summary>
    /// Reads a table written as a JSON object of key to text, on any thread. Members that are not
    /// text are skipped; a document that is not an object gives null. Says in the log what was wrong.
    /// </summary>
    public static IReadOnlyDictionary<string, string>? ReadTable(string language, string json)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json ?? "", new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The {language} texts are not a JSON object; none were added.");
                return null;
            }
            int skipped = 0;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String) entries[member.Name] = member.Value.GetString()!;
                else skipped++;
            }
            if (skipped > 0) Log.Warning($"{skipped} {language} text(s) were not strings and were skipped.");
        }
        catch (JsonException e)
        {
            Log.Warning($"The {language} texts could not be read: {e.Message}");
            return null;
        }
        return entries;
    }

    /// <summary>The text for <paramref name="key"/>: selected language, else English, else the key.</summary>
    public string Get(string key)
    {
        if (key is null) return "";
        if (TryGet(key, out var text)) return text;
        if (reportedMissing.Add(key)) Log.Warning($"No text for the key '{key}'; showing the key.");
        return key;
    }

    /// <summary>
    /// The text for <paramref name="key"/> in the selected language, else English; false, quietly,
    /// for a key the caller expects may have no text and writes some other way.
    /// </summary>
    public bool TryGet(string key, out string text)
    {
        text = "";
        if (key is null) return false;
        if (selectedTable is not null && selectedTable.TryGetValue(key, out var found)) { text = found; return true; }
        if (englishTable is not null && englishTable.TryGetValue(key, out found)) { text = found; return true; }
        return false;
    }

    /// <summary>Whether a language's own table has the key (no fallback).</summary>
    public bool HasText(string language, string key)
        => tables.TryGetValue(language, out var table) && table.ContainsKey(key);
}
