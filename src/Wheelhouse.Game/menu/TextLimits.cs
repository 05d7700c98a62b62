using System.Globalization;
using System.Text;

namespace Wheelhouse.Game.MainMenu;

/// <summary>What the plate and window text fields accept: printable characters, up to a length.</summary>
public static class TextLimits
{
    public const int Plate = 10;
    public const int WindowText = 20;

    /// <summary>Drops control and other unprintable characters, then cuts to <paramref name="limit"/> characters.</summary>
    public static string Clean(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (IsClean(text, limit)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, limit));
        foreach (var c in text)
        {
            if (sb.Length == limit) break;
            if (IsPrintable(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Printable here means something the plate font can draw on one line: letters, digits,
    /// punctuation, symbols and the plain space. Surrogate pairs (emoji) are dropped too.
    /// </summary>
    public static bool IsPrintable(char c)
    {
        if (c == ' ') return true;
        return char.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.SpacingCombiningMark => false,
            _ => true,
        };
    }

    private static bool IsClean(string text, int limit)
    {
        if (text.Length > limit) return false;
        foreach (var c in text)
            if (!IsPrintable(c)) return false;
        return true;
    }
}
