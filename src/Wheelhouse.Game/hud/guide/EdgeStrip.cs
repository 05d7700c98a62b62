using System.Numerics;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>
/// The band the guide's out-of-view icons stand on: one strip up the screen's left side, across
/// its top and down its right side (the bottom belongs to the car, the dashboard and the pads).
/// Each icon asks for a place along the strip; they are laid in the order of those places and
/// pushed apart just enough not to cover each other, so the order does not flicker while the
/// places move. When too many crowd one stretch, the least wanted ones give way.
/// </summary>
public sealed class EdgeStrip
{
    /// <summary>Space between neighbouring icons, canvas units.</summary>
    public const float Gap = 4f;

    private readonly float[] want, size, rank, at;
    private readonly bool[] kept;
    private readonly int[] order;
    private int count, keptCount;
    private float left, right, bottom, top, corner, column, row;

    public EdgeStrip(int capacity)
    {
        want = new float[capacity];
        size = new float[capacity];
        rank = new float[capacity];
        at = new float[capacity];
        kept = new bool[capacity];
        order = new int[capacity];
    }

    public int Count => count;

    /// <summary>Length of the whole strip, canvas units.</summary>
    public float Length => 2f * column + row;

    /// <summary>
    /// Starts a frame's strip: icon centres on x = left and x = right from y = bottom up, and on
    /// y = top between them. The corners stay empty (<paramref name="cornerSpace"/> each way, at
    /// least the largest icon and a gap), so an icon at the top of a side never covers one at the end of the top.
    /// </summary>
    public void Begin(float left, float right, float bottom, float top, float cornerSpace)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        corner = cornerSpace;
        column = MathF.Max(0f, top - cornerSpace - bottom);
        row = MathF.Max(0f, right - left - 2f * cornerSpace);
        count = 0;
        keptCount = 0;
    }

    /// <summary>A place on a side, by the height of its centre (clamped to the side).</summary>
    public float OnSide(bool rightSide, float y)
    {
        float up = Math.Clamp(y - bottom, 0f, column);
        return rightSide ? Length - up : up;
    }

    /// <summary>A place on the top, by the x of its centre (clamped to the top).</summary>
    public float OnTop(float x) => column + Math.Clamp(x - left - corner, 0f, row);

    /// <summary>The highest a side's icon stands, and the lowest.</summary>
    public float SideTop => bottom + column;

    public float SideBottom => bottom;

    /// <summary>The x of the right side's icons (the left's is its opposite when the band is centred), and the y of the top's.</summary>
    public float SideRight => right;

    public float Top => top;

    /// <summary>Adds an icon of this size wanting this place; lower <paramref name="rank"/> is wanted more. Returns its number.</summary>
    public int Add(float place, float iconSize, float rank)
    {
        if (count >= want.Length) return -1;
        want[count] = place;
        size[count] = iconSize;
        this.rank[count] = rank;
        kept[count] = false;
        return count++;
    }

    /// <summary>Lays the icons out; an icon pushed further than <paramref name="maxShift"/> from its place makes the least wanted of its crowd give way.</summary>
    public void Solve(float maxShift)
    {
        // As many as the strip holds, the most wanted first.
        for (int i = 0; i < count; i++) order[i] = i;
        SortBy(rank, count);
        float used = 0f, length = Length;
        keptCount = 0;
        for (int k = 0; k < count; k++)
        {
            int i = order[k];
            float need = size[i] + Gap;
            if (used + size[i] > length + 1e-3f) continue;
            kept[i] = true;
            used += need;
        }
        for (int guard = 0; guard <= count; guard++)
        {
            keptCount = 0;
            for (int i = 0; i < count; i++) if (kept[i]) order[keptCount++] = i;
            SortBy(want, keptCount);
            Spread(length);
            if (!DropOneOfWorstCrowd(maxShift)) return;
        }
    }

    public bool Kept(int i) => kept[i];

    /// <summary>Where icon <paramref name="i"/>'s centre stands, in the canvas units <see cref="Begin"/> was given.</summary>
    public Vector2 Position(int i)
    {
        float t = at[i];
        if (t <= column) return new Vector2(left, bottom + t);
        if (t <= column + row) return new Vector2(left + corner + (t - column), top);
        return new Vector2(right, bottom + (Length - t));
    }

    private float Spacing(int a, int b) => (size[a] + size[b]) * 0.5f + Gap;

    /// <summary>Forward then back along the strip: each icon at its place or just clear of its neighbour.</summary>
    private void Spread(float length)
    {
        for (int k = 0; k < keptCount; k++)
        {
            int i = order[k];
            at[i] = k == 0 ? MathF.Max(want[i], 0f) : MathF.Max(want[i], at[order[k - 1]] + Spacing(order[k - 1], i));
        }
        for (int k = keptCount - 1; k >= 0; k--)
        {
            int i = order[k];
            at[i] = k == keptCount - 1 ? MathF.Min(at[i], length) : MathF.Min(at[i], at[order[k + 1]] - Spacing(i, order[k + 1]));
        }
    }

    /// <summary>Finds the icon pushed furthest; past the limit, the least wanted icon of the run touching it goes. False when none is that far.</summary>
    private bool DropOneOfWorstCrowd(float maxShift)
    {
        int worst = -1;
        float worstShift = maxShift;
        for (int k = 0; k < keptCount; k++)
        {
            float shift = MathF.Abs(at[order[k]] - want[order[k]]);
            if (shift > worstShift) { worstShift = shift; worst = k; }
        }
        if (worst < 0) return false;
        int from = worst, to = worst;
        while (from > 0 && Touching(order[from - 1], order[from])) from--;
        while (to < keptCount - 1 && Touching(order[to], order[to + 1])) to++;
        int drop = order[from];
        for (int k = from + 1; k <= to; k++) if (rank[order[k]] > rank[drop]) drop = order[k];
        kept[drop] = false;
        return true;
    }

    private bool Touching(int a, int b) => at[b] - at[a] <= Spacing(a, b) + 1e-3f;

    /// <summary>Insertion sort of the first <paramref name="n"/> of <see cref="order"/> by a key, ties by number (so equal keys keep their order).</summary>
    private void SortBy(float[] key, int n)
    {
        for (int k = 1; k < n; k++)
        {
            int i = order[k];
            int j = k - 1;
            while (j >= 0 && (key[order[j]] > key[i] || (key[order[j]] == key[i] && order[j] > i)))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = i;
        }
    }
}
