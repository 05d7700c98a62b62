using System.Numerics;
using Raylib_cs;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// The UI's round clip: raylib's plain 2D drawing, with every fragment outside an ellipse
/// (window pixels, top-left origin) dropped and a one-pixel soft edge, for round masks such
/// as a minimap. Scissor boxes still cut the square part.
/// </summary>
internal sealed unsafe class RoundClipShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 ellipse;
        uniform float targetHeight;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 p = vec2(gl_FragCoord.x, targetHeight - gl_FragCoord.y);
            float d = length((p - ellipse.xy) / ellipse.zw);
            float pixel = 1.0 / max(min(ellipse.z, ellipse.w), 1.0);
            finalColor = vec4(c.rgb, c.a * clamp((1.0 - d) / pixel + 0.5, 0.0, 1.0));
        }
        """;

    private readonly int ellipseLoc, heightLoc;

    public RoundClipShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != 0 && Raylib.IsShaderValid(Shader);
        ellipseLoc = Raylib.GetShaderLocation(Shader, "ellipse");
        heightLoc = Raylib.GetShaderLocation(Shader, "targetHeight");
    }

    public Shader Shader;

    public bool IsValid { get; }

    /// <summary>Clips what follows to the ellipse inscribed in a top-left pixel rectangle (the batch is flushed first).</summary>
    public void Set(float x, float y, float width, float height, float targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var e = new Vector4(x + width * 0.5f, y + height * 0.5f, MathF.Max(width * 0.5f, 0.5f), MathF.Max(height * 0.5f, 0.5f));
        Raylib.SetShaderValue(Shader, ellipseLoc, &e, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, heightLoc, &targetHeight, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
    }
}
