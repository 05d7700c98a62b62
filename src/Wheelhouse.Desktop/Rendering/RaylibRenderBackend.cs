using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;
using EColor = Wheelhouse.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>What the last frame drew, for the bench and the log.</summary>
internal struct RenderStats
{
    public int Cameras;
    /// <summary>GL draw calls: the 3D passes', the smoothing pass's and the UI's (<see cref="UiDrawCalls"/>).</summary>
    public int DrawCalls;
    /// <summary>Of the draw calls, the UI's: one per run of one texture in raylib's batch.</summary>
    public int UiDrawCalls;
    public int Culled;
    public int Texts;
    /// <summary>Meshes, textures and text pictures the frame had to upload itself (none after a prepared load).</summary>
    public int Uploads;
    /// <summary>Copies drawn by instanced calls.</summary>
    public int Instanced;
    /// <summary>Of the draw calls, those of cameras drawing into textures (a minimap), and the CPU time (stopwatch ticks) of those passes and of the screen's.</summary>
    public int TextureDrawCalls;
    public long TexturePassTicks, ScreenPassTicks;
    /// <summary>Of the draw calls, those into the sun's shadow map, and that pass's CPU time (stopwatch ticks).</summary>
    public int ShadowDrawCalls;
    public long ShadowPassTicks;
    /// <summary>The side of the shadow map drawn this frame, 0 for none.</summary>
    public int ShadowMapSize;
    /// <summary>Whether the 3D view went through the edge smoothing pass, and that pass's CPU time (stopwatch ticks).</summary>
    public bool Smoothed;
    public long SmoothingTicks;
}

