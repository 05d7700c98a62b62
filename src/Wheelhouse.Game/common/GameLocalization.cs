using System.Reflection;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>
/// Puts the game's text tables (content/localization/&lt;Language&gt;.json, embedded in this
/// assembly) into the running host's localization service and selects the stored language.
/// </summary>
public static class GameLocalization
{
    public const string English = "English";
    public const string Turkish = "Turkish";

    private const string ResourceFolder = ".content.localization.";

    // Read once per process (a table that could not be read is null); every host gets its own copy of the tables.
    private static readonly Lazy<IReadOnlyList<(string Language, IReadOnlyDictionary<string, string>? Entries)>> Tables = new(ReadTables);

    public static IEnumerable<string> Languages => Tables.Value.Select(t => t.Language);

    /// <summary>Loads every table and selects the language stored under "language" (1 Turkish, else English).</summary>
    public static void Load()
    {
        var service = Localization.Service;
        foreach (var (language, entries) in Tables.Value)
            if (entries is not null) service.AddTable(language, entries);
        service.SelectedLanguage = LanguageName(PlayerPrefs.GetInt(StoredKeys.Language, 0));
    }

    /// <summary>Reads the tables now, on any thread (once, by whoever asks first).</summary>
    public static void Prepare() => _ = Tables.Value;

    /// <summary>The language of a stored "language" value.</summary>
    public static string LanguageName(int stored) => stored == 1 ? Turkish : English;

    private static IReadOnlyList<(string, IReadOnlyDictionary<string, string>?)> ReadTables()
    {
        var assembly = typeof(GameLocalization).Assembly;
        var tables = new List<(string, IReadOnlyDictionary<string, string>?)>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            int at = name.IndexOf(ResourceFolder, StringComparison.Ordinal);
            if (at < 0 || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            var language = name[(at + ResourceFolder.Length)..^".json".Length];
            if (language.Length == 0 || language.Contains('.')) continue;
            tables.Add((language, LocalizationService.ReadTable(language, ReadResource(assembly, name))));
        }
        if (tables.Count == 0) Log.Error("The game's text tables are missing from its assembly.");
        return tables;
    }

    private static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
