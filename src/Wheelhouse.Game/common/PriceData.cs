namespace Wheelhouse.Game.Common;

/// <summary>Prices in coins; entry i prices entry i of the same kind's catalogue (entry 0 is free).</summary>
public sealed class PriceData
{
    public List<int> wheels = new();
    public List<int> carColor = new();
    public List<int> windowColor = new();
    public List<int> spoilers = new();
    public List<int> scoops = new();
    public List<int> stickers = new();
    public List<int> exhausts = new();
    public List<int> horns = new();
    public List<int> carCovers = new();
    public List<int> antens = new();
    public List<int> headlightColors = new();
}
