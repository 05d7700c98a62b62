namespace Wheelhouse.Engine;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where the preference file lives: <c>--prefs PATH</c> first, then the environment variable
/// <c>WHEELHOUSE_PREFS</c>, then the user's config folder of the platform.
/// </summary>
public static class PreferencePaths
{
    public const string EnvironmentVariable = "WHEELHOUSE_PREFS";
    public const string FileName = "prefs.txt";

    public static string Resolve(string? commandLinePath)
        => Resolve(commandLinePath, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>The same resolution against a given environment and platform (tests use it).</summary>
    public static string Resolve(string? commandLinePath, Func<string, string?> environment, DesktopPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return Path.GetFullPath(commandLinePath);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        return Path.Combine(ConfigFolder(environment, platform), FileName);
    }

    public static DesktopPlatform CurrentPlatform()
        => OperatingSystem.IsWindows() ? DesktopPlatform.Windows
            : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
            : DesktopPlatform.Linux;

    /// <summary>
    /// The game's folder for data the player makes (recorded runs): <c>$XDG_DATA_HOME/wheelhouse</c>
    /// or <c>~/.local/share/wheelhouse</c> on Linux, <c>%LOCALAPPDATA%\Wheelhouse</c> on Windows,
    /// <c>~/Library/Application Support/Wheelhouse</c> on macOS.
    /// </summary>
    public static string DataFolder() => DataFolder(Environment.GetEnvironmentVariable, CurrentPlatform());

    public static string DataFolder(Func<string, string?> environment, DesktopPlatform platform)
    {
        switch (platform)
        {
            case DesktopPlatform.Windows:
            {
                var local = environment("LOCALAPPDATA");
                if (string.IsNullOrWhiteSpace(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(local, "Wheelhouse");
            }
            case DesktopPlatform.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", "Wheelhouse");
            default:
            {
                // As for the config folder, a relative XDG_DATA_HOME is ignored.
                var xdg = environment("XDG_DATA_HOME");
                var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(environment), ".local", "share");
                return Path.Combine(root, "wheelhouse");
            }
        }
    }

    private static string ConfigFolder(Func<string, string?> environment, DesktopPlatform platform)
    {
        switch (platform)
        {
            case DesktopPlatform.Windows:
            {
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, "Wheelhouse");
            }
            case DesktopPlatform.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", "Wheelhouse");
            default:
            {
                // The XDG rules ignore a relative XDG_CONFIG_HOME.
                var xdg = environment("XDG_CONFIG_HOME");
                var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(environment), ".config");
                return Path.Combine(root, "wheelhouse");
            }
        }
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return home;
    }
}
