/*
 * Names the directory with a new GUID, so tests running side by side do not meet in the same
 * files.
 */
namespace Wheelhouse.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wheelhouse-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Looks beside the given file: for `prefs.json` it finds names such as
    /// `prefs.json.unreadable-1`.
    /// </summary>
    public string[] AsideFiles(string prefsPath)
        => Directory.GetFiles(System.IO.Path.GetDirectoryName(prefsPath)!, System.IO.Path.GetFileName(prefsPath) + ".unreadable-*");

    public void Dispose()
    {
        // A locked or denied file leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
