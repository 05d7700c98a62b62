/*
 * Pins down the desktop program's command line: the defaults, the values each option accepts, and
 * the help text. Parsing and scene checking are separate steps, since TryParse knows nothing of
 * which scenes are registered and TryCheckScene needs the registry. The help tests read the
 * examples out of DesktopOptions.Usage and feed them back to the parser, so help and parser cannot
 * drift apart unnoticed.
 */
namespace Wheelhouse.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void DefaultsOpenTheFirstSceneInAWindowUntilClosed()
    {
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out var o, out _));
        // Frames is 0 when no limit was given. An explicit "--frames 0" is refused, so the two
        // cannot be confused.
        Assert.Equal((0, 1280, 720, false, 0, false), (o.Scene, o.Width, o.Height, o.Fullscreen, o.Frames, o.Headless));
        Assert.Null(o.PrefsPath);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.DevScenes);
        Assert.False(o.Autopilot);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The upper-case .PNG shows that the extension check ignores case, while .jpg is refused
        // in the test below.
        var args = new[] { "--scene", "4", "--size", "800x600", "--fullscreen", "--prefs", "p.txt", "--frames", "90", "--screenshot", "out/s.PNG", "--headless", "--dev-scenes", "--timing", "--autopilot" };
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal((4, 800, 600, true, "p.txt", 90, true, true), (o.Scene, o.Width, o.Height, o.Fullscreen, o.PrefsPath, o.Frames, o.Headless, o.Timing));
        // The screenshot path comes back absolute, whereas the prefs path above stays as typed.
        Assert.Equal(Path.GetFullPath("out/s.PNG"), o.ScreenshotPath);
        Assert.True(o.DevScenes);
        Assert.True(o.Autopilot);
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", "two")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--size", "800x99999")]
    [InlineData("--size", "x600")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1.5")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot")]
    [InlineData("--prefs")]
    [InlineData("--bogus")]
    [InlineData("--record")]
    [InlineData("--replay")]
    [InlineData("--record", "a.whreplay", "--replay", "b.whreplay")]
    public void BadArgumentsAreRefusedWithAMessage(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(99, false)]
    public void OnlyARegisteredSceneCanBeAskedFor(int scene, bool known)
    {
        var registry = new Wheelhouse.Engine.SceneRegistry();
        // Scenes 0 to 4 exist, so 4 is the last one known and 5 the first refused. Parsing
        // succeeds for 99 too; only the check against the registry turns it down.
        for (int i = 0; i <= 4; i++) registry.Register(i, "s" + i, _ => { });
        Assert.True(DesktopOptions.TryParse(new[] { "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture) }, out var o, out _));
        Assert.Equal(known, o.TryCheckScene(registry, out var error));
        // The message has to repeat the number asked for, not merely be non-empty.
        if (!known) Assert.Contains($"--scene {scene}", error);
    }
}

public sealed class HelpTests
{
    [Theory]
    [InlineData("--scene")]
    [InlineData("--size")]
    [InlineData("--fullscreen")]
    [InlineData("--prefs")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--headless")]
    [InlineData("--autopilot")]
    [InlineData("--timing")]
    [InlineData("--dev-scenes")]
    [InlineData("--links-url")]
    [InlineData("--message-url")]
    [InlineData("--facebook")]
    [InlineData("--youtube")]
    [InlineData("--instagram")]
    [InlineData("--record")]
    [InlineData("--replay")]
    public void Every_option_is_explained_with_an_example(string option)
    {
        var examples = Examples().ToList();
        // An option counts as explained if it starts a line, indented or not, or follows a comma
        // in a list of options.
        Assert.Contains(DesktopOptions.Usage.Split('\n'), line => line.TrimStart().StartsWith(option, StringComparison.Ordinal) || line.Contains(", " + option, StringComparison.Ordinal));
        Assert.Contains(examples, e => e.Contains(option, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_example_in_the_help_is_a_command_line_the_program_takes()
    {
        var examples = Examples().ToList();
        // Without this, a help text with no recognised examples would pass, as the loop would have
        // nothing to check.
        Assert.NotEmpty(examples);
        foreach (var example in examples)
        {
            // Drops the words before the first one with a dash, such as the program's name. The
            // split is on plain spaces, so a quoted value containing a space would arrive as two
            // arguments.
            var args = example.Split(' ', StringSplitOptions.RemoveEmptyEntries).SkipWhile(a => !a.StartsWith('-')).ToArray();
            Assert.True(DesktopOptions.TryParse(args, out _, out var error), $"'{example}': {error}");
        }
    }

    private static IEnumerable<string> Examples()
    {
        foreach (var line in DesktopOptions.Usage.Split('\n'))
        {
            // An example is either what follows "e.g. " anywhere in a line, five characters on, or
            // the rest of a line starting with "Example: ". A line yields at most one, and Trim
            // also removes a trailing carriage return.
            int at = line.IndexOf("e.g. ", StringComparison.Ordinal);
            if (at >= 0) yield return line[(at + 5)..].Trim();
            else if (line.StartsWith("Example: ", StringComparison.Ordinal)) yield return line["Example: ".Length..].Trim();
        }
    }
}
