/*
 * Checks the static ray queries against scenes built with PhysicsScene. The tests cover the
 * contents of a hit, the layer mask, the trigger mode, mesh colliders and switched-off objects.
 * Apart from a box dropped on the mesh, no test steps the simulation, so the queries must see
 * colliders as soon as they are added or switched.
 */
using System.Numerics;
using Wheelhouse.Engine;
using PhysicsApi = Wheelhouse.Engine.Physics;

namespace Wheelhouse.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void RayReturnsPointNormalDistanceAndCollider()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        Assert.True(PhysicsApi.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        // The surface is exactly 5 m down, so a 4.9 m reach falls just short.
        Assert.False(PhysicsApi.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out _, 4.9f));
        Assert.False(PhysicsApi.Raycast(new Vector3(1f, 5f, 2f), Vector3.UnitY, out _));
    }

    [Theory]
    [InlineData(0, PhysicsApi.DefaultRaycastLayers, true)]
    [InlineData(2, PhysicsApi.DefaultRaycastLayers, false)]   // layer 2 is left out of ray casts
    [InlineData(2, PhysicsApi.AllLayers, true)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, ~(1 << 5), false)]
    public void LayerMaskDecidesWhatARaySees(int layer, int mask, bool expected)
    {
        // The mask holds one bit per layer: 1 << 5 accepts layer 5 alone, and its complement
        // accepts the others but not that one.
        using var s = new PhysicsScene();
        PhysicsScene.Ground(layer: layer);
        Assert.Equal(expected, PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, mask));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true)]
    [InlineData(QueryTriggerInteraction.Ignore, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true)]
    public void TriggersCountOnlyWhenAsked(QueryTriggerInteraction mode, bool hitsTrigger)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var zone = new GameObject("Zone");
        // The zone lies between the ray's start at y = 5 and the ground at y = 0, so the name of
        // the hit shows whether the trigger was counted or passed through.
        zone.Transform.Position = new Vector3(0f, 2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, PhysicsApi.DefaultRaycastLayers, mode));
        Assert.Equal(hitsTrigger ? "Zone" : "Ground", hit.Collider.Name);
    }

    [Fact]
    public void MeshGroundIsHitFromAbove()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Terrain");
        // Both triangles are wound so that their normals point up, the side the ray comes from and
        // the box lands on.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        go.AddComponent<MeshCollider>().Mesh = mesh;
        Assert.True(PhysicsApi.Raycast(new Vector3(1f, 3f, 2.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        var box = PhysicsScene.Box(new Vector3(0f, 2f, 0f), Vector3.One);
        s.Seconds(2f);
        // A unit box at rest on y = 0 has its centre at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void DisabledColliderIsNotHit()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        // Switches the whole object, not the collider alone, and no step runs before the next
        // query.
        ground.SetActive(false);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        ground.SetActive(true);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }
}
