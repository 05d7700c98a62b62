/*
 * Turns the command line into one settings object that the rest of the desktop program reads.
 * Parsing walks the arguments once, left to right, and stops at the first one it can't accept,
 * handing back a message instead of throwing or printing. Number and size values go through two
 * small strict parsers, so their ranges are enforced before a property is set. Whether the chosen
 * scene exists can't be known while parsing: the scenes have to be registered first, through the
 * delegate offered here, and then checked against the registry. Properties have private setters,
 * so outside this class the values are read only.
 */
using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Used as long as no size option is parsed, so width and height hold a usable pair even when
    /// nothing was given.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// Build index to open; it stays 0, the menu, unless asked otherwise. Parsing only bounds it to
    /// 0 to 1000, and TryCheckScene decides whether it is registered.
    /// </summary>
    public int Scene { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }

    /// <summary>True when --size was given: it wins over the stored window size and mode for this run, and is not stored.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Kept exactly as typed, unlike the screenshot, record, replay and icon paths, which are made
    /// absolute. Null means the option was absent, and the headless run passes it to
    /// Program.ResolvePreferences either way.
    /// </summary>
    public string? PrefsPath { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Absolute path ending in .png, or null when no picture was asked for. A headless run logs a
    /// warning and ignores it.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }

    /// <summary>Adds the development and window-test scenes (10 and up) to the game's.</summary>
    public bool DevScenes { get; private set; }

    /// <summary>The game scenes start with the autopilot driving the car.</summary>
    public bool Autopilot { get; private set; }
    /// <summary>
    /// Only a flag: parsing goes on after it, so an unknown option later on the line still makes
    /// TryParse fail.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Print the version and stop.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>Write the game's badge as a PNG here and stop (the package's icon file).</summary>
    public string? ExportIconPath { get; private set; }

    /// <summary>--record: every run of the session is recorded to this file (later ones numbered beside it).</summary>
    public string? RecordPath { get; private set; }

    /// <summary>--replay: play this recording instead of the game, and print its final state.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Log how long the start took, up to the first frame drawn.</summary>
    public bool Timing { get; private set; }

    /// <summary>Remote content addresses given on the command line, as option and value pairs.</summary>
    public List<string> RemoteContent { get; } = new();

    /// <summary>
    /// The limits and defaults in this text are typed by hand. The size range, for example, stands
    /// here, in the error message of TryParse and in the TryParseSize call that enforces it, so a
    /// change to one needs the others.
    /// </summary>
    public const string Usage =
        "Usage: Wheelhouse.Desktop [options]\n" +
        "\n" +
        "Options:\n" +
        "  --scene N           Open build index N instead of the menu (0). Scenes: 0 menu, 1 city,\n" +
        "                      2 off-road, 3 airport, 4 drift.          e.g. --scene 4\n" +
        "  --size WxH          Window size, each side 64 to 16384; wins over the size and mode the\n" +
        "                      game remembers, for this run only.       e.g. --size 1600x900\n" +
        "  --fullscreen        Start in borderless full screen (F11 switches while playing).\n" +
        "                                                               e.g. --fullscreen\n" +
        "  --prefs PATH        The preference file (money, parts, settings, window). Default:\n" +
        "                      WHEELHOUSE_PREFS, else the user's config folder.\n" +
        "                                                               e.g. --prefs /tmp/test.prefs\n" +
        "  --frames N          Quit after N frames.                     e.g. --frames 120\n" +
        "  --screenshot PATH   Save the last frame as a PNG (with --frames).\n" +
        "                                                               e.g. --screenshot /tmp/menu.png\n" +
        "  --headless          Run the game loop without a window, sound or GPU.\n" +
        "                                                               e.g. --headless --frames 600\n" +
        "  --dev-scenes        Add the development scenes: 10 welcome, 11 showroom car, 12 drift\n" +
        "                      slides, 20 render check, 21 and 22 text checks, 23 UI check, 24\n" +
        "                      instancing check, 30 to 39, 58 and 59 menu views, 40 to 51 city views,\n" +
        "                      70 to 75 the car up close.\n" +
        "                                                               e.g. --dev-scenes --scene 20\n" +
        "  --links-url URL     Where the social links document is fetched from (http or https).\n" +
        "                                                               e.g. --links-url https://example.com/links.json\n" +
        "  --message-url URL   Where the menu's message document is fetched from.\n" +
        "                                                               e.g. --message-url https://example.com/msg.json\n" +
        "  --facebook URL      The maker's Facebook page, used until a links document says otherwise.\n" +
        "                                                               e.g. --facebook https://facebook.com/maker\n" +
        "  --youtube URL       The maker's YouTube channel, likewise.   e.g. --youtube https://youtube.com/@maker\n" +
        "  --instagram URL     The maker's Instagram account, likewise. e.g. --instagram https://instagram.com/maker\n" +
        "  --autopilot         Start the game scenes with the autopilot driving (F2 switches it).\n" +
        "                                                               e.g. --autopilot --scene 1\n" +
        "  --record PATH       Record the session's runs (challenges, drift) to PATH; a second run\n" +
        "                      goes to PATH-2 and so on.                e.g. --record /tmp/run.whreplay\n" +
        "  --replay PATH       Play a recorded run (with --headless, without a window) and print its\n" +
        "                      final state on the last line: scene, level, time left or points, the\n" +
        "                      car's position and the physics state's hash. The player's store is\n" +
        "                      not opened.                              e.g. --headless --replay /tmp/run.whreplay\n" +
        "  --timing            Log how long start-up took, step by step.  e.g. --timing --frames 10\n" +
        "  --version           Print the version and stop.              e.g. --version\n" +
        "  --export-icon PATH  Write the game's badge as a PNG and stop. e.g. --export-icon wheelhouse.png\n" +
        "  --help, -h          Show this text.\n" +
        "\n" +
        "Example: Wheelhouse.Desktop --scene 4 --size 1280x720 --frames 300 --screenshot /tmp/drift.png\n" +
        "Keys: see docs/controls.md, or Controls in the settings or the pause panel.";

    /// <summary>Reads the arguments; false with a message for anything it does not understand.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // Assigned before the loop so that the caller gets an object even on failure. It then
        // holds whatever was read before the bad argument, so use it only when the result is true.
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the value that follows the current option by moving the loop's own index, so
            // the loop doesn't read that value as an option. At the end of the list it returns
            // null and leaves the index alone. It doesn't look at the text: in "--prefs
            // --headless" the second word becomes the path.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Names match exactly, case included, and a value must be its own argument:
            // "--scene=4" ends in the default branch as unknown. An option given twice keeps the
            // later value, except for the address options, which add up. The sections share one
            // scope, so their local variables need different names.
            switch (a)
            {
                case "--scene":
                    if (!TryInt(Next(), 0, 1000, out int scene)) { error = "--scene needs a build index (0 to 1000)."; return false; }
                    options.Scene = scene;
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out int w, out int h)) { error = "--size needs WIDTHxHEIGHT, each 64 to 16384, e.g. 1280x720."; return false; }
                    options.Width = w;
                    options.Height = h;
                    // Records that the size was asked for, which the numbers can't show: "--size
                    // 1280x720" gives the same width and height as no option at all.
                    options.SizeGiven = true;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--prefs":
                    var prefs = Next();
                    if (string.IsNullOrWhiteSpace(prefs)) { error = "--prefs needs a file path."; return false; }
                    options.PrefsPath = prefs;
                    break;
                case "--frames":
                    // The minimum is 1 because 0 already means no limit in Frames; "--frames 0" is
                    // therefore an error and not an endless run.
                    if (!TryInt(Next(), 1, int.MaxValue, out int frames)) { error = "--frames needs a positive number."; return false; }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file path."; return false; }
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot writes a PNG: give a path ending in .png."; return false; }
                    // Resolved against the working directory at parse time, so a later change of
                    // directory doesn't move the output.
                    options.ScreenshotPath = Path.GetFullPath(shot);
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autopilot":
                    options.Autopilot = true;
                    break;
                case "--timing":
                    options.Timing = true;
                    break;
                case "--record":
                    var record = Next();
                    if (string.IsNullOrWhiteSpace(record)) { error = "--record needs a file path."; return false; }
                    options.RecordPath = Path.GetFullPath(record);
                    break;
                case "--replay":
                    var replay = Next();
                    if (string.IsNullOrWhiteSpace(replay)) { error = "--replay needs a file path."; return false; }
                    options.ReplayPath = Path.GetFullPath(replay);
                    break;
                case "--dev-scenes":
                    options.DevScenes = true;
                    break;
                case "--links-url":
                case "--message-url":
                case "--facebook":
                case "--youtube":
                case "--instagram":
                    var address = Next();
                    if (address is null) { error = $"{a} needs an address."; return false; }
                    // Stores the option's name, dashes included, and then its value, so the list
                    // always has an even length and keeps the order of the command line. Adding
                    // only one of the two would shift each later pair.
                    options.RemoteContent.Add(a);
                    options.RemoteContent.Add(address);
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--export-icon":
                    var icon = Next();
                    if (string.IsNullOrWhiteSpace(icon) || !icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--export-icon writes a PNG: give a path ending in .png."; return false; }
                    options.ExportIconPath = Path.GetFullPath(icon);
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return false;
            }
        }
        // Checked after the loop, when both values are known, so the result doesn't depend on
        // which option came first.
        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            error = "--record and --replay do not go together: a replay records nothing.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the scene asked for on the command line exists. Checked once the scenes are
    /// registered; a start on an unknown index would leave an empty scene with no way out.
    /// </summary>
    public bool TryCheckScene(Wheelhouse.Engine.SceneRegistry registry, out string error)
    {
        error = "";
        if (registry.Contains(Scene)) return true;
        // Lists the registered indices, and mentions --dev-scenes only when it wasn't given, since
        // the hint would be no help otherwise.
        error = $"--scene {Scene}: there is no scene with that build index (scenes: {string.Join(", ", registry.BuildIndices)})."
            + (DevScenes ? "" : " Development scenes need --dev-scenes.");
        return false;
    }

    /// <summary>The scenes this run registers: the game's, and the development ones when asked.</summary>
    public Action<SceneRegistry> RegisterScenes => DevScenes ? Game.Scenes.Dev.DevScenes.RegisterWithGame : GameScenes.Register;

    /// <summary>
    /// Splits at the first x or X and parses each side: "1600x900" splits at index 4 into 1600 and
    /// 900. "x900" fails for its empty left side, and "1600x900x2" because "900x2" is not a number.
    /// The outputs mean something only when the result is true.
    /// </summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both need a value up front: the early returns skip the parsing, and a bad width keeps
        // the height from being parsed at all.
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        return TryInt(text[..x], 64, 16384, out width) && TryInt(text[(x + 1)..], 64, 16384, out height);
    }

    /// <summary>
    /// Accepts plain digits only: NumberStyles.None rejects signs, spaces and separators, so "-1",
    /// "+5" and "1,000" fail, as does a number too big for an int. Both bounds are inclusive. Null,
    /// which Next returns for a missing value, fails too, so callers need no check of their own. A
    /// number out of range still lands in the output, with false returned.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value)
    {
        value = 0;
        return text is not null
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }
}
