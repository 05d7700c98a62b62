using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Scenes.Offroad;

/// <summary>
/// The off-road ground as numbers: rolling hills round a long valley, a dry river bed, a
/// shallow lake ringed by mud flats, a level farm yard, and a dirt track loop cut into the
/// slopes so it climbs and dips gently. Past the fence the ground rises into a wall of steep
/// hills. Every height, colour and grip comes from here, so the drawn ground, the collider and
/// the placement of props agree.
/// </summary>
internal sealed class OffroadTerrain
{
    public const float Half = 230f;
    public const float Cell = 4f;
    /// <summary>The fence runs round this square; past it the hills climb steeply.</summary>
    public const float FenceHalf = 175f;
    public const float TrackWidth = 8f;
    public static readonly Vector3 Origin = new(-Half, 0f, -Half);
    public static readonly Vector2 LakeCentre = new(-115f, -55f);
    public const float LakeRadius = 34f;
    public const float MudRadius = 54f;
    public const float LakeLevel = -2.6f;
    public static readonly Vector2 FarmCentre = new(140f, 138f);
    public const float FarmRadius = 34f;
    public const float FarmLevel = 3.5f;
    public static readonly Vector2 CampCentre = new(-105f, 110f);

    public enum Ground : byte { Grass, Dirt, Sand, Mud, Rock }

    private static readonly Vector2[] TrackControl =
    {
        new(-40f, -150f), new(10f, -128f), new(70f, -146f), new(128f, -118f), new(150f, -60f),
        new(118f, -8f), new(142f, 48f), new(128f, 82f), new(70f, 142f), new(8f, 118f),
        new(-52f, 146f), new(-128f, 136f), new(-150f, 70f), new(-124f, 12f), new(-62f, -4f),
        new(-26f, -52f), new(-78f, -100f), new(-84f, -138f),
    };

    private static readonly Lazy<OffroadTerrain> shared = new(() => new OffroadTerrain());

    /// <summary>Built once per process; the field and the track only ever get read.</summary>
    public static OffroadTerrain Shared => shared.Value;

    private readonly float[] trackHeights;
    private float[] vertexTrackDistance = Array.Empty<float>();
    private float[] vertexTrackHeight = Array.Empty<float>();
    private const float StampReach = 30f;

    private OffroadTerrain()
    {
        Track = SampleLoop(TrackControl, 2f);
        // The track's own height: the ground along it, averaged over 40 m so the grades are gentle.
        var raw = new float[Track.Length];
        for (int i = 0; i < raw.Length; i++) raw[i] = Natural(Track[i].X, Track[i].Y);
        trackHeights = new float[raw.Length];
        const int span = 10;
        for (int i = 0; i < raw.Length; i++)
        {
            float sum = 0f;
            for (int k = -span; k <= span; k++) sum += raw[(i + k + raw.Length) % raw.Length];
            trackHeights[i] = sum / (2 * span + 1);
        }

        int count = (int)(2 * Half / Cell) + 1;
        Field = new HeightField(count, count, Cell);
        Kinds = new Ground[count * count];
        StampTrack(count);
        for (int j = 0; j < count; j++)
            for (int i = 0; i < count; i++)
            {
                float x = Origin.X + i * Cell, z = Origin.Z + j * Cell;
                float h = Natural(x, z);
                float d = vertexTrackDistance[j * count + i];
                float th = vertexTrackHeight[j * count + i];
                float t = d > StampReach ? 0f : 1f - Smooth((d - TrackWidth * 0.5f) / 9f);
                h += (th - 0.15f - h) * t;
                Field[i, j] = h;
            }
        for (int j = 0; j < count; j++)
            for (int i = 0; i < count; i++)
            {
                float x = Origin.X + i * Cell, z = Origin.Z + j * Cell;
                var kind = KindAt(x, z, Field.VertexNormal(i, j).Y, vertexTrackDistance[j * count + i]);
                Kinds[j * count + i] = kind;
                Field.SetGrip(i, j, GripOf(kind));
            }
    }

