using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wheelhouse.Engine;

/// <summary>The physics settings of one host: gravity, the layer collision matrix, trigger queries.</summary>
internal sealed class PhysicsSettings
{
    private static readonly ConditionalWeakTable<EngineContext, PhysicsSettings> table = new();
    private static readonly PhysicsSettings fallback = new();

    // Bit b of row a set = layers a and b ignore each other.
    private readonly uint[] ignore = new uint[32];

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;

    /// <summary>Bumped on every matrix change, so worlds can re-filter existing pairs.</summary>
    public int MatrixVersion;

    public static PhysicsSettings Current
    {
        get
        {
            var c = EngineContext.Current;
            return c is null ? fallback : table.GetValue(c, static _ => new PhysicsSettings());
        }
    }

    public static PhysicsSettings For(EngineContext? context) => context is null ? fallback : table.GetValue(context, static _ => new PhysicsSettings());

    public bool Ignores(int a, int b) => (ignore[a & 31] & (1u << (b & 31))) != 0;

    public void SetIgnore(int a, int b, bool value)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (value) { ignore[a] |= 1u << b; ignore[b] |= 1u << a; }
        else { ignore[a] &= ~(1u << b); ignore[b] &= ~(1u << a); }
        MatrixVersion++;
    }
}
