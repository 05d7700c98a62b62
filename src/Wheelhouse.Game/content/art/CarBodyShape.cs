using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// One cross-section of the car's shell at a station along its length: a rounded box from
/// <see cref="Bottom"/> to <see cref="Top"/>, <see cref="HalfWidth"/> at the flanks and narrower by
/// <see cref="Tuck"/> at the top, its upper edges rounded by <see cref="TopRadius"/>, its lower by
/// <see cref="BottomRadius"/>, the middle of the top raised by <see cref="Crown"/>.
/// </summary>
internal readonly record struct BodySection(float Z, float Bottom, float Top, float HalfWidth, float Tuck, float TopRadius, float BottomRadius, float Crown)
{
    /// <summary>Points per rounded edge; a ring has four edges and the two middle points.</summary>
    public const int Arc = 4;
    public const int RingSize = 4 * (Arc + 1) + 2;

    /// <summary>Where each ring point lies round the section: on the top (roof, bonnet), a rounded upper edge, a flank, or underneath.</summary>
    public enum Place { Under, LowerEdge, Flank, UpperEdge, Top }

    /// <summary>The ring from the bottom middle round the right flank, over the top and down the left.</summary>
    public void Ring(Span<Vector3> ring, Span<Place> places)
    {
        float h = MathF.Max(Top - Bottom, 0.002f);
        float rt = MathF.Min(TopRadius, h * 0.45f), rb = MathF.Min(BottomRadius, h * 0.3f);
        float wTop = HalfWidth - Tuck;
        int k = 0;
        Put(ring, places, ref k, new Vector3(0f, Bottom, Z), Place.Under);
        for (int i = 0; i <= Arc; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / Arc;
            var c = new Vector2(HalfWidth - rb, Bottom + rb);
            Put(ring, places, ref k, new Vector3(c.X + MathF.Cos(a) * rb, c.Y + MathF.Sin(a) * rb, Z), i == Arc ? Place.Flank : Place.LowerEdge);
        }
        for (int i = 0; i <= Arc; i++)
        {
            float a = MathF.PI / 2f * i / Arc;
            var c = new Vector2(wTop - rt, Top - rt);
            Put(ring, places, ref k, new Vector3(c.X + MathF.Cos(a) * rt, c.Y + MathF.Sin(a) * rt, Z), i == 0 ? Place.Flank : i == Arc ? Place.Top : Place.UpperEdge);
        }
        Put(ring, places, ref k, new Vector3(0f, Top + Crown, Z), Place.Top);
        for (int i = 0; i <= Arc; i++)
        {
            float a = MathF.PI / 2f + MathF.PI / 2f * i / Arc;
            var c = new Vector2(-(wTop - rt), Top - rt);
            Put(ring, places, ref k, new Vector3(c.X + MathF.Cos(a) * rt, c.Y + MathF.Sin(a) * rt, Z), i == 0 ? Place.Top : i == Arc ? Place.Flank : Place.UpperEdge);
        }
        for (int i = 0; i <= Arc; i++)
        {
            float a = MathF.PI + MathF.PI / 2f * i / Arc;
            var c = new Vector2(-(HalfWidth - rb), Bottom + rb);
            Put(ring, places, ref k, new Vector3(c.X + MathF.Cos(a) * rb, c.Y + MathF.Sin(a) * rb, Z), i == 0 ? Place.Flank : Place.LowerEdge);
        }
    }

    private static void Put(Span<Vector3> ring, Span<Place> places, ref int k, Vector3 p, Place place)
    {
        ring[k] = p;
        places[k] = place;
        k++;
    }
}

/// <summary>
/// The car's shell as a surface through cross-sections (<see cref="BodySection"/>), smooth
/// across its rounded edges; which builder each patch goes to is the caller's choice, so one
/// shell can be paint in some places and glass in others.
/// </summary>
internal static class CarBodyShape
{
    /// <summary>Where a patch of the shell goes: a builder, or null to leave a hole.</summary>
    public delegate MeshBuilder? PatchTarget(float z, BodySection.Place place, float x, float y);

