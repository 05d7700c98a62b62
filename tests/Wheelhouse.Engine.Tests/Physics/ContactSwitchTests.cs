/*
 * Checks that switching a capsule between solid and trigger, and its body between simulated and
 * kinematic, leaves no stale contact or motion behind. Figure and Car build the two bodies, and
 * each test changes flags, velocity or parent between steps. The outcome is then read from a
 * CallbackProbe on the car or from the poses. Where a steady speed is wanted, the velocity is set
 * again before each step.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

/// <summary>
/// A walking figure that climbs into a car: its collider turns into a trigger and its body
/// kinematic while it touches the car, it rides as a child of the car, and both turn back.
/// </summary>
public class ContactSwitchTests
{
    private static Rigidbody Figure(Vector3 at)
    {
        var go = new GameObject("Figure");
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.7f;
        // Half the height of 1.7, which puts the transform at the figure's feet; standing on the
        // ground therefore means y = 0.
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.KeepUpright = true;
        return rb;
    }

    private static Rigidbody Car(Vector3 at)
    {
        // The position given is at ground level. The box is 1 m high, so a lift of 0.6 starts it
        // 0.1 m above the ground and it settles from there.
        var car = PhysicsScene.Box(at + new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 4f), 1200f, "Car");
        return car;
    }

    [Fact]
    public void SolidTurnedTriggerWhileTouchingEndsTheContactAndReportsOverlap()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = Car(Vector3.Zero);
        var carProbe = car.GameObject.AddComponent<CallbackProbe>();
        // The car's side is at x = 1 and the capsule reaches in to 0.95, so they touch from the
        // start.
        var figure = Figure(new Vector3(1.2f, 0f, 0f));
        s.Seconds(1f);
        Assert.Contains(carProbe.CollisionsEntered, c => c.GameObject.Name == "Figure");

        figure.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        figure.IsKinematic = true;
        s.Seconds(0.5f);
        // Nobody moved away, so the exit has to come from the switch to a trigger alone.
        Assert.Contains(carProbe.CollisionsExited, c => c.GameObject.Name == "Figure");
        var carAt = car.Transform.Position;

        // Back to a solid, simulated body away from the car: the overlap ends once, nothing is left.
        figure.Transform.Position = new Vector3(4f, 0f, 0f);
        // This step takes in the new position while the figure is still a kinematic trigger,
        // before it turns solid again.
        s.Steps(1);
        figure.IsKinematic = false;
        figure.GetComponent<CapsuleCollider>()!.IsTrigger = false;
        // Drops the earlier contacts, including the car's own with the ground, so whatever is
        // recorded from here on is new.
        carProbe.CollisionsEntered.Clear();
        s.Seconds(1f);
        Assert.Empty(carProbe.CollisionsEntered);
        Assert.True(Vector3.Distance(carAt, car.Transform.Position) < 0.01f);
        // A capsule that had stayed a trigger would have fallen through the ground by now.
        Assert.InRange(figure.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void WalkingFigureTurnedKinematicStopsWhereItIs()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var figure = Figure(new Vector3(0f, 0f, 0f));
        s.Seconds(0.5f);
        for (int i = 0; i < 20; i++)
        {
            // Only the horizontal part is imposed; keeping Y leaves gravity and the ground contact
            // to the simulation.
            figure.Velocity = new Vector3(0f, figure.Velocity.Y, 1.3f);
            s.Steps(1);
        }
        figure.IsKinematic = true;
        var at = figure.Transform.Position;
        s.Seconds(1f);
        // Had the last 1.3 m/s been kept, the figure would have travelled 1.3 m in this second.
        Assert.True(Vector3.Distance(at, figure.Transform.Position) < 1e-3f, $"moved from {at} to {figure.Transform.Position}");
    }

    [Fact]
    public void SlipperyFigureKeepsTheVelocityItIsGivenOnTheGround()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var figure = Figure(new Vector3(0f, 0f, 0f));
        figure.Friction = 0f;
        s.Seconds(0.5f);
        for (int i = 0; i < 50; i++)
        {
            figure.Velocity = new Vector3(0f, figure.Velocity.Y, 1.3f);
            s.Steps(1);
        }
        // 50 steps at 1.3 m/s, not slowed by the ground's friction.
        Assert.InRange(figure.Transform.Position.Z, 1.27f, 1.33f);
    }

    [Fact]
    public void KinematicFigureParentedToACarRidesWithItWithoutJoiningItsBody()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = Car(Vector3.Zero);
        float carMass = car.Mass;
        var figure = Figure(new Vector3(0f, 0.2f, 0f));
        // The figure stands inside the car's box, so it is made a kinematic trigger before the
        // first step, or the two solids would push each other apart.
        figure.IsKinematic = true;
        figure.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        figure.Transform.SetParent(car.Transform, worldPositionStays: true);
        s.Seconds(0.5f);
        Assert.Same(figure, figure.GetComponent<CapsuleCollider>()!.AttachedRigidbody);

        for (int i = 0; i < 100; i++)
        {
            // 100 steps of 0.02 s at 5 m/s come to 10 m, the middle of the range checked below.
            car.Velocity = new Vector3(0f, car.Velocity.Y, 5f);
            s.Steps(1);
        }
        Assert.InRange(car.Transform.Position.Z, 9f, 11f);
        var offset = figure.Transform.Position - car.Transform.Position;
        Assert.InRange(offset.Z, -0.1f, 0.1f);
        // The figure's 70 must not have been added to the car's mass.
        Assert.Equal(carMass, car.Mass);
        Assert.Equal(figure.Transform.Position, figure.Position);
    }
}
