/*
 * Checks that RaycastIgnoring skips the colliders of a given body, by casting from within a car
 * towards a wall and comparing with a plain Raycast along the same line.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class RaycastIgnoringTests
{
    [Fact]
    public void A_ray_from_inside_a_body_it_ignores_meets_the_wall_beyond()
    {
        using var s = new PhysicsScene();
        var car = new GameObject("Car");
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4.4f);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, -6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 1f);
        // One step lets the new objects settle into the physics world before the queries.
        s.Steps(1);

        // The plain ray stops at once inside the car.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var plain, 20f));
        Assert.Equal(0f, plain.Distance, 2);
        Assert.True(Engine.Physics.RaycastIgnoring(body, Vector3.Zero, -Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.Collider.GameObject.Name);
        // The wall's centre is at z = -6 and it is 1 m thick, so its near face is at -5.5.
        Assert.Equal(5.5f, hit.Distance, 2);
        // The other way holds only the ignored car, so nothing is hit.
        Assert.False(Engine.Physics.RaycastIgnoring(body, Vector3.Zero, Vector3.UnitZ, out _, 20f));
    }
}
