/*
 * Checks which trigger and collision callbacks the physics raises, how often, and which object
 * each one names. Every test opens a PhysicsScene first, builds its colliders and bodies, and then
 * advances time with Steps or Seconds. CallbackProbe components record what their object hears,
 * and the assertions read those lists afterwards. HideOnEnter takes the probe's place where the
 * callback itself has to change the scene.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

public class CallbackTests
{
    /// <summary>
    /// The zone gets no Rigidbody, so it stays where it is put. Size is the full edge length around
    /// the position: a height of 2 at y = 3 covers y from 2 to 4.
    /// </summary>
    private static (GameObject zone, CallbackProbe probe) TriggerZone(Vector3 position, Vector3 size)
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (zone, zone.AddComponent<CallbackProbe>());
    }

    [Fact]
    public void TriggerReportsEnterOncePerBodyAndExitWhenItLeaves()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var (_, probe) = TriggerZone(new Vector3(0f, 3f, 0f), new Vector3(6f, 2f, 6f));
        // The boxes start with their undersides at 5.5 and 6.5, above the zone's top at 4, so both
        // have to enter and leave it on the way down.
        var a = PhysicsScene.Box(new Vector3(-1f, 6f, 0f), Vector3.One, name: "A");
        var b = PhysicsScene.Box(new Vector3(1.5f, 7f, 0f), Vector3.One, name: "B");
        var heard = a.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(4f);
        // Sorting removes the order of arrival from the comparison, while a repeated enter would
        // still make the list too long.
        Assert.Equal(new[] { "A", "B" }, probe.Entered.OrderBy(x => x));
        Assert.Equal(new[] { "A", "B" }, probe.Exited.OrderBy(x => x));
        Assert.True(probe.Stays > 0);
        // The event goes both ways: the falling body hears the zone, and its landing on the ground
        // is not counted as a trigger.
        Assert.Equal(new[] { "Zone" }, heard.Entered);
        // A trigger pushes nothing: both boxes fell through it to the ground.
        Assert.InRange(a.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>Hides its own object the first time anything enters, as a pickup does.</summary>
    private sealed class HideOnEnter : Behaviour
    {
        public int Enters;

        public override void OnTriggerEnter(Collider other)
        {
            Enters++;
            // Switches the zone off from inside the callback, while further colliders of the same
            // step may still be waiting to be reported.
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void ATriggerThatSwitchesItselfOffWhileSeveralCollidersEnterStopsCleanly()
    {
        using var s = new PhysicsScene();
        var zone = new GameObject("Pickup");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        var hide = zone.AddComponent<HideOnEnter>();
        // One body with three colliders, all inside the trigger in the same step.
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        // The parts sit at x = -1, 0 and 1 and are 0.5 wide, well within the zone's -2 to 2.
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Part" + i);
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(i - 1f, 0f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        }
        // Without gravity the car stays inside the zone, which the second half of the test depends
        // on.
        car.AddComponent<Rigidbody>().UseGravity = false;
        s.Steps(3);
        // A call delivered after the zone had gone inactive would raise this above 1.
        Assert.Equal(1, hide.Enters);
        Assert.False(zone.ActiveSelf);
        // Shown again with the car still inside, it hears the car enter anew.
        zone.SetActive(true);
        s.Steps(2);
        Assert.Equal(2, hide.Enters);
    }

    [Fact]
    public void BodyRestingInsideATriggerDoesNotFakeAnExit()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var (_, probe) = TriggerZone(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Parked");
        // Long enough for the box to settle; coming to rest must not count as leaving, nor lead to
        // a second enter.
        s.Seconds(5f);
        Assert.Equal(new[] { "Parked" }, probe.Entered);
        Assert.Empty(probe.Exited);
    }

    [Fact]
    public void CallbacksReachTheColliderObjectAndTheBodyObject()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        TriggerZone(new Vector3(0f, 3f, 0f), new Vector3(6f, 2f, 6f));
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 6f, 0f);
        // The car object has no collider of its own, so whatever this probe hears reaches it
        // through the body.
        var onBody = car.AddComponent<CallbackProbe>();
        var child = new GameObject("Shell");
        child.Transform.SetParent(car.Transform, false);
        child.AddComponent<BoxCollider>();
        var onCollider = child.AddComponent<CallbackProbe>();
        car.AddComponent<Rigidbody>();
        s.Seconds(3f);
        Assert.Equal(new[] { "Zone" }, onBody.Entered);
        Assert.Equal(new[] { "Zone" }, onCollider.Entered);
        // Assert.All passes on an empty list, so the list is first shown to have entries.
        Assert.NotEmpty(onBody.CollisionsEntered);
        Assert.All(onBody.CollisionsEntered, c => Assert.Equal("Ground", c.GameObject.Name));
        Assert.Equal(onBody.CollisionsEntered.Count, onCollider.CollisionsEntered.Count);
    }

    [Fact]
    public void CollisionCarriesTheOtherBodyObjectAndTheImpactSpeed()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        var groundProbe = ground.AddComponent<CallbackProbe>();
        var box = PhysicsScene.Box(new Vector3(0f, 5.5f, 0f), Vector3.One, name: "Crate");
        s.Seconds(2f);
        var hit = Assert.Single(groundProbe.CollisionsEntered);
        Assert.Equal("Crate", hit.GameObject.Name);
        Assert.Same(box, hit.Rigidbody);
        Assert.InRange(hit.RelativeVelocity.Length(), 9.3f, 10.3f);   // a 5 m fall: about 9.9 m/s
        // Lifts the crate 4.5 m clear of the ground. Five steps are enough to end the contact but
        // too few for it to land again.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        s.Steps(5);
        Assert.Single(groundProbe.CollisionsExited);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(layer: 8);
        var box = PhysicsScene.Box(new Vector3(0f, 2f, 0f), Vector3.One);
        box.GameObject.Layer = 9;
        // The full name is needed because plain Physics would resolve to this test namespace. The
        // pair is set before the first step, so the two never touch.
        Wheelhouse.Engine.Physics.IgnoreLayerCollision(8, 9);
        s.Seconds(2f);
        // A box held by the ground would rest near y = 0.5.
        Assert.True(box.Transform.Position.Y < -3f);
    }
}
