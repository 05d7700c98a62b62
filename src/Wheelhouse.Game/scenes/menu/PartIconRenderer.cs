using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>
/// Draws a small picture of a part template: its meshes rasterised in software from a chosen
/// direction with a depth buffer and simple light, framed to fill the icon. Works the same with
/// or without a window, so the headless game has the same icons.
/// </summary>
internal static class PartIconRenderer
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.6f));

    /// <param name="lightFromView">Light from the viewer's side, so faces towards the camera (a wheel's spokes) read bright.</param>
    /// <param name="oneSide">Frame only the right-hand half when the part is a wide pair (exhaust pipes at both corners).</param>
    public static Sprite Render(Prefab template, Transform holder, Vector3 viewFrom, string name, int size = 64,
        bool lightFromView = false, bool oneSide = false)
    {
        var tex = new Texture2D(size, size, "part-" + name);
        var copy = EngineObject.Instantiate(template, holder);
        var renderers = copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        // View basis: looking from viewFrom towards the part.
        var forward = Vector3.Normalize(-viewFrom);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-6f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);

        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Color color)>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var rootInverse = copy.Transform.WorldToLocalMatrix;
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || mesh.Triangles.Length == 0) continue;
            var m = r.Transform.LocalToWorldMatrix * rootInverse;
            var baseColor = r.Material?.Color ?? Color.Gray;
            var verts = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Project(Vector3.Transform(verts[t[i]], m), right, up, forward);
                var b = Project(Vector3.Transform(verts[t[i + 1]], m), right, up, forward);
                var c = Project(Vector3.Transform(verts[t[i + 2]], m), right, up, forward);
                var color = baseColor;
                // vertex colours: when the mesh has them
                tris.Add((a, b, c, color));
                foreach (var v in new[] { a, b, c })
                {
                    min = Vector2.Min(min, new Vector2(v.X, v.Y));
                    max = Vector2.Max(max, new Vector2(v.X, v.Y));
                }
            }
        }
        EngineObject.Destroy(copy);

        // A pair far apart frames small; show one of it, large.
        if (oneSide && tris.Count > 0 && max.X - min.X > 2.5f * (max.Y - min.Y))
        {
            float mid = (min.X + max.X) * 0.5f;
            tris.RemoveAll(t => (t.a.X + t.b.X + t.c.X) / 3f < mid);
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var (a, b, c, _) in tris)
                foreach (var v in new[] { a, b, c })
                {
                    min = Vector2.Min(min, new Vector2(v.X, v.Y));
                    max = Vector2.Max(max, new Vector2(v.X, v.Y));
                }
        }
        var lightDir = lightFromView ? Vector3.Normalize(viewFrom + new Vector3(0f, 0.35f, 0f)) : LightDir;

        // For face-on parts, depth shading: what stands proud (spokes) is lit, what is set back (the dish) dark.
        float zNear = float.MaxValue, zFar = float.MinValue;
        if (lightFromView)
            foreach (var (a, b, c, _) in tris)
            {
                zNear = MathF.Min(zNear, MathF.Min(a.Z, MathF.Min(b.Z, c.Z)));
                zFar = MathF.Max(zFar, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            }

        if (tris.Count > 0)
        {
            float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
            float scale = extent > 1e-6f ? size * 0.86f / extent : 1f;
            var center = (min + max) * 0.5f;
            var depth = new float[size * size];
            Array.Fill(depth, float.MaxValue);
            foreach (var (a, b, c, color) in tris)
            {
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-14f) continue;
                normal = Vector3.Normalize(normal);
                // Both faces count: thin parts are seen from either side.
                float light = 0.35f + 0.65f * MathF.Abs(Vector3.Dot(normal, ToView(lightDir, right, up, forward)));
                if (lightFromView)
                {
                    // Only the front half of the depth (the rim's face) is graded; the tyre behind stays as lit.
                    float z = (a.Z + b.Z + c.Z) / 3f;
                    float t = zFar > zNear ? Math.Clamp((z - zNear) / ((zFar - zNear) * 0.5f), 0f, 1f) : 0f;
                    light = MathF.Min(1.3f, light * (1.35f - 0.75f * t));
                }
                var shaded = new Color(MathF.Min(1f, color.R * light), MathF.Min(1f, color.G * light), MathF.Min(1f, color.B * light), 1f);
                Raster(ToPixels(a, center, scale, size), ToPixels(b, center, scale, size), ToPixels(c, center, scale, size), shaded, tex, depth, size);
            }
        }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }

    private static Vector3 Project(Vector3 p, Vector3 right, Vector3 up, Vector3 forward)
        => new(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, forward));

    private static Vector3 ToView(Vector3 d, Vector3 right, Vector3 up, Vector3 forward) => Project(d, right, up, forward) * -1f;

    private static Vector3 ToPixels(Vector3 v, Vector2 center, float scale, int size)
        => new((v.X - center.X) * scale + size * 0.5f, (v.Y - center.Y) * scale + size * 0.5f, v.Z);

    private static void Raster(Vector3 a, Vector3 b, Vector3 c, Color color, Texture2D tex, float[] depth, int size)
    {
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        Color32 c32 = color;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int idx = y * size + x;
                if (z >= depth[idx]) continue;
                depth[idx] = z;
                tex.SetPixel(x, y, c32);
            }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
