/*
 * Checks the static PlayerPrefs calls, which act on the store of the running HeadlessHost, so a
 * test must create a host before it touches them. Without a path the tests look at values through
 * the host alone; with one, they reopen the file through PreferenceStore.Open to see what really
 * landed. Changes leave in two ways: at the end of a frame they go to a writer, and disposing the
 * host saves whatever is left.
 */
using System.Globalization;

namespace Wheelhouse.Engine.Tests;

public class PlayerPrefsTests
{
    [Fact]
    public void Absent_keys_read_as_the_given_default_or_the_store_default()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, PlayerPrefs.GetInt("money"));
        Assert.Equal(1, PlayerPrefs.GetInt("sfx", 1));
        Assert.Equal(0.24f, PlayerPrefs.GetFloat("SuspensionFront", 0.24f));
        // With no default given, a missing string reads as an empty string rather than null.
        Assert.Equal("", PlayerPrefs.GetString("CarPlate"));
        Assert.Equal("none", PlayerPrefs.GetString("CarPlate", "none"));
        Assert.False(PlayerPrefs.HasKey("defaultLanguage"));
    }

    [Fact]
    public void Setting_a_key_makes_it_exist_even_with_an_empty_or_default_value()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetString("CarPlate", "");
        PlayerPrefs.SetInt("money", 0);
        Assert.True(PlayerPrefs.HasKey("CarPlate"));
        Assert.True(PlayerPrefs.HasKey("money"));
        // A stored empty string counts as a value, so the fallback must not replace it; the same
        // holds for the stored zero and the default of 7.
        Assert.Equal("", PlayerPrefs.GetString("CarPlate", "fallback"));
        Assert.Equal(0, PlayerPrefs.GetInt("money", 7));
    }

    [Fact]
    public void A_key_holds_one_type_and_setting_another_type_replaces_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        using (var host = new HeadlessHost(preferencesPath: path))
        {
            PlayerPrefs.SetInt("Camber", 3);
            PlayerPrefs.SetFloat("Camber", -2.5f);
            Assert.Equal(-2.5f, PlayerPrefs.GetFloat("Camber"));
            // The key exists but now holds a float, so a read as another type gets the caller's
            // default, with no conversion of -2.5.
            Assert.Equal(9, PlayerPrefs.GetInt("Camber", 9));
            Assert.Equal("x", PlayerPrefs.GetString("Camber", "x"));
            Assert.True(PlayerPrefs.HasKey("Camber"));
        }
        // The host is disposed by now, so its last save has finished before the file is read.
        var reopened = PreferenceStore.Open(path);
        Assert.True(reopened.TryGetValue("Camber", out var value));
        Assert.Equal(PreferenceKind.Float, value.Kind);
        Assert.Equal(-2.5f, value.Float);
    }

    [Fact]
    public void Ownership_flag_keys_are_distinct_text_keys()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt("Wheel12", 1);
        // Keys are compared whole and with case: Wheel1 is a prefix of Wheel12 and wheel12 differs
        // in one letter, yet neither may match.
        Assert.Equal(0, PlayerPrefs.GetInt("Wheel1"));
        Assert.Equal(1, PlayerPrefs.GetInt("Wheel12"));
        Assert.False(PlayerPrefs.HasKey("wheel12"));
    }

    [Fact]
    public void Each_host_has_its_own_store()
    {
        // The first host is disposed before the second starts, so a value seen afterwards could
        // only have leaked through static state.
        using (var first = new HeadlessHost()) PlayerPrefs.SetInt("money", 500);
        using var second = new HeadlessHost();
        Assert.False(PlayerPrefs.HasKey("money"));
    }

    [Fact]
    public void A_change_is_handed_to_the_writer_at_the_end_of_its_frame_and_lands_on_disk()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        using var host = new HeadlessHost(preferencesPath: path);
        PlayerPrefs.SetInt("money", 2500);
        Assert.True(host.Prefs.HasUnsavedChanges);
        host.StepFrames(1);
        // Stepping a frame hands the change over but does not wait for the disk. Without this wait
        // the two checks below would race the writer.
        Assert.True(host.Prefs.WaitForWrites());
        Assert.False(host.Prefs.HasUnsavedChanges);
        Assert.Equal(2500, PreferenceStore.Open(path).GetInt("money"));
    }

    [Fact]
    public void The_last_change_of_many_frames_is_what_lands_and_disposal_waits_for_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        using (var host = new HeadlessHost(preferencesPath: path))
        {
            // Frames faster than the disk: snapshots queue up behind a running write.
            for (int frame = 1; frame <= 300; frame++)
            {
                PlayerPrefs.SetInt("money", frame);
                PlayerPrefs.SetString("CarPlate", "frame " + frame);
                host.StepFrames(1);
            }
            // No frame follows this change, so disposal has to save it. The plate is not set again
            // and must stay at frame 300, the last text given.
            PlayerPrefs.SetInt("money", 301);
        }
        var store = PreferenceStore.Open(path);
        Assert.False(store.Recovered);
        Assert.Equal(301, store.GetInt("money"));
        Assert.Equal("frame 300", store.GetString("CarPlate"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_way_under_a_Turkish_culture()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        // The culture belongs to the thread, not the test, so it is kept here and put back in the
        // finally block even when an assert fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            // The values strain the text form: 1/3 needs enough digits to round-trip, Epsilon and
            // MaxValue are the extremes, and negative zero, NaN and infinity need spellings that
            // read back.
            float[] floats = { 0.24f, -1.5f, 1f / 3f, float.Epsilon, float.MaxValue, -0f, float.NaN, float.NegativeInfinity };
            using (var host = new HeadlessHost(preferencesPath: path))
            {
                for (int i = 0; i < floats.Length; i++) PlayerPrefs.SetFloat("f" + i, floats[i]);
                PlayerPrefs.SetInt("money", -1234567);
                host.StepFrames(1);
            }
            var text = File.ReadAllText(path);
            Assert.Contains("0.24", text);
            Assert.DoesNotContain("0,24", text);

            var store = PreferenceStore.Open(path);
            Assert.False(store.Recovered);
            // Bits are compared because negative zero equals zero as a number, so a lost sign
            // would go unseen. The default of 99 exposes a missing key.
            for (int i = 0; i < floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat("f" + i, 99f)));
            Assert.Equal(-1234567, store.GetInt("money"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
