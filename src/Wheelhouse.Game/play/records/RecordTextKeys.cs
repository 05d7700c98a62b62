namespace Wheelhouse.Game.Play.Records;

/// <summary>The localization keys of the records: the board and the result panels' lines.</summary>
public static class RecordTextKeys
{
    public const string Button = "records.button";
    public const string Title = "records.title";
    public const string Medals = "records.medals";
    public const string None = "records.none";
    public const string SecondsLeft = "records.secondsLeft";
    public const string Drift = "records.drift";
    public const string DriftNone = "records.driftNone";
    public const string Hint = "records.hint";
    public const string TimeLeft = "result.timeLeft";
    public const string Best = "result.best";
    public const string NewRecord = "result.newRecord";
    public const string Autopilot = "result.autopilot";
    public const string Points = "result.points";

    /// <summary>The heading of a kind's column ("records.taxi").</summary>
    public static string Kind(string kind) => "records." + kind;

    /// <summary>The line of a newly won medal ("result.gold").</summary>
    public static string MedalWon(Medal medal) => medal switch
    {
        Medal.Gold => "result.gold",
        Medal.Silver => "result.silver",
        _ => "result.bronze",
    };
}
