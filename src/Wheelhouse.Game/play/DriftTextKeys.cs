/*
 * Constants used as lookup keys: a name can change freely in code, but a changed value must also
 * change in the localization tables.
 */
namespace Wheelhouse.Game.Play;

/// <summary>Keys of the drift scene's texts in the localization tables.</summary>
public static class DriftTextKeys
{
    public const string Drift = "drift";
    public const string GoodDrift = "goodDrift";
    public const string PerfectDrift = "perfectDrift";
    /// <summary>
    /// From here down the values carry a "drift" prefix that the names leave out.
    /// </summary>
    public const string Points = "driftPoints";
    public const string Paused = "driftPaused";
    public const string Continue = "driftContinue";
    public const string Restart = "driftRestart";
    public const string Menu = "driftMenu";
    public const string RunOver = "driftRunOver";
    public const string FinalPoints = "driftFinalPoints";
    public const string CoinsEarned = "driftCoinsEarned";
    public const string Hint = "driftHint";
}