    /// <summary>
    /// The shell through <paramref name="sections"/> (in order along the car), each quad handed to
    /// the builder <paramref name="target"/> names for its middle. Texture coordinates run along
    /// the car (u, metres over <paramref name="uvScale"/>) and round it (v). Patches that
    /// <paramref name="twoSided"/> names get an inside face too (a roof seen from the seat).
    /// Ends closed by <paramref name="capEnds"/> get a flat cap.
    /// </summary>
    public static void Shell(IReadOnlyList<BodySection> sections, PatchTarget target, float uvScale = 1f,
        Func<MeshBuilder, bool>? twoSided = null, MeshBuilder? capEnds = null)
    {
        int n = sections.Count, m = BodySection.RingSize;
        var rings = new Vector3[n, m];
        var places = new BodySection.Place[m];
        Span<Vector3> ring = stackalloc Vector3[m];
        Span<BodySection.Place> ps = stackalloc BodySection.Place[m];
        for (int i = 0; i < n; i++)
        {
            sections[i].Ring(ring, ps);
            for (int j = 0; j < m; j++) rings[i, j] = ring[j];
            if (i == 0) ps.CopyTo(places);
        }
        // Smooth normals from the neighbours along the ring and along the car.
        var normals = new Vector3[n, m];
        var arc = new float[n, m];
        for (int i = 0; i < n; i++)
        {
            var centre = new Vector3(0f, (sections[i].Bottom + sections[i].Top) * 0.5f, sections[i].Z);
            float run = 0f;
            for (int j = 0; j < m; j++)
            {
                var around = rings[i, (j + 1) % m] - rings[i, (j + m - 1) % m];
                var along = rings[Math.Min(i + 1, n - 1), j] - rings[Math.Max(i - 1, 0), j];
                var nrm = Vector3.Cross(around, along);
                if (nrm.LengthSquared() < 1e-14f) nrm = rings[i, j] - centre;
                if (Vector3.Dot(nrm, rings[i, j] - centre) < 0f) nrm = -nrm;
                normals[i, j] = nrm.LengthSquared() > 1e-14f ? Vector3.Normalize(nrm) : Vector3.UnitY;
                if (j > 0) run += Vector3.Distance(rings[i, j], rings[i, j - 1]);
                arc[i, j] = run;
            }
        }
        for (int i = 0; i + 1 < n; i++)
            for (int j = 0; j < m; j++)
            {
                int jn = (j + 1) % m;
                var mid = (rings[i, j] + rings[i, jn] + rings[i + 1, j] + rings[i + 1, jn]) * 0.25f;
                var place = Middle(places[j], places[jn]);
                var b = target(mid.Z, place, mid.X, mid.Y);
                if (b is null) continue;
                float v0 = arc[i, j], v1 = jn == 0 ? arc[i, j] + Vector3.Distance(rings[i, j], rings[i, 0]) : arc[i, jn];
                var outward = normals[i, j] + normals[i, jn] + normals[i + 1, j] + normals[i + 1, jn];
                Quad(b, rings[i, j], rings[i, jn], rings[i + 1, jn], rings[i + 1, j],
                    normals[i, j], normals[i, jn], normals[i + 1, jn], normals[i + 1, j],
                    new Vector2(rings[i, j].Z, v0) / uvScale, new Vector2(rings[i, jn].Z, v1) / uvScale,
                    new Vector2(rings[i + 1, jn].Z, v1) / uvScale, new Vector2(rings[i + 1, j].Z, v0) / uvScale, outward);
                if (twoSided?.Invoke(b) == true)
                    Quad(b, rings[i, j], rings[i, jn], rings[i + 1, jn], rings[i + 1, j],
                        -normals[i, j], -normals[i, jn], -normals[i + 1, jn], -normals[i + 1, j],
                        default, default, default, default, -outward);
            }
        if (capEnds is null) return;
        var cap = new Vector3[m];
        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : n - 1;
            for (int j = 0; j < m; j++) cap[j] = rings[i, j];
            capEnds.Polygon(cap, end == 0 ? -Vector3.UnitZ : Vector3.UnitZ);
        }
    }

    /// <summary>The place of the patch between two neighbouring ring points: the rounder of the two.</summary>
    private static BodySection.Place Middle(BodySection.Place a, BodySection.Place b) => (BodySection.Place)Math.Max((int)a, (int)b) switch
    {
        BodySection.Place.Top when a != b => BodySection.Place.UpperEdge,
        var p => p,
    };

    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Vector3 outward)
    {
        int a = b.AddVertex(p0, n0, t0);
        int c1 = b.AddVertex(p1, n1, t1);
        int c2 = b.AddVertex(p2, n2, t2);
        int c3 = b.AddVertex(p3, n3, t3);
        b.AddQuadFacing(a, c1, c2, c3, outward);
    }
}
