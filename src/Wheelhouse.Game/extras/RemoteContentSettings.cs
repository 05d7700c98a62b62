using System.Runtime.CompilerServices;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// Where the remote links and message documents live, and the default social links. All
/// empty unless configured, so a fresh install makes no request. Read from
/// <c>remote.json</c> beside the preference file, then from the environment
/// (WHEELHOUSE_LINKS_URL, WHEELHOUSE_MESSAGE_URL, WHEELHOUSE_FACEBOOK, WHEELHOUSE_YOUTUBE,
/// WHEELHOUSE_INSTAGRAM), then from the command line (--links-url, --message-url,
/// --facebook, --youtube, --instagram), later sources winning.
/// </summary>
public sealed class RemoteContentSettings
{
    public const string FileName = "remote.json";

    private static readonly ConditionalWeakTable<EngineContext, RemoteContentSettings> installed = new();

    public string linksUrl = "";
    public string messageUrl = "";
    public string facebook = "";
    public string youtube = "";
    public string instagram = "";
    /// <summary>How long a document may take to arrive.</summary>
    public float timeoutSeconds = 10f;
    /// <summary>The largest document taken in; the documents are a few hundred bytes.</summary>
    public int maxBytes = 64 * 1024;

    public static RemoteContentSettings Empty => new();

    /// <summary>
    /// The settings of the running game: the installed ones, or else those read once from
    /// beside its preference file and the environment.
    /// </summary>
    public static RemoteContentSettings Current
        => EngineContext.Current is { } c
            ? installed.GetValue(c, static ctx => Load(Path.GetDirectoryName(ctx.Prefs.Path), Array.Empty<string>()))
            : Empty;

    public TimeSpan Timeout => TimeSpan.FromSeconds(timeoutSeconds > 0f ? timeoutSeconds : 10f);

    /// <summary>Makes these the settings the game running on <paramref name="context"/> reads.</summary>
    public void Install(EngineContext context) => installed.AddOrUpdate(context, this);

    /// <summary>The file, then the environment, then the arguments.</summary>
    public static RemoteContentSettings Load(string? directory, IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var s = new RemoteContentSettings();
        if (!string.IsNullOrEmpty(directory)) s.ReadFile(Path.Combine(directory, FileName));
        environment ??= Environment.GetEnvironmentVariable;
        s.Take(environment("WHEELHOUSE_LINKS_URL"), environment("WHEELHOUSE_MESSAGE_URL"), environment("WHEELHOUSE_FACEBOOK"),
            environment("WHEELHOUSE_YOUTUBE"), environment("WHEELHOUSE_INSTAGRAM"));
        for (int i = 0; i + 1 < args.Count; i++)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--links-url": s.linksUrl = value; i++; break;
                case "--message-url": s.messageUrl = value; i++; break;
                case "--facebook": s.facebook = value; i++; break;
                case "--youtube": s.youtube = value; i++; break;
                case "--instagram": s.instagram = value; i++; break;
            }
        }
        return s;
    }

    private void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Warning($"Remote content settings '{path}' could not be read: {e.Message}");
            return;
        }
        var read = JsonFields.FromJson<RemoteContentSettings>(text);
        if (read is null)
        {
            Log.Warning($"Remote content settings '{path}' are not a JSON object of addresses; ignored.");
            return;
        }
        Take(read.linksUrl, read.messageUrl, read.facebook, read.youtube, read.instagram);
        if (read.timeoutSeconds > 0f) timeoutSeconds = read.timeoutSeconds;
        if (read.maxBytes > 0) maxBytes = read.maxBytes;
    }

    private void Take(string? links, string? message, string? fb, string? yt, string? ig)
    {
        if (!string.IsNullOrEmpty(links)) linksUrl = links;
        if (!string.IsNullOrEmpty(message)) messageUrl = message;
        if (!string.IsNullOrEmpty(fb)) facebook = fb;
        if (!string.IsNullOrEmpty(yt)) youtube = yt;
        if (!string.IsNullOrEmpty(ig)) instagram = ig;
    }
}
