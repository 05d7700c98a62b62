using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The six planes of a camera's view, from its view-projection matrix (row vectors, clip =
/// v × viewProjection, depth -1..1), for culling bounding spheres: every backend culls alike.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 viewProjection)
    {
        var vp = viewProjection;
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        p0 = Normalize(c4 + c1);
        p1 = Normalize(c4 - c1);
        p2 = Normalize(c4 + c2);
        p3 = Normalize(c4 - c2);
        p4 = Normalize(c4 + c3);
        p5 = Normalize(c4 - c3);
    }

    /// <summary>The frustum of a camera drawn at an aspect ratio (width / height).</summary>
    public static Frustum Of(Camera camera, float aspect) => new(camera.ViewMatrix * camera.ProjectionMatrix(aspect));

    /// <summary>True unless the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var v = new Vector4(center, 1f);
        return Vector4.Dot(p0, v) >= -radius && Vector4.Dot(p1, v) >= -radius && Vector4.Dot(p2, v) >= -radius
            && Vector4.Dot(p3, v) >= -radius && Vector4.Dot(p4, v) >= -radius && Vector4.Dot(p5, v) >= -radius;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }
}
