/*
 * Checks height-field terrain as a surface for rays, wheels and rigid bodies, and the HeightField
 * arithmetic beneath it. Terrain fills a field from a height function and hangs it on a collider
 * shifted by Origin, so tests convert between field and world coordinates by that offset. Rays and
 * HeightAt are held against the fine field, while bodies may meet a coarser copy chosen by
 * ContactStride, which has to lie at or below it. Driving tests borrow their car from
 * WheelColliderTests and judge it by position, speed and lean.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class TerrainColliderTests
{
    /// <summary>
    /// Both grids in use, 101 samples 2 m apart and 51 samples 4 m apart, span 200 m, so this
    /// centres them on the world origin. Field (101, 101) is world (1, 1).
    /// </summary>
    private static readonly Vector3 Origin = new(-100f, 0f, -100f);

    /// <summary>
    /// The height function takes field coordinates in metres, not world ones. The count is of
    /// samples along a side, one more than the number of cells.
    /// </summary>
    private static TerrainCollider Terrain(Func<float, float, float> height, float cell = 2f, int count = 101)
    {
        var field = new HeightField(count, count, cell);
        field.Fill(height);
        var go = new GameObject("Terrain");
        go.Transform.Position = Origin;
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.Field = field;
        return terrain;
    }

    /// <summary>
    /// Stays within ±5 m, so a ray that starts 30 m up and reaches 60 m down always crosses it.
    /// </summary>
    private static float Waves(float x, float z) => 3f * MathF.Sin(x / 7f) + 2f * MathF.Cos(z / 9f);

    [Fact]
    public void RaysMeetTheTriangulatedSurfaceAndReportItsSmoothNormal()
    {
        using var s = new PhysicsScene();
        var terrain = Terrain(Waves);
        var field = terrain.Field!;
        // A fixed seed makes a failure repeatable.
        var rng = new System.Random(5);
        for (int k = 0; k < 60; k++)
        {
            // Picks points from 20 to 180 m on the 200 m field, well away from the border.
            var local = new Vector3(20f + (float)rng.NextDouble() * 160f, 0f, 20f + (float)rng.NextDouble() * 160f);
            var from = Origin + local + new Vector3(0f, 30f, 0f);
            Assert.True(Engine.Physics.Raycast(from, Vector3.UnitY * -1f, out var hit, 60f), $"no hit at {local}");
            // The point must match the flat triangles, whereas the normal below must match the
            // smoothed one; the two come from different samplers.
            Assert.Equal(field.SurfaceHeight(local.X, local.Z), hit.Point.Y, 2);
            Assert.Equal(hit.Point.Y, terrain.HeightAt(hit.Point), 2);
            var smooth = field.SampleNormal(local.X, local.Z);
            // A dot product of 0.99999 allows about a quarter of a degree.
            Assert.True(Vector3.Dot(smooth, hit.Normal) > 0.99999f, $"normal {hit.Normal} against {smooth}");
        }
    }

    [Theory]
    [InlineData(47.5f, 40f)]    // down the edge shared by two cells
    [InlineData(47f, 47f)]      // down a cell's diagonal
    [InlineData(48f, 40f)]      // through a vertex
    [InlineData(0f, 0f)]        // the grid's corner
    public void RaysExactlyOnEdgesAndVerticesStillMeetTheGround(float cellsX, float cellsZ)
    {
        using var s = new PhysicsScene();
        var terrain = Terrain((x, z) => 0.05f * x + 0.02f * z, cell: 4f, count: 51);
        // The test data are in cells: 47.5 cells of 4 m are 190 m, halfway along a cell's side. A
        // ray there could slip between two triangles if both left out their shared edge.
        var local = new Vector3(cellsX * 4f, 0f, cellsZ * 4f);
        var from = Origin + local + new Vector3(0f, 20f, 0f);
        Assert.True(Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f), $"fell through at {local}");
        Assert.Equal(terrain.Field!.SurfaceHeight(local.X, local.Z), hit.Point.Y, 3);
        // Slanting rays too, from the side and from below.
        Assert.True(Engine.Physics.Raycast(from + new Vector3(-10f, 0f, 0f), Vector3.Normalize(new Vector3(10f, hit.Point.Y - from.Y, 0f)), out var slant, 80f));
        // The second ray starts 10 m to the side and aims at the point already found, so both must
        // agree on X.
        Assert.Equal(hit.Point.X, slant.Point.X, 1);
        Assert.True(Engine.Physics.Raycast(hit.Point - new Vector3(0f, 5f, 0f), Vector3.UnitY, out var under, 10f));
        Assert.True(under.Normal.Y < 0f, "a hit from below faces down");
    }

    [Fact]
    public void NormalsDoNotJumpAcrossATriangleEdge()
    {
        // Only the corner at (102, 98) of the cell is raised, by 1.5 m. One triangle is flat and
        // the other leans about 47 degrees, so unsmoothed normals would fail clearly.
        using var s = new PhysicsScene();
        // A cell whose two triangles lean very differently: a crease along its diagonal.
        Terrain((x, z) => x > 101f && z < 99f ? 1.5f : 0f);
        // Points just either side of the diagonal of the cell at local (100, 98)..(102, 100).
        var a = Origin + new Vector3(101.02f, 10f, 98.98f);
        // The cell's diagonal is the line x - z = 2. The first point gives 2.04 and this one 1.96,
        // so they lie on opposite sides, some 6 cm apart.
        var b = Origin + new Vector3(100.98f, 10f, 99.02f);
        Assert.True(Engine.Physics.Raycast(a, -Vector3.UnitY, out var ha, 20f));
        Assert.True(Engine.Physics.Raycast(b, -Vector3.UnitY, out var hb, 20f));
        // Rounding can push the dot product of two unit vectors just past 1, where Acos would
        // return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(ha.Normal, hb.Normal), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(angle < 2f, $"normals differ by {angle} degrees across the edge");
    }

    /// <summary>
    /// Sliding distance goes as one over grip, so half the grip should double it. Each source of
    /// grip is halved on its own to show that both count.
    /// </summary>
    public static TheoryData<float, float, float, float> Grips => new()
    {
        // collider grip, field grip, least and most stopping distance against full grip
        { 1f, 1f, 0.95f, 1.05f },
        { 0.5f, 1f, 1.7f, 2.3f },
        { 1f, 0.5f, 1.7f, 2.3f },
    };

    [Theory]
    [MemberData(nameof(Grips))]
    public void LockedWheelsOnLooseGroundSlideFurther(float colliderGrip, float fieldGrip, float least, float most)
    {
        // Dividing by a run at full grip cancels the car's own tyre and mass settings, leaving
        // only the effect of the ground.
        float reference = StoppingDistance(1f, 1f);
        float d = StoppingDistance(colliderGrip, fieldGrip);
        Assert.InRange(d / reference, least, most);
    }

    /// <summary>
    /// Runs a whole scene of its own and disposes it before returning, so the runs being compared
    /// do not share a world.
    /// </summary>
    private static float StoppingDistance(float colliderGrip, float fieldGrip)
    {
        using var s = new PhysicsScene();
        var terrain = Terrain((_, _) => 0f, cell: 4f, count: 51);
        terrain.SurfaceGrip = colliderGrip;
        for (int j = 0; j < 51; j++)
            for (int i = 0; i < 51; i++)
                terrain.Field!.SetGrip(i, j, fieldGrip);
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.6f, -60f));
        // Lets the suspension settle, so that the braking starts from a car standing on its
        // wheels.
        s.Seconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 15f);
        foreach (var w in car.Wheels) w.BrakeTorque = 20000f;
        float start = car.Body.Position.Z;
        s.Seconds(8f);
        // A car still rolling after 8 s would give too short a distance, so the measure counts
        // only once it has stopped.
        Assert.True(car.Body.Velocity.Length() < 0.2f, $"still moving at {car.Body.Velocity}");
        return car.Body.Position.Z - start;
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(3f)]
    public void CarDrivesOverHillsAndLandsAJumpWithoutSinkingOrBeingKickedSideways(float dropHeight)
    {
        using var s = new PhysicsScene();
        // Rolling hills along the way, a gentle camber across it.
        var terrain = Terrain((x, z) => 0.8f * MathF.Sin(x / 13f) + 1.5f * MathF.Cos(z / 9f) + 1f * MathF.Sin(z / 23f));
        var start = new Vector3(0f, 0f, -80f);
        start.Y = terrain.HeightAt(start) + 0.5f + dropHeight;
        var car = WheelColliderTests.BuildCar(start);
        car.Body.Velocity = new Vector3(0f, 0f, 12f);
        // Each extreme starts at a value the first step can replace or that means no fault yet: no
        // sideways speed and fully upright.
        float lowest = float.MaxValue, widest = 0f, leastUp = 1f;
        // The 170 m take about 14 s at 12 m/s. The cap of 900 steps, 18 s, ends the loop for a car
        // that gets stuck, and the check on Z then fails.
        for (int i = 0; i < 900 && car.Body.Position.Z < 90f; i++)
        {
            // Hold about 12 m/s, gently: wheelspin would slide the tail and spoil the measure.
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = car.Body.Velocity.Z < 12f ? 450f : 0f;
            s.Steps(1);
            var p = car.Body.Position;
            lowest = MathF.Min(lowest, p.Y - terrain.HeightAt(p));
            widest = MathF.Max(widest, MathF.Abs(car.Body.Velocity.X));
            leastUp = MathF.Min(leastUp, car.Body.Transform.Up.Y);
        }
        Assert.True(car.Body.Position.Z >= 90f, $"did not get across: {car.Body.Position}");
        Assert.True(lowest > 0f, $"the body's centre went {lowest} m below the ground");
        Assert.True(widest < 1f, $"kicked sideways at up to {widest} m/s");
        // An up.y of 0.85 is a lean of about 32 degrees, which leaves room for the slopes
        // themselves.
        Assert.True(leastUp > 0.85f, $"leaned over to up.y = {leastUp}");
    }

    [Theory]
    [InlineData(2, 0.35f)]
    [InlineData(3, 0.6f)]
    [InlineData(5, 1.6f)]
    public void TheCoarseContactSurfaceNeverStandsAboveTheField(int stride, float gentleGap)
    {
        // The field has 40 by 36 cells. Stride 3 does not divide 40 and stride 5 does not divide
        // 36, so the leftover cells at the edge are covered too.
        var field = new HeightField(41, 37, 2f);
        // Smooth hills and a sharp ditch: the coarse surface must clear both.
        field.Fill((x, z) => 2f * MathF.Sin(x / 9f) * MathF.Cos(z / 7f) - (MathF.Abs(x - 40f) < 3f ? 2f : 0f));
        var coarse = field.CoarseBelow(stride, out int cx, out int cz);
        var tris = HeightField.GridTriangles(cx, cz);
        var rng = new System.Random(stride);
        float worstGap = 0f;
        for (int k = 0; k < 3000; k++)
        {
            var p = new Vector3((float)rng.NextDouble() * field.SizeX, 0f, (float)rng.NextDouble() * field.SizeZ);
            float fine = field.SurfaceHeight(p.X, p.Z);
            float low = CoarseHeight(coarse, tris, p);
            // The millimetre allows for rounding only; standing higher would let bodies rest
            // visibly above the ground.
            Assert.True(low <= fine + 1e-3f, $"coarse {low} above fine {fine} at {p}");
            // A coarse vertex lowered for the ditch drags down the surface up to one coarse cell
            // away. The band left out is therefore 3 m plus stride × 2 m, or 13 m at stride 5.
            if (MathF.Abs(p.X - 40f) > 3f + stride * 2f) worstGap = MathF.Max(worstGap, fine - low);
        }
        // Away from the ditch the hills are gentle: the coarse surface stays close under them.
        Assert.True(worstGap < gentleGap, $"the coarse surface sinks {worstGap} m under gentle hills");
    }

    /// <summary>
    /// Finds the height at a point by trying the triangles in turn and weighting the corner heights
    /// of the first that contains it in plan view. At corner a the weights are 1, 0 and 0.
    /// </summary>
    private static float CoarseHeight(Vector3[] v, int[] tris, Vector3 p)
    {
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
            // Twice the signed area in plan. Dividing by it makes the weights independent of the
            // winding.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float w1 = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
            float w2 = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
            float w3 = 1f - w1 - w2;
            // The small negative margin keeps a point on a shared edge from being rejected by both
            // triangles through rounding.
            if (w1 >= -1e-4f && w2 >= -1e-4f && w3 >= -1e-4f) return w1 * a.Y + w2 * b.Y + w3 * c.Y;
        }
        throw new InvalidOperationException($"no coarse triangle under {p}");
    }

    [Fact]
    public void ABallDroppedOnACoarseContactSurfaceRestsJustUnderTheField()
    {
        using var s = new PhysicsScene();
        // A wide bowl with ripples in it: the ball settles in the middle.
        var terrain = Terrain((x, z) => 0.003f * ((x - 100f) * (x - 100f) + (z - 100f) * (z - 100f)) + 0.3f * MathF.Sin(x / 3f));
        terrain.ContactStride = 2;
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(3f, 8f, 2f);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var ball = go.AddComponent<Rigidbody>();
        ball.Mass = 20f;
        s.Seconds(6f);
        var p = ball.Position;
        float ground = terrain.HeightAt(p);
        float bottom = p.Y - 0.5f;
        // The ball touches the coarse copy, which lies beneath the field, so it may sink by up to
        // 0.5 m but hardly stand above it.
        Assert.True(bottom > ground - 0.5f && bottom < ground + 0.02f, $"ball bottom at {bottom}, ground {ground}");
    }

    [Fact]
    public void ACarPushedIntoTheGroundComesBackUpOnItsWheels()
    {
        using var s = new PhysicsScene();
        // A round hill on a plain; the bodies' coarse copy sits well under its top.
        var terrain = Terrain((x, z) => 1.6f * MathF.Exp(-((x - 101f) * (x - 101f) + (z - 101f) * (z - 101f)) / 30f));
        terrain.ContactStride = 4;
        // World (1, 1) is field (101, 101), the centre of the hill.
        var top = new Vector3(1f, 0f, 1f);
        // The wheels' tops start 0.25 m under the hilltop, as after a hard landing; the body is clear of the coarse copy.
        var car = WheelColliderTests.BuildCar(new Vector3(top.X, terrain.HeightAt(top) - 0.25f, top.Z));
        s.Seconds(3f);
        var p = car.Body.Position;
        // Wheels that begin below the surface must find it again; a search that only looks down
        // from under the ground would leave them ungrounded.
        Assert.True(car.Wheels.All(w => w.IsGrounded), $"wheels lost in the ground, car at {p.Y} over {terrain.HeightAt(p)}");
        Assert.True(p.Y > terrain.HeightAt(p) + 0.2f, $"the car stays sunk at {p.Y}, ground {terrain.HeightAt(p)}");
        Assert.True(car.Body.Transform.Up.Y > 0.9f, "lifted out upright");
    }

    [Fact]
    public void SamplingOutsideTheGridUsesTheNearestEdgeAndBadSizesAreRefused()
    {
        var field = new HeightField(3, 3, 1f);
        field.Fill((x, z) => x + 10f * z);
        // Each coordinate is clamped by itself: (-5, 9) becomes (0, 2), where the height is 20.
        Assert.Equal(field.SampleHeight(0f, 2f), field.SampleHeight(-5f, 9f));
        Assert.Equal(field.SurfaceHeight(2f, 1f), field.SurfaceHeight(7f, 1f));
        // Halfway between samples the heights blend: 0.5 + 10 × 0.5 = 5.5.
        Assert.Equal(5.5f, field.SampleHeight(0.5f, 0.5f), 4);
        Assert.Equal(1f, field.SampleGrip(1f, 1f));
        // One sample along a side makes no cell, and a cell size of zero gives no area.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 4, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(4, 4, 0f));
    }
}
