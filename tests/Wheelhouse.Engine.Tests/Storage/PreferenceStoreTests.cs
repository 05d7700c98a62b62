/*
 * Tests a store of typed preferences kept as a tab-separated text file, from exact round trips to
 * damaged, oversized and unwritable files. In that file a line holds a type letter, an escaped key
 * and a value, and a last "end" line gives the number of values. A typical test writes or damages
 * the file, opens it with PreferenceStore.Open, and then looks at the values, the Recovered flag,
 * the copy set aside and the recent log. Others go through HeadlessHost and PlayerPrefs, where
 * saving follows from stepping frames or disposing the host. The log is shared state, so tests
 * clear it before the step whose messages they look for.
 */
using System.Text;

namespace Wheelhouse.Engine.Tests;

public class PreferenceStoreTests
{
    [Fact]
    public void The_key_listener_hears_reads_presence_tests_and_writes_but_not_listing()
    {
        var store = PreferenceStore.InMemory();
        var heard = new List<string>();
        store.KeyUsed = heard.Add;

        store.SetInt("a", 1);
        // Of the keys used below only "a" is ever stored, so the expected list also shows that
        // reads of absent keys are heard.
        store.GetFloat("b");
        store.GetString("c", "x");
        store.HasKey("d");
        store.GetInt("a");
        // Adds nothing to the list, just like the enumeration of Keys after it: the last "a"
        // expected comes from the GetInt above.
        store.TryGetValue("a", out _);
        _ = store.Keys.ToList();

        Assert.Equal(new[] { "a", "b", "c", "d", "a" }, heard);
    }

    /// <summary>
    /// Strings that strain the line format: tabs and line breaks separate fields and lines, a
    /// backslash starts an escape, a lone surrogate has no valid UTF-8 form, and a key called "end"
    /// looks like the closing line.
    /// </summary>
    public static TheoryData<string, string> AwkwardStrings => new()
    {
        { "CarPlate", "" },
        { "tab\tkey", "a\tb" },
        { "line\nkey", "first\nsecond\r\nthird" },
        { "back\\slash", "C:\\temp\\u0041 not an escape" },
        { "WindowTextFront", "ÇĞİÖŞÜ çğıöşü" },
        { "emoji", "car \U0001F697" },
        { "lone surrogate", "x\uD800y" },
        { "replacement char", "\uFFFD" },
        { "", "empty key" },
        { "end", "a key named like the end mark" },
        { "end\t3", "even this" },
        { "controls", "\u0001\u001F\u007F" },
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Keys_and_strings_survive_the_file_exactly(string key, string value)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var store = PreferenceStore.Open(path);
        store.SetString(key, value);
        // A plain value written next to the awkward one. If a key or string spilled over its line,
        // this value or the count of 2 would be wrong.
        store.SetInt("after", 1);
        store.Save();

        var reopened = PreferenceStore.Open(path);
        Assert.False(reopened.Recovered);
        // The fallback differs from every stored string, the empty one included, so a lost key
        // cannot pass for an empty value.
        Assert.Equal(value, reopened.GetString(key, "absent"));
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Equal(2, reopened.Count);
    }

