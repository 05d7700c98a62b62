using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// A fixed number of world-space quads drawn together in one draw call, blended over what is
/// below them (marks on a road, decals laid while playing). <see cref="Add"/> writes into a ring:
/// once <see cref="Capacity"/> quads are down, each new one replaces the oldest, so laying marks
/// for ever costs a constant amount of memory and allocates nothing. The quads ignore the
/// object's transform: their corners are world positions.
/// </summary>
public sealed class QuadBatch : Behaviour
{
    private Quad[] quads = new Quad[512];
    private int next;
    private int count;
    private RenderRegistry? registry;

    internal int registrySlot = -1;

    /// <summary>Optional texture over each quad (u along a→b, v along a→d); plain colour without one.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Quads kept. Setting it makes a new ring and clears the old quads.</summary>
    public int Capacity
    {
        get => quads.Length;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == quads.Length) return;
            quads = new Quad[value];
            next = count = 0;
        }
    }

    /// <summary>Quads down now (at most <see cref="Capacity"/>).</summary>
    public int Count => count;

    /// <summary>Bumped by every change, for tests and for backends that cache.</summary>
    public int Version { get; private set; }

    /// <summary>Lays a quad with corners a, b, c, d in order round its edge, replacing the oldest when full.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        if (!Mathf.IsFinite(a) || !Mathf.IsFinite(b) || !Mathf.IsFinite(c) || !Mathf.IsFinite(d)) return;
        quads[next] = new Quad { A = a, B = b, C = c, D = d, Color = color };
        next = (next + 1) % quads.Length;
        if (count < quads.Length) count++;
        Version++;
    }

    public void Clear()
    {
        next = count = 0;
        Version++;
    }

    /// <summary>A quad, oldest first (index 0 is the oldest still down).</summary>
    public void GetQuad(int index, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Color32 color)
    {
        int at = (next - count + index + quads.Length * 2) % quads.Length;
        ref var q = ref quads[at];
        a = q.A; b = q.B; c = q.C; d = q.D; color = q.Color;
    }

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

    private struct Quad
    {
        public Vector3 A, B, C, D;
        public Color32 Color;
    }
}
