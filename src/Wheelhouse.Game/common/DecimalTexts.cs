using System.Globalization;

namespace Wheelhouse.Game.Common;

/// <summary>
/// Whole numbers as text, each made once and kept for the process, so a HUD that shows a
/// growing count does not make a new string every time it changes.
/// </summary>
public static class DecimalTexts
{
    private static string[] texts = [];

    /// <summary>Makes the texts of 0 to <paramref name="last"/> now (at a scene's start, not in play).</summary>
    public static void Prepare(int last)
    {
        if (last < texts.Length) return;
        var grown = new string[last + 1];
        Array.Copy(texts, grown, texts.Length);
        for (int i = texts.Length; i < grown.Length; i++) grown[i] = i.ToString(CultureInfo.InvariantCulture);
        texts = grown;
    }

    /// <summary>The text of <paramref name="value"/>: a kept one when prepared, a new one otherwise.</summary>
    public static string Get(int value)
        => (uint)value < (uint)texts.Length ? texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
