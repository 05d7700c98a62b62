/*
 * Checks text lookup by language and key, and the ways tables get in: from dictionaries and from
 * JSON. The static Localization calls act on the current host's state, so each test creates its
 * HeadlessHost before it touches them. Lookup goes from the selected language to English and then
 * to the key itself, so Get has an answer even when no table fits.
 */
namespace Wheelhouse.Engine.Tests;

public class LocalizationTests
{
    /// <summary>
    /// "onlyEnglish" is deliberately absent from the Turkish table, which is what lets the fallback
    /// be seen.
    /// </summary>
    private static readonly Dictionary<string, string> EnglishTexts = new() { ["timeUp"] = "Time's up!", ["onlyEnglish"] = "Only in English" };
    private static readonly Dictionary<string, string> TurkishTexts = new() { ["timeUp"] = "Süre doldu!" };

    /// <summary>
    /// Language names match without regard to case, as the "turkish" row shows. German has no table
    /// here and falls through to English, and an unknown key comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("English", "timeUp", "Time's up!")]
    [InlineData("Turkish", "timeUp", "Süre doldu!")]
    [InlineData("turkish", "timeUp", "Süre doldu!")]
    [InlineData("Turkish", "onlyEnglish", "Only in English")]
    [InlineData("German", "timeUp", "Time's up!")]
    [InlineData("Turkish", "noSuchKey", "noSuchKey")]
    [InlineData("English", "", "")]
    public void Texts_come_from_the_selected_language_then_English_then_the_key(string language, string key, string expected)
    {
        using var host = new HeadlessHost();
        Localization.AddTable("English", EnglishTexts);
        Localization.AddTable("Turkish", TurkishTexts);
        Localization.SelectedLanguage = language;
        Assert.Equal(expected, Localization.Get(key));
    }

    [Fact]
    public void English_is_selected_at_start_and_switching_applies_at_once()
    {
        using var host = new HeadlessHost();
        Localization.AddTable("English", EnglishTexts);
        Localization.AddTable("Turkish", TurkishTexts);
        Assert.Equal("English", Localization.SelectedLanguage);
        var heard = new List<string>();
        host.Context.Localization.LanguageChanged += heard.Add;

        Localization.Language = "Turkish";
        Assert.Equal("Süre doldu!", Localization.Get("timeUp"));
        // Selecting the language already in use raises no event: three assignments, but only two
        // entries in heard.
        Localization.Language = "Turkish";
        Localization.Language = "English";
        Assert.Equal("Time's up!", Localization.Get("timeUp"));
        Assert.Equal(new[] { "Turkish", "English" }, heard);
    }

    [Fact]
    public void A_table_added_after_its_language_was_selected_is_used()
    {
        using var host = new HeadlessHost();
        // The selection is kept although no Turkish table exists yet; lookup finds the table once
        // it is added.
        Localization.SelectedLanguage = "Turkish";
        Localization.AddTable("Turkish", TurkishTexts);
        Assert.Equal("Süre doldu!", Localization.Get("timeUp"));
    }

    [Fact]
    public void Later_tables_add_keys_and_replace_texts()
    {
        using var host = new HeadlessHost();
        Localization.AddTable("English", EnglishTexts);
        // Tables for one language merge key by key: "timeUp" is replaced, "extra" is added, and
        // "onlyEnglish" survives from the first table.
        Localization.AddTable("English", new Dictionary<string, string> { ["timeUp"] = "Out of time", ["extra"] = "More" });
        Assert.Equal("Out of time", Localization.Get("timeUp"));
        Assert.Equal("Only in English", Localization.Get("onlyEnglish"));
        Assert.Equal("More", Localization.Get("extra"));
    }

    [Fact]
    public void A_missing_key_is_reported_once()
    {
        using var host = new HeadlessHost();
        // Log.Recent is static and may hold entries from other tests, so it is emptied before
        // entries are looked for.
        Log.ClearRecent();
        Localization.Get("ghost");
        Localization.Get("ghost");
        Assert.Single(Log.Recent, e => e.Message.Contains("'ghost'"));
    }

    [Fact]
    public void Each_host_has_its_own_tables_and_language()
    {
        using (var first = new HeadlessHost())
        {
            Localization.AddTable("English", EnglishTexts);
            Localization.SelectedLanguage = "Turkish";
        }
        // Created after the first host is disposed; it starts in English with no tables, so Get
        // can only return the key.
        using var second = new HeadlessHost();
        Assert.Equal("English", Localization.SelectedLanguage);
        Assert.Equal("timeUp", Localization.Get("timeUp"));
    }

    [Fact]
    public void A_JSON_table_adds_its_string_members()
    {
        using var host = new HeadlessHost();
        Log.ClearRecent();
        // Members that are not strings are skipped and counted, here the number and the nested
        // object, and the call still succeeds. "count" therefore has no text and comes back as its
        // key.
        Assert.True(Localization.AddTableFromJson("Turkish", "{\"timeUp\":\"Süre doldu!\",\"count\":3,\"nested\":{\"a\":\"b\"}}"));
        Localization.SelectedLanguage = "Turkish";
        Assert.Equal("Süre doldu!", Localization.Get("timeUp"));
        Assert.Equal("count", Localization.Get("count"));
        Assert.Contains(Log.Recent, e => e.Message.Contains("2 Turkish text(s) were not strings"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[\"timeUp\"]")]
    [InlineData("\"timeUp\"")]
    [InlineData("{\"timeUp\":")]
    public void A_JSON_table_that_is_not_an_object_adds_nothing(string json)
    {
        using var host = new HeadlessHost();
        // A refused document must not leave an empty table behind either, hence the check that no
        // language is known.
        Assert.False(Localization.AddTableFromJson("English", json));
        Assert.Empty(host.Context.Localization.Languages);
    }
}
