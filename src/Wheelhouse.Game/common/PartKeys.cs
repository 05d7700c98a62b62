using System.Globalization;

namespace Wheelhouse.Game.Common;

/// <summary>How the stored keys of part kinds are formed.</summary>
public static class PartKeys
{
    private static readonly string[] Names = Enum.GetNames<PartType>();

    /// <summary>The key of the chosen entry of a kind: the kind's name ("Spoiler").</summary>
    public static string Selection(PartType type)
    {
        // The values run 0..17 without gaps, so the sorted names line up with them.
        int i = (int)type;
        return (uint)i < (uint)Names.Length ? Names[i] : i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The ownership flag of entry <paramref name="index"/>: the kind's name followed by the index in
    /// plain decimal ("Wheel12"), formatted with the invariant culture so every locale forms the same key.
    /// </summary>
    public static string Flag(PartType type, int index)
        => Selection(type) + index.ToString(CultureInfo.InvariantCulture);
}
