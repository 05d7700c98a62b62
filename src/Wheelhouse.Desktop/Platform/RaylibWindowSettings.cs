using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// The window's mode, windowed size and graphics quality on raylib. Borderless full screen is an
/// undecorated window the size of its monitor (the video mode is left alone); the windowed size
/// and place are kept meanwhile and come back with the windowed mode. The settings are read from
/// and written to the preference store, so the game opens as it was left.
/// </summary>
internal sealed class RaylibWindowSettings : IWindowSettings
{
    private WindowMode mode = WindowMode.Windowed;
    private int windowedWidth, windowedHeight;
    private Vector2 windowedPosition;
    private bool placed;

    public RaylibWindowSettings(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }

    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    public int WindowedWidth => windowedWidth;
    public int WindowedHeight => windowedHeight;

    public WindowMode Mode
    {
        get => mode;
        set
        {
            if (value == mode) return;
            if (value == WindowMode.Borderless) EnterBorderless();
            else LeaveBorderless();
        }
    }

    public void SetWindowedSize(int width, int height)
    {
        windowedWidth = Math.Clamp(width, 64, 16384);
        windowedHeight = Math.Clamp(height, 64, 16384);
        if (mode == WindowMode.Windowed) Raylib.SetWindowSize(windowedWidth, windowedHeight);
    }

    public void Toggle() => Mode = mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>
    /// The stored window, unless the command line said otherwise: size and place (kept on a
    /// monitor), mode and quality. Values that make no sense are left at what the window has.
    /// </summary>
    public void Restore(PreferenceStore prefs, bool sizeGiven, bool fullscreenGiven)
    {
        int q = prefs.GetInt(StoredKeys.GraphicsQuality, (int)GraphicsQuality.High);
        if (Enum.IsDefined((GraphicsQuality)q)) Quality = (GraphicsQuality)q;
        if (!sizeGiven)
        {
            int w = prefs.GetInt(StoredKeys.WindowWidth, 0), h = prefs.GetInt(StoredKeys.WindowHeight, 0);
            if (w >= 64 && h >= 64 && w <= 16384 && h <= 16384) SetWindowedSize(w, h);
            if (prefs.HasKey(StoredKeys.WindowX) && prefs.HasKey(StoredKeys.WindowY))
            {
                var at = new Vector2(prefs.GetInt(StoredKeys.WindowX), prefs.GetInt(StoredKeys.WindowY));
                if (OnSomeMonitor(at)) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            }
        }
        bool borderless = fullscreenGiven || (!sizeGiven && prefs.GetInt(StoredKeys.WindowMode, 0) == (int)WindowMode.Borderless);
        if (borderless) Mode = WindowMode.Borderless;
    }

    /// <summary>Writes the window as it is now: its mode, and its windowed size and place.</summary>
    public void Store(PreferenceStore prefs)
    {
        if (mode == WindowMode.Windowed)
        {
            windowedWidth = Math.Max(64, Raylib.GetScreenWidth());
            windowedHeight = Math.Max(64, Raylib.GetScreenHeight());
            windowedPosition = Raylib.GetWindowPosition();
            placed = true;
        }
        prefs.SetInt(StoredKeys.WindowMode, (int)mode);
        prefs.SetInt(StoredKeys.WindowWidth, windowedWidth);
        prefs.SetInt(StoredKeys.WindowHeight, windowedHeight);
        if (placed)
        {
            prefs.SetInt(StoredKeys.WindowX, (int)windowedPosition.X);
            prefs.SetInt(StoredKeys.WindowY, (int)windowedPosition.Y);
        }
        prefs.SetInt(StoredKeys.GraphicsQuality, (int)Quality);
    }

    private void EnterBorderless()
    {
        windowedPosition = Raylib.GetWindowPosition();
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        placed = true;
        int monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return;
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        Raylib.SetWindowSize(w, h);
        mode = WindowMode.Borderless;
    }

    private void LeaveBorderless()
    {
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowSize(windowedWidth, windowedHeight);
        if (placed) Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
        mode = WindowMode.Windowed;
    }

    /// <summary>True when the window's corner would be on one of the monitors (a monitor unplugged since is not).</summary>
    private static bool OnSomeMonitor(Vector2 corner)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (corner.X >= at.X && corner.Y >= at.Y && corner.X < at.X + w - 40 && corner.Y < at.Y + h - 40) return true;
        }
        return false;
    }
}
