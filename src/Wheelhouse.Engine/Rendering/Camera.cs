using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>What a camera does to its image before drawing.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the scene. Cameras drawing into a <see cref="RenderTexture"/> are drawn
/// first, then the others by <see cref="Depth"/>. The camera looks along its +Z.
/// </summary>
public sealed class Camera : Behaviour
{
    internal int registrySlot = -1;
    internal long enableSequence;
    private RenderRegistry? registry;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.3f, 0.45f, 0.65f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether the scene's fog applies; a high map camera looks through it.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Whether its picture shows the sun's shadows; a map camera goes without.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Ambient light for this camera instead of the scene's (a flat-lit map view), or null.</summary>
    public Color? AmbientLight { get; set; }

    /// <summary>
    /// Layers whose lamps (point, spot and extra directional lights) light what this camera
    /// draws, bit per layer; the sun always does. A map camera clears it so the street lamps
    /// under it do not light its picture.
    /// </summary>
    public int LightMask { get; set; } = ~0;

    /// <summary>The camera tagged "MainCamera", else the first camera in the scene.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = EngineContext.Current?.Scenes.ActiveScene;
            if (scene is null) return null;
            var reg = RenderRegistry.Find(scene);
            if (reg is not null)
            {
                var cams = reg.Cameras;
                Camera? first = null;
                for (int i = 0; i < cams.Count; i++)
                {
                    if (cams[i].CompareTag("MainCamera")) return cams[i];
                    if (first is null || cams[i].enableSequence < first.enableSequence) first = cams[i];
                }
                if (first is not null) return first;
            }
            return EngineObject.FindObjectOfType<Camera>();
        }
    }

    /// <summary>Width over height of what this camera draws into.</summary>
    public float Aspect
    {
        get
        {
            if (TargetTexture is { } t) return t.Width / (float)Math.Max(1, t.Height);
            var app = EngineContext.Current?.App;
            return app is null ? 16f / 9f : app.ScreenWidth / (float)Math.Max(1, app.ScreenHeight);
        }
    }

    /// <summary>Pixel size of what this camera draws into.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (TargetTexture is { } t) return new Vector2(t.Width, t.Height);
            var app = EngineContext.Current?.App;
            return app is null ? new Vector2(1280, 720) : new Vector2(app.ScreenWidth, app.ScreenHeight);
        }
    }

    /// <summary>World to view space (left-handed, looking along +Z); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for this aspect, depth -1 (near) to 1 (far), looking along +Z.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float x = y / aspect;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>
    /// A world point on screen: x, y in pixels from the bottom-left of the target, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = PixelSize;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(size.X / Math.Max(1f, size.Y)));
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * size.X, (clip.Y / w * 0.5f + 0.5f) * size.Y, view.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        float nx = screen.X / Math.Max(1f, size.X) * 2f - 1f, ny = screen.Y / Math.Max(1f, size.Y) * 2f - 1f;
        var t = Transform;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * size.X / Math.Max(1f, size.Y);
            var origin = t.Position + t.Right * (nx * w) + t.Up * (ny * h) + t.Forward * NearClip;
            return new Ray(origin, t.Forward);
        }
        float ty = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float tx = ty * size.X / Math.Max(1f, size.Y);
        var dir = Vector3.Normalize(t.TransformDirection(new Vector3(nx * tx, ny * ty, 1f)));
        return new Ray(t.Position, dir);
    }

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

/// <summary>A ray: a start point and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
