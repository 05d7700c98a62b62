using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// A grid of heights in a local frame: vertex (i, j) stands at (i × cell, height, j × cell).
/// Each cell is split into two triangles along the same diagonal, for the drawn mesh and the
/// collider alike; sampling between vertices is bilinear, normals are the bilinear blend of the
/// vertex normals, so whatever reads them sees no crease at a triangle edge. An optional grip
/// per vertex (1 where unset) says how much the surface holds a tyre.
/// </summary>
public sealed class HeightField
{
    private readonly float[] heights;
    private readonly Vector3[] normals;
    private float[]? grips;
    private bool normalsValid;

    public HeightField(int countX, int countZ, float cellSize)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentOutOfRangeException(nameof(countX), "A height field needs at least 2 x 2 vertices.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        heights = new float[countX * countZ];
        normals = new Vector3[countX * countZ];
    }

    /// <summary>Vertices along x.</summary>
    public int CountX { get; }

    /// <summary>Vertices along z.</summary>
    public int CountZ { get; }

    public float CellSize { get; }

    public float SizeX => (CountX - 1) * CellSize;

    public float SizeZ => (CountZ - 1) * CellSize;

    /// <summary>Bumped by every change, so meshes and colliders made from it can tell they are stale.</summary>
    public int Version { get; private set; }

    public float this[int x, int z]
    {
        get => heights[Index(x, z)];
        set
        {
            if (!float.IsFinite(value)) return;
            heights[Index(x, z)] = value;
            normalsValid = false;
            Version++;
        }
    }

    /// <summary>Sets every height from a function of the local position (x, z).</summary>
    public void Fill(Func<float, float, float> height)
    {
        for (int j = 0; j < CountZ; j++)
            for (int i = 0; i < CountX; i++)
            {
                float h = height(i * CellSize, j * CellSize);
                heights[j * CountX + i] = float.IsFinite(h) ? h : 0f;
            }
        normalsValid = false;
        Version++;
    }

    /// <summary>The grip of the surface at a vertex (1 = full grip).</summary>
    public float GetGrip(int x, int z) => grips is null ? 1f : grips[Index(x, z)];

    public void SetGrip(int x, int z, float grip)
    {
        grips ??= CreateGrips();
        grips[Index(x, z)] = Math.Clamp(float.IsFinite(grip) ? grip : 1f, 0f, 2f);
        Version++;
    }

    private float[] CreateGrips()
    {
        var g = new float[heights.Length];
        Array.Fill(g, 1f);
        return g;
    }

    /// <summary>The stored normal of a vertex (central differences).</summary>
    public Vector3 VertexNormal(int x, int z)
    {
        EnsureNormals();
        return normals[Index(x, z)];
    }

