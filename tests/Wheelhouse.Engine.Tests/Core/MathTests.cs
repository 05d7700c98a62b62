/*
 * Checks the numeric helpers by their observable results: how a damped value closes on its target,
 * which integers a random range can yield, and how an angle difference wraps. Only the random test
 * starts a host; the others call static functions directly.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class MathTests
{
    [Fact]
    public void Smooth_damp_approaches_without_overshoot_and_settles_in_a_few_smooth_times()
    {
        float v = 0f, x = 0f;
        float max = 0f;
        // 120 steps of 1/60 s make 2 s, ten smooth times of 0.2 s, so x must have settled within
        // 0.01 of 10.
        for (int i = 0; i < 120; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
            max = MathF.Max(max, x);
        }
        Assert.True(max <= 10f);
        Assert.InRange(x, 9.99f, 10f);
        // After one smooth time a critically damped spring has covered most of the way.
        float v2 = 0f, y = 0f;
        for (int i = 0; i < 12; i++) y = Mathf.SmoothDamp(y, 10f, ref v2, 0.2f, float.PositiveInfinity, 1f / 60f);
        Assert.InRange(y, 4f, 8f);
    }

    [Fact]
    public void Smooth_damp_respects_a_speed_limit_and_ignores_a_zero_step()
    {
        float v = 0f;
        // A limit of 5 over a step of 0.1 allows a move of at most 0.5, however far the target is.
        float x = Mathf.SmoothDamp(0f, 100f, ref v, 0.1f, 5f, 0.1f);
        Assert.True(x <= 0.5f + 1e-4f);
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 100f, ref v, 0.1f, 5f, 0f));
    }

    [Fact]
    public void Random_integers_cover_both_ends_of_an_inclusive_range()
    {
        using var host = new HeadlessHost(seed: 7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(GameRandom.RangeInclusive(3, 6));
        // Sorting is needed because a set has no order. A value outside 3 to 6 would fail here
        // just as a missing one would.
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);
}
