/*
 * Holds one promotional message as plain public fields without logic; until filled they are false,
 * zero or the empty string.
 */
namespace Wheelhouse.Game.Extras;

/// <summary>The remote message document.</summary>
public sealed class CrossPromotion_Game
{
    public bool showPromo;
    public int msgIndex;
    public string link = "";
    public string btnText = "";
    public string btnTextEN = "";
    public string messageText = "";
    public string messageTextEN = "";
    public bool isReward;
    public int rewardAmount;
    public bool isButton;
}
