using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Shares a body's mass among its wheels so that the shares balance about the centre of
/// mass: the shares closest to an even split whose moments about the centre of mass cancel
/// in the body's ground plane (negative shares are cut to 0 and the rest rescaled).
/// </summary>
internal static class SprungMassSolver
{
    [ThreadStatic] private static List<WheelCollider>? scratchWheels;
    [ThreadStatic] private static List<Collider>? scratchColliders;
    [ThreadStatic] private static float[]? scratchShares;

    /// <summary>Works out the share of this wheel (and its siblings) from the scene as it is now.</summary>
    public static void Refresh(WheelCollider wheel)
    {
        var rb = wheel.AttachedRigidbody;
        if (rb is null || !wheel.Enabled || !ActiveUnder(wheel.Transform, rb.Transform))
        {
            wheel.sprungMass = 0f;
            wheel.sprungMassKnown = true;
            return;
        }
        var wheels = scratchWheels ??= new List<WheelCollider>();
        wheels.Clear();
        // Objects being switched on are seen as on: a parent wakes before its children do.
        var all = rb.GameObject.GetComponentsInChildren<WheelCollider>(true);
        foreach (var w in all)
            if (w.Enabled && ActiveUnder(w.Transform, rb.Transform) && ReferenceEquals(w.AttachedRigidbody, rb)) wheels.Add(w);
        Vector3 com;
        if (rb.CenterOfMassSet) com = rb.Transform.TransformPoint(rb.ExplicitCenterOfMass);
        // Between frames the wheels may be drawn smoothed: measure them against the drawn body.
        else if (rb.body is not null && !rb.dirtyQueued && !rb.ShowsBlendedPose) com = rb.body.Position.ToV();
        else if (rb.body is not null && !rb.dirtyQueued) com = rb.Transform.TransformPoint(rb.effectiveCenterOfMass);
        else
        {
            var colliders = scratchColliders ??= new List<Collider>();
            colliders.Clear();
            foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
                if (c.HasShapes && !c.IsTrigger && c.Enabled && ActiveUnder(c.Transform, rb.Transform) && ReferenceEquals(c.AttachedRigidbody, rb)) colliders.Add(c);
            com = rb.Transform.TransformPoint(PhysicsWorld.LocalCenterOfMass(rb, colliders));
        }
        Solve(rb, com, wheels);
        if (!wheels.Contains(wheel)) { wheel.sprungMass = 0f; wheel.sprungMassKnown = true; }
        wheels.Clear();
    }

    private static bool ActiveUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (!x.GameObject.ActiveSelf) return false;
            if (ReferenceEquals(x, root)) return true;
        }
        return true;
    }

    public static void Invalidate(WheelCollider wheel)
    {
        wheel.sprungMassKnown = false;
        var rb = wheel.attached ?? (wheel.GameObject.GetComponentInParent<Rigidbody>());
        if (rb is not null) InvalidateBody(rb);
    }

    public static void InvalidateBody(Rigidbody rb)
    {
        foreach (var w in rb.wheels) w.sprungMassKnown = false;
    }

    /// <summary>Sets the sprung mass of every wheel in the list (all on <paramref name="rb"/>).</summary>
    public static void Solve(Rigidbody rb, Vector3 worldCenterOfMass, List<WheelCollider> wheels)
    {
        int n = wheels.Count;
        if (n == 0) return;
        float mass = rb.Mass;
        if (n == 1) { wheels[0].sprungMass = mass; wheels[0].sprungMassKnown = true; return; }
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        if (scratchShares is null || scratchShares.Length < n) scratchShares = new float[Math.Max(8, n)];
        var w = scratchShares;

        // Positions in the body's ground plane, relative to the centre of mass.
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(wheels[i].Transform.TransformPoint(wheels[i].Center) - worldCenterOfMass, inv);
            sx += p.X; sz += p.Z; sxx += p.X * p.X; sxz += p.X * p.Z; szz += p.Z * p.Z;
        }
        // Shares w_i = a + b x_i + c z_i with sum w = M, sum w x = 0, sum w z = 0.
        double det = Det3(n, sx, sz, sx, sxx, sxz, sz, sxz, szz);
        double a, b, c;
        if (Math.Abs(det) > 1e-9 * Math.Max(1.0, sxx * szz))
        {
            a = mass * Det3(1, sx, sz, 0, sxx, sxz, 0, sxz, szz) / det;
            b = mass * Det3(n, 1, sz, sx, 0, sxz, sz, 0, szz) / det;
            c = mass * Det3(n, sx, 1, sx, sxx, 0, sz, sxz, 0) / det;
        }
        else
        {
            // Wheels on one line: balance along the line only.
            bool alongX = sxx >= szz;
            double s = alongX ? sx : sz, ss = alongX ? sxx : szz;
            double d2 = n * ss - s * s;
            if (Math.Abs(d2) > 1e-9) { a = mass * ss / d2; double k = -mass * s / d2; b = alongX ? k : 0; c = alongX ? 0 : k; }
            else { a = mass / n; b = 0; c = 0; }
        }
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(wheels[i].Transform.TransformPoint(wheels[i].Center) - worldCenterOfMass, inv);
            w[i] = MathF.Max(0f, (float)(a + b * p.X + c * p.Z));
            total += w[i];
        }
        for (int i = 0; i < n; i++)
        {
            wheels[i].sprungMass = total > 1e-6f ? w[i] * mass / total : mass / n;
            wheels[i].sprungMassKnown = true;
        }
    }

    private static double Det3(double a, double b, double c, double d, double e, double f, double g, double h, double i)
        => a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);
}
