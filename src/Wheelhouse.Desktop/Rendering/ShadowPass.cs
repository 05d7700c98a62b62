using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: every caster near the view drawn from the sun into a depth texture,
/// which <see cref="LitShader"/> then compares against. The map is made at the size the quality
/// asks for and remade only when that changes. Copies of one mesh share an instanced draw, as
/// in the camera pass. Only the faces towards the sun are drawn (double-sided materials both):
/// on software GL that halves the pass, and the lit shader's bias covers the faces' own depth.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>The texture unit the shadow map is bound to while the scene is drawn (raylib's draws use the low ones).</summary>
    public const int TextureUnit = 6;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 6) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // Depth only: nothing to colour.
    private const string FragmentSource = """
        #version 330
        void main() { }
        """;

    private readonly Shader shader, instancedShader;
    private Raylib_cs.Material material, instancedMaterial;
    private RenderTexture2D target;
    private readonly Dictionary<(Wheelhouse.Engine.Mesh, bool), int> batchIndex = new();
    private readonly List<Batch> batches = new();
    private int batchCount;

    private sealed class Batch
    {
        public Wheelhouse.Engine.Mesh Mesh = null!;
        public bool DoubleSided;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    public ShadowPass()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        instancedShader = Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource);
        IsValid = shader.Id != 0 && Raylib.IsShaderValid(shader) && instancedShader.Id != 0 && Raylib.IsShaderValid(instancedShader);
        if (!IsValid) return;
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
    }

    public bool IsValid { get; }

    /// <summary>The depth texture of the last map drawn (0 before any).</summary>
    public uint DepthTexture => target.Depth.Id;

    /// <summary>
    /// Draws the map for <paramref name="view"/>: the renderers of <paramref name="mask"/> that cast
    /// and that it takes (in the sun's box, not a speck for their distance). False when the map cannot be made here.
    /// </summary>
    public bool Render(in ShadowView view, RenderRegistry registry, int mask, MeshCache meshes, int frame, ref RenderStats stats)
    {
        if (!IsValid || !EnsureTarget(view.MapSize)) return false;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The map must not be bound for reading while it is drawn into.
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        Raylib.BeginTextureMode(target);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        try
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.ViewProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            var renderers = registry.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if ((mask & (1 << r.GameObject.Layer)) == 0 || !SunShadow.Casts(r)) continue;
                var mesh = r.Mesh!;
                var world = r.Transform.LocalToWorldMatrix;
                var b = mesh.Bounds.Transformed(world);
                if (!view.Takes(b.Center, b.Extents.Length())) continue;
                Gather(mesh, r.Material!.DoubleSided, world);
            }
            DrawBatches(meshes, frame, ref stats);
        }
        finally
        {
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        stats.ShadowPassTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        return true;
    }

    /// <summary>Binds the map for the lit shader's look-ups.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private void Gather(Wheelhouse.Engine.Mesh mesh, bool doubleSided, Matrix4x4 world)
    {
        if (!batchIndex.TryGetValue((mesh, doubleSided), out int i))
        {
            i = batchCount++;
            if (i == batches.Count) batches.Add(new Batch());
            batches[i].Mesh = mesh;
            batches[i].DoubleSided = doubleSided;
            batches[i].Count = 0;
            batchIndex[(mesh, doubleSided)] = i;
        }
        var batch = batches[i];
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
    }

    private void DrawBatches(MeshCache meshes, int frame, ref RenderStats stats)
    {
        for (int b = 0; b < batchCount; b++)
        {
            var batch = batches[b];
            var parts = meshes.Get(batch.Mesh, frame);
            if (batch.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (batch.Count >= RaylibRenderBackend.MinInstances && parts.Length == 1)
            {
                Raylib.DrawMeshInstanced(parts[0], instancedMaterial, batch.Transforms, batch.Count);
                stats.ShadowDrawCalls++;
                stats.DrawCalls++;
            }
            else
            {
                for (int i = 0; i < batch.Count; i++)
                    for (int p = 0; p < parts.Length; p++)
                    {
                        Raylib.DrawMesh(parts[p], material, batch.Transforms[i]);
                        stats.ShadowDrawCalls++;
                        stats.DrawCalls++;
                    }
            }
            if (batch.DoubleSided) Rlgl.EnableBackfaceCulling();
            batch.Mesh = null!;
            batch.Count = 0;
        }
        batchCount = 0;
        batchIndex.Clear();
    }

    private bool EnsureTarget(int size)
    {
        if (target.Id != 0 && target.Depth.Width == size) return true;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            // Unloading the framebuffer deletes the depth texture attached to it.
            Rlgl.UnloadFramebuffer(fbo);
            Log.Error($"The shadow map of {size} texels could not be made; drawing without shadows.");
            return false;
        }
        // BeginTextureMode takes the viewport from the colour texture's size, which this target has none of.
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        return true;
    }

    private void Release()
    {
        if (target.Id == 0) return;
        // Takes the attached depth texture with it.
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }

    public void Dispose()
    {
        Release();
        if (!IsValid) return;
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(instancedShader);
        Raylib.MemFree(material.Maps);
        material.Maps = null;
        Raylib.MemFree(instancedMaterial.Maps);
        instancedMaterial.Maps = null;
    }
}
