namespace Wheelhouse.Engine;

/// <summary>The running host's texts by key, for game code.</summary>
public static class Localization
{
    public static LocalizationService Service => EngineContext.Require().Localization;

    /// <summary>The text for the key in the selected language, else in English, else the key itself.</summary>
    public static string Get(string key) => Service.Get(key);

    /// <summary>The text for a key that may have none, without the missing-text warning.</summary>
    public static bool TryGet(string key, out string text) => Service.TryGet(key, out text);

    public static string SelectedLanguage
    {
        get => Service.SelectedLanguage;
        set => Service.SelectedLanguage = value;
    }

    /// <summary>The same as <see cref="SelectedLanguage"/>.</summary>
    public static string Language
    {
        get => Service.SelectedLanguage;
        set => Service.SelectedLanguage = value;
    }

    public static void AddTable(string language, IReadOnlyDictionary<string, string> entries) => Service.AddTable(language, entries);

    public static bool AddTableFromJson(string language, string json) => Service.AddTableFromJson(language, json);
}
