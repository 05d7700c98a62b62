using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Bakes static lamps into the vertex light of meshes that never move (a street merged per
/// material), with the same falloff and cone the renderer uses per pixel, so a street of lamps
/// looks the same at any distance and costs nothing per frame. Mark the lamps
/// <see cref="Light.Baked"/> so renderers skip them afterwards. Light reaches a vertex only by
/// distance and facing: nothing casts shadows.
/// </summary>
public static class StaticLightBaker
{
    /// <summary>Adds the light of <paramref name="lamps"/> (point and spot lights) to the mesh's vertex light.</summary>
    /// <param name="localToWorld">Where the mesh is drawn.</param>
    public static void Bake(Mesh mesh, Matrix4x4 localToWorld, IReadOnlyList<Light> lamps)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(lamps);
        var v = mesh.Vertices;
        if (v.Length == 0 || lamps.Count == 0) return;
        if (mesh.Normals.Length != v.Length) mesh.RecalculateNormals();
        var n = mesh.Normals;
        var light = mesh.VertexLight.Length == v.Length ? mesh.VertexLight : new Vector3[v.Length];
        var bounds = mesh.Bounds.Transformed(localToWorld);
        bool any = false;
        for (int k = 0; k < lamps.Count; k++)
        {
            var lamp = lamps[k];
            if (lamp is null || lamp.Type == LightType.Directional || lamp.Range <= 0f || lamp.Intensity <= 0f) continue;
            var pos = lamp.Transform.Position;
            float r = lamp.Range, r2 = r * r;
            if (!bounds.Expanded(r).Contains(pos)) continue;
            var color = new Vector3(lamp.Color.R, lamp.Color.G, lamp.Color.B) * lamp.Intensity;
            var axis = lamp.Transform.Forward;
            float edge = MathF.Cos(lamp.SpotAngle * 0.5f * Mathf.Deg2Rad);
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], localToWorld);
                var d = pos - p;
                float d2 = d.LengthSquared();
                if (d2 >= r2) continue;
                var l = d / MathF.Sqrt(MathF.Max(d2, 1e-6f));
                var normal = Vector3.Normalize(Vector3.TransformNormal(n[i], localToWorld));
                float lambert = Vector3.Dot(normal, l);
                if (lambert <= 0f) continue;
                float att = 1f - d2 / r2;
                att *= att;
                if (lamp.Type == LightType.Spot)
                    att *= Math.Clamp((Vector3.Dot(-l, axis) - edge) / MathF.Max(1f - edge, 1e-4f) * 4f, 0f, 1f);
                light[i] += color * (lambert * att);
                any = true;
            }
        }
        if (any || mesh.VertexLight.Length == v.Length) mesh.VertexLight = light;
    }
}
