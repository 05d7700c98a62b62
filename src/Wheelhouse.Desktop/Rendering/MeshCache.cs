using System.Numerics;
using EMesh = Wheelhouse.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, by mesh identity, re-uploaded when the mesh's version
/// moves and let go when unused for a while. Triangles are wound the other way round at
/// upload: our front faces are clockwise on screen, GL's are counter-clockwise. A mesh
/// over 65535 vertices (16-bit indices) is split into parts.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxVertices = 65535;
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public RMesh[] Parts = Array.Empty<RMesh>();
        public int LastUsedFrame;
    }

    private readonly Dictionary<EMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public int Count => entries.Count;

    /// <summary>Meshes uploaded so far (a new version counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded parts of a mesh (empty for a mesh with nothing to draw).</summary>
    public RMesh[] Get(EMesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            // A mesh changed in play (lamps, marks) that still fits one part keeps its parts array.
            if (e.Parts.Length == 1 && OnePart(mesh))
            {
                Raylib.UnloadMesh(e.Parts[0]);
                e.Parts[0] = UploadPart(mesh, Normals(mesh), null, mesh.Triangles);
            }
            else
            {
                Unload(e);
                e.Parts = Upload(mesh);
            }
            e.Version = mesh.Version;
            Uploads++;
        }
        e.LastUsedFrame = frame;
        return e.Parts;
    }

    /// <summary>Lets go of meshes no camera has drawn for a while (a scene change leaves many).</summary>
    public void Evict(int frame)
    {
        // Removing while walking the table is allowed and needs no list of the stale ones.
        foreach (var kv in entries)
        {
            if (frame - kv.Value.LastUsedFrame <= EvictAfterFrames) continue;
            Unload(kv.Value);
            entries.Remove(kv.Key);
        }
    }

    private static RMesh[] Upload(EMesh mesh)
    {
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        if (v.Length == 0 || tri.Length < 3) return Array.Empty<RMesh>();
        var normals = Normals(mesh);
        if (OnePart(mesh)) return new[] { UploadPart(mesh, normals, null, tri) };

        // Too many vertices for 16-bit indices: gather triangles into parts with their own vertices.
        var parts = new List<RMesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var partTris = new List<int>();
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            if (remap.Count + 3 > MaxVertices)
            {
                parts.Add(UploadPart(mesh, normals, order.ToArray(), partTris.ToArray()));
                remap.Clear(); order.Clear(); partTris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tri[t + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = order.Count;
                    remap[src] = dst;
                    order.Add(src);
                }
                partTris.Add(dst);
            }
        }
        if (partTris.Count > 0) parts.Add(UploadPart(mesh, normals, order.ToArray(), partTris.ToArray()));
        return parts.ToArray();
    }

    /// <summary>Uploads the vertices listed in <paramref name="vertexOrder"/> (all when null).</summary>
    private static RMesh UploadPart(EMesh mesh, Vector3[] normals, int[]? vertexOrder, int[] tri)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uv;
        var col = mesh.Colors;
        int count = vertexOrder?.Length ?? v.Length;
        var rm = new RMesh(count, tri.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        bool hasColors = col.Length == v.Length;
        if (hasColors) rm.AllocColors();
        // Baked lamp light rides in the tangent attribute, which the surface shader reads as light.
        var baked = mesh.VertexLight;
        bool hasBaked = baked.Length == v.Length;
        if (hasBaked) rm.AllocTangents();
        rm.AllocIndices();
        var pos = rm.VerticesAs<Vector3>();
        var nor = rm.NormalsAs<Vector3>();
        var tex = rm.TexCoordsAs<Vector2>();
        var cs = hasColors ? rm.ColorsAs<byte>() : default;
        var ts = hasBaked ? rm.TangentsAs<Vector4>() : default;
        for (int i = 0; i < count; i++)
        {
            int s = vertexOrder is null ? i : vertexOrder[i];
            pos[i] = v[s];
            nor[i] = normals[s];
            tex[i] = uv.Length == v.Length ? uv[s] : Vector2.Zero;
            if (hasColors)
            {
                var c = col[s];
                cs[i * 4] = c.R; cs[i * 4 + 1] = c.G; cs[i * 4 + 2] = c.B; cs[i * 4 + 3] = c.A;
            }
            if (hasBaked) ts[i] = new Vector4(baked[s], 0f);
        }
        var idx = rm.IndicesAs<ushort>();
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            idx[t] = (ushort)tri[t];
            idx[t + 1] = (ushort)tri[t + 2];
            idx[t + 2] = (ushort)tri[t + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        // The GPU has it now; the CPU copies would only take memory. The indices stay:
        // raylib draws indexed only while the mesh still points at them.
        FreeCpu(ref rm);
        return rm;
    }

    private static void FreeCpu(ref RMesh rm)
    {
        if (rm.Vertices != null) { Raylib.MemFree(rm.Vertices); rm.Vertices = null; }
        if (rm.Normals != null) { Raylib.MemFree(rm.Normals); rm.Normals = null; }
        if (rm.TexCoords != null) { Raylib.MemFree(rm.TexCoords); rm.TexCoords = null; }
        if (rm.Colors != null) { Raylib.MemFree(rm.Colors); rm.Colors = null; }
        if (rm.Tangents != null) { Raylib.MemFree(rm.Tangents); rm.Tangents = null; }
    }

    private static bool OnePart(EMesh mesh) => mesh.Vertices.Length is > 0 and <= MaxVertices && mesh.Triangles.Length >= 3;

    private static Vector3[] Normals(EMesh mesh)
        => mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : SmoothNormals(mesh.Vertices, mesh.Triangles);

    private static Vector3[] SmoothNormals(Vector3[] v, int[] tri)
    {
        var n = new Vector3[v.Length];
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            var f = EMesh.FaceNormal(v[tri[t]], v[tri[t + 1]], v[tri[t + 2]]);
            n[tri[t]] += f; n[tri[t + 1]] += f; n[tri[t + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static void Unload(Entry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        e.Parts = Array.Empty<RMesh>();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}
