using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;

namespace Wheelhouse.Game.Play;

/// <summary>A money pickup: the player's car driving through it adds 1000 to the stored money once, then it hides.</summary>
public sealed class MoneyAdd : Behaviour
{
    public const int Amount = 1000;

    // True from the start so that a car already inside on the first physics step collects it.
    public bool once = true;

    protected override void Start() => once = true;

    public override void OnTriggerEnter(Collider other)
    {
        // Every collider of the car enters: the first one collects, the rest find it spent.
        if (once && other.GameObject.CompareTag("Player")) AddMoney();
    }

    public void AddMoney()
    {
        if (!once) return;
        Purse.Pay(Amount);
        GameSounds.PlayCoin();
        DriverScreen.ShowMoneyGained();
        once = false;
        GameObject.SetActive(false);
    }
}
