/*
 * Covers when a collider placed below a car in the transform tree becomes part of the car's body
 * and when it stays separate. Car and Passenger build the pair, and the theory runs them through
 * each combination of own body and AttachToParentBody, judging the outcome by the attached body
 * and the car's centre of mass. The remaining tests check that a kinematic body follows a moving
 * parent through a trigger, and that a velocity moves a kinematic body.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

/// <summary>A collider placed under a body it must not join: a passenger riding in a car.</summary>
public class CarriedColliderTests
{
    private static Rigidbody Car()
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        return rb;
    }

    private static GameObject Passenger(Rigidbody car, bool ownBody, bool attach)
    {
        var p = new GameObject("Passenger");
        p.Transform.SetParent(car.Transform, false);
        // The 1.5 m forward offset also matters to the theory, since it is what pulls the centre
        // of mass along Z when the capsule joins.
        p.Transform.LocalPosition = new Vector3(0f, 1.6f, 1.5f); // on the roof, clear of the car's box
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.AttachToParentBody = attach;
        if (ownBody)
        {
            var rb = p.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
        }
        return p;
    }

    /// <summary>
    /// Only a child without its own body that is also allowed to attach joins the car, so just the
    /// first row expects true.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Cases => new()
    {
        // name, own kinematic body, attach to parent body, joins the car
        { "a plain child collider is part of the car", false, true, true },
        { "a child with its own body keeps it", true, true, false },
        { "a child told not to attach stays out", false, false, false },
        { "told not to attach, its own body still counts", true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collider_under_a_car_joins_its_body_only_when_it_should(string name, bool ownBody, bool attach, bool joins)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = Car();
        var passenger = Passenger(car, ownBody, attach);
        s.Steps(2);

        var collider = passenger.GetComponent<CapsuleCollider>()!;
        // Comparing two booleans checks both directions: a row that expects false fails if the
        // collider did attach. With no body at all AttachedRigidbody is null, hence the fallback
        // text.
        Assert.True(joins == ReferenceEquals(collider.AttachedRigidbody, car), $"{name}: attached to {collider.AttachedRigidbody?.Name ?? "nothing"}");
        // The car's centre of mass moves towards the passenger only when it is part of the car.
        Assert.True(joins == car.CenterOfMass.Z > 0.05f, $"{name}: centre of mass {car.CenterOfMass}");
    }

    [Fact]
    public void A_passenger_with_its_own_kinematic_body_rides_along_and_is_seen_by_a_gate()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = Car();
        var passenger = Passenger(car, ownBody: true, attach: true);
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0f, 2f, 5f);
        var gateBox = gate.AddComponent<BoxCollider>();
        // The gate covers z from 4.5 to 5.5, while the car's front starts at z = 2, so nothing
        // overlaps it before the drive.
        gateBox.Size = new Vector3(6f, 4f, 1f);
        gateBox.IsTrigger = true;
        var gateHeard = gate.AddComponent<CallbackProbe>();
        s.Steps(5);

        car.Velocity = new Vector3(0f, 0f, 6f);
        s.Seconds(1f);

        Assert.True(gateHeard.Entered.Contains("Passenger"), $"car {car.Position} passenger {passenger.GetComponent<Rigidbody>()!.Position} {passenger.Transform.Position}");
        Assert.Contains("Car", gateHeard.Entered);
        var own = passenger.GetComponent<Rigidbody>()!;
        // The passenger's body must keep its local offset of 1.5 m while the car moves, give or
        // take 5 cm.
        Assert.InRange(own.Position.Z - car.Position.Z, 1.45f, 1.55f);
    }

    [Fact]
    public void A_kinematic_body_given_a_velocity_still_carries_its_transform()
    {
        using var s = new PhysicsScene();
        var lift = PhysicsScene.Box(Vector3.Zero, Vector3.One, name: "Lift");
        lift.IsKinematic = true;
        s.Steps(1);
        lift.Velocity = new Vector3(0f, 1f, 0f);
        s.Seconds(1f);
        // 1 m/s for one second lifts it from 0 to about 1. There is no ground here, so a body
        // still under gravity would have dropped instead.
        Assert.InRange(lift.Transform.Position.Y, 0.9f, 1.1f);
    }
}
