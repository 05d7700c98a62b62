using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The sun's shadow for one camera's picture: a square map of <see cref="MapSize"/> texels seen
/// from the sun, covering the camera's view out to <see cref="Distance"/>. Off when the camera,
/// the sun or the quality asks for none.
/// </summary>
public readonly struct ShadowView
{
    public bool On { get; init; }
    public int MapSize { get; init; }
    public LightShadows Edges { get; init; }

    /// <summary>World to the map's clip space (row vectors, x and y -1..1 across the map, depth -1..1).</summary>
    public Matrix4x4 ViewProjection { get; init; }

    /// <summary>The sun's direction of travel (unit).</summary>
    public Vector3 Direction { get; init; }

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float Distance { get; init; }

    /// <summary>The world size of one texel of the map.</summary>
    public float TexelSize { get; init; }

    /// <summary>The depth the map spans (metres), for turning a bias in metres into map depth.</summary>
    public float DepthRange { get; init; }

    /// <summary>The planes of the sun's box: a caster outside it throws nothing into the picture.</summary>
    public Frustum Bounds { get; init; }

    /// <summary>Where the camera is: small casters far from it are left out.</summary>
    public Vector3 Eye { get; init; }

    /// <summary>
    /// Whether a caster with these bounds goes into the map: inside the sun's box, and not so small
    /// for its distance that its shadow would be a speck (its radius under 3 % of the way to it).
    /// </summary>
    public bool Takes(Vector3 center, float radius)
    {
        if (!Bounds.Intersects(center, radius)) return false;
        float away = Vector3.Distance(center, Eye) - radius;
        return radius >= SunShadow.SpeckRatio * away;
    }
}

/// <summary>
/// Fits the sun's shadow map to what a camera sees. The map covers a sphere round the camera's
/// view out to the shadow distance, so its size never changes as the camera turns, and its
/// centre moves in whole texels, so shadow edges stay put instead of shimmering as the car moves.
/// The box reaches far back towards the sun, so tall things out of view still throw their
/// shadows into it.
/// </summary>
public static class SunShadow
{
    /// <summary>How far behind the view (towards the sun) casters are still drawn into the map.</summary>
    public const float BackReach = 200f;

    /// <summary>A caster whose radius is under this share of its distance from the camera casts nothing.</summary>
    public const float SpeckRatio = 0.03f;

    /// <summary>The shadow for a camera in this frame, or one that is off.</summary>
    public static ShadowView For(Camera camera, RenderRegistry registry, SceneLook look, GraphicsQuality quality, float aspect)
    {
        int size = quality.ShadowMapSize();
        var sun = registry.Sun;
        if (!camera.Shadows || size <= 0 || sun is null || sun.Shadows == LightShadows.None || sun.Intensity <= 0f || look.ShadowDistance <= 0f)
            return default;
        var view = Fit(camera, aspect, sun.Transform.Forward, look.ShadowDistance, size);
        return view with { Edges = sun.Shadows };
    }

    /// <summary>Whether a renderer is drawn into the sun's map: it asks to, and it is a solid lit surface.</summary>
    public static bool Casts(MeshRenderer r) =>
        r.CastShadows && r.Mesh is not null && r.Material is { } m
        && !m.Unlit && m.Blend == BlendMode.Opaque && m.Color.A >= 0.999f;

    /// <summary>The map for a camera's view out to <paramref name="distance"/> with the sun travelling along <paramref name="sunDirection"/>.</summary>
    public static ShadowView Fit(Camera camera, float aspect, Vector3 sunDirection, float distance, int mapSize)
    {
        var t = camera.Transform;
        float near = camera.NearClip, far = MathF.Max(near + 0.01f, MathF.Min(distance, camera.FarClip));
        float along, radius;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize, w = h * aspect;
            along = (near + far) * 0.5f;
            radius = MathF.Sqrt(w * w + h * h + (far - near) * (far - near) * 0.25f);
        }
        else
        {
            // The smallest sphere round the slice: centred on the axis where the near and far
            // corners are equally far, or at the far end when the far corners alone decide.
            float tan = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
            float diag = tan * MathF.Sqrt(1f + aspect * aspect);
            float a2 = near * diag * near * diag, b2 = far * diag * far * diag;
            along = Math.Clamp((b2 - a2 + far * far - near * near) / (2f * (far - near)), near, far);
            radius = MathF.Sqrt(MathF.Max(b2 + (far - along) * (far - along), a2 + (along - near) * (along - near)));
        }
        // Whole metres, so a slightly changing field of view does not resize the map every frame.
        radius = MathF.Ceiling(radius);
        var center = t.Position + t.Forward * along;
        return Fit(center, radius, sunDirection, mapSize, distance) with { Eye = t.Position };
    }

    /// <summary>The map covering a sphere, its centre snapped to whole texels in the sun's frame.</summary>
    public static ShadowView Fit(Vector3 center, float radius, Vector3 sunDirection, int mapSize, float distance)
    {
        var forward = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var lightView = new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        var c = Vector3.Transform(center, lightView);
        float texel = 2f * radius / mapSize;
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        float zNear = c.Z - radius - BackReach, zFar = c.Z + radius;
        var projection = new Matrix4x4(
            1f / radius, 0f, 0f, 0f,
            0f, 1f / radius, 0f, 0f,
            0f, 0f, 2f / (zFar - zNear), 0f,
            -c.X / radius, -c.Y / radius, -(zFar + zNear) / (zFar - zNear), 1f);
        var vp = lightView * projection;
        return new ShadowView
        {
            On = true,
            MapSize = mapSize,
            Edges = LightShadows.Soft,
            ViewProjection = vp,
            Direction = forward,
            Distance = distance,
            TexelSize = texel,
            DepthRange = zFar - zNear,
            Bounds = new Frustum(vp),
            Eye = center,
        };
    }
}
