namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// The user's folders the program writes to, by the platform's rules: on Linux the XDG base and
/// user directories (the state folder for logs, the pictures folder for screenshots), on Windows
/// the local application data and My Pictures, on macOS ~/Library/Logs and ~/Pictures.
/// </summary>
internal static class UserFolders
{
    private const string AppFolder = "wheelhouse";

    /// <summary>Where the run logs go: $XDG_STATE_HOME/wheelhouse/logs (default ~/.local/state).</summary>
    public static string Logs()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Wheelhouse", "logs");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(), "Library", "Logs", "Wheelhouse");
        var state = Absolute(Environment.GetEnvironmentVariable("XDG_STATE_HOME")) ?? Path.Combine(Home(), ".local", "state");
        return Path.Combine(state, AppFolder, "logs");
    }

    /// <summary>Where screenshots go: the pictures folder (XDG_PICTURES_DIR, as set in user-dirs.dirs) and Wheelhouse in it.</summary>
    public static string Screenshots()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "Wheelhouse");
        return Path.Combine(Pictures(), "Wheelhouse");
    }

    /// <summary>The XDG pictures folder: the variable if set, else the user-dirs.dirs entry, else ~/Pictures.</summary>
    public static string Pictures()
    {
        if (Absolute(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR")) is { } set) return set;
        var config = Absolute(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")) ?? Path.Combine(Home(), ".config");
        var fromFile = ReadUserDir(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR", Home());
        return fromFile ?? Path.Combine(Home(), "Pictures");
    }

    /// <summary>
    /// One entry of a user-dirs.dirs file: lines of the form NAME="$HOME/Folder" or NAME="/abs/path".
    /// Null when the file or the entry is missing, or the entry is neither form.
    /// </summary>
    public static string? ReadUserDir(string file, string name, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith(name + "=", StringComparison.Ordinal)) continue;
                var value = line[(name.Length + 1)..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                    value = home + value["$HOME".Length..];
                return Absolute(value);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : Path.GetTempPath();

    /// <summary>The XDG rules ignore relative paths.</summary>
    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path.TrimEnd('/') is { Length: > 0 } p ? p : "/" : null;
}
