using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>
/// The one way money grows: every payer (gifts, the message reward, drift points, challenge
/// rewards, pickups) adds through <see cref="Add"/>, which stops at the largest value instead of
/// wrapping round to a negative purse that would then be stored.
/// </summary>
public static class Purse
{
    /// <summary><paramref name="money"/> + <paramref name="amount"/>, held inside the range of an int.</summary>
    public static int Add(int money, int amount) => (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to the stored "money" (the game scenes' way to pay) and returns the new sum.</summary>
    public static int Pay(int amount)
    {
        int sum = Add(PlayerPrefs.GetInt(StoredKeys.Money, 0), amount);
        PlayerPrefs.SetInt(StoredKeys.Money, sum);
        return sum;
    }
}
