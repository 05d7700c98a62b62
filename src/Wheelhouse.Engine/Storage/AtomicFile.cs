namespace Wheelhouse.Engine;

/// <summary>
/// Writes a whole file so that a crash at any moment leaves either the old file or the new one:
/// the bytes go to a temporary file beside it, are flushed to disk, and the temporary file is
/// renamed over the old one. The preference store and the replays both write this way.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through <paramref name="tempPath"/>; throws on failure, leaving no temporary file.</summary>
    public static void Write(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tempPath); } catch { /* the next write replaces it anyway */ }
            throw;
        }
    }
}
