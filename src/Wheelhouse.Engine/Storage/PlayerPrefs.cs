namespace Wheelhouse.Engine;

/// <summary>
/// The preference store of the running host, for game code. Reads and writes are immediate;
/// the host puts every change on disk by the end of the frame it was made in.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => EngineContext.Require().Prefs;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>The stored int, or 0 when the key is absent or holds another type.</summary>
    public static int GetInt(string key) => Store.GetInt(key, 0);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    /// <summary>The stored float, or 0 when the key is absent or holds another type.</summary>
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>The stored string, or the empty string when the key is absent or holds another type.</summary>
    public static string GetString(string key) => Store.GetString(key, "");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Writes pending changes now instead of at the end of the frame, and waits for them to be on disk.</summary>
    public static void Save() => Store.Save();
}
