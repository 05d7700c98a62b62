using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// The window's mode, windowed size and graphics quality on raylib. Borderless full screen is an
/// undecorated window the size of its monitor (the video mode is left alone); the windowed size
/// and place are kept meanwhile and come back with the windowed mode. The settings are read from
/// and written to the preference store, so the game opens as it was left; a size given on the
/// command line is for that run only and is not written, unless the player changes the size or
/// mode during it. A windowed size is kept inside the monitor the window is on.
/// </summary>
internal sealed class RaylibWindowSettings : IWindowSettings
{
    private WindowMode mode = WindowMode.Windowed;
    private int windowedWidth, windowedHeight;
    private Vector2 windowedPosition;
    private bool placed;
    // The size came from the command line: nothing about the window is remembered from this run
    // but what the player changes in it.
    private bool oneOff, sizeChosen, modeChosen;

    public RaylibWindowSettings(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }

    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    public (int Width, int Height) MonitorSize
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            return w > 0 && h > 0 ? (w, h) : (0, 0);
        }
    }

    public int WindowedWidth => windowedWidth;
    public int WindowedHeight => windowedHeight;

    public WindowMode Mode
    {
        get => mode;
        set
        {
            modeChosen = true;
            SetMode(value);
        }
    }

    public void SetWindowedSize(int width, int height)
    {
        sizeChosen = true;
        Resize(width, height);
    }

    private void SetMode(WindowMode value)
    {
        if (value == mode) return;
        if (value == WindowMode.Borderless) EnterBorderless();
        else LeaveBorderless();
    }

    private void Resize(int width, int height)
    {
        windowedWidth = Math.Clamp(width, 64, 16384);
        windowedHeight = Math.Clamp(height, 64, 16384);
        if (mode != WindowMode.Windowed) return;
        Raylib.SetWindowSize(windowedWidth, windowedHeight);
        KeepOnMonitor();
    }

    /// <summary>Moves a windowed window that reaches past its monitor's right or bottom edge back onto it.</summary>
    private void KeepOnMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var pos = Raylib.GetWindowPosition();
        int x = (int)Math.Max(at.X, Math.Min(pos.X, at.X + mw - windowedWidth));
        int y = (int)Math.Max(at.Y, Math.Min(pos.Y, at.Y + mh - windowedHeight));
        if (x != (int)pos.X || y != (int)pos.Y) Raylib.SetWindowPosition(x, y);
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
        oneOff = sizeGiven;
        if (!sizeGiven)
        {
            int w = prefs.GetInt(StoredKeys.WindowWidth, 0), h = prefs.GetInt(StoredKeys.WindowHeight, 0);
            if (prefs.HasKey(StoredKeys.WindowX) && prefs.HasKey(StoredKeys.WindowY))
            {
                var at = new Vector2(prefs.GetInt(StoredKeys.WindowX), prefs.GetInt(StoredKeys.WindowY));
                if (OnSomeMonitor(at)) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            }
            if (w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            {
                // Stored on a larger monitor than this one: no larger than this monitor now.
                var (mw, mh) = MonitorSize;
                if (mw > 0 && mh > 0) (w, h) = (Math.Min(w, mw), Math.Min(h, mh));
                Resize(w, h);
            }
        }
        bool borderless = fullscreenGiven || (!sizeGiven && prefs.GetInt(StoredKeys.WindowMode, 0) == (int)WindowMode.Borderless);
        if (borderless) SetMode(WindowMode.Borderless);
    }

    /// <summary>
    /// Writes the window as it is now: its mode, and its windowed size and place; after a one-off
    /// size from the command line only what the player changed in this run.
    /// </summary>
    public void Store(PreferenceStore prefs)
    {
        if (mode == WindowMode.Windowed)
        {
            windowedWidth = Math.Max(64, Raylib.GetScreenWidth());
            windowedHeight = Math.Max(64, Raylib.GetScreenHeight());
            windowedPosition = Raylib.GetWindowPosition();
            placed = true;
        }
        if (!oneOff || modeChosen) prefs.SetInt(StoredKeys.WindowMode, (int)mode);
        if (!oneOff || sizeChosen)
        {
            prefs.SetInt(StoredKeys.WindowWidth, windowedWidth);
            prefs.SetInt(StoredKeys.WindowHeight, windowedHeight);
            if (placed)
            {
                prefs.SetInt(StoredKeys.WindowX, (int)windowedPosition.X);
                prefs.SetInt(StoredKeys.WindowY, (int)windowedPosition.Y);
            }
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
