using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Play.Records;

/// <summary>What a finished run did to its level's record.</summary>
public readonly record struct RecordOutcome(float TimeLeft, float? PreviousBest, float? Best, Medal Medal, Medal PreviousMedal, bool Counted)
{
    /// <summary>A better time than the one stored (the first completed run is one).</summary>
    public bool NewBest => Counted && Best is { } b && (PreviousBest is not { } p || b > p);

    /// <summary>A better medal than the one held.</summary>
    public bool NewMedal => Counted && Medal > PreviousMedal;
}

/// <summary>What a finished drift run did to the drift record.</summary>
public readonly record struct DriftOutcome(int Points, int? PreviousBest, int? Best, bool Counted)
{
    public bool NewBest => Counted && Best is { } b && (PreviousBest is not { } p || b > p);
}

/// <summary>
/// The player's records in the store: per challenge level the most time left on the timer and
/// the best medal, and the drift run's most points. A key that is not there is no record (a
/// store from before records reads so). Runs the autopilot drove any part of count for nothing.
/// </summary>
public static class PlayerRecords
{
    /// <summary>The best time left on the level, or null before a completed run of the player's.</summary>
    public static float? Best(string kind, string level)
    {
        var key = StoredKeys.LevelBest(kind, level);
        return PlayerPrefs.HasKey(key) ? PlayerPrefs.GetFloat(key, 0f) : null;
    }

    public static Medal MedalOf(string kind, string level)
    {
        int stored = PlayerPrefs.GetInt(StoredKeys.LevelMedal(kind, level), 0);
        return stored is >= (int)Medal.Bronze and <= (int)Medal.Gold ? (Medal)stored : Medal.None;
    }

    public static int? DriftBest() => PlayerPrefs.HasKey(StoredKeys.DriftBest) ? PlayerPrefs.GetInt(StoredKeys.DriftBest, 0) : null;

    /// <summary>
    /// A completed run with <paramref name="secondsLeft"/> on the timer: stores a better time and
    /// a better medal. With <paramref name="counted"/> false (the autopilot drove) nothing changes.
    /// </summary>
    public static RecordOutcome Complete(string kind, string level, float secondsLeft, bool counted)
    {
        // Tenths, as the panel shows it, so a record is never beaten by an unseen hundredth.
        float left = MathF.Floor(MathF.Max(0f, secondsLeft) * 10f) / 10f;
        var previous = Best(kind, level);
        var previousMedal = MedalOf(kind, level);
        if (!counted) return new RecordOutcome(left, previous, previous, Medal.None, previousMedal, false);
        var medal = ProvenTimes.MedalFor(kind, level, left);
        if (previous is not { } p || left > p) PlayerPrefs.SetFloat(StoredKeys.LevelBest(kind, level), left);
        if (medal > previousMedal) PlayerPrefs.SetInt(StoredKeys.LevelMedal(kind, level), (int)medal);
        return new RecordOutcome(left, previous, Best(kind, level), medal, previousMedal, true);
    }

    /// <summary>A finished drift run of <paramref name="points"/>: stores them when they beat the best.</summary>
    public static DriftOutcome Drift(int points, bool counted)
    {
        var previous = DriftBest();
        if (counted && (previous is not { } p || points > p)) PlayerPrefs.SetInt(StoredKeys.DriftBest, points);
        return new DriftOutcome(points, previous, DriftBest(), counted);
    }

    /// <summary>How many medals of each kind the player holds over every level.</summary>
    public static (int gold, int silver, int bronze) MedalCount()
    {
        int g = 0, s = 0, b = 0;
        foreach (var l in ProvenTimes.Levels)
            switch (MedalOf(l.Kind, l.Name))
            {
                case Medal.Gold: g++; break;
                case Medal.Silver: s++; break;
                case Medal.Bronze: b++; break;
            }
        return (g, s, b);
    }
}
