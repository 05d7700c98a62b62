using System.Collections;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// A reward promised now and paid after a short wait. The wait runs on an object of its own, not
/// on the panel that promised it, so closing or swapping panels cannot stop it; a reward still
/// waiting when its scene is torn down (leaving the menu) is paid into the store then. A game
/// that closes during the wait loses it: the claim is already stored, so it is never paid.
/// </summary>
public sealed class DelayedReward : Behaviour
{
    private int amount;
    private float seconds;
    private Action? shown;
    private bool paid;

    /// <summary>
    /// Pays <paramref name="amount"/> after <paramref name="seconds"/> of game time, first running
    /// <paramref name="onPaid"/> (the panel's own show of the payment) when the wait ends in the scene.
    /// </summary>
    public static DelayedReward Promise(int amount, float seconds, Action? onPaid = null)
    {
        var reward = new GameObject("Delayed reward").AddComponent<DelayedReward>();
        reward.amount = amount;
        reward.seconds = seconds;
        reward.shown = onPaid;
        reward.StartCoroutine(reward.Wait());
        return reward;
    }

    public bool IsPaid => paid;

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(seconds);
        if (paid) yield break;
        shown?.Invoke();
        PayNow();
        Destroy(GameObject);
    }

    private void PayNow()
    {
        if (paid) return;
        paid = true;
        // In the menu the money text follows; elsewhere (or while the menu goes) the store alone.
        if (UIManager.instance is { } ui && ui.IsAlive()) ui.Money = Purse.Add(ui.Money, amount);
        else Purse.Pay(amount);
    }

    protected override void OnDestroy()
    {
        if (paid) return;
        paid = true;
        if (!Application.IsQuitting) Purse.Pay(amount);
    }
}
