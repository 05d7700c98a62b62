using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Where a car that is reset goes: on open, fairly level ground within a few metres of where it
/// was (towards the nearest road first, so a car wedged against a kerbside post comes free),
/// facing along that road the way nearer its own heading, or along its own heading where there
/// is no road near. Ray casts only, past the car's own colliders.
/// </summary>
internal static class ResetPlace
{
    /// <summary>A road farther than this does not set the heading, metres.</summary>
    public const float RoadReach = 25f;

    /// <summary>Free room a reset car needs round its centre: half its length and half its width, metres.</summary>
    public const float HalfLength = 2.4f;
    public const float HalfWidth = 1.1f;

    private static readonly float[] Rings = { 0f, 2f, 3.5f, 5f };

    public static (Vector3 Ground, float Yaw) Find(Rigidbody? self, Vector3 at, Vector3 forward, Vector3 up, IRoadGuide? roads)
    {
        // The heading on the ground: the nose's direction, or the roof's when the car stands on its nose or tail.
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 0.01f) flat = new Vector3(-up.X * MathF.Sign(forward.Y), 0f, -up.Z * MathF.Sign(forward.Y));
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);

        var towards = Vector3.Zero;
        if (roads is not null && roads.NearestRoad(at, out var point, out var dir))
        {
            var d = new Vector3(dir.X, 0f, dir.Z);
            var off = new Vector3(point.X - at.X, 0f, point.Z - at.Z);
            if (d.LengthSquared() > 1e-6f && off.Length() < RoadReach)
            {
                d = Vector3.Normalize(d);
                flat = Vector3.Dot(d, flat) >= 0f ? d : -d;
                if (off.LengthSquared() > 0.01f) towards = Vector3.Normalize(off);
            }
        }
        float yaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        var side = new Vector3(flat.Z, 0f, -flat.X);

        foreach (float r in Rings)
        {
            int count = r == 0f ? 1 : 8;
            for (int k = 0; k < count; k++)
            {
                // The road's side first, then round the circle.
                var way = towards != Vector3.Zero && k == 0 ? towards : Rotate(side, k * 45f);
                var c = at + way * r;
                if (Open(self, c, at.Y, flat, side, out var ground)) return (ground, yaw);
            }
        }
        return (Ground(self, at, at.Y, out var g) ? g : at, yaw);
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(v.X * c + v.Z * s, 0f, -v.X * s + v.Z * c);
    }

    private static bool Ground(Rigidbody? self, Vector3 c, float nearY, out Vector3 ground)
    {
        ground = default;
        if (!Physics.RaycastIgnoring(self, new Vector3(c.X, nearY + 3f, c.Z), -Vector3.UnitY, out var hit, 8f)) return false;
        ground = hit.Point;
        // Level enough to stand on, and not the top of a wall or a roof.
        return hit.Normal.Y > 0.85f && hit.Point.Y < nearY + 1.5f;
    }

    private static bool Open(Rigidbody? self, Vector3 c, float nearY, Vector3 forward, Vector3 side, out Vector3 ground)
    {
        if (!Ground(self, c, nearY, out ground)) return false;
        var centre = ground + new Vector3(0f, 0.7f, 0f);
        // Nothing within the car's footprint at body height, in eight directions.
        for (int k = 0; k < 8; k++)
        {
            var dir = Rotate(forward, k * 45f);
            float along = MathF.Abs(Vector3.Dot(dir, forward)), across = MathF.Abs(Vector3.Dot(dir, side));
            float reach = along > across ? HalfLength / MathF.Max(along, 0.7f) : HalfWidth / MathF.Max(across, 0.7f) + 0.3f;
            if (Physics.RaycastIgnoring(self, centre, dir, out _, reach)) return false;
        }
        return true;
    }
}
