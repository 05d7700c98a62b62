namespace Wheelhouse.Game.Play.Records;

/// <summary>
/// The challenge levels with the time the scripted driver leaves on the 80-s timer when it plays
/// each (whole seconds, rounded down; the level proof measures it and fails when the driver falls
/// well under these figures, or beats them by far: then they are out of date and are set anew),
/// and the medals set from them: gold within <see cref="GoldMargin"/> of the driver, silver for
/// half that time left, bronze for any completed run (the timer not run out).
/// </summary>
public static class ProvenTimes
{
    /// <summary>How far under the driver's time left a gold still is, seconds.</summary>
    public const float GoldMargin = 3f;

    /// <summary>How far the driver's time may move from the figure below before the figure counts as out of date, seconds.</summary>
    public const float Tolerance = 5f;

    public sealed record Level(string Kind, string Name, float SecondsLeft)
    {
        public float GoldLine => MathF.Max(0f, SecondsLeft - GoldMargin);
        public float SilverLine => GoldLine * 0.5f;
    }

    /// <summary>Every level, by kind in the order the board lists them.</summary>
    public static readonly IReadOnlyList<Level> Levels =
    [
        new("barrel", "plaza ring", 38f),
        new("barrel", "plaza clusters", 62f),
        new("barrel", "plaza slalom", 59f),
        new("barrel", "car park aisles", 57f),
        new("checkpoint", "route 1", 42f),
        new("checkpoint", "route 2", 31f),
        new("checkpoint", "route 3", 29f),
        new("checkpoint", "route 4", 49f),
        new("taxi", "ride 1", 44f),
        new("taxi", "ride 2", 32f),
        new("taxi", "ride 3", 29f),
        new("taxi", "ride 4", 37f),
        new("taxi", "ride 5", 42f),
    ];

    /// <summary>The kinds in board order.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["barrel", "checkpoint", "taxi"];

    public static Level? Find(string kind, string name)
    {
        foreach (var l in Levels)
            if (l.Kind == kind && l.Name == name) return l;
        return null;
    }

    /// <summary>The medal a completed run with <paramref name="secondsLeft"/> on the timer earns; a level with no proven time gives bronze.</summary>
    public static Medal MedalFor(string kind, string name, float secondsLeft)
    {
        if (Find(kind, name) is not { } level) return Medal.Bronze;
        if (secondsLeft >= level.GoldLine) return Medal.Gold;
        if (secondsLeft >= level.SilverLine) return Medal.Silver;
        return Medal.Bronze;
    }
}
