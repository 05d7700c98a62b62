/*
 * Holds as constants the keys that must match the localization tables letter for letter. The
 * compiler copies a const into each assembly that uses it, so after a change here those assemblies
 * must be rebuilt as well.
 */
namespace Wheelhouse.Game.Hud;

/// <summary>Keys of the driving HUDs' own texts in the localization tables.</summary>
public static class HudTextKeys
{
    public const string Paused = "hudPaused";
    public const string Continue = "hudContinue";
    public const string Restart = "hudRestart";
    public const string Menu = "hudMenu";
    public const string Start = "challengeStart";
    public const string Reward = "challengeReward";
    public const string Completed = "challengeCompleted";
    public const string Failed = "challengeFailed";
    public const string Earned = "challengeEarned";
    public const string Ok = "challengeOk";
    public const string Hint = "challengeHint";
    public const string MoneyGained = "moneyGained";
    public const string CityHint = "cityHint";
}
