/*
 * Checks how the place of the preferences file is chosen: a command line path first, then an
 * environment variable, then the user's config folder for the platform. Resolve is given the
 * environment as a function and the platform as a value, so the rules of all three systems can be
 * tested on any machine without touching real variables.
 */
namespace Wheelhouse.Engine.Tests;

public class PreferencePathsTests
{
    /// <summary>
    /// An unknown name finds no tuple, and the default tuple has a null Value, which is how an
    /// unset variable looks to the code under test.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_command_line_wins_over_the_environment_and_the_config_folder()
    {
        var env = Env(("WHEELHOUSE_PREFS", "/env/prefs.txt"), ("XDG_CONFIG_HOME", "/xdg"), ("HOME", "/home/p"));
        Assert.Equal(Path.GetFullPath("/cli/p.txt"), PreferencePaths.Resolve("/cli/p.txt", env, DesktopPlatform.Linux));
        Assert.Equal(Path.GetFullPath("/env/prefs.txt"), PreferencePaths.Resolve(null, env, DesktopPlatform.Linux));
        // A path of blanks counts as none given, so the environment variable wins here.
        Assert.Equal(Path.GetFullPath("/env/prefs.txt"), PreferencePaths.Resolve("  ", env, DesktopPlatform.Linux));
    }

    [Fact]
    public void A_relative_command_line_path_is_made_absolute()
    {
        var resolved = PreferencePaths.Resolve("my-prefs.txt", Env(), DesktopPlatform.Linux);
        Assert.True(Path.IsPathRooted(resolved));
        // The base for a relative path is the current directory, not the config folder.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "my-prefs.txt"), resolved);
    }

    /// <summary>
    /// The first row sets both variables to show that XDG_CONFIG_HOME beats HOME. The app folder is
    /// lower case on Linux and capitalised on Windows and macOS.
    /// </summary>
    public static TheoryData<DesktopPlatform, (string, string)[], string> ConfigFolders => new()
    {
        { DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", "/xdg"), ("HOME", "/home/p") }, Path.Combine("/xdg", "wheelhouse", "prefs.txt") },
        { DesktopPlatform.Linux, new[] { ("HOME", "/home/p") }, Path.Combine("/home/p", ".config", "wheelhouse", "prefs.txt") },
        // The XDG rules say a relative value is to be ignored.
        { DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", "relative"), ("HOME", "/home/p") }, Path.Combine("/home/p", ".config", "wheelhouse", "prefs.txt") },
        { DesktopPlatform.Windows, new[] { ("APPDATA", "/appdata") }, Path.Combine("/appdata", "Wheelhouse", "prefs.txt") },
        { DesktopPlatform.MacOS, new[] { ("HOME", "/Users/p") }, Path.Combine("/Users/p", "Library", "Application Support", "Wheelhouse", "prefs.txt") },
    };

    [Theory]
    [MemberData(nameof(ConfigFolders))]
    public void Without_an_override_the_file_is_in_the_user_config_folder(DesktopPlatform platform, (string, string)[] vars, string expected)
        => Assert.Equal(expected, PreferencePaths.Resolve(null, Env(vars), platform));
}
