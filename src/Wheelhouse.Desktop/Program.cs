using Wheelhouse.Desktop;
using Wheelhouse.Engine;

if (!DesktopOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return Wheelhouse.Desktop.Program.BadArguments;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"Wheelhouse {Wheelhouse.Desktop.Program.Version}");
    return 0;
}
if (options.ExportIconPath is { } iconPath)
    return Wheelhouse.Desktop.Platform.BadgeImage.Export(iconPath) ? 0 : Wheelhouse.Desktop.Program.Failed;
if (!Wheelhouse.Desktop.Program.SceneExists(options, out error))
{
    Console.Error.WriteLine(error);
    return Wheelhouse.Desktop.Program.BadArguments;
}
Wheelhouse.Game.Autopilot.CarAutopilot.EngagedAtStart = options.Autopilot;
Wheelhouse.Game.Replay.ReplayLibrary.RecordPath = options.RecordPath;
// A replay keeps nothing; the game keeps each level's last and best runs.
Wheelhouse.Game.Replay.ReplayLibrary.Folder = options.ReplayPath is null ? ReplayCommand.Folder(options.PrefsPath) : null;
using var logFile = Wheelhouse.Desktop.Platform.LogFile.Start(UserFolders.Logs(), DateTime.UtcNow);
Log.Info($"Wheelhouse {Wheelhouse.Desktop.Program.Version}; log file {logFile?.Path ?? "not written"}.");
try
{
    return options.Headless ? HeadlessRun.Run(options) : new DesktopApp(options).Run();
}
catch (Exception e)
{
    Log.Error($"The game stopped on an error: {e}");
    return 1;
}
finally
{
    // A run that ended just before the game closed is still on its way to the disk.
    if (!Wheelhouse.Game.Replay.ReplayLibrary.WaitForSaves(TimeSpan.FromSeconds(10))) Log.Error("Saving the last run's replay did not finish in time.");
}

namespace Wheelhouse.Desktop
{
    internal static partial class Program
    {
        /// <summary>The program's version (the project's Version), as --version prints it.</summary>
        public static string Version { get; } = ReadVersion();

        private static string ReadVersion()
        {
            var assembly = typeof(Program).Assembly;
            var info = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
            // The build adds "+<commit>" when it knows one; the player's version is the part before.
            var text = info?.InformationalVersion ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
            int plus = text.IndexOf('+');
            return plus > 0 ? text[..plus] : text;
        }

        /// <summary>The exit code of a command line that cannot be run.</summary>
        public const int BadArguments = 2;

        /// <summary>The exit code of a run that finished but could not do what it was asked (a screenshot not written).</summary>
        public const int Failed = 1;

        /// <summary>
        /// Whether --scene names a registered scene, asked before any window opens: the scenes
        /// are registered into a host of their own that keeps nothing on disk.
        /// </summary>
        public static bool SceneExists(DesktopOptions options, out string error)
        {
            // The menu is always there: the probe's host is not made for a plain start.
            error = "";
            if (options.Scene == Wheelhouse.Game.Scenes.GameScenes.Menu) return true;
            using var probe = new GameHost(new GameHostOptions { RegisterScenes = options.RegisterScenes });
            return options.TryCheckScene(probe.Context.Scenes.Registry, out error);
        }

        /// <summary>Where the preference file lives: --prefs, else WHEELHOUSE_PREFS, else the user's config folder.</summary>
        public static string ResolvePreferences(string? prefsOption) => PreferencePaths.Resolve(prefsOption);
    }
}
