/*
 * Checks how PreferencePaths and UserFolders turn a platform, environment variables and an
 * optional command-line path into the places for files. Env hands the variables in as a lookup
 * function, so the cases do not depend on what is set in the test process. Most expected paths are
 * only compared as text; the tests that need a real user-dirs.dirs write it below a temporary
 * folder, which Dispose removes. Table rows start with a case name that serves as the failure
 * message.
 */
namespace Wheelhouse.Engine.Tests;

/// <summary>Where the store, the recorded runs, the logs and the screenshots go; a folder that moves loses a player's files.</summary>
public class UserFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own GUID-named path.
    /// Nothing is created here; a test that writes files must create the folder first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"wheelhouse-folders-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Most cases never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// With no matching name, FirstOrDefault gives the default tuple, whose Value is null, so a
    /// variable left out reads as unset. One listed as "" stays an empty string, which lets the
    /// tables tell unset from blank.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The home of the account running the tests, expected wherever a row leaves HOME unset.
    /// </summary>
    private static readonly string Profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Fact]
    public void The_command_line_wins_over_the_environment_and_the_config_folder()
    {
        // All the sources are set at once, so each result shows which one outranks the others.
        var env = Env(("WHEELHOUSE_PREFS", "/env/prefs.txt"), ("XDG_CONFIG_HOME", "/xdg"), ("HOME", "/home/p"));
        Assert.Equal(Path.GetFullPath("/cli/p.txt"), PreferencePaths.Resolve("/cli/p.txt", env, DesktopPlatform.Linux));
        Assert.Equal(Path.GetFullPath("/env/prefs.txt"), PreferencePaths.Resolve(null, env, DesktopPlatform.Linux));
        // A blank command-line path counts as not given and falls through to WHEELHOUSE_PREFS,
        // just as null does.
        Assert.Equal(Path.GetFullPath("/env/prefs.txt"), PreferencePaths.Resolve("  ", env, DesktopPlatform.Linux));
    }

    [Fact]
    public void A_relative_command_line_path_is_made_absolute()
    {
        var resolved = PreferencePaths.Resolve("my-prefs.txt", Env(), DesktopPlatform.Linux);
        Assert.True(Path.IsPathRooted(resolved));
        // The expected value uses the process's working directory, so a test that changed it in
        // parallel would disturb this one.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "my-prefs.txt"), resolved);
    }

    /// <summary>
    /// The Linux rows expect a lower-case folder name, the Windows and macOS rows a capitalised
    /// one. XDG_CONFIG_HOME in those last two rows is a decoy that must have no effect. Their paths
    /// go through Path.Combine because the separator comes from the system running the tests, not
    /// from the platform argument. On macOS the store's file lies directly in the data folder.
    /// </summary>
    public static TheoryData<string, DesktopPlatform, (string, string)[], string, string> ConfigAndData => new()
    {
        // case, platform, environment, the store's file, the data folder
        { "XDG set", DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", "/xdg/config"), ("XDG_DATA_HOME", "/xdg/data"), ("HOME", "/home/p") },
            "/xdg/config/wheelhouse/prefs.txt", "/xdg/data/wheelhouse" },
        { "XDG with a trailing slash", DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", "/xdg/config/"), ("XDG_DATA_HOME", "/xdg/data/"), ("HOME", "/home/p") },
            "/xdg/config/wheelhouse/prefs.txt", "/xdg/data/wheelhouse" },
        { "XDG unset", DesktopPlatform.Linux, new[] { ("HOME", "/home/p") },
            "/home/p/.config/wheelhouse/prefs.txt", "/home/p/.local/share/wheelhouse" },
        // The XDG rules say a relative value is to be ignored, and so is a blank one.
        { "XDG relative", DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "./data"), ("HOME", "/home/p") },
            "/home/p/.config/wheelhouse/prefs.txt", "/home/p/.local/share/wheelhouse" },
        { "XDG blank", DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", " "), ("XDG_DATA_HOME", ""), ("HOME", "/home/p") },
            "/home/p/.config/wheelhouse/prefs.txt", "/home/p/.local/share/wheelhouse" },
        { "HOME unset", DesktopPlatform.Linux, Array.Empty<(string, string)>(),
            Path.Combine(Profile, ".config", "wheelhouse", "prefs.txt"), Path.Combine(Profile, ".local", "share", "wheelhouse") },
        { "HOME unset, XDG set", DesktopPlatform.Linux, new[] { ("XDG_CONFIG_HOME", "/xdg/config"), ("XDG_DATA_HOME", "/xdg/data") },
            "/xdg/config/wheelhouse/prefs.txt", "/xdg/data/wheelhouse" },
        { "Windows", DesktopPlatform.Windows, new[] { ("APPDATA", "/appdata"), ("LOCALAPPDATA", "/local"), ("XDG_CONFIG_HOME", "/xdg") },
            Path.Combine("/appdata", "Wheelhouse", "prefs.txt"), Path.Combine("/local", "Wheelhouse") },
        { "macOS", DesktopPlatform.MacOS, new[] { ("HOME", "/Users/p"), ("XDG_CONFIG_HOME", "/xdg") },
            Path.Combine("/Users/p", "Library", "Application Support", "Wheelhouse", "prefs.txt"), Path.Combine("/Users/p", "Library", "Application Support", "Wheelhouse") },
    };

    [Theory]
    [MemberData(nameof(ConfigAndData))]
    public void Without_an_override_the_store_is_in_the_config_folder_and_the_runs_in_the_data_folder(
        string name, DesktopPlatform platform, (string, string)[] vars, string store, string data)
    {
        // Assert.True is used so that a failure prints the case name; it does not show the path
        // that came back.
        Assert.True(store == PreferencePaths.Resolve(null, Env(vars), platform), name);
        Assert.True(data == UserFolders.Data(Env(vars), platform), name);
    }

    /// <summary>
    /// Logs follow XDG_STATE_HOME with the same fallbacks: a relative "state" is ignored, giving
    /// /home/p/.local/state/wheelhouse/logs.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> LogFolders => new()
    {
        { "XDG set", new[] { ("XDG_STATE_HOME", "/xdg/state"), ("HOME", "/home/p") }, "/xdg/state/wheelhouse/logs" },
        { "XDG unset", new[] { ("HOME", "/home/p") }, "/home/p/.local/state/wheelhouse/logs" },
        { "XDG relative", new[] { ("XDG_STATE_HOME", "state"), ("HOME", "/home/p") }, "/home/p/.local/state/wheelhouse/logs" },
        { "HOME unset", Array.Empty<(string, string)>(), Path.Combine(Profile, ".local", "state", "wheelhouse", "logs") },
    };

    [Theory]
    [MemberData(nameof(LogFolders))]
    public void Run_logs_go_to_the_state_folder(string name, (string, string)[] vars, string expected)
        => Assert.True(expected == UserFolders.Logs(Env(vars), DesktopPlatform.Linux), name);

    /// <summary>
    /// $HOME is replaced by the home passed in, so "$HOME/Bilder" becomes /home/ana/Bilder. Leading
    /// spaces are accepted and a trailing slash is dropped. A relative value, or a file without the
    /// wanted key, gives null.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ana/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/data/pics\"", "/data/pics")]
    [InlineData("  XDG_PICTURES_DIR=\"$HOME/Pictures/\"", "/home/ana/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"pics\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void The_pictures_folder_is_read_from_user_dirs(string line, string? expected)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "user-dirs.dirs");
        // The comment line comes first, so the reader has to get past it to find the entry.
        File.WriteAllLines(file, new[] { "# written by xdg-user-dirs-update", line });
        Assert.Equal(expected, UserFolders.ReadUserDir(file, "XDG_PICTURES_DIR", "/home/ana"));
    }

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_the_variable_then_user_dirs_then_home_name()
    {
        // This folder plays XDG_CONFIG_HOME, and user-dirs.dirs is looked for directly inside it.
        var config = Path.Combine(folder, "config");
        Directory.CreateDirectory(config);
        File.WriteAllLines(Path.Combine(config, "user-dirs.dirs"), new[] { "XDG_PICTURES_DIR=\"$HOME/Bilder\"" });

        Assert.Equal("/pics/Wheelhouse", UserFolders.Screenshots(Env(("XDG_PICTURES_DIR", "/pics"), ("XDG_CONFIG_HOME", config), ("HOME", "/home/p")), DesktopPlatform.Linux));
        // The relative "pics" is passed over, so the file decides, with $HOME taken from the HOME
        // variable.
        Assert.Equal("/home/p/Bilder/Wheelhouse", UserFolders.Screenshots(Env(("XDG_PICTURES_DIR", "pics"), ("XDG_CONFIG_HOME", config), ("HOME", "/home/p")), DesktopPlatform.Linux));
        // The "none" folder is never created, so there is no user-dirs.dirs and Pictures under
        // HOME is used.
        Assert.Equal("/home/p/Pictures/Wheelhouse", UserFolders.Screenshots(Env(("XDG_CONFIG_HOME", Path.Combine(folder, "none")), ("HOME", "/home/p")), DesktopPlatform.Linux));
    }
}
