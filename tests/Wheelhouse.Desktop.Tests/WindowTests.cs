using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Game.Scenes.Dev;
using Xunit.Abstractions;

namespace Wheelhouse.Desktop.Tests;

/// <summary>The real program in a real window (a virtual display on CI).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"wheelhouse-window-{Guid.NewGuid():N}");

    public WindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private DesktopProcess.Result Run(params string[] args)
    {
        WindowFactAttribute.RequireWindow();
        var result = DesktopProcess.RunWindowed(args);
        output.WriteLine(result.Output);
        return result;
    }

    [WindowFact]
    public void OpensDrawsFramesAndWritesTheLastOneAsPng()
    {
        // The "nested" folder does not exist yet, so the run also shows that the program creates
        // the screenshot's folder itself.
        var shot = Path.Combine(folder, "nested", "shot.png");
        var result = Run("--dev-scenes", "--scene", "20", "--frames", "12", "--size", "640x360", "--screenshot", shot, "--prefs", Path.Combine(folder, "p.prefs"));

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Stopped after 12 frames", result.Output);
        // With or without a sound device, at most one line about it.
        Assert.True(result.Output.Split('\n').Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, "more than one line about the audio device");
        Assert.True(File.Exists(shot), "no screenshot written");
        var picture = new PngPicture(shot);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        // Lit shapes, a textured ground and a sky: far from one flat colour.
        Assert.True(picture.DistinctColours() > 500, $"only {picture.DistinctColours()} colours: the frame looks blank");
        // Both samples are in the middle column, one 5 rows from the top and one 10 rows from the
        // bottom of the 360.
        int sky = picture.Rgb(320, 5);
        int ground = picture.Rgb(320, 350);
        Assert.NotEqual(sky, ground);
    }

    // The scenes a player sees, not only the development ones: each opens in the window and
    // draws a real picture.
    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EachSceneOfTheGameOpensInTheWindowAndDrawsARealPicture(int scene)
    {
        var shot = Path.Combine(folder, $"scene{scene}.png");
        var result = Run("--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "8", "--size", "640x360",
            "--screenshot", shot, "--prefs", Path.Combine(folder, "game.prefs"));

        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("[error]", result.Output);
        var picture = new PngPicture(shot);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 300, $"scene {scene}: only {picture.DistinctColours()} colours, the frame looks blank");
        // No single colour covers most of the frame (a cleared screen, a black view, a grey fill).
        Assert.True(picture.LargestShare() < 0.6, $"scene {scene}: one colour covers {picture.LargestShare():P0} of the frame");
    }

    [WindowFact(NeedsFont = true)]
    public void TurkishLettersDrawWithTheirOwnGlyphs()
    {
        WindowFactAttribute.RequireWindow(needsFont: true);
        var turkish = Path.Combine(folder, "tr.png");
        var ascii = Path.Combine(folder, "ascii.png");
        var r1 = Run("--dev-scenes", "--scene", "21", "--frames", "3", "--size", "640x360", "--screenshot", turkish);
        var r2 = Run("--dev-scenes", "--scene", "22", "--frames", "3", "--size", "640x360", "--screenshot", ascii);
        Assert.True(r1.ExitCode == 0, "Turkish run failed:\n" + r1.Output);
        Assert.True(r2.ExitCode == 0, "ASCII run failed:\n" + r2.Output);
        Assert.Contains("Turkish letters present", r1.Output);

        var a = new PngPicture(turkish);
        var b = new PngPicture(ascii);
        Assert.True(a.CountDark() > 2000, "the Turkish label drew no text");
        // "çğıİöşü" against "cgiIosu": cedillas, breves, dots and umlauts must show, and ı loses its dot.
        Assert.True(a.DifferingPixels(b) > 300, "Turkish letters drew like plain ASCII");
    }

    [WindowFact]
    public void UiDrawsOverTheViewRightWayUpWithFillsSlicesPicturesAndText()
    {
        var shot = Path.Combine(folder, "ui.png");
        var result = Run("--dev-scenes", "--scene", "23", "--frames", "3", "--size", "1280x720", "--screenshot", shot);
        Assert.Equal(0, result.ExitCode);
        var p = new PngPicture(shot);
        // Written as 0xRRGGBB to match Rgb. Grey is the colour expected where no element covers
        // the view.
        const int grey = 0x808080, red = 0xFF0000, green = 0x00FF00, blue = 0x0000FF;
        // Picture rows count from the top; the canvas from the bottom (y = 720 - canvas y).
        Assert.Equal(red, p.Rgb(150, 170));
        Assert.Equal(green, p.Rgb(350, 135));
        Assert.Equal(blue, p.Rgb(350, 205));
        // A quarter turn from twelve o'clock, clockwise: the top-right quarter only.
        Assert.Equal(blue, p.Rgb(575, 145));
        // The four samples lie 25 pixels either way from (550, 170). Only the one to the right and
        // above is filled; the other three must still be grey.
        Assert.Equal(grey, p.Rgb(525, 145));
        Assert.Equal(grey, p.Rgb(525, 195));
        Assert.Equal(grey, p.Rgb(575, 195));
        // Half a turn over the two-tone sprite: its right half in the sprite's own colours, not a plain tint.
        // (Near the colour: the fan's texture is sampled with smoothing.)
        Assert.True(Near(green, p.Rgb(1225, 340)), $"top right {p.Rgb(1225, 340):X6}");
        Assert.True(Near(blue, p.Rgb(1225, 400)), $"bottom right {p.Rgb(1225, 400):X6}");
        // Left of the centre at x = 1200 the fill has not arrived, so the background shows.
        Assert.Equal(grey, p.Rgb(1175, 340));
        // Half of a horizontal bar, from the left.
        Assert.Equal(green, p.Rgb(720, 170));
        Assert.Equal(grey, p.Rgb(860, 170));
        int dark = 0;
        // Looks at the blue byte alone: the grey behind the label has 0x80 = 128 there, so only
        // pixels far darker than the background count as ink.
        for (int y = 400; y < 520; y++)
            for (int x = 100; x < 900; x++)
                if ((p.Rgb(x, y) & 0xFF) < 40) dark++;
        Assert.True(dark > 3000, $"the label drew only {dark} dark pixels");
        Assert.Equal(grey, p.Rgb(1200, 460));
        // Nine-sliced frame at (1000..1200, 120..220): a 4 px border, not a stretched one.
        Assert.Equal(red, p.Rgb(1002, 170));
        // Ten pixels in is past the 4 px border but could still be red if the border had been
        // stretched along with the frame; two pixels in, above, is within it.
        Assert.Equal(0xFFFFFF, p.Rgb(1010, 170));
        Assert.Equal(red, p.Rgb(1100, 122));
        Assert.Equal(0xFFFFFF, p.Rgb(1100, 130));
        // The map camera's yellow picture, drawn into its texture and shown by a raw image.
        int yellow = p.Rgb(1050, 370);
        // Each channel gets a range instead of an exact value: red above 240, green above 208,
        // blue below 32.
        Assert.True((yellow >> 16) > 0xF0 && ((yellow >> 8) & 0xFF) > 0xD0 && (yellow & 0xFF) < 0x20, $"not yellow: {yellow:X6}");
    }

    [WindowFact]
    public void CopiesOfOneMeshDrawnTogetherEachLandInTheirOwnPlace()
    {
        var shot = Path.Combine(folder, "copies.png");
        var result = Run("--dev-scenes", "--scene", "24", "--frames", "3", "--size", "640x360", "--screenshot", shot);
        Assert.Equal(0, result.ExitCode);
        var p = new PngPicture(shot);
        // Orthographic, 5 units half height: 36 pixels a unit about the centre (320, 180).
        static (int X, int Y) At(float x, float y) => ((int)(320 + 36 * x), (int)(180 - 36 * y));
        for (int row = 0; row < 5; row++)
        {
            float y = 4f - row * 2f;
            for (int col = 0; col < 5; col++)
            {
                float x = -4f + col * 2f;
                var (cx, cy) = At(x, y);
                int c = p.Rgb(cx, cy);
                // The second row: one white material, each copy in its own tint.
                if (row == 1) Assert.True(Near(Rgb(InstancingCheckScene.Tints[col]), c), $"box {row} {col}: {c:X6} at ({cx}, {cy})");
                else Assert.True((c >> 16) > 0xC0 && ((c >> 8) & 0xFF) < 0x60 && (c & 0xFF) < 0x60, $"box {row} {col}: {c:X6} at ({cx}, {cy})");
                // Two thirds of a unit out: inside only the boxes drawn half as large again.
                var (ex, ey) = At(x + 0.66f, y);
                bool inside = p.Rgb(ex, ey) != 0x0000FF;
                Assert.True(inside == (row == 3), $"box {row} {col} has the wrong size");
            }
            var (gx, gy) = At(-3f, y);
            Assert.Equal(0x0000FF, p.Rgb(gx, gy));
        }
        // The copies the lamp does not reach share their groups' draws: one by one they would take 24.
        var drew = System.Text.RegularExpressions.Regex.Match(result.Output, @"last frame drew (\d+) draw calls");
        Assert.True(drew.Success, result.Output);
        Assert.InRange(int.Parse(drew.Groups[1].Value), 1, 9);
    }

    private static int Rgb(Wheelhouse.Engine.Color c) => ((int)(c.R * 255f) << 16) | ((int)(c.G * 255f) << 8) | (int)(c.B * 255f);

    /// <summary>
    /// Compares blue, green and red in turn and allows each to be off by at most 24. Against
    /// 0x00FF00, 0x10F008 passes with differences of 16, 15 and 8, while 0x00E000 fails because its
    /// green is 31 short.
    /// </summary>
    private static bool Near(int want, int got)
    {
        for (int shift = 0; shift <= 16; shift += 8)
            if (Math.Abs(((want >> shift) & 0xFF) - ((got >> shift) & 0xFF)) > 24) return false;
        return true;
    }

    [WindowFact]
    public void A_scene_loaded_in_the_background_has_its_meshes_textures_and_texts_uploaded_before_its_first_frame()
    {
        // The load check scene loads the render check (shapes, textures, a plate, a map camera) as the menu loads a drive.
        var result = Run("--dev-scenes", "--scene", "25", "--frames", "40", "--timing", "--size", "640x360", "--prefs", Path.Combine(folder, "p.prefs"));
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Scene 'Render check' (20) loaded", result.Output);
        Assert.Contains("its first frame uploaded 0", result.Output);
    }

    [WindowFact]
    public void Edges_of_the_3D_view_are_smoothed_except_at_low_quality()
    {
        // Flat red boxes on blue: a smoothed edge has pixels of both, a hard one only one or the other.
        int Mixed(string quality)
        {
            var prefs = Path.Combine(folder, quality + ".prefs");
            File.WriteAllText(prefs, $"i\tgraphicsQuality\t{quality}\nend\t1\n");
            var shot = Path.Combine(folder, quality + ".png");
            var result = Run("--dev-scenes", "--scene", "24", "--frames", "3", "--size", "640x360", "--screenshot", shot, "--prefs", prefs);
            Assert.Equal(0, result.ExitCode);
            var p = new PngPicture(shot);
            int mixed = 0;
            // The top two rows of unlit boxes.
            for (int y = 10; y < 130; y++)
                for (int x = 0; x < p.Width; x++)
                {
                    int c = p.Rgb(x, y);
                    if ((c >> 16) > 0x30 && (c & 0xFF) > 0x30) mixed++;
                }
            return mixed;
        }
        Assert.True(Mixed("2") > 100, "no edge was smoothed at High");
        Assert.Equal(0, Mixed("0"));
    }

    [WindowFact]
    public void The_car_throws_its_shadow_on_the_yard_at_High_and_Medium_and_none_at_Low()
    {
        // The car up close (dev view 70), the sun behind its left: its shadow falls front right.
        int Brightness(string quality, int x, int y)
        {
            var prefs = Path.Combine(folder, "shadow" + quality + ".prefs");
            File.WriteAllText(prefs, $"i\tgraphicsQuality\t{quality}\nend\t1\n");
            var shot = Path.Combine(folder, "shadow" + quality + ".png");
            var result = Run("--dev-scenes", "--scene", "70", "--frames", "5", "--size", "640x360", "--screenshot", shot, "--prefs", prefs);
            Assert.Equal(0, result.ExitCode);
            Assert.DoesNotContain("Failed to compile", result.Output);
            int c = new PngPicture(shot).Rgb(x, y);
            return ((c >> 16) + ((c >> 8) & 0xFF) + (c & 0xFF)) / 3;
        }
        int low = Brightness("0", 470, 250);
        Assert.True(Brightness("2", 470, 250) < low * 0.6, "no shadow at High");
        Assert.True(Brightness("1", 470, 250) < low * 0.6, "no shadow at Medium");
        // Out in the sun the yard is alike at every quality.
        Assert.True(Near(Brightness("0", 100, 330) * 0x010101, Brightness("2", 100, 330) * 0x010101));
    }

    [WindowFact]
    public void The_draw_calls_the_program_reports_are_those_GL_saw_in_the_frame_the_UI_included()
    {
        // The bench's counting library, preloaded, counts the glDraw* calls of each frame.
        var cc = DesktopProcess.FindOnPath("cc");
        if (cc is null) { output.WriteLine("no C compiler: the GL count cannot be taken"); return; }
        var repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(DesktopProcess.ProgramPath)!, "..", "..", "..", "..", ".."));
        var library = Path.Combine(folder, "gl_draws.so");
        using (var build = System.Diagnostics.Process.Start(cc, new[] { "-shared", "-fPIC", "-O2", "-o", library, Path.Combine(repo, "bench", "Wheelhouse.Bench", "native", "gl_draws.c"), "-ldl" }))
            build.WaitForExit();
        Assert.True(File.Exists(library), "the counting library did not build");
        var log = Path.Combine(folder, "draws.txt");
        // The UI check: many images, texts and clips over a 3D view.
        var result = DesktopProcess.RunWindowed(new Dictionary<string, string> { ["LD_PRELOAD"] = library, ["GL_DRAWS_OUT"] = log },
            "--dev-scenes", "--scene", "23", "--frames", "5", "--size", "1280x720", "--prefs", Path.Combine(folder, "p.prefs"));
        output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        var reported = System.Text.RegularExpressions.Regex.Match(result.Output, @"last frame drew (\d+) draw calls");
        Assert.True(reported.Success);
        var lastFrame = File.ReadAllLines(log).Last().Split(' ');
        Assert.Equal(lastFrame[3], reported.Groups[1].Value);
    }

    [WindowFact]
    public void FullscreenIsABorderlessWindowTheSizeOfTheMonitor()
    {
        var shot = Path.Combine(folder, "full.png");
        var result = Run("--dev-scenes", "--scene", "20", "--frames", "4", "--size", "640x360", "--fullscreen", "--screenshot", shot);
        Assert.Equal(0, result.ExitCode);
        var p = new PngPicture(shot);
        // Under xvfb-run the picture must be exactly 1280 by 720, although --size asked for 640 by
        // 360. On a real display the monitor's size is not known here, so the requested size only
        // serves as a lower bound.
        if (DesktopProcess.XvfbRun is not null) Assert.Equal((1280, 720), (p.Width, p.Height));
        else Assert.True(p.Width >= 640 && p.Height >= 360);
    }

    [WindowFact]
    public void AnUnregisteredSceneIsRefusedAtStartWithExitCodeTwo()
        => AssertRefused(Run("--scene", "99", "--size", "320x200", "--prefs", Path.Combine(folder, "s.prefs")));

    [Fact]
    public void AnUnregisteredSceneIsRefusedAtStartWithoutAWindowToo()
    {
        // Without --frames a headless run only ends when the game quits: an empty scene never would.
        var result = DesktopProcess.RunWithoutDisplay("--headless", "--scene", "99", "--prefs", Path.Combine(folder, "s.prefs"));
        output.WriteLine(result.Output);
        AssertRefused(result);
    }

    /// <summary>
    /// Shared by the windowed and the headless run, so both must refuse alike: exit code 2, the
    /// index named, and no mention of anything having loaded.
    /// </summary>
    private static void AssertRefused(DesktopProcess.Result result)
    {
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--scene 99: there is no scene with that build index", result.Output);
        Assert.DoesNotContain("loaded", result.Output);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // A file where the picture's folder should be.
        var blocker = Path.Combine(folder, "blocker");
        // No folder can be made beneath a path that is a file, so the write fails whatever rights
        // the user has.
        File.WriteAllText(blocker, "");
        var result = Run("--dev-scenes", "--scene", "20", "--frames", "2", "--size", "320x200", "--screenshot", Path.Combine(blocker, "shot.png"), "--prefs", Path.Combine(folder, "p.prefs"));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("[error] Screenshot", result.Output);
    }

    [WindowFact]
    public void AMachineWithoutSoundSaysSoInOneLine()
    {
        var result = Run("--dev-scenes", "--scene", "20", "--frames", "2", "--size", "320x200", "--prefs", Path.Combine(folder, "p.prefs"));
        Assert.Equal(0, result.ExitCode);
        // The ALSA library prints lines with this prefix by itself when it finds no device; none
        // of them may reach the program's output.
        Assert.DoesNotContain("ALSA lib", result.Output);
        var soundLines = result.Output.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(soundLines.Count <= 1, "sound lines:\n" + string.Join("\n", soundLines));
    }

    [Fact]
    public void HeadlessRunsWithoutAnyDisplay()
    {
        var result = DesktopProcess.RunWithoutDisplay("--headless", "--dev-scenes", "--frames", "5", "--scene", "20", "--prefs", Path.Combine(folder, "h.prefs"), "--timing");
        output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Headless run stopped after 5 frames", result.Output);
        // The times vary from run to run, so only the wording and the order of the three figures
        // are fixed.
        Assert.Matches(@"first frame at \d+ ms \(host at \d+ ms, scene built at \d+ ms\)", result.Output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DevelopmentScenesAreThereOnlyWhenAskedFor(bool asked)
    {
        var args = new List<string> { "--headless", "--frames", "3", "--scene", "20", "--prefs", Path.Combine(folder, "d.prefs") };
        if (asked) args.Add("--dev-scenes");
        var result = DesktopProcess.RunWithoutDisplay(args.ToArray());
        output.WriteLine(result.Output);
        // Without the option the index names no scene: refused at start like any unknown one.
        Assert.Equal(asked ? 0 : 2, result.ExitCode);
        // Comparing with !asked checks both ways: the refusal must appear without the option and
        // must be absent with it.
        Assert.Equal(!asked, result.Output.Contains("--scene 20: there is no scene with that build index"));
        // The refusal must also mention the option that would make the scene available.
        if (!asked) Assert.Contains("--dev-scenes", result.Output);
    }

    [Fact]
    public void WithoutADisplayTheWindowedProgramSaysSoAndStops()
    {
        var result = DesktopProcess.RunWithoutDisplay("--frames", "1");
        output.WriteLine(result.Output);
        // Code 3 tells a missing display apart from the 2 of a refused scene, and the message has
        // to point to --headless as the way on.
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("--headless", result.Output);
    }

    /// <summary>
    /// Reads the integer entries of a preferences file, which are lines of three tab-separated
    /// fields: "i", key, value. "i", "windowWidth", "1024" becomes windowWidth -&gt; "1024"; the
    /// closing "end" line has two fields and is passed over. A key stored twice would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> StoredInts(string prefs)
        => File.ReadAllLines(prefs).Select(l => l.Split('\t')).Where(p => p.Length == 3 && p[0] == "i")
            .ToDictionary(p => p[1], p => p[2]);

    [WindowFact]
    public void The_window_opens_at_its_stored_size_and_is_kept_on_exit() => StoredWindow(null, 1024, 576, 1024, 576);

    [WindowFact]
    public void A_size_on_the_command_line_wins_for_that_run_only() => StoredWindow("640x360", 640, 360, 1024, 576);

    // Stored on a larger monitor: the window opens no larger than the one it is on now (1280 x 720).
    [WindowFact]
    public void A_stored_size_larger_than_the_monitor_opens_within_it() => StoredWindow(null, 1280, 720, 1280, 720, stored: (1920, 1080));

    private void StoredWindow(string? sizeOption, int width, int height, int storedWidth, int storedHeight, (int W, int H)? stored = null)
    {
        var prefs = Path.Combine(folder, "w.prefs");
        var (w, h) = stored ?? (1024, 576);
        File.WriteAllText(prefs, $"i\twindowWidth\t{w}\ni\twindowHeight\t{h}\ni\tgraphicsQuality\t0\nend\t3\n");
        var shot = Path.Combine(folder, "w.png");
        var args = new List<string> { "--dev-scenes", "--scene", "20", "--frames", "5", "--screenshot", shot, "--prefs", prefs };
        if (sizeOption is not null) args.AddRange(new[] { "--size", sizeOption });
        var result = Run(args.ToArray());

        Assert.Equal(0, result.ExitCode);
        var picture = new PngPicture(shot);
        if (stored is null || DesktopProcess.XvfbRun is not null) Assert.Equal((width, height), (picture.Width, picture.Height));
        var kept = StoredInts(prefs);
        Assert.Equal("0", kept["graphicsQuality"]);
        if (stored is not null && DesktopProcess.XvfbRun is null) return;
        Assert.Equal((storedWidth.ToString(), storedHeight.ToString()), (kept["windowWidth"], kept["windowHeight"]));
        // A one-off size leaves the remembered window as it was: no mode or place from that run either.
        Assert.Equal(sizeOption is null, kept.ContainsKey("windowMode"));
        Assert.Equal(sizeOption is null, kept.ContainsKey("windowX") && kept.ContainsKey("windowY"));
    }
}
