using Wheelhouse.Desktop.Rendering;

namespace Wheelhouse.Desktop.Tests;

/// <summary>
/// A test that needs a real window: reported as skipped, with the reason, on a machine with
/// no display and no xvfb-run (or, with <see cref="NeedsFont"/>, no TrueType font), instead of
/// returning early and counting as passed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool needsFont;

    public WindowFactAttribute() => Skip = SkipReason(Environment.GetEnvironmentVariable("DISPLAY"), DesktopProcess.XvfbRun, false, true);

    /// <summary>The test reads drawn text, so it needs one of the fonts the program looks for.</summary>
    public bool NeedsFont
    {
        get => needsFont;
        set
        {
            needsFont = value;
            Skip = SkipReason(Environment.GetEnvironmentVariable("DISPLAY"), DesktopProcess.XvfbRun, value,
                FontLibrary.CandidatePaths.Any(File.Exists));
        }
    }

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    internal static string? SkipReason(string? display, string? xvfbRun, bool needsFont, bool fontPresent)
    {
        if (xvfbRun is null && string.IsNullOrEmpty(display))
            return "no DISPLAY and no xvfb-run on this machine (install xvfb to run the window tests)";
        if (needsFont && !fontPresent)
            return "no TrueType font on this machine (install fonts-dejavu-core; .ci/run installs it)";
        return null;
    }
}
