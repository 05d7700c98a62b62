namespace Wheelhouse.Engine;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>
/// The user's folders the game keeps its files in, by each platform's rules. On Linux the XDG
/// base directories (config, data, state) and the user's pictures folder, where a variable that
/// is unset, blank or relative is ignored; on Windows the roaming and local application data
/// and My Pictures; on macOS ~/Library. Every lookup can take the environment and platform to
/// read, so tests give their own.
/// </summary>
public static class UserFolders
{
    private const string AppFolder = "wheelhouse";
    private const string AppName = "Wheelhouse";

    public static DesktopPlatform CurrentPlatform()
        => OperatingSystem.IsWindows() ? DesktopPlatform.Windows
            : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
            : DesktopPlatform.Linux;

    /// <summary>
    /// Settings: <c>$XDG_CONFIG_HOME/wheelhouse</c> (default <c>~/.config/wheelhouse</c>),
    /// <c>%APPDATA%\Wheelhouse</c>, <c>~/Library/Application Support/Wheelhouse</c>.
    /// </summary>
    public static string Config(Func<string, string?> environment, DesktopPlatform platform) => platform switch
    {
        DesktopPlatform.Windows => Path.Combine(WindowsFolder(environment, "APPDATA", Environment.SpecialFolder.ApplicationData), AppName),
        DesktopPlatform.MacOS => Path.Combine(Home(environment), "Library", "Application Support", AppName),
        _ => Path.Combine(XdgHome(environment, "XDG_CONFIG_HOME", ".config"), AppFolder),
    };

    /// <summary>
    /// Data the player makes (recorded runs): <c>$XDG_DATA_HOME/wheelhouse</c> (default
    /// <c>~/.local/share/wheelhouse</c>), <c>%LOCALAPPDATA%\Wheelhouse</c>,
    /// <c>~/Library/Application Support/Wheelhouse</c>.
    /// </summary>
    public static string Data(Func<string, string?> environment, DesktopPlatform platform) => platform switch
    {
        DesktopPlatform.Windows => Path.Combine(WindowsFolder(environment, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), AppName),
        DesktopPlatform.MacOS => Path.Combine(Home(environment), "Library", "Application Support", AppName),
        _ => Path.Combine(XdgHome(environment, "XDG_DATA_HOME", ".local", "share"), AppFolder),
    };

    /// <summary>
    /// The run logs: <c>$XDG_STATE_HOME/wheelhouse/logs</c> (default <c>~/.local/state</c>),
    /// <c>%LOCALAPPDATA%\Wheelhouse\logs</c>, <c>~/Library/Logs/Wheelhouse</c>.
    /// </summary>
    public static string Logs() => Logs(Environment.GetEnvironmentVariable, CurrentPlatform());

    public static string Logs(Func<string, string?> environment, DesktopPlatform platform) => platform switch
    {
        DesktopPlatform.Windows => Path.Combine(Data(environment, platform), "logs"),
        DesktopPlatform.MacOS => Path.Combine(Home(environment), "Library", "Logs", AppName),
        _ => Path.Combine(XdgHome(environment, "XDG_STATE_HOME", ".local", "state"), AppFolder, "logs"),
    };

    /// <summary>Screenshots: Wheelhouse in the pictures folder (My Pictures on Windows).</summary>
    public static string Screenshots() => Screenshots(Environment.GetEnvironmentVariable, CurrentPlatform());

    public static string Screenshots(Func<string, string?> environment, DesktopPlatform platform)
        => platform == DesktopPlatform.Windows
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), AppName)
            : Path.Combine(Pictures(environment), AppName);

    /// <summary>The XDG pictures folder: the variable if set, else the user-dirs.dirs entry, else ~/Pictures.</summary>
    public static string Pictures(Func<string, string?> environment)
    {
        if (Absolute(environment("XDG_PICTURES_DIR")) is { } set) return set;
        var home = Home(environment);
        var file = Path.Combine(XdgHome(environment, "XDG_CONFIG_HOME", ".config"), "user-dirs.dirs");
        return ReadUserDir(file, "XDG_PICTURES_DIR", home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// One entry of a user-dirs.dirs file: lines of the form NAME="$HOME/Folder" or NAME="/abs/path",
    /// without a trailing slash. Null when the file or the entry is missing, or the entry is neither form.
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
                return Absolute(value) is { } path ? path.TrimEnd('/') is { Length: > 0 } trimmed ? trimmed : "/" : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The home folder: $HOME, else the account's profile folder, else the temporary folder.</summary>
    public static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return home;
    }

    // An XDG base directory: the variable when it holds an absolute path, else its default under home.
    private static string XdgHome(Func<string, string?> environment, string variable, params string[] underHome)
        => Absolute(environment(variable)) ?? Path.Combine([Home(environment), .. underHome]);

    // The XDG rules ignore relative paths (and unset or blank ones mean the default).
    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    private static string WindowsFolder(Func<string, string?> environment, string variable, Environment.SpecialFolder fallback)
    {
        var folder = environment(variable);
        return string.IsNullOrWhiteSpace(folder) ? Environment.GetFolderPath(fallback) : folder;
    }
}
