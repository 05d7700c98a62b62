using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// The lamps a camera may use this frame, as the surface shader takes them, and the choice of
/// the strongest few at a drawn object. Ranking by the light that reaches the object's nearest
/// point (not by distance to the camera) keeps a street of many lamps steady as the camera moves:
/// an object only loses its weakest lamp, and only when a stronger one reaches it.
/// </summary>
internal sealed class LampSet
{
    private Vector4[] position = new Vector4[16];
    private Vector4[] color = new Vector4[16];
    private Vector4[] direction = new Vector4[16];
    private float[] strength = new float[16];
    private readonly int[] picked = new int[LitShader.MaxLights];
    private readonly float[] score = new float[LitShader.MaxLights];

    public int Count { get; private set; }

    /// <summary>xyz the place, w the range (infinity for a directional light).</summary>
    public ReadOnlySpan<Vector4> Position => position.AsSpan(0, Count);

    /// <summary>rgb the colour times intensity, w the kind (0 point, 1 spot, 2 directional).</summary>
    public ReadOnlySpan<Vector4> Color => color.AsSpan(0, Count);

    /// <summary>xyz where it shines, w the cosine of a spot's half angle.</summary>
    public ReadOnlySpan<Vector4> Direction => direction.AsSpan(0, Count);

    /// <summary>Indices of the last pick, strongest first.</summary>
    public ReadOnlySpan<int> Picked => picked;

    public void Clear() => Count = 0;

    public void Add(Light l)
    {
        if (Count == position.Length)
        {
            int size = Count * 2;
            Array.Resize(ref position, size);
            Array.Resize(ref color, size);
            Array.Resize(ref direction, size);
            Array.Resize(ref strength, size);
        }
        bool directional = l.Type == LightType.Directional;
        position[Count] = new Vector4(l.Transform.Position, directional ? float.PositiveInfinity : l.Range);
        var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        color[Count] = new Vector4(c, directional ? 2f : l.Type == LightType.Spot ? 1f : 0f);
        direction[Count] = new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * Mathf.Deg2Rad));
        strength[Count] = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        Count++;
    }

    /// <summary>Whether any lamp reaches a sphere.</summary>
    public bool Reach(Vector3 center, float radius)
    {
        for (int i = 0; i < Count; i++)
            if (float.IsPositiveInfinity(position[i].W) || Reaches(position[i], center, radius, out _)) return true;
        return false;
    }

    // Whether a lamp of limited range reaches a sphere; d2 the squared distance between their centres.
    private static bool Reaches(Vector4 p, Vector3 center, float radius, out float d2)
    {
        float reach = p.W + radius;
        d2 = Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), center);
        return d2 < reach * reach;
    }

    /// <summary>Picks up to <paramref name="limit"/> (at most <see cref="LitShader.MaxLights"/>) lamps that reach a sphere, strongest first; returns how many.</summary>
    public int PickStrongest(Vector3 center, float radius, int limit = int.MaxValue)
    {
        int n = 0, max = Math.Clamp(limit, 0, picked.Length);
        if (max == 0) return 0;
        for (int i = 0; i < Count; i++)
        {
            var p = position[i];
            float s;
            if (float.IsPositiveInfinity(p.W)) s = float.MaxValue;
            else
            {
                if (!Reaches(p, center, radius, out float d2)) continue;
                float gap = MathF.Max(0f, MathF.Sqrt(d2) - radius);
                float att = 1f - gap * gap / (p.W * p.W);
                s = strength[i] * att * att;
            }
            int at;
            if (n < max) at = n++;
            else if (s > score[max - 1]) at = max - 1;
            else continue;
            while (at > 0 && score[at - 1] < s)
            {
                picked[at] = picked[at - 1];
                score[at] = score[at - 1];
                at--;
            }
            picked[at] = i;
            score[at] = s;
        }
        return n;
    }
}
