using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// The sky behind a camera's picture: from the fog colour at the horizon up to the camera's
/// background colour overhead, brighter round the sun, with the sun's disc. Drawn after the
/// solid surfaces as one quad on the far plane, so only the pixels nothing covered pay for it.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The glow's shape is the one the lit shader adds to its fog, so far things melt into the sky.
    private const string FragmentSource = """
        #version 330
        in vec2 ndc;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 toSun;
        uniform vec3 glow;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float e = clamp(d.y, 0.0, 1.0);
            float k = 1.0 - e;
            k *= k; k *= k;
            vec3 rgb = mix(skyHorizon, skyTop, 1.0 - k);
            float s = max(dot(d, toSun), 0.0);
            float s4 = s * s; s4 *= s4;
            float s32 = s4 * s4; s32 *= s32; s32 *= s32;
            rgb += glow * ((0.25 * s4 + 0.45 * s32) * (1.0 - 0.5 * e));
            rgb += (glow * 2.0 + vec3(0.6)) * smoothstep(0.99955, 0.99985, s);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int forwardLoc, rightLoc, upLoc, topLoc, horizonLoc, toSunLoc, glowLoc;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = shader.Id != 0 && Raylib.IsShaderValid(shader);
        forwardLoc = Raylib.GetShaderLocation(shader, "camForward");
        rightLoc = Raylib.GetShaderLocation(shader, "camRight");
        upLoc = Raylib.GetShaderLocation(shader, "camUp");
        topLoc = Raylib.GetShaderLocation(shader, "skyTop");
        horizonLoc = Raylib.GetShaderLocation(shader, "skyHorizon");
        toSunLoc = Raylib.GetShaderLocation(shader, "toSun");
        glowLoc = Raylib.GetShaderLocation(shader, "glow");
    }

    public bool IsValid { get; }

    /// <summary>The glow round the sun for a scene: its light's colour at the scene's glow strength.</summary>
    public static Vector3 Glow(Light? sun, SceneLook look) =>
        sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * look.SunGlow;

    /// <summary>
    /// Draws the sky behind what the camera drew so far; <paramref name="view"/> and
    /// <paramref name="projection"/> are put back for the draws after it.
    /// </summary>
    public void Draw(Camera cam, float aspect, SceneLook look, Vector3 sunDirection, Vector3 glow, Matrix4x4 view, Matrix4x4 projection)
    {
        if (!IsValid) return;
        var t = cam.Transform;
        float tanY = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        Set(forwardLoc, t.Forward);
        Set(rightLoc, t.Right * (tanY * aspect));
        Set(upLoc, t.Up * tanY);
        var top = cam.BackgroundColor;
        Set(topLoc, new Vector3(top.R, top.G, top.B));
        var horizon = look.FogColor;
        Set(horizonLoc, new Vector3(horizon.R, horizon.G, horizon.B));
        Set(toSunLoc, -sunDirection);
        Set(glowLoc, glow);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private const int DrawQuads = 0x0007; // RL_QUADS

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
    }
}
