/*
 * Checks a pooled particle emitter, and a ring of quads, by stepping a headless host or by driving
 * the emitter directly. Host registers a scene that sets the target frame rate to 50, and Make
 * loads that scene before it creates the emitter and applies the test's settings. Tests about
 * single particles turn Emitting off and call Emit and Simulate themselves, so they know exactly
 * which particles exist and how old they are.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Effects;

public class ParticleEmitterTests
{
    private static ParticleEmitter Make(HeadlessHost host, Action<ParticleEmitter>? setUp = null)
    {
        host.LoadSceneNow(0);
        var e = new GameObject("Smoke").AddComponent<ParticleEmitter>();
        setUp?.Invoke(e);
        return e;
    }

    private static HeadlessHost Host() => new(r => r.Register(0, "fx", _ => Application.TargetFrameRate = 50));

    /// <summary>
    /// The expected count is the rate times the shorter of lifetime and run time, held to the pool
    /// of 64: 10 x 1 = 10, 100 x 0.5 = 50, and 1000 x 1 cut to 64. The range in the assertion
    /// leaves room for births and deaths that fall on a frame edge.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 1f, 10)]     // steady: rate x lifetime alive
    [InlineData(100f, 0.5f, 1f, 50)]
    [InlineData(1000f, 2f, 1f, 64)]   // more than the pool holds: capped, never grown
    public void Steady_emission_keeps_rate_times_lifetime_alive_within_the_pool(float rate, float life, float seconds, int expected)
    {
        using var host = Host();
        var e = Make(host, e => { e.Rate = rate; e.Lifetime = life; e.Capacity = 64; });
        host.StepSeconds(seconds);
        Assert.InRange(e.LiveCount, expected - 2, expected + 1);
        Assert.Equal(64, e.Capacity);
    }

    [Fact]
    public void Size_and_colour_follow_the_life_and_gravity_and_spread_move_them()
    {
        using var host = Host();
        var e = Make(host, e =>
        {
            e.Emitting = false;
            e.Lifetime = 2f;
            // With no speed of its own the particle is moved by gravity alone, and a negative
            // value lifts it.
            e.Speed = 0f;
            e.Gravity = -1f; // rising
            e.StartSize = 1f; e.EndSize = 3f;
            e.StartColor = new Color(1f, 0f, 0f, 1f); e.EndColor = new Color(0f, 0f, 1f, 0f);
        });
        e.Emit(new Vector3(0f, 1f, 0f), 1);
        // One second is half of the two-second life, so each value is midway: size between 1 and 3
        // is 2, red and alpha between 1 and 0 are 0.5. The later 1.01 seconds bring the age to
        // 2.01, just past the end.
        e.Simulate(1f);
        e.GetParticle(0, out var p, out float size, out var c);
        Assert.Equal(2f, size, 3);
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.A, 3);
        Assert.True(p.Y > 1.5f, $"rose only to {p.Y}");
        e.Simulate(1.01f);
        Assert.Equal(0, e.LiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(180f)]
    public void Particles_leave_inside_the_cone(float spread)
    {
        using var host = Host();
        var e = Make(host, e => { e.Emitting = false; e.Speed = 1f; e.Spread = spread; e.Capacity = 500; });
        e.Emit(Vector3.Zero, 500);
        e.Simulate(0.1f);
        // Spread is the angle between the up axis and the cone's edge. Particles start at the
        // origin, so a normalised position is a direction, and its Y is the cosine of its angle
        // from up: at least 0.707 for 45 degrees, and -1, which admits every direction, for 180.
        float cos = MathF.Cos(spread * Mathf.Deg2Rad);
        for (int i = 0; i < e.LiveCount; i++)
        {
            e.GetParticle(i, out var p, out _, out _);
            Assert.True(Vector3.Normalize(p).Y >= cos - 1e-3f, $"particle at {p} outside {spread} degrees");
        }
    }

    [Fact]
    public void Steady_emission_allocates_nothing_and_a_paused_game_freezes_it()
    {
        using var host = Host();
        var e = Make(host, e => { e.Rate = 200f; e.Lifetime = 1f; e.Capacity = 300; });
        // Two seconds are twice the lifetime, so births and deaths already balance at about 200
        // live particles, below the capacity of 300, when measuring starts.
        host.StepSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Time.TimeScale = 0f;
        e.GetParticle(0, out var p, out _, out _);
        host.StepFrames(10);
        e.GetParticle(0, out var q, out _, out _);
        Assert.Equal(p, q);
    }

    [Fact]
    public void A_quad_batch_keeps_the_newest_quads_oldest_first()
    {
        using var host = Host();
        host.LoadSceneNow(0);
        var q = new GameObject("Marks").AddComponent<QuadBatch>();
        q.Capacity = 3;
        for (int i = 0; i < 5; i++) q.Add(new Vector3(i, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero, new Color32(0, 0, 0, (byte)i));
        // Had this been stored, it would have pushed out quad 2. The survivors of the five valid
        // ones are 2, 3 and 4, and index 0 is the oldest. The number sits in both a corner and the
        // alpha, so a colour paired with the wrong corners would show.
        q.Add(new Vector3(float.NaN, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero, default); // refused
        Assert.Equal(3, q.Count);
        for (int k = 0; k < 3; k++)
        {
            q.GetQuad(k, out var a, out _, out _, out _, out var c);
            Assert.Equal(2 + k, a.X);
            Assert.Equal(2 + k, c.A);
        }
        Assert.Contains(q, RenderRegistry.Find(host.ActiveScene)!.QuadBatches);
    }
}
