namespace Wheelhouse.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>How the sun's shadows are edged: none, hard, or soft (filtered over a few texels).</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light source. The scene's first directional light is the sun; point and spot
/// lights reach <see cref="Range"/> metres; a spot light shines along its +Z in a cone
/// of <see cref="SpotAngle"/> degrees (full angle).
/// </summary>
public sealed class Light : Behaviour
{
    internal int registrySlot = -1;
    internal long enableSequence;
    private RenderRegistry? registry;

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The shadows it casts when it is the sun (other lights cast none).</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>
    /// A static lamp whose light <see cref="StaticLightBaker"/> put into the vertex light of the
    /// meshes around it: renderers skip it, so a street of lamps costs nothing per pixel and
    /// never pops as the camera moves.
    /// </summary>
    public bool Baked { get; set; }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(GameObject.Scene);
        registry.Add(this);
        enableSequence = registry.NextSequence();
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}

/// <summary>The scene-wide light that no lamp gives: set per scene by its builder.</summary>
public static class RenderSettings
{
    /// <summary>The look of the scene being built, else of the active scene (ambient light, fog).</summary>
    public static SceneLook Current
    {
        get
        {
            var scene = EngineContext.Require().Scenes.SceneForNewObjects;
            return For(scene);
        }
    }

    public static SceneLook For(Scene scene) => scene.GetService(static _ => new SceneLook());

    public static Color AmbientLight { get => Current.AmbientLight; set => Current.AmbientLight = value; }
}

/// <summary>Light and air of one scene.</summary>
public sealed class SceneLook
{
    public Color AmbientLight { get; set; } = new(0.38f, 0.40f, 0.45f, 1f);

    /// <summary>Fog fades to this colour between the start and end distances; off when the end is 0.</summary>
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.85f, 1f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    /// <summary>
    /// Whether a perspective camera that clears to its background shows a sky: its background
    /// colour overhead, fading to the fog colour at the horizon, brighter round the sun.
    /// </summary>
    public bool SkyGradient { get; set; }

    /// <summary>Whether <paramref name="camera"/>'s picture shows the sky (a map camera's and a garage's do not).</summary>
    public bool ShowsSky(Camera camera) => SkyGradient && !camera.Orthographic && camera.ClearFlags == CameraClearFlags.SolidColor;

    /// <summary>How strongly the sky (and the fog towards the sun) glows round the sun, in the sun's colour.</summary>
    public float SunGlow { get; set; } = 0.5f;

    /// <summary>How far from the camera the sun's shadows reach (metres); they fade out before it.</summary>
    public float ShadowDistance { get; set; } = 60f;

    /// <summary>How much of the sun a shadow takes away (0 none, 1 all of it).</summary>
    public float ShadowStrength { get; set; } = 1f;
}
