namespace Wheelhouse.Engine;

/// <summary>
/// What a scene will hand the GPU once it is shown: the meshes of its renderers, the textures of
/// their materials, of its effects and of its UI images, the strings of its 3D texts and the
/// targets of its texture cameras, each once, active objects first. A render backend walks it while
/// the scene loads, so the scene's first frame has nothing left to upload.
/// </summary>
public sealed class SceneAssets
{
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> seenTexts = new(StringComparer.Ordinal);

    public List<Mesh> Meshes { get; } = new();
    public List<Texture2D> Textures { get; } = new();
    public List<string> Texts { get; } = new();
    public List<RenderTexture> Targets { get; } = new();

    /// <summary>Gathers a scene's assets; objects not active yet come after those that are, as they are drawn later if at all.</summary>
    public static SceneAssets Of(Scene scene)
    {
        var assets = new SceneAssets();
        var roots = scene.GetRootGameObjects();
        foreach (var root in roots) assets.Add(root, includeInactive: false);
        foreach (var root in roots) assets.Add(root, includeInactive: true);
        return assets;
    }

    public int Count => Meshes.Count + Textures.Count + Texts.Count + Targets.Count;

    private void Add(GameObject root, bool includeInactive)
    {
        if (root.IsDestroyed) return;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (r.Mesh is { } mesh && seen.Add(mesh)) Meshes.Add(mesh);
            AddTexture(r.Material?.MainTexture);
        }
        foreach (var t in root.GetComponentsInChildren<TextMesh>(includeInactive))
            if (!string.IsNullOrEmpty(t.Text) && seenTexts.Add(t.Text)) Texts.Add(t.Text);
        foreach (var q in root.GetComponentsInChildren<QuadBatch>(includeInactive)) AddTexture(q.Texture);
        foreach (var e in root.GetComponentsInChildren<ParticleEmitter>(includeInactive)) AddTexture(e.Texture ?? ParticleEmitter.SoftSpot);
        foreach (var i in root.GetComponentsInChildren<Image>(includeInactive)) AddTexture(i.Sprite?.Texture);
        foreach (var i in root.GetComponentsInChildren<RawImage>(includeInactive)) AddTexture(i.Texture);
        foreach (var c in root.GetComponentsInChildren<Camera>(includeInactive))
            if (c.TargetTexture is { } target && seen.Add(target)) Targets.Add(target);
    }

    private void AddTexture(Texture2D? texture)
    {
        if (texture is not null && seen.Add(texture)) Textures.Add(texture);
    }
}
