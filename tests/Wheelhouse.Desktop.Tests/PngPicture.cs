/*
 * Loads a picture through raylib and copies its pixels into a managed array, so the native image
 * is freed before the constructor ends and callers have nothing to dispose. The counting and
 * comparing methods read pixels through Rgb, which leaves alpha out: pixels that differ only in
 * alpha are one colour.
 */
using Raylib_cs;

namespace Wheelhouse.Desktop.Tests;

/// <summary>A PNG read back into RGBA pixels (raylib's loader; no window needed).</summary>
internal sealed unsafe class PngPicture
{
    private readonly byte[] rgba;

    public PngPicture(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"Not a readable image: {path}");
        try
        {
            // Converts to four bytes a pixel whatever the file held; the array length and the
            // offsets in Rgb depend on it.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Width = image.Width;
            Height = image.Height;
            rgba = new byte[Width * Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixel (x, y) from the top-left as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // In a picture 640 wide, pixel (320, 5) starts at byte (5 * 640 + 320) * 4 = 14080.
        int i = (y * Width + x) * 4;
        return (rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2];
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) set.Add(Rgb(x, y));
        return set.Count;
    }

    /// <summary>The share of the pixels (0 to 1) that the commonest colour covers.</summary>
    public double LargestShare()
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int c = Rgb(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        // Max throws on an empty sequence, so a picture without pixels counts as one flat colour.
        return counts.Count == 0 ? 1.0 : (double)counts.Values.Max() / (Width * Height);
    }

    /// <summary>How many pixels differ between two pictures of one size.</summary>
    public int DifferingPixels(PngPicture other)
    {
        // Pictures of different sizes count as wholly different, which also keeps the loop inside
        // the other's array.
        if (other.Width != Width || other.Height != Height) return int.MaxValue;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Rgb(x, y) != other.Rgb(x, y)) n++;
        return n;
    }

    public int CountDark(int threshold = 96)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int c = Rgb(x, y);
                // All three channels must be below the threshold: at 96, 0x5F5F5F is dark and pure
                // blue 0x0000FF is not.
                if (((c >> 16) & 255) < threshold && ((c >> 8) & 255) < threshold && (c & 255) < threshold) n++;
            }
        return n;
    }
}
