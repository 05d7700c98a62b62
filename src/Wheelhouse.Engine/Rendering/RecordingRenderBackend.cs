using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>One mesh a camera would draw this frame.</summary>
public readonly record struct DrawRecord(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, bool Transparent)
{
    public GameObject GameObject => Renderer.GameObject;
}

/// <summary>What one camera would draw in a frame, as a window backend would choose it (same culling, same lamps).</summary>
public sealed class CameraRecord
{
    internal CameraRecord() { }

    public Camera Camera { get; internal set; } = null!;

    /// <summary>The texture it draws into, or null for the screen.</summary>
    public RenderTexture? Target { get; internal set; }

    /// <summary>Its place in the frame's drawing order (0 first).</summary>
    public int Order { get; internal set; }

    public float Aspect { get; internal set; }

    /// <summary>Whether the scene's fog applies to this camera's picture.</summary>
    public bool Fogged { get; internal set; }

    public Color Ambient { get; internal set; }

    public Light? Sun { get; internal set; }

    /// <summary>Meshes in its culling mask and view, in registry order.</summary>
    public List<DrawRecord> Draws { get; } = new();

    /// <summary>3D texts in its culling mask and view.</summary>
    public List<TextMesh> Texts { get; } = new();

    /// <summary>Lamps (not the sun) of its light layers that reach its view and are not baked.</summary>
    public List<Light> Lamps { get; } = new();

    /// <summary>Whether its picture shows the sky behind what it draws.</summary>
    public bool Sky { get; internal set; }

    /// <summary>The sun's shadow in its picture (off for a map camera, at Low, or without a sun).</summary>
    public ShadowView Shadow { get; internal set; }

    /// <summary>Renderers drawn into the sun's map for its picture (empty when the shadow is off).</summary>
    public List<MeshRenderer> Casters { get; } = new();

    /// <summary>Renderers left out for being outside the view.</summary>
    public int Culled { get; internal set; }

    /// <summary>True when it draws a mesh of <paramref name="root"/> or of anything below it.</summary>
    public bool Shows(GameObject root)
    {
        foreach (var d in Draws)
            if (d.Renderer.Transform.IsChildOf(root.Transform)) return true;
        return false;
    }

    /// <summary>How many of its draws belong to <paramref name="root"/> or anything below it.</summary>
    public int CountDraws(GameObject root)
    {
        int n = 0;
        foreach (var d in Draws)
            if (d.Renderer.Transform.IsChildOf(root.Transform)) n++;
        return n;
    }

    internal void Reset()
    {
        Draws.Clear();
        Texts.Clear();
        Lamps.Clear();
        Casters.Clear();
        Shadow = default;
        Culled = 0;
        Target = null;
        Sun = null;
    }
}

/// <summary>
/// A render backend for headless runs that draws nothing and records what would be drawn:
/// per camera, in drawing order, the meshes and materials it would draw (its culling mask and
/// view applied), its 3D texts, the lamps that light it, its fog and target texture, the sun's
/// shadow and what casts into it; then the
/// frame's UI draw list. Scene tests read it to check what the player sees. The records are
/// reused frame to frame, so a steady frame allocates nothing; they hold the last frame only.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<Camera> order = new();
    private readonly List<CameraRecord> pool = new();
    private readonly List<CameraRecord> cameras = new();

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The last frame's cameras in drawing order.</summary>
    public IReadOnlyList<CameraRecord> Cameras => cameras;

    /// <summary>The last frame's UI, drawn over the cameras' pictures.</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>The record of a camera in the last frame, or null when it drew nothing.</summary>
    public CameraRecord? For(Camera camera)
    {
        foreach (var c in cameras)
            if (ReferenceEquals(c.Camera, camera)) return c;
        return null;
    }

    public void Render(EngineContext context)
    {
        Frames++;
        cameras.Clear();
        var scene = context.Scenes.ActiveScene;
        var registry = RenderRegistry.Find(scene);
        if (registry is not null)
        {
            registry.GetCamerasInDrawOrder(order);
            var look = RenderSettings.For(scene);
            var quality = context.Backends.Window.Quality;
            float screenAspect = context.App.ScreenWidth / (float)Math.Max(1, context.App.ScreenHeight);
            for (int i = 0; i < order.Count; i++)
            {
                if (pool.Count == i) pool.Add(new CameraRecord());
                var record = pool[i];
                record.Reset();
                Record(order[i], registry, look, quality, screenAspect, record);
                record.Order = i;
                cameras.Add(record);
            }
        }
        Ui.Collect(context);
    }

    private static void Record(Camera cam, RenderRegistry registry, SceneLook look, GraphicsQuality quality, float screenAspect, CameraRecord record)
    {
        var target = cam.TargetTexture;
        float aspect = target is not null ? target.Width / (float)target.Height : screenAspect;
        record.Camera = cam;
        record.Target = target;
        record.Aspect = aspect;
        record.Fogged = cam.Fog && look.FogEnd > look.FogStart;
        record.Sky = look.ShowsSky(cam);
        record.Ambient = cam.AmbientLight ?? look.AmbientLight;
        var frustum = Frustum.Of(cam, aspect);
        int mask = cam.CullingMask;

        var sun = registry.Sun;
        record.Sun = sun;
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (ReferenceEquals(l, sun) || l.Baked || l.Intensity <= 0f) continue;
            if ((cam.LightMask & (1 << l.GameObject.Layer)) == 0) continue;
            if (l.Type != LightType.Directional && (l.Range <= 0f || !frustum.Intersects(l.Transform.Position, l.Range))) continue;
            record.Lamps.Add(l);
        }

        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } mat) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(b.Center, b.Extents.Length())) { record.Culled++; continue; }
            bool transparent = mat.Blend != BlendMode.Opaque || mat.Color.A < 0.999f;
            record.Draws.Add(new DrawRecord(r, mesh, mat, world, transparent));
        }

        var shadow = SunShadow.For(cam, registry, look, quality, aspect);
        record.Shadow = shadow;
        if (shadow.On)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!SunShadow.Casts(r) || (mask & (1 << r.GameObject.Layer)) == 0) continue;
                var b = r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix);
                if (shadow.Takes(b.Center, b.Extents.Length())) record.Casters.Add(r);
            }
        }

        var texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text) || (mask & (1 << t.GameObject.Layer)) == 0) continue;
            var center = t.Transform.Position;
            if (!frustum.Intersects(center, t.CharacterSize * Math.Max(1, t.Text.Length))) { record.Culled++; continue; }
            record.Texts.Add(t);
        }
        target?.MarkDrawn();
    }

    /// <summary>
    /// The object whose rectangle is drawn last, so on top, at a screen point (pixels from the
    /// bottom-left, as the pointer is given), or null when the UI shows nothing there.
    /// </summary>
    public GameObject? TopmostUiAt(Vector2 screenPoint, int screenHeight)
    {
        var p = new Vector2(screenPoint.X, screenHeight - screenPoint.Y);
        var commands = Ui.Commands;
        for (int i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != UiDrawKind.Rect || c.Rotation != 0f) continue;
            if (c.Rect.Contains(p)) return c.Source;
        }
        return null;
    }

    /// <summary>True when the UI draws something of <paramref name="root"/> or of anything below it.</summary>
    public bool UiShows(GameObject root)
    {
        foreach (ref readonly var c in Ui.Commands)
            if (c.Source is { } s && s.Transform.IsChildOf(root.Transform)) return true;
        return false;
    }
}
