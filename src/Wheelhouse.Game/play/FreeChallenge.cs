using System.Globalization;
using Wheelhouse.Engine;
using ZORNEX;

namespace Wheelhouse.Game.Play;

/// <summary>
/// A challenge marker: the player's car driving in offers the challenge to the controller
/// (its kind and reward; the HUD opens the offer panel with the marker's title, description
/// and reward); driving out withdraws it. The car's several colliders count as one car.
/// </summary>
public sealed class FreeChallenge : Behaviour
{
    public string title = "";
    public string description = "";
    public int gameType;
    public int rewardAmount;

    private int carCollidersInside;

    /// <summary>The reward as the offer panel shows it, made once: driving through the marker again makes no text.</summary>
    public string RewardText { get; private set; } = "";

    protected override void Start()
    {
        rewardAmount = GameRandom.RangeInclusive(5, 11) * 1000;
        RewardText = string.Format(CultureInfo.CurrentCulture, "{0:n0}", rewardAmount);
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
        GameManager.instance?.Offer(this);
        if (InstantiateManager.instance is { } spawner)
            spawner.challengeIndex = int.TryParse(GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : 0;
    }

    private void Withdraw() => GameManager.instance?.Withdraw();
}
