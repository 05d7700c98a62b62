using System.Text;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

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

    /// <summary>Printable: letters, digits, punctuation, symbols and the plain space, as the text fields accept.</summary>
    public static bool IsPrintable(char c) => InputField.IsPrintable(c);

    private static bool IsClean(string text, int limit)
    {
        if (text.Length > limit) return false;
        foreach (var c in text)
            if (!IsPrintable(c)) return false;
        return true;
    }
}
