using Wheelhouse.Desktop.Rendering;

namespace Wheelhouse.Desktop.Tests;

/// <summary>
/// A test that needs a real window. On a developer's machine with no display and no xvfb-run
/// (or, with <see cref="NeedsFont"/>, no TrueType font) it is reported as skipped, with the
/// reason, instead of returning early and counting as passed. In CI (CI=true) it is never
/// skipped: a window test that cannot run there fails, saying why, so a run cannot pass with
/// the window unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool needsFont;

    public WindowFactAttribute() => Skip = SkipHere(needsFont);

    /// <summary>The test reads drawn text, so it needs one of the fonts the program looks for.</summary>
    public bool NeedsFont
    {
        get => needsFont;
        set
        {
            needsFont = value;
            Skip = SkipHere(value);
        }
    }

    /// <summary>True on a CI run: the usual CI variable says so.</summary>
    internal static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>What this machine lacks for a window test, or null when it has it all.</summary>
    internal static string? Missing(bool needsFont)
        => Missing(Environment.GetEnvironmentVariable("DISPLAY"), DesktopProcess.XvfbRun, needsFont, FontLibrary.CandidatePaths.Any(File.Exists));

    internal static string? Missing(string? display, string? xvfbRun, bool needsFont, bool fontPresent)
    {
        if (xvfbRun is null && string.IsNullOrEmpty(display))
            return "no DISPLAY and no xvfb-run on this machine (install xvfb to run the window tests)";
        if (needsFont && !fontPresent)
            return "no TrueType font on this machine (install fonts-dejavu-core; .ci/run installs it)";
        return null;
    }

    /// <summary>The skip reason: what is missing, except in CI, where the test runs and fails on it.</summary>
    internal static string? SkipFor(string? missing, bool ci) => ci ? null : missing;

    /// <summary>The skip reason of a window test on this machine (null in CI).</summary>
    internal static string? SkipHere(bool needsFont) => SkipFor(Missing(needsFont), InCi);

    /// <summary>Called first by a window test: in CI, a machine that cannot show the window fails the test with the reason.</summary>
    internal static void RequireWindow(bool needsFont = false)
    {
        if (Missing(needsFont) is { } missing) throw new InvalidOperationException("This window test cannot run here: " + missing + ".");
    }
}

/// <summary>A window test run once per case: skipped or failed like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.SkipHere(needsFont: false);
}
