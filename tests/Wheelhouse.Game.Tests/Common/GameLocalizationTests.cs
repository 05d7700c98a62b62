/*
 * Checks the game's English and Turkish texts and the choice of language at start. The tests go
 * through a host's localization service, the JSON tables embedded in the game assembly, and a
 * preferences file written before the host is built. A new text needs an entry in both tables, or
 * the key comparison fails.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Game.Tests.Common;

public class GameLocalizationTests
{
    public static TheoryData<string> Keys => new()
    {
        TextKeys.TimeUp, TextKeys.CrushPassenger,
        TextKeys.BarrelChallengeTitle, TextKeys.BarrelChallengeDescription,
        TextKeys.TaxiChallengeTitle, TextKeys.TaxiChallengeDescription,
        TextKeys.CheckpointChallengeTitle, TextKeys.CheckpointChallengeDescription,
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_has_its_own_text_in_both_languages(string key)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var service = host.Context.Localization;
        Assert.True(service.HasText(GameLocalization.English, key));
        Assert.True(service.HasText(GameLocalization.Turkish, key));
        string english = service.Get(key);
        service.SelectedLanguage = GameLocalization.Turkish;
        string turkish = service.Get(key);
        Assert.NotEqual(key, english);
        // Equal texts count as a missing translation, so a key that reads the same in both
        // languages cannot be listed in Keys.
        Assert.NotEqual(english, turkish);
    }

    [Fact]
    public void Both_tables_hold_the_same_keys()
    {
        Assert.Equal(new[] { "English", "Turkish" }, GameLocalization.Languages.Order());
        using var host = new HeadlessHost(GameScenes.Register);
        var english = ReadKeys("English");
        var turkish = ReadKeys("Turkish");
        Assert.Equal(english, turkish);
    }

    /// <summary>
    /// Finds the table by the end of its resource name; Single throws if there is no match or more
    /// than one. Sorting by ordinal makes the comparison ignore the order of entries in the JSON.
    /// </summary>
    private static string[] ReadKeys(string language)
    {
        var assembly = typeof(GameLocalization).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith($".content.localization.{language}.json", StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var document = System.Text.Json.JsonDocument.Parse(stream);
        return document.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
    }

    [Theory]
    [InlineData(null, "English", "Time's up!")]
    [InlineData(0, "English", "Time's up!")]
    [InlineData(1, "Turkish", "Süre doldu!")]
    [InlineData(7, "English", "Time's up!")]
    public void The_stored_language_is_selected_when_the_game_starts(int? stored, string language, string timeUp)
    {
        // A fresh folder per case keeps one stored language from reaching another case.
        var path = Path.Combine(Path.GetTempPath(), "wheelhouse-tests", Guid.NewGuid().ToString("N"), "prefs.txt");
        try
        {
            // For null no file is written, which is the first start of the game; 7 is stored but
            // selects English, as no value does.
            if (stored is int value)
            {
                var store = PreferenceStore.Open(path);
                store.SetInt("language", value);
                store.Save();
            }
            using var host = new HeadlessHost(GameScenes.Register, preferencesPath: path);
            Assert.Equal(language, Localization.SelectedLanguage);
            Assert.Equal(timeUp, Localization.Get(TextKeys.TimeUp));
        }
        finally
        {
            // If the folder was never created, Delete throws DirectoryNotFoundException, which is
            // an IOException and is swallowed here.
            try { Directory.Delete(Path.GetDirectoryName(path)!, recursive: true); } catch (IOException) { }
        }
    }
}
