using Wheelhouse.Desktop;
using Wheelhouse.Engine;

if (!DesktopOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
Wheelhouse.Game.Autopilot.CarAutopilot.EngagedAtStart = options.Autopilot;
try
{
    return options.Headless ? HeadlessRun.Run(options) : new DesktopApp(options).Run();
}
catch (Exception e)
{
    Log.Error($"The game stopped on an error: {e}");
    return 1;
}

namespace Wheelhouse.Desktop
{
    internal static partial class Program
    {
        /// <summary>Where the preference file lives: --prefs, else WHEELHOUSE_PREFS, else the user's config folder.</summary>
        public static string ResolvePreferences(string? prefsOption) => PreferencePaths.Resolve(prefsOption);
    }
}
