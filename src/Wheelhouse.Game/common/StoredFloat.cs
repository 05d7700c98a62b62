using System.Globalization;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>
/// The game's one way to read a stored float. A damaged store can hold NaN or an infinity, which
/// would turn every wheel angle and spring built from it into NaN; such a value reads as the default.
/// </summary>
public static class StoredFloat
{
    public static float Read(string key, float fallback)
    {
        float value = PlayerPrefs.GetFloat(key, fallback);
        if (float.IsFinite(value)) return value;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored \"{key}\" is {value}, not a number the car can use; {fallback} is used instead."));
        return fallback;
    }
}
