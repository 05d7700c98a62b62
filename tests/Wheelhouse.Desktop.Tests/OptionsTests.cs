namespace Wheelhouse.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void DefaultsOpenTheFirstSceneInAWindowUntilClosed()
    {
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.Equal((0, 1280, 720, false, 0, false), (o.Scene, o.Width, o.Height, o.Fullscreen, o.Frames, o.Headless));
        Assert.Null(o.PrefsPath);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.DevScenes);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var args = new[] { "--scene", "4", "--size", "800x600", "--fullscreen", "--prefs", "p.txt", "--frames", "90", "--screenshot", "out/s.PNG", "--headless", "--dev-scenes" };
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal((4, 800, 600, true, "p.txt", 90, true), (o.Scene, o.Width, o.Height, o.Fullscreen, o.PrefsPath, o.Frames, o.Headless));
        Assert.Equal(Path.GetFullPath("out/s.PNG"), o.ScreenshotPath);
        Assert.True(o.DevScenes);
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
    public void BadArgumentsAreRefusedWithAMessage(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