/// <summary>
/// Draws the active scene through raylib: cameras in order (those drawing into a texture
/// first), each clearing to its background and drawing every renderer of its culling
/// mask with <see cref="LitShader"/>, opaque surfaces first, then transparent ones and
/// 3D texts from back to front; then the UI on top. The engine's left-handed space needs
/// no flipping of data: the projection puts view +Z into the screen, and front faces,
/// clockwise on screen, are wound the other way at upload for GL. Opaque copies no lamp
/// reaches (sun and ambient only, so lit alike) of one mesh with one material share one
/// instanced draw (<see cref="MinInstances"/> or more; pickups, barrels, cones, traffic). Before a camera that shows shadows, <see cref="ShadowPass"/> draws the sun's map for its view.
/// Nothing is allocated per frame in steady play.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private static readonly EColor EmptyBackground = new(0.12f, 0.14f, 0.18f, 1f);

    // The surface shaders of the camera being drawn: the variants with the shadow look-up while it shows shadows.
    private LitShader shader;
    private LitShader instancedShader;
    private readonly LitShader plainShader, plainInstanced, shadowedShader, shadowedInstanced;
    // Copies of one mesh with one material, gathered per camera and drawn in one call each.
    private readonly Dictionary<(Wheelhouse.Engine.Mesh, Wheelhouse.Engine.Material, bool), int> batchIndex = new();
    private readonly List<Batch> batches = new();
    private int batchCount;
    private Raylib_cs.Material instancedMaterial;
    /// <summary>Fewer copies than this are drawn one by one.</summary>
    public const int MinInstances = 4;
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly RenderTargetCache targets = new();
    private readonly ShadowPass shadowPass = new();
    private readonly SkyPass sky = new();
    private readonly EdgeSmoothing smoothing = new();
    private readonly TextTextureCache texts;
    private readonly SceneUploader uploader;
    private readonly List<Camera> cameras = new();
    // The camera's lamps that can reach the view, and the few sent for the draws in hand.
    private readonly LampSet lamps = new();
    private readonly int[] sent = new int[LitShader.MaxLights];
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private int sentCount = -1;
    private readonly Wheelhouse.Engine.Mesh textQuad;
    private Deferred[] deferred = new Deferred[64];

    private int deferredCount;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private Raylib_cs.Material material;
    private int frame;
    private Frustum frustum;

    private sealed class Batch
    {
        public Wheelhouse.Engine.Mesh Mesh = null!;
        public Wheelhouse.Engine.Material Material = null!;
        public bool ReceiveShadows;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public Matrix4x4[] Worlds = new Matrix4x4[16];
        public EColor[] Tints = new EColor[16];
        public int Count;
    }

    private struct Deferred
    {
        public float Depth;
        public MeshRenderer? Renderer;
        public TextMesh? Text;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
    }

    public RaylibRenderBackend(FontLibrary font)
    {
        Font = font;
        shader = plainShader = new LitShader();
        if (!shader.IsValid) Log.Error("The surface shader did not compile; drawing with raylib's plain shader.");
        material = Raylib.LoadMaterialDefault();
        if (shader.IsValid) material.Shader = shader.Shader;
        instancedShader = plainInstanced = new LitShader(instanced: true);
        instancedMaterial = Raylib.LoadMaterialDefault();
        if (instancedShader.IsValid) instancedMaterial.Shader = instancedShader.Shader;
        shadowedShader = new LitShader(shadows: true);
        shadowedInstanced = new LitShader(instanced: true, shadows: true);
        texts = new TextTextureCache(font);
        uploader = new SceneUploader(meshes, textures, texts, targets);
        // A unit quad facing -Z whose uv put the text picture's top row at the top.
        textQuad = MeshShapes.Quad(1f, 1f);
        textQuad.Uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
    }

    public FontLibrary Font { get; }

    public RenderStats Stats { get; private set; }

    /// <summary>The scene the last frame drew: a loaded scene is on screen from the frame after its swap.</summary>
    public Scene? DrawnScene { get; private set; }

    /// <summary>Draws the UI after the 3D cameras; null until the UI layer is wired in.</summary>
    public Action<EngineContext>? DrawOverlay { get; set; }

    // The host's graphics quality, read once a frame, sets how many lamps light one surface.
    private int lampLimit = LitShader.MaxLights;
    // It also sets the size of the sun's shadow map (none at Low).
    private GraphicsQuality quality = GraphicsQuality.High;

    /// <summary>The drawn image of a render texture, for the UI to show.</summary>
    public bool TryGetRenderTexture(RenderTexture texture, out Raylib_cs.Texture2D result) => targets.TryGetTexture(texture, frame, out result);

    public Raylib_cs.Texture2D GetTexture(Wheelhouse.Engine.Texture2D texture) => textures.Get(texture, frame);

    /// <summary>Uploads of loading scenes made ahead of their first frame so far.</summary>
    public int Prepared => uploader.Uploaded;

    /// <summary>The draw calls of the overlay this frame, told by the UI renderer.</summary>
    public int OverlayDrawCalls { get; set; }

    /// <summary>Off turns edge smoothing off whatever the quality (the bench compares the two).</summary>
    public bool SmoothingAllowed { get; set; } = true;

    private int UploadCount => meshes.Uploads + textures.Uploads + texts.Uploads;

    public bool Prepare(Scene scene, double budgetSeconds)
    {
        // The quad every 3D text is drawn on is ours, not the scene's, and may have been let go.
        meshes.Get(textQuad, frame);
        return uploader.Step(scene, frame, budgetSeconds);
    }

    public void Render(EngineContext context)
    {
        quality = context.Backends.Window.Quality;
        lampLimit = Math.Min(LitShader.MaxLights, quality.LampsPerSurface());
        frame++;
        var stats = new RenderStats();
        int uploadsBefore = UploadCount;
        var scene = context.Scenes.ActiveScene;
        DrawnScene = scene;
        var registry = RenderRegistry.Find(scene);
        if (registry is not null) registry.GetCamerasInDrawOrder(cameras);
        else cameras.Clear();

        // Never on the game's first frame: the target and its shader are made on the second.
        smoothing.BeginFrame(SmoothingAllowed && quality.SmoothsEdges() && frame > 1, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool screenCleared = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture is null && !screenCleared && cam.ClearFlags != CameraClearFlags.SolidColor)
            {
                if (smoothing.Active) smoothing.Clear(ToRaylib(EmptyBackground));
                else Raylib.ClearBackground(ToRaylib(EmptyBackground));
            }
            if (cam.TargetTexture is null) screenCleared = true;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            int callsBefore = stats.DrawCalls;
            try { RenderCamera(cam, registry!, RenderSettings.For(scene), ref stats); }
            catch (Exception e)
            {
                // Once per camera and message: a fault that repeats every frame must not flood the log.
                var line = $"Drawing camera '{cam.Name}' failed: {e.Message}";
                if (reported.Add(line)) Log.Error(line);
            }
            long spent = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (cam.TargetTexture is null) stats.ScreenPassTicks += spent;
            else
            {
                stats.TexturePassTicks += spent;
                stats.TextureDrawCalls += stats.DrawCalls - callsBefore;
            }
        }
        if (!screenCleared) Raylib.ClearBackground(ToRaylib(EmptyBackground));
        else if (smoothing.Active)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            smoothing.Resolve();
            stats.SmoothingTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            stats.Smoothed = true;
            stats.DrawCalls++;
        }

        OverlayDrawCalls = 0;
        DrawOverlay?.Invoke(context);
        stats.UiDrawCalls = OverlayDrawCalls;
        stats.DrawCalls += OverlayDrawCalls;
        stats.Uploads = UploadCount - uploadsBefore;
        Stats = stats;

        if (frame % 120 == 0)
        {
            meshes.Evict(frame);
            textures.Evict(frame);
            texts.Evict(frame);
            targets.Evict(frame);
        }
    }

    private void RenderCamera(Camera cam, RenderRegistry registry, SceneLook look, ref RenderStats stats)
    {
        stats.Cameras++;
        var target = cam.TargetTexture;
        float aspect = target is not null ? target.Width / (float)target.Height
            : Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        // The sun's map comes first: it draws into its own target.
        var shadow = SunShadow.For(cam, registry, look, quality, aspect);
        bool shadowed = shadow.On && shadowedShader.IsValid && shadowedInstanced.IsValid
            && shadowPass.Render(shadow, registry, cam.CullingMask, meshes, frame, ref stats);
        if (shadowed)
        {
            shadowPass.Bind();
            stats.ShadowMapSize = shadow.MapSize;
        }
        else shadow = default;
        UseShaders(shadowed);
        if (shader.IsValid) shader.SetShadow(shadow, look.ShadowStrength);
        if (instancedShader.IsValid) instancedShader.SetShadow(shadow, look.ShadowStrength);
        if (target is not null) Raylib.BeginTextureMode(targets.Get(target, frame));
        else if (smoothing.Active) smoothing.BindTarget();

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        try
        {
            var view = cam.ViewMatrix;
            var projection = cam.ProjectionMatrix(aspect);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();

            SetupFrustum(view * projection);
            var camPos = cam.Transform.Position;
            SetLights(registry, look, cam, camPos);
            // A sky only where the camera clears to one and looks through perspective.
            bool showSky = sky.IsValid && look.ShowsSky(cam);
            var sunLight = registry.Sun;
            var sunDirection = sunLight?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            var glow = showSky ? SkyPass.Glow(sunLight, look) : Vector3.Zero;
            if (shader.IsValid) shader.SetFogGlow(glow);
            if (instancedShader.IsValid) instancedShader.SetFogGlow(glow);

            int mask = cam.CullingMask;
            deferredCount = 0;
            var renderers = registry.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var mesh = r.Mesh;
                var mat = r.Material;
                if (mesh is null || mat is null) continue;
                if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
                var world = r.Transform.LocalToWorldMatrix;
                var b = mesh.Bounds.Transformed(world);
                float radius = b.Extents.Length();
                if (!Visible(b.Center, radius)) { stats.Culled++; continue; }
                if (mat.Blend != Wheelhouse.Engine.BlendMode.Opaque || mat.Color.A < 0.999f
                    || (mat.MainTexture is { } tex && textures.HasTransparency(tex, frame)))
                {
                    Defer(new Deferred { Depth = Vector3.Transform(b.Center, view).Z, Renderer = r, World = world, Center = b.Center, Radius = radius });
                    continue;
                }
                // Copies no lamp reaches are lit alike (sun and ambient), so those of one mesh and material share a draw.
                if (instancedShader.IsValid && !lamps.Reach(b.Center, radius)) { Gather(mesh, mat, r.ReceiveShadows, r.Tint, world); continue; }
                if (!mat.Unlit) SelectLights(b.Center, radius);
                DrawRenderer(mesh, mat, r.ReceiveShadows, r.Tint, world, ref stats);
            }
            DrawBatches(ref stats);
            if (showSky)
            {
                sky.Draw(cam, aspect, look, sunDirection, glow, view, projection);
                stats.DrawCalls++;
            }

            var textList = registry.Texts;
            for (int i = 0; i < textList.Count; i++)
            {
                var t = textList[i];
                if (string.IsNullOrEmpty(t.Text) || (mask & (1 << t.GameObject.Layer)) == 0) continue;
                var world = t.Transform.LocalToWorldMatrix;
                var center = world.Translation;
                if (!Visible(center, t.CharacterSize * Math.Max(1, t.Text.Length))) { stats.Culled++; continue; }
                Defer(new Deferred { Depth = Vector3.Transform(center, view).Z, Text = t, World = world });
            }

            DrawQuadBatches(registry, mask, ref stats);

            if (deferredCount > 0)
            {
                SortFarFirst(deferred, deferredCount);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                for (int i = 0; i < deferredCount; i++)
                {
                    ref var d = ref deferred[i];
                    if (d.Renderer is { } r)
                    {
                        if (!r.Material!.Unlit) SelectLights(d.Center, d.Radius);
                        if (r.Material.Blend == Wheelhouse.Engine.BlendMode.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                        DrawRenderer(r.Mesh!, r.Material, r.ReceiveShadows, r.Tint, d.World, ref stats);
                        if (r.Material.Blend == Wheelhouse.Engine.BlendMode.Additive) Raylib.EndBlendMode();
                    }
                    else if (d.Text is { } t) DrawText(t, d.World, ref stats);
                    d.Renderer = null;
                    d.Text = null;
                }
                Rlgl.EnableDepthMask();
            }

            DrawParticles(registry, cam, mask, ref stats);
        }
        finally
        {
            // A failed camera must not leave 3D mode or its target bound for the rest of the frame.
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            if (target is not null)
            {
                Raylib.EndTextureMode();
                target.MarkDrawn();
            }
            else if (smoothing.Active) Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Every quad batch in one immediate-mode batch each: blended over the scene, depth tested but not
    /// written, both sides (the corners come from the game in any order).
    /// </summary>
    private void DrawQuadBatches(RenderRegistry registry, int mask, ref RenderStats stats)
    {
        var batches = registry.QuadBatches;
        if (batches.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < batches.Count; i++)
        {
            var q = batches[i];
            if (q.Count == 0 || (mask & (1 << q.GameObject.Layer)) == 0) continue;
            Rlgl.SetTexture(q.Texture is { } tex ? textures.Get(tex, frame).Id : textures.White.Id);
            Rlgl.Begin(DrawQuadsMode);
            for (int k = 0; k < q.Count; k++)
            {
                q.GetQuad(k, out var a, out var b, out var c, out var d, out var col);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            stats.DrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Each emitter's live particles as quads facing the camera, one batch per emitter.</summary>
    private void DrawParticles(RenderRegistry registry, Camera cam, int mask, ref RenderStats stats)
    {
        var emitters = registry.Emitters;
        if (emitters.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.LiveCount == 0 || (mask & (1 << e.GameObject.Layer)) == 0) continue;
            if (e.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            Rlgl.SetTexture(textures.Get(e.Texture ?? ParticleEmitter.SoftSpot, frame).Id);
            Rlgl.Begin(DrawQuadsMode);
            for (int k = 0; k < e.LiveCount; k++)
            {
                e.GetParticle(k, out var p, out float size, out var c);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                var v0 = p - r - u; var v1 = p + r - u; var v2 = p + r + u; var v3 = p - r + u;
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(v0.X, v0.Y, v0.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(v1.X, v1.Y, v1.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(v2.X, v2.Y, v2.Z);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(v3.X, v3.Y, v3.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            if (e.Additive) Raylib.EndBlendMode();
            stats.DrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private const int DrawQuadsMode = 0x0007; // RL_QUADS

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Back to front by view depth; an insertion sort, as frames come nearly sorted and Array.Sort with a comparer allocates.</summary>
    private static void SortFarFirst(Deferred[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void Defer(Deferred d)
    {
        if (deferredCount == deferred.Length) Array.Resize(ref deferred, deferred.Length * 2);
        deferred[deferredCount++] = d;
    }

    private void Gather(Wheelhouse.Engine.Mesh mesh, Wheelhouse.Engine.Material mat, bool receiveShadows, EColor tint, Matrix4x4 world)
    {
        if (!batchIndex.TryGetValue((mesh, mat, receiveShadows), out int i))
        {
            i = batchCount++;
            if (i == batches.Count) batches.Add(new Batch());
            batches[i].Mesh = mesh;
            batches[i].Material = mat;
            batches[i].ReceiveShadows = receiveShadows;
            batches[i].Count = 0;
            batchIndex[(mesh, mat, receiveShadows)] = i;
        }
        var batch = batches[i];
        if (batch.Count == batch.Worlds.Length)
        {
            Array.Resize(ref batch.Worlds, batch.Count * 2);
            Array.Resize(ref batch.Transforms, batch.Count * 2);
            Array.Resize(ref batch.Tints, batch.Count * 2);
        }
        batch.Worlds[batch.Count] = world;
        var t = Matrix4x4.Transpose(world);
        // The instanced shader reads the tint from the bottom row (one minus it, so white is the row an affine matrix has).
        t.M41 = 1f - tint.R;
        t.M42 = 1f - tint.G;
        t.M43 = 1f - tint.B;
        batch.Transforms[batch.Count] = t;
        batch.Tints[batch.Count] = tint;
        batch.Count++;
    }

    /// <summary>Draws the camera's gathered copies: one instanced call per mesh and material, or one by one when few.</summary>
    private void DrawBatches(ref RenderStats stats)
    {
        for (int b = 0; b < batchCount; b++)
        {
            var batch = batches[b];
            var mesh = batch.Mesh;
            var mat = batch.Material;
            var parts = meshes.Get(mesh, frame);
            if (batch.Count < MinInstances || parts.Length != 1)
            {
                for (int i = 0; i < batch.Count; i++) DrawRenderer(mesh, mat, batch.ReceiveShadows, batch.Tints[i], batch.Worlds[i], ref stats);
            }
            else
            {
                instancedMaterial.Maps[0].Texture = textures.Get(mat.MainTexture, frame);
                instancedMaterial.Maps[0].Color = ToRaylib(mat.Color);
                var glow = mat.GlowColor;
                instancedShader.SetSurface(new Vector4(glow.R, glow.G, glow.B, 0f), mat.Unlit,
                    new Vector4(mat.MainTextureScale.X, mat.MainTextureScale.Y, mat.MainTextureOffset.X, mat.MainTextureOffset.Y));
                instancedShader.SetReceiveShadows(batch.ReceiveShadows);
                if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMeshInstanced(parts[0], instancedMaterial, batch.Transforms, batch.Count);
                if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
                stats.DrawCalls++;
                stats.Instanced += batch.Count;
            }
            batch.Mesh = null!;
            batch.Material = null!;
            batch.Count = 0;
        }
        batchCount = 0;
        batchIndex.Clear();
    }

    private void DrawRenderer(Wheelhouse.Engine.Mesh mesh, Wheelhouse.Engine.Material mat, bool receiveShadows, EColor tint, Matrix4x4 world, ref RenderStats stats)
    {
        var parts = meshes.Get(mesh, frame);
        if (parts.Length == 0) return;
        material.Maps[0].Texture = textures.Get(mat.MainTexture, frame);
        material.Maps[0].Color = ToRaylib(mat.Color * tint);
        var glow = mat.GlowColor;
        shader.SetSurface(new Vector4(glow.R, glow.G, glow.B, 0f), mat.Unlit,
            new Vector4(mat.MainTextureScale.X, mat.MainTextureScale.Y, mat.MainTextureOffset.X, mat.MainTextureOffset.Y));
        shader.SetReceiveShadows(receiveShadows);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        var m = Matrix4x4.Transpose(world);
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], material, m);
            stats.DrawCalls++;
        }
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(TextMesh t, Matrix4x4 world, ref RenderStats stats)
    {
        if (!texts.TryGet(t.Text, frame, out var tex, out float lines)) return;
        var parts = meshes.Get(textQuad, frame);
        if (parts.Length == 0) return;
        float h = t.CharacterSize * lines;
        float w = h * tex.Width / Math.Max(1f, tex.Height);
        float ox = t.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => w * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -w * 0.5f,
            _ => 0f,
        };
        float oy = t.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -h * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => h * 0.5f,
            _ => 0f,
        };
        var model = Matrix4x4.CreateScale(w, h, 1f) * Matrix4x4.CreateTranslation(ox, oy, 0f) * world;
        material.Maps[0].Texture = tex;
        material.Maps[0].Color = ToRaylib(t.Color);
        shader.SetSurface(Vector4.Zero, unlit: true, new Vector4(1, 1, 0, 0));
        Raylib.DrawMesh(parts[0], material, Matrix4x4.Transpose(model));
        stats.DrawCalls++;
        stats.Texts++;
    }

    /// <summary>Puts the shadowed or the plain variants on the materials the camera's draws use.</summary>
    private void UseShaders(bool shadowed)
    {
        shader = shadowed ? shadowedShader : plainShader;
        instancedShader = shadowed ? shadowedInstanced : plainInstanced;
        if (shader.IsValid) material.Shader = shader.Shader;
        if (instancedShader.IsValid) instancedMaterial.Shader = instancedShader.Shader;
    }

    private void SetLights(RenderRegistry registry, SceneLook look, Camera cam, Vector3 camPos)
    {
        var ambient = cam.AmbientLight ?? look.AmbientLight;
        var sun = registry.Sun;
        Vector3 sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector3 sunColor = Vector3.Zero;
        if (sun is not null)
        {
            sunDir = sun.Transform.Forward;
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        // Every live lamp of the camera's light layers that can reach the view; each draw then
        // takes the strongest few at its own place, so a long street of lamps never pops.
        lamps.Clear();
        int lightMask = cam.LightMask;
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (ReferenceEquals(l, sun) || l.Baked || l.Intensity <= 0f) continue;
            if ((lightMask & (1 << l.GameObject.Layer)) == 0) continue;
            if (l.Type != LightType.Directional && (l.Range <= 0f || !Visible(l.Transform.Position, l.Range))) continue;
            lamps.Add(l);
        }
        sentCount = -1;
        var fogRange = cam.Fog && look.FogEnd > look.FogStart ? new Vector2(look.FogStart, look.FogEnd) : Vector2.Zero;
        if (shader.IsValid)
            shader.SetFrame(new Vector3(ambient.R, ambient.G, ambient.B), sunDir, sunColor, camPos, look.FogColor.ToVector4(), fogRange);
        if (instancedShader.IsValid)
            instancedShader.SetFrame(new Vector3(ambient.R, ambient.G, ambient.B), sunDir, sunColor, camPos, look.FogColor.ToVector4(), fogRange);
    }

    /// <summary>
    /// Sends the strongest lamps at a bounding sphere when they differ from those sent last:
    /// on software GL the per-pixel light loop is the dearest part of a frame.
    /// </summary>
    private void SelectLights(Vector3 center, float radius)
    {
        int n = lamps.PickStrongest(center, radius, lampLimit);
        var picked = lamps.Picked;
        if (n == sentCount && picked[..n].SequenceEqual(sent.AsSpan(0, n))) return;
        for (int k = 0; k < n; k++)
        {
            int i = picked[k];
            sent[k] = i;
            lightPos[k] = lamps.Position[i];
            lightColor[k] = lamps.Color[i];
            lightDir[k] = lamps.Direction[i];
        }
        sentCount = n;
        if (shader.IsValid) shader.SetLights(n, lightPos, lightColor, lightDir);
    }

    /// <summary>The six planes of the view (clip = v * viewProjection, GL depth -1..1).</summary>
    private void SetupFrustum(Matrix4x4 vp) => frustum = new Frustum(vp);

    private bool Visible(Vector3 c, float radius) => frustum.Intersects(c, radius);

    public static RColor ToRaylib(EColor c)
    {
        Color32 b = c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        targets.Dispose();
        shadowPass.Dispose();
        sky.Dispose();
        smoothing.Dispose();
        texts.Dispose();
        plainShader.Dispose();
        plainInstanced.Dispose();
        shadowedShader.Dispose();
        shadowedInstanced.Dispose();
        // The material's shader is ours (already unloaded); free only its maps.
        Raylib.MemFree(material.Maps);
        material.Maps = null;
    }
}
