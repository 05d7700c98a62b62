namespace Wheelhouse.Game.Hud.Guide;

/// <summary>The guide's localization keys.</summary>
public static class GuideTextKeys
{
    /// <summary>"{0} ahead": a challenge's title announced before the car reaches its marker.</summary>
    public const string Ahead = "guide.ahead";
    public const string MapTitle = "guide.mapTitle";
    public const string MapHint = "guide.mapHint";
}
