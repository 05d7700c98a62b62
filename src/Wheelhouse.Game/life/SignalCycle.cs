namespace Wheelhouse.Game.Life;

/// <summary>What a signal shows to the traffic it stops.</summary>
public enum SignalPhase { Red, RedAmber, Green, Amber }

/// <summary>
/// The fixed cycle of a signalled junction: its two groups of roads (those along x, those
/// along z) take turns, red, red-amber, green, amber, with a moment of red both ways between
/// them, so crossing roads never both move.
/// </summary>
public static class SignalCycle
{
    public const float RedAmber = 1f, Green = 7f, Amber = 2f, AllRed = 1f;

    /// <summary>One group's turn, from its red-amber to the end of the red both ways after it.</summary>
    public const float Half = RedAmber + Green + Amber + AllRed;

    public const float Period = Half * 2f;

    /// <summary>The phase group <paramref name="group"/> (0 or 1) shows at time <paramref name="t"/> of the junction's cycle.</summary>
    public static SignalPhase At(float t, int group)
    {
        float local = t - group * Half;
        local -= MathF.Floor(local / Period) * Period;
        if (local < RedAmber) return SignalPhase.RedAmber;
        if (local < RedAmber + Green) return SignalPhase.Green;
        if (local < RedAmber + Green + Amber) return SignalPhase.Amber;
        return SignalPhase.Red;
    }

    /// <summary>Seconds from <paramref name="t"/> until group <paramref name="group"/> next turns green (0 while green).</summary>
    public static float UntilGreen(float t, int group)
    {
        float local = t - group * Half;
        local -= MathF.Floor(local / Period) * Period;
        if (local >= RedAmber && local < RedAmber + Green) return 0f;
        float start = local < RedAmber ? RedAmber : Period + RedAmber;
        return start - local;
    }

    public static bool ShowsRed(SignalPhase p) => p is SignalPhase.Red or SignalPhase.RedAmber;
    public static bool ShowsAmber(SignalPhase p) => p is SignalPhase.Amber or SignalPhase.RedAmber;
    public static bool ShowsGreen(SignalPhase p) => p == SignalPhase.Green;
}
