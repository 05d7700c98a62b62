/*
 * Starts a headless game for one test and puts the surroundings back afterwards. The constructor
 * sets the culture, prepares a preference folder, lets the test seed the store or change the host,
 * and only then loads the menu. Tests then step the host, look objects up by path and click them,
 * and must dispose it, because the culture belongs to the thread and the temporary folder stays on
 * disk otherwise.
 */
using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Game.Tests.Menu;

/// <summary>A headless game on the real scenes with its own preference file, opened on the menu.</summary>
internal sealed class MenuHost : IDisposable
{
    private readonly string directory;
    private readonly bool ownsDirectory;
    private readonly CultureInfo culture;
    private readonly CultureInfo uiCulture;

    public MenuHost(Action<PreferenceStore>? seed = null, string systemLanguage = "English", Action<HeadlessHost>? beforeLoad = null,
        string cultureName = "en-US", string? directory = null)
    {
        culture = CultureInfo.CurrentCulture;
        uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        // A folder passed in by the test is kept on Dispose, so a later host can open the same
        // preferences; only a folder made here is deleted.
        ownsDirectory = directory is null;
        this.directory = directory ?? Path.Combine(Path.GetTempPath(), "wheelhouse-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.directory);
        PrefsPath = Path.Combine(this.directory, "prefs.txt");
        Host = new HeadlessHost(GameScenes.Register, PrefsPath);
        Host.Context.App.SystemLanguage = systemLanguage;
        // Seed and hook have to run before the menu loads, since it reads its values then. The log
        // is cleared last, so entries from the preparation do not count against the test.
        seed?.Invoke(Host.Prefs);
        beforeLoad?.Invoke(Host);
        Log.ClearRecent();
        Host.LoadScene(GameScenes.Menu);
    }

    public HeadlessHost Host { get; }
    public string PrefsPath { get; }
    public PreferenceStore Prefs => Host.Prefs;

    public GameObject Get(string path) => Host.Get(path);
    public T Get<T>(string path) where T : class => Host.Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");
    /// <summary>
    /// A path that does not exist also gives false, so a false result does not prove that the
    /// object is there.
    /// </summary>
    public bool Active(string path) => Host.Find(path) is { ActiveInHierarchy: true };

    public string Folder => directory;

    /// <summary>Steps frames, letting real time pass too, until a background transfer has been taken in.</summary>
    public bool StepUntilReal(Func<bool> condition, float seconds = 5f)
    {
        // The limit is wall-clock time, unlike the simulated seconds of the host. A condition that
        // already holds returns true without stepping a frame.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.StepFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    public void Click(string path)
    {
        Assert.True(Host.Click(path), $"'{path}' could not be clicked");
    }

    public void Dispose()
    {
        // The game is shut down before its folder is deleted. A folder that cannot be removed is
        // left behind without failing the test.
        Host.Dispose();
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        if (!ownsDirectory) return;
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal static class StoreSnapshot
{
    /// <summary>Every key and value of the store, to compare before and after.</summary>
    public static Dictionary<string, PreferenceValue> Take(PreferenceStore store)
    {
        var d = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
            if (store.TryGetValue(key, out var v)) d[key] = v;
        return d;
    }
}
