/*
 * Checks that DesktopOptions.TryParse gathers the remote content options with their values, in
 * order and without the scene option, and that an option lacking its value is refused by name.
 */
namespace Wheelhouse.Desktop.Tests;

public class RemoteOptionsTests
{
    [Fact]
    public void Remote_content_addresses_pass_through_to_the_game()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--scene", "0", "--message-url", "http://127.0.0.1:1/m.json", "--youtube", "https://v.example/c" }, out var o, out _));
        Assert.Equal(new[] { "--message-url", "http://127.0.0.1:1/m.json", "--youtube", "https://v.example/c" }, o.RemoteContent);
        Assert.False(DesktopOptions.TryParse(new[] { "--links-url" }, out _, out var error));
        Assert.Contains("--links-url", error);
    }
}
