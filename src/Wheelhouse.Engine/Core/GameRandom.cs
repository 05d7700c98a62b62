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

    /// <summary>Starts the running host's draws over from <paramref name="seed"/>: a replayed run draws what the recorded one drew.</summary>
    public static void Reseed(int seed)
    {
        if (EngineContext.Current is { } c) c.Random = new Random(seed);
    }

    private static Random Source => EngineContext.Current?.Random ?? Random.Shared;
}
