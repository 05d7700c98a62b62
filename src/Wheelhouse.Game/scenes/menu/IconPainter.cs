/*
 * Evaluates a signed distance function at the centre of each pixel and turns it into anti-aliased
 * coverage, which is then blended over what the texture already holds. Circle, Ring, Box, Line and
 * Polygon differ only in the distance they hand to Shape, and Shape passes covered pixels to
 * Blend. Star is built from polygons, while Clear and Fill write pixels directly without blending.
 * Calls chain and paint in order, so a later shape covers an earlier one, and ToSprite comes last.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>
/// Paints small anti-aliased icons into a texture from distance shapes. Coordinates run 0 to 1
/// across the texture, y up.
/// </summary>
internal sealed class IconPainter
{
    private readonly Texture2D texture;
    private readonly int size;
    private readonly float pixel;

    public IconPainter(string name, int size = 64)
    {
        this.size = size;
        pixel = 1f / size;
        texture = new Texture2D(size, size, name);
    }

    public Texture2D Texture => texture;

    /// <summary>
    /// The painting methods never call Apply themselves, so it has to run here, after the last
    /// shape and before the sprite is handed out.
    /// </summary>
    public Sprite ToSprite()
    {
        texture.Apply();
        return new Sprite(texture, texture.Name);
    }

    public IconPainter Circle(float cx, float cy, float r, Color c) => Shape(c, p => Vector2.Distance(p, new(cx, cy)) - r);

    public IconPainter Ring(float cx, float cy, float r, float width, Color c)
        => Shape(c, p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r) - width * 0.5f);

    public IconPainter Box(float x0, float y0, float x1, float y1, Color c, float radius = 0f)
    {
        var center = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        // The half size is shrunk by the radius and the distance is reduced by it again at the
        // end, which rounds the corners without growing the box. Abs lets the corners come in
        // either order.
        var half = new Vector2(MathF.Abs(x1 - x0) * 0.5f - radius, MathF.Abs(y1 - y0) * 0.5f - radius);
        return Shape(c, p =>
        {
            var q = Vector2.Abs(p - center) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    public IconPainter Line(float ax, float ay, float bx, float by, float width, Color c)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        // The floor keeps the division below finite when both ends coincide; the line then paints
        // as a round dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-9f);
        return Shape(c, p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        });
    }

    /// <summary>A convex polygon, points in either winding.</summary>
    public IconPainter Polygon(Color c, params Vector2[] points)
    {
        return Shape(c, p =>
        {
            float inside = float.NegativeInfinity;
            // The turn at the second point gives the winding, and the sign makes the normals point
            // outward for both. A counter-clockwise edge (1, 0) gives the normal (0, -1), away
            // from the inside. At least three points are needed.
            float sign = Cross(points[1] - points[0], points[2] - points[1]) >= 0 ? 1f : -1f;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                var edge = b - a;
                var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X)) * sign;
                inside = MathF.Max(inside, Vector2.Dot(p - a, n));
            }
            return inside;
        });
    }

    /// <summary>A five-pointed star.</summary>
    public IconPainter Star(float cx, float cy, float r, Color c, float rotationDegrees = 90f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (rotationDegrees + i * 36f) * Mathf.Deg2Rad;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        // A star is not convex: paint it as five triangles around a pentagon.
        var inner = new Vector2[5];
        for (int i = 0; i < 5; i++) inner[i] = pts[i * 2 + 1];
        Polygon(c, inner);
        // Tip i*2 joins its two neighbouring inner points; for i = 0 these are points 0, 1 and 9.
        for (int i = 0; i < 5; i++) Polygon(c, pts[i * 2], pts[(i * 2 + 1) % 10], pts[(i * 2 + 9) % 10]);
        return this;
    }

    /// <summary>Makes a box of pixels transparent again (cuts arcs out of rings).</summary>
    public IconPainter Clear(float x0, float y0, float x1, float y1)
    {
        // Whole pixels are cleared, with no soft edge: x1 = 0.6 at size 64 is 38.4, so columns up
        // to 38 go.
        for (int y = (int)(y0 * size); y < Math.Min(size, (int)MathF.Ceiling(y1 * size)); y++)
            for (int x = (int)(x0 * size); x < Math.Min(size, (int)MathF.Ceiling(x1 * size)); x++)
                if (x >= 0 && y >= 0) texture.SetPixel(x, y, default);
        return this;
    }

    public IconPainter Fill(Color c)
    {
        Color32 c32 = c;
        for (int i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = c32;
        return this;
    }

    private IconPainter Shape(Color c, Func<Vector2, float> distance)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float d = distance(p);
                // The edge is one pixel wide: half a pixel inside gives 1, on the outline 0.5,
                // half a pixel outside 0.
                float coverage = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, c, coverage * c.A);
            }
        return this;
    }

    private void Blend(int x, int y, Color c, float alpha)
    {
        Color under = texture.GetPixel(x, y);
        float outA = alpha + under.A * (1f - alpha);
        // Nothing visible results, and going on would divide by zero.
        if (outA <= 0f) return;
        Color mixed = new(
            (c.R * alpha + under.R * under.A * (1f - alpha)) / outA,
            (c.G * alpha + under.G * under.A * (1f - alpha)) / outA,
            (c.B * alpha + under.B * under.A * (1f - alpha)) / outA,
            outA);
        texture.SetPixel(x, y, mixed);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
