/*
 * Compiles one variant of the surface program, instanced or not and with or without shadow
 * look-ups, and feeds its uniforms through raylib. The constructor builds the source and finds the
 * uniform locations. SetFrame then opens a camera's pass by sending the shared values, dropping
 * the lights to zero and forgetting what was last sent. Sun shadow and fog glow are set per camera
 * too; before a draw come SetReceiveShadows, SetLights and SetSurface. The remembered values
 * mirror what the GL program holds, so these uniforms must be written through this class alone,
 * and SetFrame must run before the per-draw setters.
 */
using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Our one GLSL 330 surface shader: the sun and ambient light, a few more lights (point,
/// spot, or further directional ones such as a fill), light baked into the vertices by static lamps
/// (carried in the tangent attribute, zero when a mesh has none), material colour x main texture x
/// vertex colour, the glow colour added unlit, and distance fog. Lighting is worked out in the
/// engine's world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the size of the three light arrays in FragmentSource, where it is written out as
    /// 8. LampSet sizes its pick from it as well, so a larger number here alone would send and loop
    /// past the end of the shader's arrays.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// uvTransform scales by xy and then offsets by zw: with (2, 2, 0.5, 0) a u of 0.25 becomes
    /// 0.25 x 2 + 0.5 = 1. The normal goes through matNormal with w = 0, so no translation reaches
    /// it. The outputs must match those of the instanced source, because both feed the same
    /// fragment source.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragBaked;
        void main()
        {
            fragBaked = vertexTangent.xyz;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many copies of one mesh in one draw: each copy's model matrix comes
    // in as a per-instance attribute (raylib binds it at the model-matrix location), with its tint.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        layout(location = 6) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragBaked;
        void main()
        {
            fragBaked = vertexTangent.xyz;
            // A copy's tint rides in its matrix's bottom row as one minus the colour (an affine
            // transform has 0, 0, 0 there: white).
            mat4 model = instanceTransform;
            vec3 tint = vec3(1.0) - vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor * vec4(tint, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Directions point the way light travels, hence the minus signs, and must come in with unit
    /// length. A lamp of range 10 at distance 5 gives (1 - 25/100) squared = 0.5625. A spot fades
    /// over the outer quarter of its cosine range: with an edge of 0.5, a cosine of 0.625 is
    /// already full. The tent's weights sum to 1: at a texel's centre they are 0.25, 0.5, 0.25 each
    /// way. Back faces flip their normal so both sides light properly. Glow is added after lighting
    /// but before fog, so distance still hides it.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragBaked;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 glowColor;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform int lightCount;
        uniform vec4 lightPosition[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDirection[8];
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        // The sky's glow round the sun, added to the fog the way the sky adds it at the horizon.
        uniform vec3 fogGlow;
        out vec4 finalColor;
        #ifdef SHADOWS
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        // x: texels across, y: how much sun a shadow takes (0: no shadows), z: texel size (m), w: depth range (m)
        uniform vec4 shadowParams;
        // x: distance where shadows start to fade, y: where they are gone, z: 1 for soft edges (a 3 x 3 tent), 0 for one texel
        uniform vec3 shadowFade;
        uniform int receiveShadows;

        // How much sun reaches this point: 1 lit, 0 in shadow. The look-up point is pushed out along
        // the normal by about a texel and the depth compared with a slope-scaled bias, so lit faces
        // do not shadow themselves (acne) and the bias stays small where it matters (no gap under the car).
        float SunVisibility(vec3 n, float ndl)
        {
            // Past the shadow distance there is nothing to look up.
            float far = length(viewPosition - fragPosition);
            if (far >= shadowFade.y) return 1.0;
            float texel = shadowParams.z;
            vec3 p = fragPosition + n * (texel * (0.8 + 1.2 * (1.0 - ndl)));
            vec3 s = (lightVP * vec4(p, 1.0)).xyz * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float slope = min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.1), 6.0);
            float d = s.z - texel * (1.0 + slope) / shadowParams.w;
            float size = shadowParams.x;
            float lit;
            if (shadowFade.z > 0.5)
            {
                // A tent over 3 x 3 texels: soft edges at nine look-ups.
                vec2 t = s.xy * size - 1.0;
                vec2 b = floor(t);
                vec2 f = t - b;
                vec3 wx = vec3(1.0 - f.x, 1.0, f.x) * 0.5;
                vec3 wy = vec3(1.0 - f.y, 1.0, f.y) * 0.5;
                lit = 0.0;
                // Texel fetches: no filtering or derivatives, the cheapest look-up on software GL.
                ivec2 base = ivec2(b);
                ivec2 top = ivec2(int(size) - 1);
                for (int j = 0; j < 3; j++)
                    for (int i = 0; i < 3; i++)
                    {
                        float z = texelFetch(shadowMap, clamp(base + ivec2(i, j), ivec2(0), top), 0).r;
                        lit += wx[i] * wy[j] * step(d, z);
                    }
            }
            else lit = step(d, texelFetch(shadowMap, ivec2(s.xy * size), 0).r);
            lit = mix(lit, 1.0, clamp((far - shadowFade.x) / max(shadowFade.y - shadowFade.x, 0.001), 0.0, 1.0));
            return 1.0 - shadowParams.y * (1.0 - lit);
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -sunDirection), 0.0);
                float sun = 1.0;
                #ifdef SHADOWS
                if (receiveShadows != 0 && ndl > 0.0) sun = SunVisibility(n, ndl);
                #endif
                vec3 light = ambient + fragBaked + sunColor * (ndl * sun);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float att = 1.0;
                    if (lightColor[i].w > 1.5)
                    {
                        // Another directional light (a fill): no falloff.
                        l = -lightDirection[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightPosition[i].xyz - fragPosition;
                        float d2 = dot(d, d);
                        float r = lightPosition[i].w;
                        if (d2 >= r * r) continue;
                        l = d * inversesqrt(max(d2, 0.000001));
                        // Falls to nothing at the range: (1 - d^2 / r^2)^2, no square root needed.
                        att = 1.0 - d2 / (r * r);
                        att *= att;
                        if (lightColor[i].w > 0.5)
                        {
                            float c = dot(-l, lightDirection[i].xyz);
                            float edge = lightDirection[i].w;
                            att *= clamp((c - edge) / max(1.0 - edge, 0.0001) * 4.0, 0.0, 1.0);
                        }
                    }
                    light += lightColor[i].rgb * (max(dot(n, l), 0.0) * att);
                }
                vec3 v = normalize(viewPosition - fragPosition);
                vec3 h = normalize(v - sunDirection);
                // A sun highlight: the 32nd power by squaring, cheaper than pow on software GL.
                float shine = max(dot(n, h), 0.0);
                shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
                rgb = rgb * light + sunColor * (shine * 0.3 * sun);
            }
            rgb += glowColor.rgb;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPosition - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                vec3 fogRgb = fogColor.rgb;
                if (f > 0.0)
                {
                    float s = max(dot(normalize(fragPosition - viewPosition), -sunDirection), 0.0);
                    float s4 = s * s; s4 *= s4;
                    float s32 = s4 * s4; s32 *= s32; s32 *= s32;
                    fogRgb += fogGlow * (0.25 * s4 + 0.45 * s32);
                }
                rgb = mix(rgb, fogRgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once by name. A name the linked program does not have gives -1,
    /// and setting a uniform at -1 does nothing, so the setters need no check for the variant.
    /// </summary>
    private readonly int glowLoc, unlitLoc, uvLoc, ambientLoc, sunDirLoc, sunColorLoc, viewPosLoc, countLoc, posLoc, colorLoc, dirLoc, fogColorLoc, fogRangeLoc;
    /// <summary>
    /// The first five exist only under SHADOWS and are -1 in the variant without it; fogGlow is
    /// declared in both.
    /// </summary>
    private readonly int shadowMapLoc, lightVpLoc, shadowParamsLoc, shadowFadeLoc, receiveLoc, fogGlowLoc;
    /// <summary>
    /// The glow the program holds now, so SetSurface can skip a repeat. Minus one in each component
    /// stands for nothing sent yet, as a glow colour is not negative.
    /// </summary>
    private Vector4 lastGlow = new(-1f);
    /// <summary>
    /// Real values are 0 and 1, so -1 matches neither and forces the first send.
    /// </summary>
    private int lastUnlit = -1;
    private int lastReceive = -1;
    private Vector4 lastUv = new(-1f);

    /// <param name="instanced">The variant for <see cref="Raylib.DrawMeshInstanced(Raylib_cs.Mesh, Raylib_cs.Material, Matrix4x4[], int)"/>.</param>
    /// <param name="shadows">
    /// The variant that looks the sun's shadow map up. The one without has no shadow code at all:
    /// software GL runs both sides of a branch for a block of pixels, so an untaken look-up still costs.
    /// </param>
    public LitShader(bool instanced = false, bool shadows = false)
    {
        Instanced = instanced;
        Shadows = shadows;
        // The define goes right after the version line, which must come first.
        int afterVersion = FragmentSource.IndexOf('\n') + 1;
        // The raw string starts directly with the version line, so the index after its line break
        // is where the second line begins. GLSL rejects a program with anything but comments or
        // blank space ahead of the version line.
        var fragment = shadows ? FragmentSource.Insert(afterVersion, "#define SHADOWS\n") : FragmentSource;
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment);
        IsValid = Shader.Id != 0 && Raylib.IsShaderValid(Shader);
        // An array's plain name, such as lightPosition, gives the location of its first element,
        // which is where SetLights starts writing.
        glowLoc = Loc("glowColor");
        unlitLoc = Loc("unlit");
        uvLoc = Loc("uvTransform");
        ambientLoc = Loc("ambient");
        sunDirLoc = Loc("sunDirection");
        sunColorLoc = Loc("sunColor");
        viewPosLoc = Loc("viewPosition");
        countLoc = Loc("lightCount");
        posLoc = Loc("lightPosition");
        colorLoc = Loc("lightColor");
        dirLoc = Loc("lightDirection");
        fogColorLoc = Loc("fogColor");
        fogRangeLoc = Loc("fogRange");
        shadowMapLoc = Loc("shadowMap");
        lightVpLoc = Loc("lightVP");
        shadowParamsLoc = Loc("shadowParams");
        shadowFadeLoc = Loc("shadowFade");
        receiveLoc = Loc("receiveShadows");
        fogGlowLoc = Loc("fogGlow");
        // Without SHADOWS the sampler is not declared, its location is -1 and this step is
        // skipped.
        if (IsValid && shadowMapLoc >= 0)
        {
            // The map stays on its own texture unit; the sampler is told once.
            int unit = ShadowPass.TextureUnit;
            Raylib.SetShaderValue(Shader, shadowMapLoc, &unit, ShaderUniformDataType.Sampler2D);
        }
        // Locs is native memory reached through a pointer, so the writes below must not run for a
        // shader that did not load.
        if (!IsValid) return;
        // raylib finds the standard attributes and matrices by name; the normal matrix too.
        if (instanced)
        {
            // DrawMeshInstanced treats this location as a vertex attribute and not a uniform. A
            // mat4 attribute takes four locations in a row, here 6 to 9, so no other attribute may
            // use those.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            // With -1 raylib sends no normal matrix. One matrix could not serve all copies, so the
            // vertex shader derives each copy's from its own transform.
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        else
        {
            // DrawMesh fills both of these for each draw; without them world positions and normals
            // would not follow the object.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
    }

    /// <summary>
    /// Decides which draw call fits: the instanced source has no matModel uniform and takes its
    /// transform from the per-copy attribute, so it needs DrawMeshInstanced.
    /// </summary>
    public bool Instanced { get; }

    /// <summary>Whether this variant takes the sun's shadows.</summary>
    public bool Shadows { get; }

    /// <summary>
    /// Owned here and unloaded in Dispose. The struct holds only an id and a pointer, so a copy
    /// placed in a material shares the same GL program and stops being usable once this object is
    /// disposed.
    /// </summary>
    public Shader Shader;

    /// <summary>
    /// A failed compile does not throw, so the caller has to look here before drawing. When false,
    /// the matrix locations were not set.
    /// </summary>
    public bool IsValid { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Call once for each camera before its draws. Fog runs from fogRange.x to fogRange.y: with 50
    /// and 250, a point 100 away is a quarter fogged. An end not beyond the start turns fog off.
    /// The alpha of fogColor is not used.
    /// </summary>
    public void SetFrame(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, Vector3 viewPosition, Vector4 fogColor, Vector2 fogRange)
    {
        Set(ambientLoc, ambient);
        Set(sunDirLoc, sunDirection);
        Set(sunColorLoc, sunColor);
        Set(viewPosLoc, viewPosition);
        // Keeps the last camera's lamps off draws made before the next SetLights. With a count of
        // zero the empty arrays are not read.
        SetLights(0, Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>());
        Raylib.SetShaderValue(Shader, fogColorLoc, &fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, fogRangeLoc, &fogRange, ShaderUniformDataType.Vec2);
        // Forgetting the remembered values makes the first draw after this send its surface and
        // shadow settings in full, whatever the program held before.
        lastGlow = new Vector4(-1f);
        lastUnlit = -1;
        lastUv = new Vector4(-1f);
        lastReceive = -1;
    }

    /// <summary>The sun's glow the fog takes on towards the sun (zero without a sky).</summary>
    public void SetFogGlow(Vector3 glow) => Raylib.SetShaderValue(Shader, fogGlowLoc, &glow, ShaderUniformDataType.Vec3);

    /// <summary>The sun's shadow for the camera being drawn; off when <paramref name="view"/> is.</summary>
    public void SetShadow(in ShadowView view, float strength)
    {
        // The strength in y is the share of sun a full shadow takes: 0.7 leaves 0.3 of it. All
        // zeros therefore mean full sun everywhere, which is how shadows are turned off.
        var p = view.On ? new Vector4(view.MapSize, Math.Clamp(strength, 0f, 1f), view.TexelSize, view.DepthRange) : Vector4.Zero;
        Raylib.SetShaderValue(Shader, shadowParamsLoc, &p, ShaderUniformDataType.Vec4);
        // The matrix and fade keep their earlier values, which cannot show while the strength is
        // zero.
        if (!view.On) return;
        // System.Numerics lays matrices out for row vectors, while the shader multiplies lightVP
        // by a column vector, so the matrix must be transposed on the way.
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, Matrix4x4.Transpose(view.ViewProjection));
        // Shadows fade over the last fifth of their distance, so no hard line shows where they
        // end: with a distance of 50 they start to fade at 40, are half gone at 45 and absent from
        // 50 on.
        var fade = new Vector3(view.Distance * 0.8f, view.Distance, SoftFilter(view));
        Raylib.SetShaderValue(Shader, shadowFadeLoc, &fade, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The look-up: one texel for hard edges, a 3 x 3 tent for soft ones (four blended texels alone
    /// still show the texels' stair-steps along a shadow's edge near the camera).
    /// </summary>
    private static float SoftFilter(in ShadowView view) => view.Edges == LightShadows.Soft ? 1f : 0f;

    /// <summary>Whether the next draws take the sun's shadows; sent only when it changes.</summary>
    public void SetReceiveShadows(bool receive)
    {
        // The shader declares the switch as an int, so the bool is sent as 1 or 0.
        int r = receive ? 1 : 0;
        if (r == lastReceive) return;
        lastReceive = r;
        Raylib.SetShaderValue(Shader, receiveLoc, &r, ShaderUniformDataType.Int);
    }

    /// <summary>The point and spot lights that reach the next draws (the per-pixel loop runs only over these).</summary>
    public void SetLights(int lightCount, Vector4[] positions, Vector4[] colors, Vector4[] directions)
    {
        // Lights beyond the limit are dropped from the end, so of 11 only the first 8 are sent and
        // the most important should come first. Each array must hold at least this many elements,
        // because raylib reads them through a bare pointer with no length check.
        int count = Math.Min(lightCount, MaxLights);
        Raylib.SetShaderValue(Shader, countLoc, &count, ShaderUniformDataType.Int);
        // Older lamps may stay in the uniform arrays; the shader's loop stops at lightCount and
        // does not reach them.
        if (count == 0) return;
        // Pinning keeps the garbage collector from moving the array while native code reads it.
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(Shader, posLoc, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = colors) Raylib.SetShaderValueV(Shader, colorLoc, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = directions) Raylib.SetShaderValueV(Shader, dirLoc, p, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Per-draw values, sent only when they change.</summary>
    public void SetSurface(Vector4 glow, bool unlit, Vector4 uvTransform)
    {
        // A uniform keeps its value in the program between draws, so draws in a row with the same
        // surface send nothing. Glow, unlit and the texture transform are compared apart, and a
        // change in one does not resend the others.
        if (glow != lastGlow)
        {
            lastGlow = glow;
            Raylib.SetShaderValue(Shader, glowLoc, &glow, ShaderUniformDataType.Vec4);
        }
        int u = unlit ? 1 : 0;
        if (u != lastUnlit)
        {
            lastUnlit = u;
            Raylib.SetShaderValue(Shader, unlitLoc, &u, ShaderUniformDataType.Int);
        }
        if (uvTransform != lastUv)
        {
            lastUv = uvTransform;
            Raylib.SetShaderValue(Shader, uvLoc, &uvTransform, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Needs the raylib window, and with it the GL context, to be still open. An id of zero means
    /// there is no program to free.
    /// </summary>
    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
    }
}
