using System.Numerics;
using Raylib_cs;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Smooth edges for the 3D view without a multisampled window (which makes the window's opening
/// dearer): the screen's cameras draw into a target the size of the screen, and one pass of fast
/// approximate anti-aliasing copies it to the screen, blending across the edges it finds by
/// brightness; the UI is drawn after, crisp. The target and the shader are made on the first
/// frame that asks for them, never the first frame of the game.
/// </summary>
internal sealed unsafe class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = texture(texture0, uv).rgb;
            float lc = luma(centre);
            float a = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float b = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float c = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float d = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lo = min(lc, min(min(a, b), min(c, d)));
            float hi = max(lc, max(max(a, b), max(c, d)));
            // Flat areas, most of a frame, keep their pixel.
            if (hi - lo < max(0.04, hi * 0.15)) { finalColor = vec4(centre, 1.0); return; }
            // Across the edge: the direction of least change, stretched to at most 8 pixels.
            vec2 dir = vec2((c + d) - (a + b), (a + c) - (b + d));
            float damp = max((a + b + c + d) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + damp), vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lw = luma(wide);
            // The wide blend reached past the edge's own range: keep the near one.
            finalColor = vec4(lw < lo || lw > hi ? near : wide, 1.0);
        }
        """;

    private Shader shader;
    private int texelLoc = -1;
    private bool failed;
    private RenderTexture2D target;
    private int width, height;

    /// <summary>Whether this frame's screen cameras draw into the target.</summary>
    public bool Active { get; private set; }

    /// <summary>Decides for a frame: on when wanted and the pieces exist (made here the first time).</summary>
    public void BeginFrame(bool wanted, int screenWidth, int screenHeight)
    {
        Active = wanted && !failed && screenWidth > 0 && screenHeight > 0 && Ready(screenWidth, screenHeight);
    }

    private bool Ready(int w, int h)
    {
        if (shader.Id == 0)
        {
            shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
            if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
            {
                failed = true;
                Wheelhouse.Engine.Log.Warning("The edge smoothing shader did not compile; edges stay as drawn.");
                return false;
            }
            texelLoc = Raylib.GetShaderLocation(shader, "texel");
        }
        if (target.Id == 0 || w != width || h != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0) { failed = true; return false; }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            width = w;
            height = h;
        }
        return true;
    }

    /// <summary>Binds the target for a screen camera (after any pass of its own into another target).</summary>
    public void BindTarget() => Raylib.BeginTextureMode(target);

    /// <summary>Clears the target, for a frame whose first screen camera clears nothing itself.</summary>
    public void Clear(Raylib_cs.Color color)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(color);
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the target to the screen through the smoothing pass (every pixel written, opaque).</summary>
    public void Resolve()
    {
        var texel = new Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(shader, texelLoc, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        // GL's rows run bottom first: the source rectangle's negative height turns the picture up.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        target = default;
        shader = default;
    }
}
