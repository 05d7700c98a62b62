/*
 * Checks how rigid bodies move: falling and resting, rolling, forces, teleports, refused input,
 * paused time, fast impacts and kinematic motion. Each test builds its own PhysicsScene, sets the
 * bodies up, advances whole fixed steps and reads the transform, velocity or callbacks. Limits are
 * mostly ranges, since a solver settles close to the ideal value rather than on it. A change made
 * between steps is judged after the next step has run.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void DroppedBoxLandsAndRests()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0f, 3f, 0f), Vector3.One, 10f);
        s.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
        // Being slow at one moment is not proof of rest, so the position is compared again 2 s
        // later to catch creeping.
        var rested = box.Transform.Position;
        s.Seconds(2f);
        Assert.True(Vector3.Distance(rested, box.Transform.Position) < 0.005f);
    }

    [Fact]
    public void SphereRollsDownASlope()
    {
        using var s = new PhysicsScene();
        var slope = new GameObject("Slope");
        slope.Transform.Rotation = Rotation3.Euler(0f, 0f, 15f);
        slope.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 6f);
        var ball = new GameObject("Ball");
        // The tilted slab's top and the ball's radius put a resting centre at 1 / cos 15° = 1.04
        // m, so the ball starts about 0.16 m clear.
        ball.Transform.Position = new Vector3(0f, 1.2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        s.Seconds(2f);
        // Turning -X by the slope's own angle gives a direction along its surface that points
        // down, about (-0.97, -0.26, 0).
        var downhill = Vector3.Transform(-Vector3.UnitX, Rotation3.Euler(0f, 0f, 15f));
        float travelled = Vector3.Dot(ball.Transform.Position - new Vector3(0f, 1.2f, 0f), downhill);
        Assert.True(travelled > 1.5f, $"rolled {travelled} m");
        Assert.True(rb.AngularVelocity.Length() > 1f, "a rolling ball spins");
    }

    [Fact]
    public void GameCodeMovingATransformTeleportsTheBody()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        s.Steps(5);
        box.Transform.Position = new Vector3(5f, 0.5f, 2f);
        // If the body's old pose won over the written transform, this step would bring the box
        // back to x = 0.
        s.Steps(1);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(5f, 0.5f, 2f)) < 0.05f);
    }

    [Fact]
    public void NonFiniteInputIsRefusedAndTheBodyKeepsItsState()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f), Vector3.One);
        box.UseGravity = false;
        box.Velocity = new Vector3(1f, 0f, 0f);
        // This write must leave the 1 m/s set just before in place; the final check on Velocity.X
        // depends on it.
        box.Velocity = new Vector3(float.NaN, 0f, 0f);
        box.AddForce(new Vector3(0f, float.PositiveInfinity, 0f));
        box.AddTorque(new Vector3(float.NaN, 0f, 0f));
        s.Steps(10);
        Assert.Equal(1f, box.Velocity.X, 3);
        Assert.True(Mathf.IsFinite(box.Transform.Position));
        Assert.True(Log.Contains("refused a velocity that is not a finite number"));
        Assert.True(Log.Contains("refused a force"));
    }

    [Fact]
    public void FallingBelowTheFloorIsReportedOnce()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, -95f, 0f), Vector3.One);
        int reports = 0;
        box.FellOutOfWorld += _ => reports++;
        // In 3 s of free fall the box drops some 44 m, so it spends many steps far down while the
        // event may fire once only.
        s.Seconds(3f);
        Assert.Equal(1, reports);
        Assert.True(box.Transform.Position.Y < -100f);
    }

    [Fact]
    public void ForcesAndVelocityChangesActOverTheNextStep()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f), Vector3.One, 2f);
        box.UseGravity = false;
        box.AddForce(new Vector3(100f, 0f, 0f));                      // 100 N on 2 kg for 0.02 s = 1 m/s
        // A velocity change ignores mass: the 2 kg box gains the full 3 m/s.
        box.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        s.Steps(1);
        Assert.Equal(1f, box.Velocity.X, 2);
        Assert.Equal(3f, box.Velocity.Z, 2);
        // The force is used up by the first step. Were it kept, X would read 2 m/s after this one.
        s.Steps(1);
        Assert.Equal(1f, box.Velocity.X, 2);
    }

    [Fact]
    public void TimeScaleZeroStopsTheSimulation()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f), Vector3.One);
        // The box is already falling when time stops, so standing still afterwards is due to the
        // time scale.
        s.Steps(2);
        var y = box.Transform.Position.Y;
        Time.TimeScale = 0f;
        s.Steps(20);
        // Compared without a tolerance, because no motion at all is allowed.
        Assert.Equal(y, box.Transform.Position.Y);
    }

    [Fact]
    public void FastCarDoesNotTunnelThroughAThinBarrel()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(400f);
        var car = PhysicsScene.Box(new Vector3(0f, 0.8f, -10f), new Vector3(1.8f, 1.2f, 4f), 1200f, "Car");
        var barrel = new GameObject("Barrel");
        barrel.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var cap = barrel.AddComponent<CapsuleCollider>();
        cap.Radius = 0.15f;
        cap.Height = 1f;
        var barrelBody = barrel.AddComponent<Rigidbody>();
        barrelBody.Mass = 15f;
        var probe = barrel.AddComponent<CallbackProbe>();
        s.Steps(10);
        // 100 km/h is 27.8 m/s, or about 0.56 m in a step. That is more than the barrel's 0.3 m
        // width, so testing end positions alone could miss it.
        car.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        s.Seconds(1f);
        Assert.NotEmpty(probe.CollisionsEntered);
        // Either a high speed or a long way travelled will do, since the barrel may have slowed
        // again by the time it is read.
        Assert.True(barrelBody.Velocity.Z > 5f || barrel.Transform.Position.Z > 3f, $"barrel at {barrel.Transform.Position}, v {barrelBody.Velocity}");
    }
}

public class KinematicTests
{
    [Fact]
    public void KinematicPlatformMovedByItsTransformCarriesWhatRestsOnIt()
    {
        using var s = new PhysicsScene();
        var platform = PhysicsScene.Box(new Vector3(0f, 0f, 0f), new Vector3(4f, 0.5f, 4f), 100f, "Platform");
        platform.IsKinematic = true;
        var probe = platform.GameObject.AddComponent<CallbackProbe>();
        // The platform's top is at 0.25, so the crate drops 0.05 m and rests with its centre at
        // 0.75.
        var crate = PhysicsScene.Box(new Vector3(0f, 0.8f, 0f), Vector3.One, 5f, "Crate");
        s.Seconds(1f);
        // Forgets the landing, so that the lists hold only what happens during the ride.
        probe.CollisionsEntered.Clear();
        probe.CollisionsExited.Clear();
        for (int i = 0; i < 100; i++)
        {
            platform.Transform.Position += new Vector3(0.01f, 0f, 0f);   // 0.5 m/s, as an animation would
            s.Steps(1);
        }
        Assert.Equal(1f, platform.Transform.Position.X, 2);
        // The platform travels 100 × 0.01 = 1 m. The lower limit lets the crate lag while friction
        // brings it up to speed.
        Assert.InRange(crate.Transform.Position.X, 0.7f, 1.1f);
        Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.8f);
        // The contact lasts the whole ride: no exit and enter again every step.
        Assert.Empty(probe.CollisionsEntered);
        Assert.Empty(probe.CollisionsExited);
    }

    [Fact]
    public void KinematicBodyPlacedFarAwayJumpsThere()
    {
        using var s = new PhysicsScene();
        var k = PhysicsScene.Box(Vector3.Zero, Vector3.One, 1f, "Lift");
        k.IsKinematic = true;
        s.Steps(2);
        // Read as motion, 30 m in one 0.02 s step would be 1500 m/s. The move must count as a jump
        // and leave no velocity behind.
        k.Transform.Position = new Vector3(30f, 0f, 0f);
        s.Steps(1);
        Assert.Equal(30f, k.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, k.Velocity);
    }
}
