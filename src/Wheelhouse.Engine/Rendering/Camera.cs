namespace Wheelhouse.Engine;

/// <summary>Placeholder: a view into the scene, drawn in depth order, optionally into a render target.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.3f, 0.45f, 0.65f, 1f);
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    public static Camera? Main => EngineObject.FindObjectOfType<Camera>();
}

/// <summary>Placeholder: an off-screen image a camera can draw into and a UI image can show.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
}
