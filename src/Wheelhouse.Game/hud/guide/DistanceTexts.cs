using System.Globalization;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>Distances as the guide shows them ("85 m", "1.4 km"), each made once, so a moving car makes no new strings.</summary>
public static class DistanceTexts
{
    private const int MetreSteps = 1000, KmTenths = 100;
    private static readonly string?[] metres = new string?[MetreSteps];
    private static readonly string?[] kilometres = new string?[KmTenths + 1];

    /// <summary>Metres under 1 km to the metre, then kilometres to a tenth (capped at 10 km).</summary>
    public static string Get(float distance)
    {
        int m = (int)MathF.Round(MathF.Max(0f, distance));
        if (m < MetreSteps) return metres[m] ??= m.ToString(CultureInfo.InvariantCulture) + " m";
        int tenths = Math.Min(KmTenths, (int)MathF.Round(distance / 100f));
        return kilometres[tenths] ??= (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
    }
}
