using System.Numerics;

namespace Wheelhouse.Game.Life.Walkers;

/// <summary>
/// The walking line of the pavement round one block: a rectangle walked corner to corner,
/// measured anticlockwise from its south-west corner. The ends of the crossings that start
/// on it are kept in order along it.
/// </summary>
internal sealed class PavementLoop
{
    /// <summary>How far in from the kerb the loop runs: clear of the lamps, trees and bins by the kerb and of the benches behind them, m.</summary>
    public const float Inset = 1.65f;

    public Vector2 Min, Max;

    /// <summary>Where along the loop a crossing starts, which crossing, and whether it is its A end.</summary>
    public readonly List<(float S, int Crossing, bool AtA)> Ends = new();

    public float Perimeter => 2f * (Max.X - Min.X + Max.Y - Min.Y);

    /// <summary>The point at distance <paramref name="s"/> round the loop, and the way along it.</summary>
    public Vector3 At(float s, out Vector3 along)
    {
        float w = Max.X - Min.X, h = Max.Y - Min.Y;
        s -= MathF.Floor(s / Perimeter) * Perimeter;
        if (s < w) { along = Vector3.UnitX; return new Vector3(Min.X + s, 0f, Min.Y); }
        s -= w;
        if (s < h) { along = Vector3.UnitZ; return new Vector3(Max.X, 0f, Min.Y + s); }
        s -= h;
        if (s < w) { along = -Vector3.UnitX; return new Vector3(Max.X - s, 0f, Max.Y); }
        s -= w;
        along = -Vector3.UnitZ;
        return new Vector3(Min.X, 0f, Max.Y - s);
    }

    /// <summary>How far round the loop the point of it nearest to <paramref name="p"/> lies.</summary>
    public float Project(Vector3 p)
    {
        float w = Max.X - Min.X, h = Max.Y - Min.Y;
        float x = Math.Clamp(p.X, Min.X, Max.X), z = Math.Clamp(p.Z, Min.Y, Max.Y);
        float dS = MathF.Abs(z - Min.Y), dE = MathF.Abs(x - Max.X), dN = MathF.Abs(z - Max.Y), dW = MathF.Abs(x - Min.X);
        float m = MathF.Min(MathF.Min(dS, dE), MathF.Min(dN, dW));
        if (m == dS) return x - Min.X;
        if (m == dE) return w + (z - Min.Y);
        if (m == dN) return w + h + (Max.X - x);
        return 2f * w + h + (Max.Y - z);
    }

    /// <summary>True when <paramref name="p"/> lies within <paramref name="margin"/> of the loop's line.</summary>
    public bool Holds(Vector3 p, float margin)
        => p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Y - margin && p.Z <= Max.Y + margin
        && (MathF.Abs(p.X - Min.X) < margin || MathF.Abs(p.X - Max.X) < margin || MathF.Abs(p.Z - Min.Y) < margin || MathF.Abs(p.Z - Max.Y) < margin);

    /// <summary>True when walking from <paramref name="a"/> to <paramref name="b"/> (either way, any number of laps) passes the loop's point <paramref name="s"/>.</summary>
    public bool Passes(float a, float b, float s)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b), p = Perimeter;
        float k = MathF.Floor((lo - s) / p) * p + s;
        for (; k <= hi; k += p)
            if (k > lo) return true;
        return false;
    }
}
