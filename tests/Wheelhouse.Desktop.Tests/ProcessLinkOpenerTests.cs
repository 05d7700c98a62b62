/*
 * Checks how ProcessLinkOpener hands a link to another program, using a shell script as that
 * program. The script leaves its argument count and arguments in a file, and the tests wait for it
 * because the script runs in a process of its own. A web address must arrive whole, other schemes
 * must start nothing, and a missing program must show up in the log. The tests that need the
 * script return at once on Windows.
 */
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Tests;

public class ProcessLinkOpenerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"wheelhouse-opener-{Guid.NewGuid():N}");
    private readonly string script;
    private readonly string record;

    public ProcessLinkOpenerTests()
    {
        // A stand-in opener that writes down how many arguments it got and what they were.
        Directory.CreateDirectory(folder);
        record = Path.Combine(folder, "args.txt");
        script = Path.Combine(folder, "opener.sh");
        // The record is written under another name and then renamed, so WaitForRecord, which looks
        // only for the file's existence, cannot read half of it. printf repeats its format for
        // each argument, giving one line each.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.part'\nmv '{record}.part' '{record}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private string[] WaitForRecord()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(File.Exists(record), "the opener never ran");
        return File.ReadAllLines(record);
    }

    [Theory]
    [InlineData("https://example.com/page")]
    [InlineData("https://example.com/a b?q=$(touch PWNED)&x=`id`;rm -rf ~ | cat")]
    [InlineData("http://example.com/'quoted' \"double\" --help")]
    public void The_address_reaches_the_opener_as_one_argument_and_nothing_runs_from_it(string address)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new GameHost(new GameHostOptions { Backends = new EngineBackends { Links = new ProcessLinkOpener(script) } });
        // The expected text comes from the parsed address, not the raw input: a space, for
        // example, arrives as %20.
        Assert.True(Application.TryParseWebAddress(address, out var uri));

        Assert.True(Application.OpenUrl(address));

        var lines = WaitForRecord();
        Assert.Equal(new[] { "1", uri.AbsoluteUri }, lines);
        // A shell that ran $(touch PWNED) would leave the file in its working directory, so both
        // likely folders are searched.
        Assert.Empty(Directory.GetFiles(folder, "PWNED"));
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "PWNED")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    public void Other_schemes_never_start_the_opener(string address)
    {
        if (OperatingSystem.IsWindows()) return;
        // The recent log is static and outlives a test, so it is emptied to make sure the warning
        // found below is new.
        Log.ClearRecent();
        var opener = new ProcessLinkOpener(script);
        opener.Open(new Uri(address));
        Assert.Equal(0, opener.Launched);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused to open link", StringComparison.Ordinal));
        // The same opener does start for a web address, so the count is the real thing.
        opener.Open(new Uri("https://example.com/"));
        Assert.Equal(1, opener.Launched);
        Assert.Equal(new[] { "1", "https://example.com/" }, WaitForRecord());
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        Log.ClearRecent();
        // An exception escaping Open would fail the test by itself, so only the log entry needs an
        // assertion.
        new ProcessLinkOpener(Path.Combine(folder, "no-such-opener")).Open(new Uri("https://example.com/"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Opening link 'https://example.com/'"));
    }
}
