namespace Wheelhouse.Engine;

/// <summary>
/// Where the preference file lives: <c>--prefs PATH</c> first, then the environment variable
/// <c>WHEELHOUSE_PREFS</c>, then the user's config folder (<see cref="UserFolders.Config"/>).
/// </summary>
public static class PreferencePaths
{
    public const string EnvironmentVariable = "WHEELHOUSE_PREFS";
    public const string FileName = "prefs.txt";

    public static string Resolve(string? commandLinePath)
        => Resolve(commandLinePath, Environment.GetEnvironmentVariable, UserFolders.CurrentPlatform());

    /// <summary>The same resolution against a given environment and platform (tests use it).</summary>
    public static string Resolve(string? commandLinePath, Func<string, string?> environment, DesktopPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return Path.GetFullPath(commandLinePath);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        return Path.Combine(UserFolders.Config(environment, platform), FileName);
    }

    /// <summary>The game's folder for data the player makes (recorded runs): <see cref="UserFolders.Data"/>.</summary>
    public static string DataFolder() => UserFolders.Data(Environment.GetEnvironmentVariable, UserFolders.CurrentPlatform());
}
