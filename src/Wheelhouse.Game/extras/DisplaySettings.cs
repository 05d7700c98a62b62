using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// The settings' display rows: window mode (windowed or borderless full screen), the window's
/// size when windowed, the graphics quality, and the camera's shake after a hard knock. Each
/// choice takes effect at once through the platform's window settings (the shake in the next
/// driving scene) and is stored.
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    public Text? modeText;
    public Text? sizeText;
    public Text? qualityText;
    public Text? lifeText;
    public Text? shakeText;
    public Text? ghostText;

    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080)];

    protected override void OnEnable() => Refresh();

    public void WindowMode()
    {
        var w = Application.Window;
        w.Mode = w.Mode == Engine.WindowMode.Windowed ? Engine.WindowMode.Borderless : Engine.WindowMode.Windowed;
        PlayerPrefs.SetInt(StoredKeys.WindowMode, (int)w.Mode);
        Refresh();
    }

    /// <summary>
    /// The next size up from the window's among those that fit its monitor, round to the smallest
    /// after the largest; a larger one would put the window and its buttons off the screen.
    /// </summary>
    public void WindowSize()
    {
        var w = Application.Window;
        var (monitorWidth, monitorHeight) = w.MonitorSize;
        bool known = monitorWidth > 0 && monitorHeight > 0;
        var next = Sizes[0];
        foreach (var size in Sizes)
        {
            if (known && (size.Width > monitorWidth || size.Height > monitorHeight)) break;
            if (size.Width > w.WindowedWidth) { next = size; break; }
        }
        w.SetWindowedSize(next.Width, next.Height);
        PlayerPrefs.SetInt(StoredKeys.WindowWidth, next.Width);
        PlayerPrefs.SetInt(StoredKeys.WindowHeight, next.Height);
        Refresh();
    }

    public void GraphicsQuality()
    {
        var w = Application.Window;
        w.Quality = w.Quality == Engine.GraphicsQuality.High ? Engine.GraphicsQuality.Low : w.Quality + 1;
        PlayerPrefs.SetInt(StoredKeys.GraphicsQuality, (int)w.Quality);
        Refresh();
    }

    public void CameraShake() => Flip(StoredKeys.CameraShake, StoredKeys.CameraShakeDefault);

    public void Ghosts() => Flip(StoredKeys.Ghosts, StoredKeys.GhostsDefault);

    /// <summary>How busy the city is: off, light, normal, heavy, round again; the city reads it when it loads.</summary>
    public void CityLife()
    {
        PlayerPrefs.SetInt(StoredKeys.CityLife, (LifeLevel() + 1) % 4);
        Refresh();
    }

    private static int LifeLevel() => Math.Clamp(PlayerPrefs.GetInt(StoredKeys.CityLife, StoredKeys.CityLifeDefault), 0, 3);

    private static bool IsOn(string key, int fallback) => PlayerPrefs.GetInt(key, fallback) == 1;

    private static string OnOffText(string key, int fallback) => Localization.Get(IsOn(key, fallback) ? DisplayTextKeys.On : DisplayTextKeys.Off);

    /// <summary>Turns a stored on/off choice the other way and shows it.</summary>
    private void Flip(string key, int fallback)
    {
        PlayerPrefs.SetInt(key, IsOn(key, fallback) ? 0 : 1);
        Refresh();
    }

    private static readonly string[] LifeKeys = [DisplayTextKeys.LifeOff, DisplayTextKeys.LifeLight, DisplayTextKeys.LifeNormal, DisplayTextKeys.LifeHeavy];

    public void Refresh()
    {
        if (lifeText is not null)
            lifeText.Value = Localization.Get(LifeKeys[LifeLevel()]);
        if (ghostText is not null)
            ghostText.Value = OnOffText(StoredKeys.Ghosts, StoredKeys.GhostsDefault);
        if (shakeText is not null)
            shakeText.Value = OnOffText(StoredKeys.CameraShake, StoredKeys.CameraShakeDefault);
        var w = Application.Window;
        if (modeText is not null)
            modeText.Value = Localization.Get(w.Mode == Engine.WindowMode.Borderless ? DisplayTextKeys.Borderless : DisplayTextKeys.Windowed);
        if (sizeText is not null)
            sizeText.Value = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", w.WindowedWidth, w.WindowedHeight);
        if (qualityText is not null)
            qualityText.Value = Localization.Get(w.Quality switch
            {
                Engine.GraphicsQuality.Low => DisplayTextKeys.Low,
                Engine.GraphicsQuality.Medium => DisplayTextKeys.Medium,
                _ => DisplayTextKeys.High,
            });
    }
}

/// <summary>The localisation keys of the display rows and the controls screen.</summary>
public static class DisplayTextKeys
{
    public const string Display = "display.title";
    public const string Window = "display.window";
    public const string Windowed = "display.windowed";
    public const string Borderless = "display.borderless";
    public const string Size = "display.size";
    public const string Graphics = "display.graphics";
    public const string Low = "display.low";
    public const string Medium = "display.medium";
    public const string High = "display.high";
    public const string CityLife = "display.cityLife";
    public const string LifeOff = "display.lifeOff";
    public const string LifeLight = "display.lifeLight";
    public const string LifeNormal = "display.lifeNormal";
    public const string LifeHeavy = "display.lifeHeavy";
    public const string Shake = "display.shake";
    public const string Ghosts = "display.ghosts";
    public const string On = "display.on";
    public const string Off = "display.off";
    public const string Controls = "controls.title";
    public const string PressKey = "controls.pressKey";
    public const string Reset = "controls.reset";
}
