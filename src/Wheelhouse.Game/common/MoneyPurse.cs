using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>The stored money, added to without ever wrapping past the largest int.</summary>
public static class MoneyPurse
{
    /// <summary>Adds <paramref name="amount"/> to the stored "money" at once and returns the new sum; a sum past int.MaxValue stays there.</summary>
    public static int AddSaturating(int amount)
    {
        long sum = (long)PlayerPrefs.GetInt(StoredKeys.Money, 0) + amount;
        int stored = (int)Math.Clamp(sum, 0L, int.MaxValue);
        PlayerPrefs.SetInt(StoredKeys.Money, stored);
        return stored;
    }
}
