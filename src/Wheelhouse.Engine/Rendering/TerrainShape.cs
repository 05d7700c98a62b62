using System.Numerics;

namespace Wheelhouse.Engine;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// The surface of a height field: one vertex per grid point with the field's smooth normal,
    /// the same triangles the terrain collider uses, planar uv of one repeat per
    /// <paramref name="uvMetres"/>, and each vertex coloured by <paramref name="paint"/> (grid x, grid z).
    /// </summary>
    public MeshBuilder Terrain(HeightField heights, Func<int, int, Color32>? paint = null, float uvMetres = 8f)
    {
        ArgumentNullException.ThrowIfNull(heights);
        var field = heights;
        field.Triangulate(out var local, out var triangles);
        float uv = uvMetres > 0f ? 1f / uvMetres : 1f;
        int first = VertexCount;
        var keep = Color;
        for (int j = 0; j < field.CountZ; j++)
            for (int i = 0; i < field.CountX; i++)
            {
                var p = local[j * field.CountX + i];
                if (paint is not null) Color = paint(i, j);
                AddVertex(p, field.VertexNormal(i, j), new Vector2(p.X * uv, p.Z * uv));
            }
        Color = keep;
        for (int t = 0; t < triangles.Length; t += 3)
            AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
        return this;
    }
}
