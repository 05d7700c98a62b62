namespace Wheelhouse.Engine;

public enum NetworkReachability { NotReachable, Reachable }

/// <summary>Application-wide state of one host: frame-rate target, quitting, pausing, platform facts.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; internal set; }
    public bool IsPaused { get; internal set; }

    /// <summary>True while the host shuts down: the scene being torn down then is the game closing, not a scene change.</summary>
    public bool IsQuitting { get; internal set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The system language name ("English", "Turkish", ...), from the OS unless set.</summary>
    public string SystemLanguage { get; set; } = SystemLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.Reachable;

    /// <summary>Addresses the game asked to open, newest last (tests read it).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>Web requests that went out to the network, counted as each starts (tests read it).</summary>
    public int WebRequestsSent { get; internal set; }
}

public static class SystemLanguages
{
    public static string FromCulture(System.Globalization.CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "tr" => "Turkish",
        "en" => "English",
        "de" => "German",
        "fr" => "French",
        "es" => "Spanish",
        "it" => "Italian",
        "pt" => "Portuguese",
        "ru" => "Russian",
        _ => "English",
    };
}

/// <summary>The running application, for game code.</summary>
public static class Application
{
    private static EngineContext Context => EngineContext.Require();

    /// <summary>Frames per second the desktop loop aims for; -1 for as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => Context.App.TargetFrameRate;
        set => Context.App.TargetFrameRate = value;
    }

    public static void Quit()
    {
        Log.Info("Application quit requested.");
        Context.App.QuitRequested = true;
    }

    public static bool IsPaused => Context.App.IsPaused;

    /// <summary>True while the game closes (its last scene is being torn down); false for a scene change.</summary>
    public static bool IsQuitting => EngineContext.Current?.App.IsQuitting ?? false;

    /// <summary>The window's mode, size and graphics quality, as the platform shows them.</summary>
    public static IWindowSettings Window => Context.Backends.Window;

    public static string SystemLanguage => Context.App.SystemLanguage;

    public static NetworkReachability InternetReachability => Context.App.InternetReachability;

    /// <summary>
    /// Opens an absolute http or https address in the platform's browser. An empty address
    /// does nothing; anything else is refused and logged.
    /// </summary>
    public static bool OpenUrl(string? address)
    {
        // No address set is the normal case of a link nobody configured: nothing to open, nothing to say.
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!TryParseWebAddress(address, out var uri))
        {
            Log.Warning($"Refused to open link '{address}': only absolute http and https addresses are opened.");
            return false;
        }
        var context = Context;
        context.App.OpenedLinks.Add(uri.AbsoluteUri);
        try { context.Backends.Links?.Open(uri); }
        catch (Exception e) { Log.Error($"Opening link '{uri.AbsoluteUri}' failed: {e.Message}"); return false; }
        return true;
    }

    public static bool TryParseWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}

/// <summary>The window size in pixels.</summary>
public static class Screen
{
    public static int Width => EngineContext.Require().App.ScreenWidth;
    public static int Height => EngineContext.Require().App.ScreenHeight;
}
