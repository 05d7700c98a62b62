using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>
/// The one owner of the stored "money": nothing else writes the key. Every payer (gifts, the
/// message reward, drift points, challenge rewards, pickups) adds through <see cref="Add"/>, which
/// stops at the largest value instead of wrapping round to a negative purse that would then be
/// stored. The menu's coin display sets the purse through its own property, which stores here.
/// </summary>
public static class Purse
{
    /// <summary>The stored money (0 before anything was stored).</summary>
    public static int Stored => PlayerPrefs.GetInt(StoredKeys.Money, 0);

    /// <summary>Stores a new count of money.</summary>
    public static void Store(int money) => PlayerPrefs.SetInt(StoredKeys.Money, money);

    /// <summary><paramref name="money"/> + <paramref name="amount"/>, held inside the range of an int.</summary>
    public static int Add(int money, int amount) => (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to the stored "money" (the game scenes' way to pay) and returns the new sum.</summary>
    public static int Pay(int amount)
    {
        int sum = Add(Stored, amount);
        Store(sum);
        return sum;
    }
}