    [Fact]
    public void Int_extremes_survive_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var store = PreferenceStore.Open(path);
        // -2147483648 has no positive counterpart in an int, so reading the digits first and
        // negating afterwards would overflow.
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.Save();
        var reopened = PreferenceStore.Open(path);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_its_folder_is_made_on_the_first_write()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "deep", "er", "prefs.txt");
        var store = PreferenceStore.Open(path);
        Assert.Equal(0, store.Count);
        Assert.False(store.Recovered);
        // Nothing has been set yet, so this save must create neither the file nor its folders.
        store.Save();
        Assert.False(File.Exists(path));

        store.SetInt("money", 5);
        store.Save();
        Assert.True(File.Exists(path));
        // The finished save must leave no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void Unchanged_values_do_not_rewrite_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var store = PreferenceStore.Open(path);
        store.SetInt("money", 5);
        store.Save();
        // Deleting the file makes a needless write visible: if setting the same value counted as a
        // change, the next save would bring the file back.
        File.Delete(path);
        store.SetInt("money", 5);
        store.Save();
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The 4 on the end line counts the values above it, which lets a reader notice missing lines
    /// even when the remaining ones are whole.
    /// </summary>
    private const string GoodFile = "i\tmoney\t2500\nf\tCamber\t-1.5\ns\tCarPlate\t34 ABC 12\ni\tsfx\t0\nend\t4\n";

    public static TheoryData<string, byte[], string[]> DamagedFiles()
    {
        // The cuts below use character positions in the text as byte positions. That holds only
        // while GoodFile is plain ASCII; a wider letter ahead of a cut would shift it.
        var good = Encoding.UTF8.GetBytes(GoodFile);
        // A row holds a label, the file's bytes and the keys that must survive. In "bad lines",
        // for instance, the word for a number, the unknown type x, the decimal comma and the
        // unknown escape each cost their own line, leaving money and CarPlate. In "lines lost in
        // the middle" both lines are sound, and only the end count of 4 against two values gives
        // the damage away.
        var data = new TheoryData<string, byte[], string[]>
        {
            // Cut in the middle of the plate line: the lines before it are whole.
            { "truncated", good[..(GoodFile.IndexOf("34 ABC", StringComparison.Ordinal) + 2)], new[] { "money", "Camber" } },
            // Cut right after a line break: every line read is whole, only the end mark is gone.
            { "truncated at a line end", good[..(GoodFile.IndexOf("end", StringComparison.Ordinal))], new[] { "money", "Camber", "CarPlate", "sfx" } },
            { "empty", Array.Empty<byte>(), Array.Empty<string>() },
            { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x0A, 0xC3, 0x28, 0x0A, 0x89 }, Array.Empty<string>() },
            { "bad lines", Encoding.UTF8.GetBytes("i\tmoney\t2500\ni\tWheel\tseven\nx\ty\tz\nf\tCamber\t1,5\ns\tbad\\q\t1\ns\tCarPlate\tOK\nend\t5\n"), new[] { "money", "CarPlate" } },
            { "broken bytes in a line", Concat(Encoding.UTF8.GetBytes("i\tmoney\t2500\ns\tCarPlate\tA"), new byte[] { 0xC3 }, Encoding.UTF8.GetBytes("B\nend\t2\n")), new[] { "money" } },
            { "lines lost in the middle", Encoding.UTF8.GetBytes("i\tmoney\t2500\ni\tsfx\t0\nend\t4\n"), new[] { "money", "sfx" } },
            { "text after the end", Encoding.UTF8.GetBytes(GoodFile + "i\tmoney\t1\n"), new[] { "money", "Camber", "CarPlate", "sfx" } },
            // The writer escapes control characters: raw ones are damage, not part of a key or value.
            { "a NUL inside a key", Encoding.UTF8.GetBytes("i\tmoney\t2500\ni\tWh\0eel\t3\nend\t2\n"), new[] { "money" } },
            { "a NUL inside a value", Encoding.UTF8.GetBytes("i\tmoney\t2500\ns\tCarPlate\tAB\0C\nend\t2\n"), new[] { "money" } },
            { "a raw control character", Encoding.UTF8.GetBytes("i\tmoney\t2500\ns\tCarPlate\tA\u0007B\ni\tsfx\t0\u007F\nend\t3\n"), new[] { "money" } },
            { "a carriage return inside a line", Encoding.UTF8.GetBytes("i\tmoney\t2500\ns\tCarPlate\tA\rB\nend\t2\n"), new[] { "money" } },
            // A repeated key keeps its first value.
            { "a key repeated with the same type", Encoding.UTF8.GetBytes("i\tmoney\t2500\ni\tmoney\t1\nend\t2\n"), new[] { "money" } },
            { "a key repeated with another type", Encoding.UTF8.GetBytes("i\tmoney\t2500\ns\tmoney\tlots\nend\t2\n"), new[] { "money" } },
        };
        return data;
    }

    /// <summary>
    /// Joins raw pieces, so a row can hold bytes that no string would encode to, such as a 0xC3
    /// with no byte after it to complete the letter.
    /// </summary>
    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_what_can_be_read_is_kept(string label, byte[] contents, string[] survivors)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        File.WriteAllBytes(path, contents);
        Log.ClearRecent();

        using var host = new HeadlessHost(preferencesPath: path);

        Assert.True(host.Prefs.Recovered, label);
        // Both sides are sorted the same way because only the set of surviving keys is under test,
        // not their order.
        Assert.Equal(survivors.OrderBy(k => k, StringComparer.Ordinal), host.Prefs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Some rows hold a second money value of 1, after the end mark or as a repeated key.
        // Reading 2500 shows that the later one did not win.
        if (survivors.Contains("money")) Assert.Equal(2500, PlayerPrefs.GetInt("money"));
        if (survivors.Contains("CarPlate")) Assert.NotEqual("", PlayerPrefs.GetString("CarPlate"));

        var aside = Assert.Single(folder.AsideFiles(path));
        Assert.Equal(aside, host.Prefs.SetAsidePath);
        // The copy set aside must match the damaged file byte for byte, since the file at the old
        // path is replaced by what could be recovered.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read cleanly") && e.Message.Contains(aside));

        // What was recovered is written back as a clean file at once.
        var reopened = PreferenceStore.Open(path);
        // The host is disposed only when the method ends, so a clean file found here cannot come
        // from the save made on disposal.
        Assert.False(reopened.Recovered);
        Assert.Equal(survivors.Length, reopened.Count);
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void A_file_an_editor_saved_with_a_byte_order_mark_keeps_every_value(string encoding)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var text = Encoding.GetEncoding(encoding);
        // GetBytes does not write the byte order mark, so the preamble is put in front by hand.
        // The Turkish letters make a wrongly chosen encoding show up in the plate's text.
        File.WriteAllBytes(path, Concat(text.GetPreamble(), text.GetBytes(GoodFile.Replace("34 ABC 12", "34 ÇĞ 12", StringComparison.Ordinal))));
        Log.ClearRecent();

        var store = PreferenceStore.Open(path);

        Assert.False(store.Recovered);
        Assert.Equal(4, store.Count);
        Assert.Equal(2500, store.GetInt("money"));
        Assert.Equal(-1.5f, store.GetFloat("Camber"));
        Assert.Equal("34 ÇĞ 12", store.GetString("CarPlate"));
        Assert.Empty(folder.AsideFiles(path));
    }

    [Theory]
    [InlineData("s\tmoney\tlots\ni\tmoney\t2500\nf\tmoney\t1.5\nend\t3\n")]
    [InlineData("i\tmoney\t2500\ns\tmoney\tlots\nend\t2\n")]
    public void A_key_repeated_with_other_types_reads_as_the_type_the_game_asks_for(string file)
    {
        // In the first row the string "lots" comes before the number, so simply keeping the first
        // value would lose the 2500 that GetInt has to return.
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        File.WriteAllText(path, file);

        // The host sits in its own block so that it is disposed, and its preferences saved, before
        // the file is opened again.
        using (var host = new HeadlessHost(preferencesPath: path))
        {
            Assert.True(host.Prefs.Recovered);
            // This read settles which of the repeated values is kept, so it has to come before the
            // host is disposed.
            Assert.Equal(2500, PlayerPrefs.GetInt("money"));
        }
        // The value the game read is the one kept from then on.
        var reopened = PreferenceStore.Open(path);
        Assert.False(reopened.Recovered);
        Assert.Equal(2500, reopened.GetInt("money"));
    }

    [Fact]
    public void A_file_larger_than_the_cap_keeps_every_whole_line_before_the_cap()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        // The value alone is as long as the cap, so its line crosses the cap wherever it starts,
        // and the sfx line and end mark lie beyond it.
        var huge = new string('x', PreferenceFile.MaxFileBytes);
        File.WriteAllText(path, "i\tmoney\t2500\ns\tCarPlate\tOK\ns\tHuge\t" + huge + "\ni\tsfx\t0\nend\t4\n");
        Log.ClearRecent();

        var store = PreferenceStore.Open(path);

        Assert.True(store.Recovered);
        Assert.Equal(2500, store.GetInt("money"));
        Assert.Equal("OK", store.GetString("CarPlate"));
        Assert.False(store.HasKey("Huge"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Contains(Log.Recent, e => e.Message.Contains("larger than"));
        // Opening the path again finds just money and CarPlate, so the oversized file has already
        // been replaced by the recovered values.
        Assert.Equal(2, PreferenceStore.Open(path).Count);
    }

    /// <summary>
    /// Rows depend on what the system offers. "fifo" is a marker and not a path: the test makes the
    /// pipe in its own folder, which does not exist yet when the rows are listed.
    /// </summary>
    public static TheoryData<string, string> NotRegularFiles()
    {
        var data = new TheoryData<string, string>();
        if (File.Exists("/dev/zero")) data.Add("a device that never ends", "/dev/zero");
        if (File.Exists("/dev/null")) data.Add("a device that is always empty", "/dev/null");
        if (!OperatingSystem.IsWindows()) data.Add("a pipe nobody writes to", "fifo");
        return data;
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_path_that_is_not_a_regular_file_is_neither_read_nor_replaced(string label, string target)
    {
        using var folder = new TempFolder();
        var path = target;
        if (target == "fifo")
        {
            path = folder.File("prefs.txt");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
            mkfifo.WaitForExit();
            Assert.True(mkfifo.ExitCode == 0, "mkfifo failed");
        }
        Log.ClearRecent();

        // Reading a pipe without a writer blocks, and /dev/zero never ends, so the open runs as a
        // task raced against a ten-second delay. A hang then fails the test instead of stalling
        // the run.
        var opening = Task.Run(() => PreferenceStore.Open(path));
        var first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(first == opening, $"{label}: opening the store hung");
        var store = await opening;
        store.SetInt("money", 5);
        // Save reports success and leaves nothing unsaved although the path is not written: a
        // store held in memory only has no pending work to retry.
        Assert.True(store.Save());

        Assert.Equal(5, store.GetInt("money"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("not a regular file") && e.Message.Contains("in memory only"));
        // Checked for the pipe only, as the devices do not lie in the temporary folder.
        if (target == "fifo") Assert.Empty(folder.AsideFiles(path));
    }

    [Fact]
    public void Temporary_files_that_killed_writers_left_are_removed_when_the_store_opens()
    {
        using var folder = new TempFolder();
        // A temporary file is named after the store's file, then a process id, a dash, a number
        // and ".tmp". Two names below break this, one with another store's name and one without
        // the numbers, and both files must stay.
        var path = folder.File("prefs.txt");
        // No process has this id (above the largest Linux allows), so its writer is gone.
        var deadWriter = folder.File("prefs.txt.99999999-1.tmp");
        // The id next to ours may belong to a live process, so it is the age set below, two hours,
        // that has to mark this file as abandoned.
        var longAgo = folder.File($"prefs.txt.{Environment.ProcessId + 1}-3.tmp");
        var ours = folder.File($"prefs.txt.{Environment.ProcessId}-7.tmp");
        var otherStore = folder.File("other.txt.99999999-1.tmp");
        var notThePattern = folder.File("prefs.txt.backup.tmp");
        foreach (var f in new[] { deadWriter, longAgo, ours, otherStore, notThePattern }) File.WriteAllText(f, "i\tmon");
        // Has to follow the writes above, because writing a file resets its time to now.
        File.SetLastWriteTimeUtc(longAgo, DateTime.UtcNow.AddHours(-2));

        // The returned store is not needed: opening it does the cleaning, even though prefs.txt
        // itself does not exist.
        PreferenceStore.Open(path);

        Assert.False(File.Exists(deadWriter));
        Assert.False(File.Exists(longAgo));
        Assert.True(File.Exists(ours), "a store of this process may be writing it");
        Assert.True(File.Exists(otherStore));
        Assert.True(File.Exists(notThePattern));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_aside_name()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        File.WriteAllText(path, "junk");
        // The two openings run back to back, normally within one second, so aside names built from
        // the time alone would collide and leave one file where two are expected.
        PreferenceStore.Open(path);
        File.WriteAllText(path, "more junk");
        PreferenceStore.Open(path);
        Assert.Equal(2, folder.AsideFiles(path).Length);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_leaves_the_store_in_memory()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        Directory.CreateDirectory(path);
        Log.ClearRecent();

        var store = PreferenceStore.Open(path);
        store.SetInt("money", 3);
        store.Save();

        Assert.Equal(3, store.GetInt("money"));
        // The folder must still be in place, neither moved aside as a damaged file nor replaced by
        // a save.
        Assert.True(Directory.Exists(path));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("in memory only"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_logs_once_and_succeeds_on_a_later_frame()
    {
        using var folder = new TempFolder();
        // A file standing where the store's folder should be makes every write fail.
        var blocker = folder.File("config");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "prefs.txt");
        Log.ClearRecent();

        using var host = new HeadlessHost(preferencesPath: path);
        PlayerPrefs.SetInt("money", 700);
        // Waiting for the writes after each frame lets an attempt fail before the next frame
        // starts, so a repeated failure has the chance to log twice if nothing holds it back.
        for (int frame = 0; frame < 4; frame++)
        {
            host.StepFrames(1);
            host.Prefs.WaitForWrites();
        }

        Assert.Equal(700, PlayerPrefs.GetInt("money"));
        Assert.True(host.Prefs.HasUnsavedChanges);
        // Single fails on a second match as well as on none, so the failure has to be reported
        // exactly once over the four frames.
        var error = Assert.Single(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Saving preferences"));
        Assert.DoesNotContain("..", error.Message);

        // With the blocker gone the folder can be made. No value is set again, so the next frame
        // must retry because of the change still unsaved.
        File.Delete(blocker);
        host.StepFrames(1);
        host.Prefs.WaitForWrites();
        Assert.False(host.Prefs.HasUnsavedChanges);
        // Read through a second store, so the value has to come from the disk and not from the
        // host's memory.
        Assert.Equal(700, PreferenceStore.Open(path).GetInt("money"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Info && e.Message.Contains("saved to") && e.Message.Contains("again"));
    }

    [Fact]
    public void Disposing_the_host_saves_changes_made_after_the_last_frame()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        using (var host = new HeadlessHost(preferencesPath: path))
        {
            host.StepFrames(1);
            // Set after the only frame stepped, which leaves the disposal at the end of this block
            // as the one chance to save it.
            PlayerPrefs.SetString("CarPlate", "WH 001");
        }
        Assert.Equal("WH 001", PreferenceStore.Open(path).GetString("CarPlate"));
    }

    [Fact]
    public void A_save_neither_fails_on_nor_deletes_the_temporary_file_another_writer_has_open()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var store = PreferenceStore.Open(path);
        store.SetInt("money", 2);
        Log.ClearRecent();

        // Another instance of the game is half way through writing the same store.
        var theirs = path + ".tmp";
        // FileShare.None makes another attempt to open this file fail while the stream is open, so
        // a save that used the same temporary name would run into an error. The checks stay inside
        // the block to see the state while the other writer is still at work.
        using (var other = new FileStream(theirs, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            other.Write("i\tmon"u8);
            store.Save();

            Assert.False(store.HasUnsavedChanges);
            // This opening also runs the removal of leftover temporary files, so the check that
            // follows covers both the save and the cleaning.
            Assert.Equal(2, PreferenceStore.Open(path).GetInt("money"));
            Assert.True(File.Exists(theirs));
        }
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }
}