    /// <summary>Distance to the track and its height for every vertex near it; far ones keep a large distance.</summary>
    private void StampTrack(int count)
    {
        vertexTrackDistance = new float[count * count];
        vertexTrackHeight = new float[count * count];
        Array.Fill(vertexTrackDistance, float.MaxValue);
        int n = Track.Length;
        for (int s = 0; s < n; s++)
        {
            var a = Track[s];
            var b = Track[(s + 1) % n];
            var ab = b - a;
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            int i0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - StampReach - Origin.X) / Cell));
            int i1 = Math.Min(count - 1, (int)((MathF.Max(a.X, b.X) + StampReach - Origin.X) / Cell) + 1);
            int j0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - StampReach - Origin.Z) / Cell));
            int j1 = Math.Min(count - 1, (int)((MathF.Max(a.Y, b.Y) + StampReach - Origin.Z) / Cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector2(Origin.X + i * Cell, Origin.Z + j * Cell);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                    float d = Vector2.Distance(p, a + ab * t);
                    int k = j * count + i;
                    if (d >= vertexTrackDistance[k]) continue;
                    vertexTrackDistance[k] = d;
                    vertexTrackHeight[k] = trackHeights[s] + (trackHeights[(s + 1) % n] - trackHeights[s]) * t;
                }
        }
    }

    /// <summary>The ground in the terrain object's frame (the object stands at <see cref="Origin"/>).</summary>
    public HeightField Field { get; }

    /// <summary>What each vertex is made of, row by row.</summary>
    public Ground[] Kinds { get; }

    /// <summary>The centre line of the dirt track, every 2 m, a closed loop.</summary>
    public Vector2[] Track { get; }

    /// <summary>The ground height at a world (x, z): the triangulated surface the wheels meet.</summary>
    public float HeightAt(float x, float z) => Field.SurfaceHeight(x - Origin.X, z - Origin.Z);

    public Vector3 NormalAt(float x, float z) => Field.SampleNormal(x - Origin.X, z - Origin.Z);

    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, HeightAt(x, z) + lift, z);

    /// <summary>The direction of the track at sample <paramref name="i"/>.</summary>
    public Vector2 TrackDirection(int i)
    {
        int n = Track.Length;
        var d = Track[((i + 1) % n + n) % n] - Track[((i - 1) % n + n) % n];
        return Vector2.Normalize(d);
    }

    public float TrackHeight(int i) => trackHeights[((i % trackHeights.Length) + trackHeights.Length) % trackHeights.Length];

    public static float GripOf(Ground kind) => kind switch
    {
        Ground.Dirt => 0.85f,
        Ground.Grass => 0.75f,
        Ground.Sand => 0.62f,
        Ground.Mud => 0.48f,
        _ => 0.8f,
    };

    /// <summary>Distance to the track's centre line and the track's height at the nearest point.</summary>
    public float TrackDistance(float x, float z, out float height)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        height = 0f;
        int n = Track.Length;
        for (int i = 0; i < n; i++)
        {
            var a = Track[i];
            var b = Track[(i + 1) % n];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                height = trackHeights[i] + (trackHeights[(i + 1) % n] - trackHeights[i]) * t;
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>How far (x, z) is from the middle of the dry river bed, across it.</summary>
    public static float RiverDistance(float x, float z) => MathF.Abs(x - RiverX(z));

    public static float RiverX(float z) => 38f + 26f * MathF.Sin(z / 46f) + 8f * MathF.Sin(z / 13f + 1f);

    /// <summary>The land before the track is cut in.</summary>
    private static float Natural(float x, float z)
    {
        float h = 5.5f * MathF.Sin(x / 38f + 0.7f) * MathF.Cos(z / 44f - 0.4f)
                + 2.6f * MathF.Sin((x + 1.7f * z) / 29f)
                + 1.4f * MathF.Cos((2.1f * x - z) / 17f);
        h += 3f * (TexturePaint.ValueNoise(x / 30f + 50f, z / 30f + 50f, 9) - 0.5f);
        // The long valley from the south-west to the north-east.
        float across = (x - z * 0.35f + 20f) / 70f;
        h -= 6f * MathF.Exp(-across * across);
        // Dry river bed: a flat sandy floor with sloped banks.
        float r = RiverDistance(x, z);
        h -= 2.6f * (1f - Smooth((r - 5f) / 7f));
        // The lake: a shallow bowl under the water, mud flats round it, all level.
        float lake = Vector2.Distance(new Vector2(x, z), LakeCentre);
        float floor = LakeLevel - 0.55f * (1f - Smooth(lake / LakeRadius));
        float flat = LakeLevel + 0.25f + 0.6f * Smooth((lake - LakeRadius) / (MudRadius - LakeRadius));
        float lakeBlend = 1f - Smooth((lake - MudRadius) / 26f);
        h += ((lake < LakeRadius ? floor : flat) - h) * lakeBlend;
        // The farm sits on a level yard.
        float farm = Vector2.Distance(new Vector2(x, z), FarmCentre);
        h += (FarmLevel - h) * (1f - Smooth((farm - FarmRadius) / 20f));
        // A wall of hills past the fence.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - FenceHalf - 6f;
        if (edge > 0f) h += edge * 0.75f + edge * edge * 0.004f + 6f * TexturePaint.ValueNoise(x / 19f, z / 19f, 4) * Smooth(edge / 20f);
        return h;
    }

    private static Ground KindAt(float x, float z, float upness, float trackDistance)
    {
        if (upness < 0.72f) return Ground.Rock;
        float lake = Vector2.Distance(new Vector2(x, z), LakeCentre);
        if (lake < MudRadius) return Ground.Mud;
        if (trackDistance < TrackWidth * 0.5f + 1.5f) return Ground.Dirt;
        if (RiverDistance(x, z) < 7.5f) return Ground.Sand;
        if (Vector2.Distance(new Vector2(x, z), FarmCentre) < FarmRadius - 6f) return Ground.Dirt;
        return Ground.Grass;
    }

    /// <summary>The vertex colour the ground is painted with: grass in two greens, dirt, sand, mud, rock.</summary>
    public Color32 PaintAt(int i, int j)
    {
        float x = Origin.X + i * Cell, z = Origin.Z + j * Cell;
        float n = TexturePaint.ValueNoise(x / 11f, z / 11f, 21);
        var kind = Kinds[j * Field.CountX + i];
        Color32 c = kind switch
        {
            Ground.Dirt => Mix(new Color32(150, 112, 74, 255), new Color32(128, 94, 62, 255), n),
            Ground.Sand => Mix(new Color32(214, 190, 140, 255), new Color32(196, 170, 122, 255), n),
            Ground.Mud => Mix(new Color32(92, 72, 52, 255), new Color32(74, 58, 44, 255), n),
            Ground.Rock => Mix(new Color32(132, 124, 112, 255), new Color32(108, 102, 94, 255), n),
            _ => Mix(new Color32(104, 152, 70, 255), new Color32(150, 162, 78, 255), n * n),
        };
        // Dirt and sand fade into the grass at their edges rather than stopping on a line.
        if (kind == Ground.Grass)
        {
            float d = vertexTrackDistance[j * Field.CountX + i] - TrackWidth * 0.5f - 1.5f;
            if (d < 4f) c = Mix(new Color32(140, 118, 76, 255), c, Math.Clamp(d / 4f, 0f, 1f));
        }
        return c;
    }

    private static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A closed Catmull-Rom loop through the points, sampled every <paramref name="step"/> metres.</summary>
    private static Vector2[] SampleLoop(Vector2[] control, float step)
    {
        var dense = new List<Vector2>();
        int n = control.Length;
        for (int i = 0; i < n; i++)
        {
            var p0 = control[(i - 1 + n) % n];
            var p1 = control[i];
            var p2 = control[(i + 1) % n];
            var p3 = control[(i + 2) % n];
            for (int k = 0; k < 40; k++)
            {
                float t = k / 40f, t2 = t * t, t3 = t2 * t;
                dense.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        // Even spacing.
        var even = new List<Vector2> { dense[0] };
        float carry = 0f;
        for (int i = 1; i <= dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i % dense.Count];
            float len = Vector2.Distance(a, b);
            float at = step - carry;
            while (at <= len)
            {
                even.Add(Vector2.Lerp(a, b, at / len));
                at += step;
            }
            carry = len - (at - step);
        }
        if (Vector2.Distance(even[^1], even[0]) < step * 0.5f) even.RemoveAt(even.Count - 1);
        return even.ToArray();
    }
}
