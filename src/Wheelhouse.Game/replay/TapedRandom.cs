namespace Wheelhouse.Game.Replay;

/// <summary>
/// The host's random draws while a run is built (its level, its passenger): recording, every draw
/// comes from the host's own source and is kept, so the game draws exactly what it would have
/// drawn; replaying, the kept draws come back in order (one that does not fit the range asked,
/// or one past the end, is drawn afresh).
/// </summary>
public sealed class TapedRandom : Random
{
    private readonly Random inner;
    private readonly List<long> kept;
    private readonly IReadOnlyList<long>? given;
    private int next;

    private TapedRandom(Random inner, IReadOnlyList<long>? given)
    {
        this.inner = inner;
        this.given = given;
        kept = new List<long>(4);
    }

    public static TapedRandom Recording(Random inner) => new(inner, null);

    public static TapedRandom Replaying(Random inner, IReadOnlyList<long> draws) => new(inner, draws);

    /// <summary>The draws made while recording, in order: whole numbers as they are, fractions as their bits.</summary>
    public IReadOnlyList<long> Kept => kept;

    /// <summary>The source the draws came from before this one, to put back.</summary>
    public Random Inner => inner;

    public override int Next(int minValue, int maxValue)
    {
        if (given is not null && next < given.Count)
        {
            long v = given[next++];
            if (v >= minValue && (v < maxValue || (v == minValue && minValue == maxValue))) return (int)v;
        }
        int drawn = inner.Next(minValue, maxValue);
        kept.Add(drawn);
        return drawn;
    }

    public override double NextDouble()
    {
        if (given is not null && next < given.Count)
        {
            double v = BitConverter.Int64BitsToDouble(given[next++]);
            if (v is >= 0.0 and < 1.0) return v;
        }
        double drawn = inner.NextDouble();
        kept.Add(BitConverter.DoubleToInt64Bits(drawn));
        return drawn;
    }
}
