/*
 * Starts the desktop program without a display and checks its exit code, its output and the files
 * it leaves; the screenshot move is tested by calling ScreenshotKey.MoveLibraryShot directly.
 * xUnit builds a new instance for each test, so each has its own folder under the temp path, named
 * with a fresh GUID, made in the constructor and deleted in Dispose. Paths given to the program
 * lead into that folder, so runs do not see each other's files.
 */
using Wheelhouse.Desktop.Platform;
using Xunit.Abstractions;

namespace Wheelhouse.Desktop.Tests;

/// <summary>What the downloaded game brings beside the play: version, icon, log file, user folders, screenshots.</summary>
public sealed class PackageTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"wheelhouse-package-{Guid.NewGuid():N}");

    public PackageTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // An IOException here is swallowed so that a file still in use cannot fail a test that
        // passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void VersionIsPrintedWithoutOpeningAnything()
    {
        var result = DesktopProcess.RunWithoutDisplay("--version");
        Assert.Equal(0, result.ExitCode);
        Assert.Matches(@"^Wheelhouse \d+\.\d+\.\d+\s*$", result.Output);
    }

    [Fact]
    public void TheBadgeIsWrittenAsAnIconWithoutAWindow()
    {
        // Nothing here creates the "icon" folder, so the export has to make it for the run to
        // pass.
        var path = Path.Combine(folder, "icon", "wheelhouse.png");
        var result = DesktopProcess.RunWithoutDisplay("--export-icon", path);
        output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        var png = new PngPicture(path);
        Assert.Equal((256, 256), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 8, "the badge is more than a flat square");
    }

    [Fact]
    public void EachRunLogsToAFileInTheStateFolderAndOnlyTheLastFewAreKept()
    {
        // The program finds its state folder through this variable, which is why the logs path
        // below starts at the test's folder.
        var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = folder };
        var logs = Path.Combine(folder, "wheelhouse", "logs");
        Directory.CreateDirectory(logs);
        // Older runs' files, named as the program names them (by start time).
        for (int i = 0; i < LogFile.KeptRuns + 2; i++) File.WriteAllText(Path.Combine(logs, $"wheelhouse-20200101-00000{i}-1.log"), "old");
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "not a log");

        var result = DesktopProcess.RunWithoutDisplay(env, "--headless", "--frames", "3", "--prefs", Path.Combine(folder, "p.prefs"));
        Assert.Equal(0, result.ExitCode);

        // The names carry the start time, so ordinal order is time order: the 2020 files sort
        // first and this run's log is files[^1].
        var files = Directory.GetFiles(logs, "wheelhouse-*.log").OrderBy(f => f, StringComparer.Ordinal).ToList();
        // KeptRuns + 2 old files and this run's own make KeptRuns + 3, so the count is right only
        // when three have been removed.
        Assert.Equal(LogFile.KeptRuns, files.Count);
        var mine = File.ReadAllText(files[^1]);
        Assert.Contains("Headless run stopped after 3 frames", mine);
        Assert.False(File.Exists(Path.Combine(logs, "wheelhouse-20200101-000000-1.log")), "the oldest run's log goes");
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")), "other files are left alone");
    }

    [Fact]
    public void TheLibrarysOwnScreenshotIsMovedToThePicturesFolderOnlyWhenFresh()
    {
        var pictures = Path.Combine(folder, "Pictures", "Wheelhouse");
        var fresh = Path.Combine(folder, "screenshot000.png");
        File.WriteAllText(fresh, "png");
        // The file is written just before the time passed in, so the move has to accept one
        // slightly older than the press.
        var moved = ScreenshotKey.MoveLibraryShot(fresh, DateTime.UtcNow, pictures);
        Assert.NotNull(moved);
        Assert.False(File.Exists(fresh), "one picture, in the pictures folder");
        Assert.StartsWith(pictures, moved);
        Assert.Equal("png", File.ReadAllText(moved!));

        // A file of that name left from before the press is the player's own.
        var old = Path.Combine(folder, "screenshot001.png");
        File.WriteAllText(old, "older");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(-5));
        Assert.Null(ScreenshotKey.MoveLibraryShot(old, DateTime.UtcNow, pictures));
        Assert.True(File.Exists(old));

        // A second shot in the same second gets a name of its own.
        File.WriteAllText(fresh, "again");
        // The first move left the path of the fresh file free, so the same library name can be
        // written and moved again.
        var second = ScreenshotKey.MoveLibraryShot(fresh, DateTime.UtcNow, pictures);
        Assert.NotEqual(moved, second);
        // Two files are the two fresh shots; the refused older one must not have been copied here
        // either.
        Assert.Equal(2, Directory.GetFiles(pictures).Length);
    }
}
