/*
 * Keeps three social addresses for the running game and opens them from button handlers. The
 * static properties reach one RunLinks object per EngineContext, filled from RemoteContentSettings
 * on first use. Start runs LoadLinks when there is a network and no earlier download succeeded. A
 * readable reply overwrites the three addresses, which Gift also reads through the same
 * properties.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// The maker's three social links: built-in defaults from the settings, replaced once per run
/// by the remote links document. Its buttons open them; the gifts read two of them.
/// </summary>
public sealed class LinkFromWeb : Behaviour
{
    /// <summary>The links of one running game: they outlive scene loads, not the application.</summary>
    private sealed class RunLinks
    {
        public string facebook = "", youtube = "", instagram = "";
        public bool isCached;
        public bool seeded;
    }

    private static readonly ConditionalWeakTable<EngineContext, RunLinks> runs = new();

    public string jsonUrl = "";

    private static RunLinks Run
    {
        get
        {
            // With no current context a new object is handed out on each access, so a value set
            // then is lost at once.
            var run = EngineContext.Current is { } c ? runs.GetValue(c, static _ => new RunLinks()) : new RunLinks();
            // Seeding comes before the first read or write of the run, so the defaults can never
            // overwrite links that were already downloaded.
            if (!run.seeded)
            {
                var defaults = RemoteContentSettings.Current;
                run.facebook = defaults.facebook;
                run.youtube = defaults.youtube;
                run.instagram = defaults.instagram;
                run.seeded = true;
            }
            return run;
        }
    }

    public static string facebook { get => Run.facebook; set => Run.facebook = value; }
    public static string youtube { get => Run.youtube; set => Run.youtube = value; }
    public static string instagram { get => Run.instagram; set => Run.instagram = value; }
    public static bool isCached { get => Run.isCached; set => Run.isCached = value; }

    protected override void Start()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Log.Warning("Error. Check internet connection!");
            return;
        }
        if (isCached) return;
        StartCoroutine(LoadLinks());
    }

    private IEnumerator LoadLinks()
    {
        if (string.IsNullOrWhiteSpace(jsonUrl))
        {
            Log.Info("No links address is set; keeping the built-in links.");
            yield break;
        }
        var settings = RemoteContentSettings.Current;
        var request = WebRequest.Get(jsonUrl, settings.Timeout, settings.maxBytes);
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Warning(request.Error);
            yield break;
        }
        var links = JsonFields.FromJsonUtf8<Links>(request.Data);
        if (links is null) yield break;
        facebook = links.facebook;
        youtube = links.youtube;
        instagram = links.instagram;
        // Set only once a document was taken in; the earlier exits leave it false, so the next
        // Start tries the download again.
        isCached = true;
    }

    public void Facebook() => Application.OpenUrl(facebook);
    public void Youtube() => Application.OpenUrl(youtube);
    public void Instagram() => Application.OpenUrl(instagram);
}
