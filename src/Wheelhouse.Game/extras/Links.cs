/*
 * Carries downloaded addresses to LinkFromWeb, which copies all but privacyPolicy.
 */
namespace Wheelhouse.Game.Extras;

/// <summary>The remote links document.</summary>
public sealed class Links
{
    public string facebook = "";
    public string youtube = "";
    public string instagram = "";
    public string privacyPolicy = "";
}
