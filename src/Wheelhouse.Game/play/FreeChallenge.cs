using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using ZORNEX;

namespace Wheelhouse.Game.Play;

/// <summary>
/// A challenge marker: the player's car driving in opens the offer panel with the marker's
/// title, description and reward, and tells the controller the kind and reward; driving out
/// closes it. The car's several colliders count as one car.
/// </summary>
public sealed class FreeChallenge : Behaviour
{
    public string title = "";
    public string description = "";
    public int gameType;
    public int rewardAmount;

    private int carCollidersInside;
    private string rewardText = "";

    protected override void Start()
    {
        rewardAmount = GameRandom.RangeInclusive(5, 11) * 1000;
        // Made once: driving through the marker again shows the same text without making it anew.
        rewardText = string.Format(CultureInfo.CurrentCulture, "{0:n0}", rewardAmount);
    }

    protected override void OnDisable() => carCollidersInside = 0;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (++carCollidersInside == 1) Offer();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || carCollidersInside == 0) return;
        if (--carCollidersInside == 0) Withdraw();
    }

    private void Offer()
    {
        var ui = GameUI.instance;
        if (ui is not null)
        {
            Utils.FadeInImage(ui.gradientTop);
            Utils.FadeInImage(ui.gradientBottom);
            Utils.ScaleUp(ui.challenge);
            ui.rewardAmount.Value = rewardText;
            ui.title.Value = Localization.Get(title);
            ui.description.Value = Localization.Get(description);
        }
        if (GameManager.instance is { } manager)
        {
            manager.rewardAmount = rewardAmount;
            manager.gameType = gameType;
        }
        if (InstantiateManager.instance is { } spawner)
            spawner.challengeIndex = int.TryParse(GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : 0;
    }

    private void Withdraw()
    {
        var ui = GameUI.instance;
        if (ui is null) return;
        Utils.FadeOutImage(ui.gradientTop);
        Utils.FadeOutImage(ui.gradientBottom);
        Utils.ScaleDown(ui.challenge);
    }
}
