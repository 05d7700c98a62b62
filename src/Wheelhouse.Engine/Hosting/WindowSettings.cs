namespace Wheelhouse.Engine;

public enum WindowMode { Windowed = 0, Borderless = 1 }

/// <summary>How much the renderer spends on light: lamps per surface 2, 4 or 8 (the sun always), the sun's shadow map, and smooth edges (not at Low).</summary>
public enum GraphicsQuality { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// The window and picture settings a platform offers the game: the window's mode, its size when
/// windowed, and the graphics quality. Setting a value takes effect at once; the platform keeps
/// what it cannot show (a size while borderless) for when it can.
/// </summary>
public interface IWindowSettings
{
    WindowMode Mode { get; set; }
    int WindowedWidth { get; }
    int WindowedHeight { get; }
    void SetWindowedSize(int width, int height);
    GraphicsQuality Quality { get; set; }

    /// <summary>The size of the monitor the window is on, in pixels; (0, 0) when there is none to ask.</summary>
    (int Width, int Height) MonitorSize { get; }
}

/// <summary>Window settings with no window (headless runs, tests): it keeps what it is told.</summary>
public sealed class MemoryWindowSettings : IWindowSettings
{
    public WindowMode Mode { get; set; }
    public int WindowedWidth { get; private set; } = 1280;
    public int WindowedHeight { get; private set; } = 720;
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>A desktop's usual monitor unless a test says otherwise.</summary>
    public (int Width, int Height) MonitorSize { get; set; } = (1920, 1080);

    public void SetWindowedSize(int width, int height)
    {
        WindowedWidth = Math.Max(1, width);
        WindowedHeight = Math.Max(1, height);
    }
}

public static class GraphicsQualityLevels
{
    /// <summary>The lamps besides the sun that light one surface at this quality.</summary>
    public static int LampsPerSurface(this GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => 2,
        GraphicsQuality.Medium => 4,
        _ => 8,
    };

    /// <summary>Whether the 3D view's edges are smoothed at this quality (a full-screen pass; Low saves it).</summary>
    public static bool SmoothsEdges(this GraphicsQuality quality) => quality != GraphicsQuality.Low;

    /// <summary>The side of the sun's shadow map in texels at this quality; 0 draws no shadows.</summary>
    public static int ShadowMapSize(this GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => 0,
        GraphicsQuality.Medium => 1024,
        _ => 2048,
    };
}
