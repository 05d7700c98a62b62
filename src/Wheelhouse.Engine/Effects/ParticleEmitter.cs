using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// A pool of short-lived particles drawn as camera-facing quads (smoke, spray, dust). While
/// <see cref="Emitting"/> it sends <see cref="Rate"/> particles a second from its object's position,
/// into a cone of <see cref="Spread"/> degrees round its up axis at <see cref="Speed"/>; each lives
/// <see cref="Lifetime"/> seconds, falls with <see cref="Gravity"/> (negative rises), slows with
/// <see cref="Drag"/>, and goes from <see cref="StartSize"/>/<see cref="StartColor"/> to
/// <see cref="EndSize"/>/<see cref="EndColor"/> over its life. <see cref="Emit(Vector3, int)"/> sends
/// a burst from any point, so one emitter can serve several sources (one draw for all).
/// Particles live in world space and move in scaled time (a paused game freezes them). The pool
/// holds <see cref="Capacity"/> particles made once: when it is full new ones are dropped, and
/// steady emission allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] pool = new Particle[256];
    private int count;
    private float emitDebt;
    private uint seed = 0x9E3779B9u;

    internal int registrySlot = -1;

    /// <summary>Particles sent per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 10f;
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1.5f;

    /// <summary>Start speed, m/s, and the cone round the object's up axis it is sent into, degrees (0 straight up, 180 any way).</summary>
    public float Speed { get; set; } = 1f;
    public float Spread { get; set; } = 30f;

    /// <summary>Downward acceleration, m/s² (negative rises, as warm smoke does).</summary>
    public float Gravity { get; set; }

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    /// <summary>Quad side, metres, at birth and at death.</summary>
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.6f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Optional texture (a soft puff); without one each quad is drawn with <see cref="SoftSpot"/>.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>A white spot fading to clear at its rim, painted once per process: the default particle look.</summary>
    public static Texture2D SoftSpot => softSpot.Value;

    private static readonly Lazy<Texture2D> softSpot = new(() => TexturePaint.Paint(32, 32, static (x, y) =>
    {
        float dx = (x + 0.5f) / 16f - 1f, dy = (y + 0.5f) / 16f - 1f;
        float k = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
        return new Color32(255, 255, 255, (byte)(255f * k * k * (3f - 2f * k)));
    }, "soft spot"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Added light (sparks) instead of alpha blending.</summary>
    public bool Additive { get; set; }

    /// <summary>Most particles alive at once. Setting it makes a new pool and clears the live ones.</summary>
    public int Capacity
    {
        get => pool.Length;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == pool.Length) return;
            pool = new Particle[value];
            count = 0;
        }
    }

    /// <summary>Particles alive now.</summary>
    public int LiveCount => count;

    /// <summary>Sends <paramref name="n"/> particles from the object's position.</summary>
    public void Emit(int n) => Emit(Transform.Position, n);

    /// <summary>Sends <paramref name="n"/> particles from a point in the world (dropped when the pool is full).</summary>
    public void Emit(Vector3 position, int n)
    {
        if (n <= 0 || !Mathf.IsFinite(position)) return;
        var t = Transform;
        var up = t.Up;
        var right = t.Right;
        var forward = t.Forward;
        float life = MathF.Max(0.01f, Lifetime);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Mathf.Deg2Rad);
        for (int i = 0; i < n && count < pool.Length; i++)
        {
            // Uniform over the cone's cap.
            float z = 1f - Next() * (1f - cosSpread);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float a = Next() * 2f * MathF.PI;
            var dir = up * z + right * (r * MathF.Cos(a)) + forward * (r * MathF.Sin(a));
            pool[count++] = new Particle { Position = position, Velocity = dir * Speed, Age = 0f, Life = life };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        count = 0;
        emitDebt = 0f;
    }

    /// <summary>A live particle as drawn now: centre, quad side and colour.</summary>
    public void GetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        ref var p = ref pool[index];
        float k = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
        position = p.Position;
        size = StartSize + (EndSize - StartSize) * k;
        color = Color.Lerp(StartColor, EndColor, k);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame does this itself).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (Emitting && Rate > 0f)
        {
            emitDebt += Rate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(Transform.Position, n);
        }
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Order does not matter for soft particles: the last takes the free place.
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private RenderRegistry? registry;

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(GameObject.Scene);
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }

    private float Next()
    {
        // xorshift: cheap, allocation-free, the same sequence every run.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }
}
