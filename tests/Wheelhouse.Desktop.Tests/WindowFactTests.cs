/*
 * Tries the skip decision of WindowFactAttribute on made-up machines passed in as arguments, so
 * the result does not depend on the display, fonts or CI variable of the machine running it.
 */
namespace Wheelhouse.Desktop.Tests;

public class WindowFactTests
{
    /// <summary>
    /// The sixth case lacks both display and font: the display is checked first, so its reason is
    /// the one given.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, true, "no DISPLAY")]
    [InlineData("", null, false, true, "no DISPLAY")]
    [InlineData(null, "/usr/bin/xvfb-run", false, true, null)]
    [InlineData(":0", null, false, true, null)]
    [InlineData(":0", null, true, false, "no TrueType font")]
    [InlineData(null, null, true, false, "no DISPLAY")]
    [InlineData(":0", "/usr/bin/xvfb-run", true, true, null)]
    public void A_window_test_is_skipped_with_its_reason_when_the_machine_cannot_show_it_but_never_in_ci(
        string? display, string? xvfb, bool needsFont, bool fontPresent, string? reason)
    {
        var missing = WindowFactAttribute.Missing(display, xvfb, needsFont, fontPresent);
        var skip = WindowFactAttribute.SkipFor(missing, ci: false);
        if (reason is null) Assert.Null(skip);
        else Assert.StartsWith(reason, skip);
        // In CI nothing is skipped: the test runs, and fails on what is missing.
        Assert.Null(WindowFactAttribute.SkipFor(missing, ci: true));
    }
}
