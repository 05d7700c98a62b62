namespace Wheelhouse.Game.Play.Records;

/// <summary>A level's medal, stored as its number (0 none, 1 bronze, 2 silver, 3 gold).</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
