using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Wheelhouse.Engine.Texture2D;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Desktop.Platform;

/// <summary>The game's badge as a raylib image: the window icon, and the icon file of the package (--export-icon).</summary>
internal static unsafe class BadgeImage
{
    public const int IconSize = 64;

    /// <summary>Gives the open window the badge as its icon.</summary>
    public static void SetWindowIcon()
    {
        var image = FromTexture(GameBadge.Paint(IconSize));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the badge as a PNG (no window needed); false when the file could not be written.</summary>
    public static bool Export(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = FromTexture(GameBadge.Paint(size));
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>An RGBA image of the texture, top row first (the texture keeps row 0 at the bottom).</summary>
    private static Image FromTexture(Texture2D t)
    {
        var image = Raylib.GenImageColor(t.Width, t.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var dst = (byte*)image.Data;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.Pixels[(t.Height - 1 - y) * t.Width + x];
                int i = (y * t.Width + x) * 4;
                dst[i] = c.R; dst[i + 1] = c.G; dst[i + 2] = c.B; dst[i + 3] = c.A;
            }
        return image;
    }
}
