using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class TerrainColliderTests
{
    private static readonly Vector3 Origin = new(-100f, 0f, -100f);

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

    private static float Waves(float x, float z) => 3f * MathF.Sin(x / 7f) + 2f * MathF.Cos(z / 9f);

    [Fact]
    public void RaysMeetTheTriangulatedSurfaceAndReportItsSmoothNormal()
    {
        using var s = new PhysicsScene();
        var terrain = Terrain(Waves);
        var field = terrain.Field!;
        var rng = new System.Random(5);
        for (int k = 0; k < 60; k++)
        {
            var local = new Vector3(20f + (float)rng.NextDouble() * 160f, 0f, 20f + (float)rng.NextDouble() * 160f);
            var from = Origin + local + new Vector3(0f, 30f, 0f);
            Assert.True(Engine.Physics.Raycast(from, Vector3.UnitY * -1f, out var hit, 60f), $"no hit at {local}");
            Assert.Equal(field.SurfaceHeight(local.X, local.Z), hit.Point.Y, 2);
            Assert.Equal(hit.Point.Y, terrain.HeightAt(hit.Point), 2);
            var smooth = field.SampleNormal(local.X, local.Z);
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
        var local = new Vector3(cellsX * 4f, 0f, cellsZ * 4f);
        var from = Origin + local + new Vector3(0f, 20f, 0f);
        Assert.True(Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f), $"fell through at {local}");
        Assert.Equal(terrain.Field!.SurfaceHeight(local.X, local.Z), hit.Point.Y, 3);
        // Slanting rays too, from the side and from below.
        Assert.True(Engine.Physics.Raycast(from + new Vector3(-10f, 0f, 0f), Vector3.Normalize(new Vector3(10f, hit.Point.Y - from.Y, 0f)), out var slant, 80f));
        Assert.Equal(hit.Point.X, slant.Point.X, 1);
        Assert.True(Engine.Physics.Raycast(hit.Point - new Vector3(0f, 5f, 0f), Vector3.UnitY, out var under, 10f));
        Assert.True(under.Normal.Y < 0f, "a hit from below faces down");
    }

    [Fact]
    public void NormalsDoNotJumpAcrossATriangleEdge()
    {
        using var s = new PhysicsScene();
        // A cell whose two triangles lean very differently: a crease along its diagonal.
        Terrain((x, z) => x > 101f && z < 99f ? 1.5f : 0f);
        // Points just either side of the diagonal of the cell at local (100, 98)..(102, 100).
        var a = Origin + new Vector3(101.02f, 10f, 98.98f);
        var b = Origin + new Vector3(100.98f, 10f, 99.02f);
        Assert.True(Engine.Physics.Raycast(a, -Vector3.UnitY, out var ha, 20f));
        Assert.True(Engine.Physics.Raycast(b, -Vector3.UnitY, out var hb, 20f));
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(ha.Normal, hb.Normal), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(angle < 2f, $"normals differ by {angle} degrees across the edge");
    }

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
        float reference = StoppingDistance(1f, 1f);
        float d = StoppingDistance(colliderGrip, fieldGrip);
        Assert.InRange(d / reference, least, most);
    }

    private static float StoppingDistance(float colliderGrip, float fieldGrip)
    {
        using var s = new PhysicsScene();
        var terrain = Terrain((_, _) => 0f, cell: 4f, count: 51);
        terrain.SurfaceGrip = colliderGrip;
        for (int j = 0; j < 51; j++)
            for (int i = 0; i < 51; i++)
                terrain.Field!.SetGrip(i, j, fieldGrip);
        var car = WheelColliderTests.BuildCar(new Vector3(0f, 0.6f, -60f));
        s.Seconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 15f);
        foreach (var w in car.Wheels) w.BrakeTorque = 20000f;
        float start = car.Body.Position.Z;
        s.Seconds(8f);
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
        float lowest = float.MaxValue, widest = 0f, leastUp = 1f;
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
        Assert.True(leastUp > 0.85f, $"leaned over to up.y = {leastUp}");
    }

    [Fact]
    public void SamplingOutsideTheGridUsesTheNearestEdgeAndBadSizesAreRefused()
    {
        var field = new HeightField(3, 3, 1f);
        field.Fill((x, z) => x + 10f * z);
        Assert.Equal(field.SampleHeight(0f, 2f), field.SampleHeight(-5f, 9f));
        Assert.Equal(field.SurfaceHeight(2f, 1f), field.SurfaceHeight(7f, 1f));
        Assert.Equal(5.5f, field.SampleHeight(0.5f, 0.5f), 4);
        Assert.Equal(1f, field.SampleGrip(1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 4, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(4, 4, 0f));
    }
}
