using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Tests.Support;

/// <summary>What a recorded camera shows at a point of its picture: the nearest opaque triangle drawn along a ray.</summary>
internal static class PictureRays
{
    /// <summary>The material seen at a screen point (pixels from the bottom-left), or null for sky.</summary>
    public static Material? SurfaceAt(CameraRecord view, Vector2 screen) => FirstSurface(view, view.Camera.ScreenPointToRay(screen));

    /// <summary>The material of the nearest opaque drawn triangle along <paramref name="ray"/>, or null.</summary>
    public static Material? FirstSurface(CameraRecord view, Ray ray) => FirstHit(view, ray, out _);

    /// <summary>The nearest opaque drawn triangle's material along <paramref name="ray"/> and how far it is, or null.</summary>
    public static Material? FirstHit(CameraRecord view, Ray ray, out float distance)
    {
        float best = float.PositiveInfinity;
        Material? found = null;
        foreach (var d in view.Draws)
        {
            if (d.Transparent || !Matrix4x4.Invert(d.World, out var toLocal)) continue;
            // Into the mesh's own space: one transform per draw, not per vertex.
            var origin = Vector3.Transform(ray.Origin, toLocal);
            var dir = Vector3.TransformNormal(ray.Direction, toLocal);
            var v = d.Mesh.Vertices;
            var t = d.Mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (!Hit(origin, dir, v[t[i]], v[t[i + 1]], v[t[i + 2]], out float along)) continue;
                // Compare in world distance: the draw's scale may differ from the next one's.
                float world = Vector3.Distance(ray.Origin, Vector3.Transform(origin + dir * along, d.World));
                if (world < best)
                {
                    best = world;
                    found = d.Material;
                }
            }
        }
        distance = best;
        return found;
    }

    // Either side: the caster asks what is there, not which way it faces.
    private static bool Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 1e-4f;
    }
}
