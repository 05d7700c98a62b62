/*
 * Constants that tie code to the table entries by exact spelling, so changing a value here means
 * renaming the entry in each language's table as well.
 */
namespace Wheelhouse.Game.Common;

/// <summary>Keys of the texts in content/localization; each table file holds the same keys.</summary>
public static class TextKeys
{
    public const string TimeUp = "timeUp";
    public const string CrushPassenger = "crushPassenger";

    /// <summary>
    /// Each challenge has a title and a description key; a new kind needs both.
    /// </summary>
    public const string BarrelChallengeTitle = "barrelChallengeTitle";
    public const string BarrelChallengeDescription = "barrelChallengeDescription";
    public const string TaxiChallengeTitle = "taxiChallengeTitle";
    public const string TaxiChallengeDescription = "taxiChallengeDescription";
    public const string CheckpointChallengeTitle = "checkpointChallengeTitle";
    public const string CheckpointChallengeDescription = "checkpointChallengeDescription";
}
