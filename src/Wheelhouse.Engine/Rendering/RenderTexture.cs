namespace Wheelhouse.Engine;

/// <summary>An off-screen image a camera can draw into and a UI image can show (a map view, a preview).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>Frames drawn into it so far; a reader knows the image is fresh when it moves.</summary>
    public int FramesDrawn { get; internal set; }

    /// <summary>Counts a drawn frame; backends call it after drawing into the texture.</summary>
    public void MarkDrawn() => FramesDrawn++;

    public override string ToString() => $"RenderTexture '{Name}' {Width}x{Height}";
}