    /// <summary>Bilinear height at local (x, z); outside the grid, the nearest edge's.</summary>
    public float SampleHeight(float x, float z)
    {
        Cell(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = heights[j * CountX + i], h10 = heights[j * CountX + i + 1];
        float h01 = heights[(j + 1) * CountX + i], h11 = heights[(j + 1) * CountX + i + 1];
        return Lerp(Lerp(h00, h10, fx), Lerp(h01, h11, fx), fz);
    }

    /// <summary>The height of the triangulated surface at local (x, z): what the collider is made of.</summary>
    public float SurfaceHeight(float x, float z)
    {
        Cell(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = heights[j * CountX + i], h10 = heights[j * CountX + i + 1];
        float h01 = heights[(j + 1) * CountX + i], h11 = heights[(j + 1) * CountX + i + 1];
        // Diagonal from (i, j) to (i + 1, j + 1).
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>The smooth normal at local (x, z): the vertex normals blended bilinearly.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        EnsureNormals();
        Cell(x, z, out int i, out int j, out float fx, out float fz);
        var n = Vector3.Lerp(
            Vector3.Lerp(normals[j * CountX + i], normals[j * CountX + i + 1], fx),
            Vector3.Lerp(normals[(j + 1) * CountX + i], normals[(j + 1) * CountX + i + 1], fx), fz);
        return Vector3.Normalize(n);
    }

    /// <summary>The grip blended bilinearly between the vertices.</summary>
    public float SampleGrip(float x, float z)
    {
        if (grips is null) return 1f;
        Cell(x, z, out int i, out int j, out float fx, out float fz);
        return Lerp(Lerp(grips[j * CountX + i], grips[j * CountX + i + 1], fx),
            Lerp(grips[(j + 1) * CountX + i], grips[(j + 1) * CountX + i + 1], fx), fz);
    }

    public bool Contains(float x, float z) => x >= 0f && z >= 0f && x <= SizeX && z <= SizeZ;

    /// <summary>Lowest and highest height.</summary>
    public (float Min, float Max) Range()
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        return (lo, hi);
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> (local space) first
    /// meets the triangulated surface from above, as a fraction of its length. Walks the cells
    /// under the segment and tests each cell's two triangles with edges included, so a ray down
    /// a shared edge or through a vertex still hits.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 0f;
        var d = to - from;
        float dx = d.X / CellSize, dz = d.Z / CellSize;
        float u = from.X / CellSize, v = from.Z / CellSize;
        // Clip the segment to the grid's square.
        float t0 = 0f, t1 = 1f;
        if (!Clip(u, dx, 0f, CountX - 1, ref t0, ref t1) || !Clip(v, dz, 0f, CountZ - 1, ref t0, ref t1)) return false;
        int i = Math.Clamp((int)MathF.Floor(u + dx * t0), 0, CountX - 2);
        int j = Math.Clamp((int)MathF.Floor(v + dz * t0), 0, CountZ - 2);
        int stepI = dx > 0f ? 1 : dx < 0f ? -1 : 0, stepJ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float nextI = stepI == 0 ? float.MaxValue : ((stepI > 0 ? i + 1 : i) - u) / dx;
        float nextJ = stepJ == 0 ? float.MaxValue : ((stepJ > 0 ? j + 1 : j) - v) / dz;
        float dI = stepI == 0 ? float.MaxValue : MathF.Abs(1f / dx), dJ = stepJ == 0 ? float.MaxValue : MathF.Abs(1f / dz);
        for (int guard = 0; guard < CountX + CountZ + 2; guard++)
        {
            if (HitCell(i, j, from, d, out fraction) && fraction >= t0 - 1e-6f && fraction <= t1 + 1e-6f) return true;
            // The neighbour across a corner the segment grazes gets its turn through either side.
            if (nextI < nextJ) { i += stepI; nextI += dI; if (nextI - dI > t1) break; }
            else { j += stepJ; nextJ += dJ; if (nextJ - dJ > t1) break; }
            if (i < 0 || j < 0 || i > CountX - 2 || j > CountZ - 2) break;
        }
        return false;
    }

    private static bool Clip(float start, float delta, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-12f) return start >= lo && start <= hi;
        float a = (lo - start) / delta, b = (hi - start) / delta;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private bool HitCell(int i, int j, Vector3 from, Vector3 d, out float fraction)
    {
        var a = new Vector3(i * CellSize, heights[j * CountX + i], j * CellSize);
        var b = new Vector3((i + 1) * CellSize, heights[j * CountX + i + 1], j * CellSize);
        var c = new Vector3(i * CellSize, heights[(j + 1) * CountX + i], (j + 1) * CellSize);
        var e = new Vector3((i + 1) * CellSize, heights[(j + 1) * CountX + i + 1], (j + 1) * CellSize);
        bool hit1 = Triangle(from, d, a, c, e, out float f1);
        bool hit2 = Triangle(from, d, a, e, b, out float f2);
        fraction = hit1 && (!hit2 || f1 <= f2) ? f1 : f2;
        return hit1 || hit2;
    }

    /// <summary>Segment against a triangle, edges included, hit from either side.</summary>
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        const float edge = 1e-5f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -edge || u > 1f + edge) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= 1f;
    }

    /// <summary>
    /// Vertex positions (row by row, x fastest) and triangles wound clockwise seen from above,
    /// the engine's front faces; the same triangles the collider uses.
    /// </summary>
    public void Triangulate(out Vector3[] vertices, out int[] triangles)
    {
        vertices = new Vector3[heights.Length];
        for (int j = 0; j < CountZ; j++)
            for (int i = 0; i < CountX; i++)
                vertices[j * CountX + i] = new Vector3(i * CellSize, heights[j * CountX + i], j * CellSize);
        triangles = GridTriangles(CountX, CountZ);
    }

    /// <summary>
    /// A coarser copy of the surface for body contacts: every <paramref name="stride"/>-th vertex,
    /// each lowered just enough that no part of the coarse surface stands above the fine one.
    /// Returns the vertex grid (row by row) with its size; triangles are cut as in <see cref="Triangulate"/>.
    /// </summary>
    public Vector3[] CoarseBelow(int stride, out int countX, out int countZ)
    {
        stride = Math.Max(1, stride);
        countX = (CountX - 2) / stride + 2;
        countZ = (CountZ - 2) / stride + 2;
        var xs = new int[countX];
        var zs = new int[countZ];
        for (int i = 0; i < countX; i++) xs[i] = Math.Min(i * stride, CountX - 1);
        for (int j = 0; j < countZ; j++) zs[j] = Math.Min(j * stride, CountZ - 1);
        // How far each coarse cell's planes stand above the fine vertices inside it.
        var over = new float[(countX - 1) * (countZ - 1)];
        for (int cj = 0; cj < countZ - 1; cj++)
            for (int ci = 0; ci < countX - 1; ci++)
            {
                int i0 = xs[ci], i1 = xs[ci + 1], j0 = zs[cj], j1 = zs[cj + 1];
                float h00 = heights[j0 * CountX + i0], h10 = heights[j0 * CountX + i1];
                float h01 = heights[j1 * CountX + i0], h11 = heights[j1 * CountX + i1];
                float worst = 0f;
                for (int j = j0; j <= j1; j++)
                    for (int i = i0; i <= i1; i++)
                    {
                        float fx = i1 == i0 ? 0f : (i - i0) / (float)(i1 - i0), fz = j1 == j0 ? 0f : (j - j0) / (float)(j1 - j0);
                        float coarse = fx >= fz ? h00 + (h10 - h00) * fx + (h11 - h10) * fz : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
                        worst = MathF.Max(worst, coarse - heights[j * CountX + i]);
                    }
                over[cj * (countX - 1) + ci] = worst;
            }
        // A vertex goes down by the worst of the cells round it, so every cell ends up under the fine surface.
        var result = new Vector3[countX * countZ];
        for (int j = 0; j < countZ; j++)
            for (int i = 0; i < countX; i++)
            {
                float drop = 0f;
                for (int cj = Math.Max(0, j - 1); cj <= Math.Min(countZ - 2, j); cj++)
                    for (int ci = Math.Max(0, i - 1); ci <= Math.Min(countX - 2, i); ci++)
                        drop = MathF.Max(drop, over[cj * (countX - 1) + ci]);
                result[j * countX + i] = new Vector3(xs[i] * CellSize, heights[zs[j] * CountX + xs[i]] - drop, zs[j] * CellSize);
            }
        return result;
    }

    /// <summary>The triangles of a vertex grid of the given size, cut as the field's own.</summary>
    public static int[] GridTriangles(int countX, int countZ)
    {
        var triangles = new int[(countX - 1) * (countZ - 1) * 6];
        int t = 0;
        for (int j = 0; j < countZ - 1; j++)
            for (int i = 0; i < countX - 1; i++)
            {
                int a = j * countX + i, b = a + 1, c = a + countX, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
            }
        return triangles;
    }

    private void EnsureNormals()
    {
        if (normalsValid) return;
        for (int j = 0; j < CountZ; j++)
            for (int i = 0; i < CountX; i++)
            {
                int il = Math.Max(i - 1, 0), ir = Math.Min(i + 1, CountX - 1);
                int jd = Math.Max(j - 1, 0), ju = Math.Min(j + 1, CountZ - 1);
                float dx = (heights[j * CountX + ir] - heights[j * CountX + il]) / ((ir - il) * CellSize);
                float dz = (heights[ju * CountX + i] - heights[jd * CountX + i]) / ((ju - jd) * CellSize);
                normals[j * CountX + i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
            }
        normalsValid = true;
    }

    private void Cell(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        float u = Math.Clamp(float.IsFinite(x) ? x / CellSize : 0f, 0f, CountX - 1);
        float v = Math.Clamp(float.IsFinite(z) ? z / CellSize : 0f, 0f, CountZ - 1);
        i = Math.Min((int)u, CountX - 2);
        j = Math.Min((int)v, CountZ - 2);
        fx = u - i;
        fz = v - j;
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)CountX || (uint)z >= (uint)CountZ) throw new ArgumentOutOfRangeException(nameof(x));
        return z * CountX + x;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
