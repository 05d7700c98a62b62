namespace Wheelhouse.Engine;

/// <summary>
/// What a scene has to draw: its enabled renderers, lights, cameras, 3D texts, particle emitters
/// and quad batches, kept
/// up to date by their OnEnable and OnDisable, so a frame walks plain lists and
/// allocates nothing. Order inside a list is not meaningful (removal swaps the last in).
/// </summary>
public sealed class RenderRegistry
{
    private readonly SlotList<MeshRenderer> renderers = new();
    private readonly SlotList<Light> lights = new();
    private readonly SlotList<Camera> cameras = new();
    private readonly SlotList<TextMesh> texts = new();
    private readonly SlotList<ParticleEmitter> emitters = new();
    private readonly SlotList<QuadBatch> quadBatches = new();
    private long sequence;

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<Camera> Cameras => cameras.Items;
    public IReadOnlyList<TextMesh> Texts => texts.Items;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters.Items;
    public IReadOnlyList<QuadBatch> QuadBatches => quadBatches.Items;

    /// <summary>The registry of a scene, made on first use.</summary>
    public static RenderRegistry Of(Scene scene) => scene.GetService(static _ => new RenderRegistry());

    /// <summary>The registry of a scene if anything in it ever registered.</summary>
    public static RenderRegistry? Find(Scene scene) => scene.FindService<RenderRegistry>();

    internal long NextSequence() => ++sequence;

    internal void Add(MeshRenderer r) => renderers.Add(r, ref r.registrySlot);
    internal void Remove(MeshRenderer r) => renderers.Remove(ref r.registrySlot);
    internal void Add(Light l) => lights.Add(l, ref l.registrySlot);
    internal void Remove(Light l) => lights.Remove(ref l.registrySlot);
    internal void Add(Camera c) => cameras.Add(c, ref c.registrySlot);
    internal void Remove(Camera c) => cameras.Remove(ref c.registrySlot);
    internal void Add(TextMesh t) => texts.Add(t, ref t.registrySlot);
    internal void Remove(TextMesh t) => texts.Remove(ref t.registrySlot);
    internal void Add(ParticleEmitter e) => emitters.Add(e, ref e.registrySlot);
    internal void Remove(ParticleEmitter e) => emitters.Remove(ref e.registrySlot);
    internal void Add(QuadBatch q) => quadBatches.Add(q, ref q.registrySlot);
    internal void Remove(QuadBatch q) => quadBatches.Remove(ref q.registrySlot);

    /// <summary>
    /// Fills <paramref name="result"/> with the enabled cameras in drawing order: those drawing
    /// into a texture first, then by depth, then by when they were enabled. No allocation.
    /// </summary>
    public void GetCamerasInDrawOrder(List<Camera> result)
    {
        result.Clear();
        var items = cameras.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            int at = result.Count;
            while (at > 0 && Before(c, result[at - 1])) at--;
            result.Insert(at, c);
        }
    }

    private static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetTexture is not null, tb = b.TargetTexture is not null;
        if (ta != tb) return ta;
        if (a.Depth != b.Depth) return a.Depth < b.Depth;
        return a.enableSequence < b.enableSequence;
    }

    /// <summary>The first enabled directional light (the sun), or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            var items = lights.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var l = items[i];
                if (l.Type != LightType.Directional) continue;
                if (best is null || l.enableSequence < best.enableSequence) best = l;
            }
            return best;
        }
    }
}

/// <summary>A list with O(1) removal by a slot the item remembers.</summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T> items = new();

    public List<T> Items => items;

    public void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(item);
    }

    public void Remove(ref int slot)
    {
        if (slot < 0 || slot >= items.Count) { slot = -1; return; }
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            SetSlot(moved, slot);
        }
        items.RemoveAt(last);
        slot = -1;
    }

    private static void SetSlot(T item, int slot)
    {
        switch (item)
        {
            case MeshRenderer r: r.registrySlot = slot; break;
            case Light l: l.registrySlot = slot; break;
            case Camera c: c.registrySlot = slot; break;
            case TextMesh t: t.registrySlot = slot; break;
            case ParticleEmitter e: e.registrySlot = slot; break;
            case QuadBatch q: q.registrySlot = slot; break;
        }
    }
}
