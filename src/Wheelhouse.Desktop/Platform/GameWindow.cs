using Raylib_cs;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// Opens the game's window the one way the game and the benches share. No multisampling is
/// asked of the window: a multisampled default framebuffer makes the window's opening dearer,
/// so smooth edges come from the render backend once the first frame is up.
/// </summary>
internal static class GameWindow
{
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;

    /// <summary>Opens the window; false when none could be made.</summary>
    public static bool Open(int width, int height, string title)
    {
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }
}
