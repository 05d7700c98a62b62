namespace Wheelhouse.Engine;

/// <summary>Uniform random numbers for game code; each host has its own seeded source.</summary>
public static class GameRandom
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RangeInclusive(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return Source.Next(min, max + 1);
    }

    /// <summary>A whole number from <paramref name="min"/> up to but excluding <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    public static float Value => (float)Source.NextDouble();

    /// <summary>
    /// Draws from <paramref name="source"/> from now on and returns the source drawn from until
    /// now (null without a host): a recorder passes the draws through and keeps them, a replay
    /// hands the kept ones back, and each puts the old source back afterwards.
    /// </summary>
    public static Random? Swap(Random source)
    {
        if (EngineContext.Current is not { } c) return null;
        var old = c.Random;
        c.Random = source;
        return old;
    }

    private static Random Source => EngineContext.Current?.Random ?? Random.Shared;
}
