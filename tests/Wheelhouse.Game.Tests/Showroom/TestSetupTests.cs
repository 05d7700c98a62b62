/*
 * Covers what the Test and MenuCar controllers do around the driving itself: fitting springs and
 * friction as they wake, disabling themselves on a bad wheel list, pausing and single-stepping,
 * hiding colliders from rays, resetting the car and fitting wheel colliders to meshes. The setup
 * tests put a controller on the car from BareCar, while the others use the loaded scene from
 * ShowroomHost. A controller checks its wheel list when it wakes, so the list has to be assigned
 * while the car is inactive.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Showroom;
using Wheelhouse.Game.Showroom;

namespace Wheelhouse.Game.Tests.Showroom;

public class TestSetupTests
{
    /// <summary>A car with a body and four wheel colliders, not yet carrying a controller.</summary>
    private static (GameObject car, Test.Wheel[] wheels) BareCar(float spring)
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 3f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
        var wheels = new Test.Wheel[4];
        // The spots are symmetric about the body's centre, so each wheel carries a quarter of the
        // 1000 kg set below. The spring test relies on that 250 kg.
        var spots = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("W" + i);
            go.Transform.SetParent(car.Transform, false);
            go.Transform.LocalPosition = spots[i];
            var wc = go.AddComponent<WheelCollider>();
            wc.SuspensionDistance = 0.2f;
            wc.SuspensionSpring = new JointSpring { Spring = spring, Damper = 3000f, TargetPosition = 0.5f };
            wheels[i] = new Test.Wheel { wheelCollider = wc };
        }
        car.AddComponent<Rigidbody>().Mass = 1000f;
        return (car, wheels);
    }

    /// <summary>
    /// The controller's setup runs inside the second SetActive, so a caller can check Enabled,
    /// m_wheelData and the springs right after this returns, without stepping the host.
    /// </summary>
    private static Test AddTest(GameObject car, Test.Wheel[] wheels)
    {
        // Configure before it wakes, as a scene does.
        car.SetActive(false);
        var t = car.AddComponent<Test>();
        t.wheels = wheels;
        car.SetActive(true);
        return t;
    }

    [Theory]
    [InlineData(5000f)]    // softer than 250 kg × 9.81 / 0.2 m: raised to exactly W / d, target 1
    [InlineData(40000f)]   // stiff enough: kept, target = W / k / d
    public void SpringFitCarriesTheSprungWeightWithinTheTravel(float rate)
    {
        using var host = new HeadlessHost();
        var (car, wheels) = BareCar(rate);
        var test = AddTest(car, wheels);
        // The weight is 250 × 9.81 = 2452.5 N, so 0.2 m of travel needs a rate of at least 12262.5
        // N/m. A rate of 5000 is raised to that value with target 1; 40000 is kept, and its target
        // becomes 2452.5 / 40000 / 0.2, about 0.3066.
        float w = 250f * 9.81f;
        foreach (var wheel in wheels)
        {
            var spring = wheel.wheelCollider!.SuspensionSpring;
            Assert.Equal(250f, wheel.wheelCollider.SprungMass, 2);
            if (rate < w / 0.2f)
            {
                Assert.Equal(w / 0.2f, spring.Spring, 2);
                Assert.Equal(1f, spring.TargetPosition);
            }
            else
            {
                Assert.Equal(rate, spring.Spring);
                Assert.Equal(w / rate / 0.2f, spring.TargetPosition, 4);
            }
            Assert.Equal(3000f, spring.Damper);
            // Friction off and the wheels kept awake.
            Assert.Equal(0f, wheel.wheelCollider.SidewaysFriction.Stiffness);
            Assert.Equal(0f, wheel.wheelCollider.ForwardFriction.ExtremumValue);
            Assert.Equal(Test.AwakeTorque, wheel.wheelCollider.MotorTorque);
            // Fitting a second time with nothing changed must give the same spring, so repeated
            // calls cannot make the rate or target drift.
            test.UpdateWheelCollider(wheel.wheelCollider);
            Assert.Equal(spring, wheel.wheelCollider.SuspensionSpring);
        }
        Assert.Equal(14f, car.GetComponent<Rigidbody>()!.MaxAngularVelocity);
        Assert.Equal(8f, car.GetComponent<Rigidbody>()!.MaxDepenetrationVelocity);
    }

    [Fact]
    public void MissingThirdWheelColliderDisablesAfterFillingTheFirstTwoRecords()
    {
        using var host = new HeadlessHost();
        Log.ClearRecent();
        var (car, wheels) = BareCar(35000f);
        // This record has no collider. Setup takes the wheels in order and stops at the first bad
        // one, so record 3 stays null too, although its wheel is complete.
        wheels[2] = new Test.Wheel();
        var test = AddTest(car, wheels);
        Assert.False(test.Enabled);
        Assert.NotNull(test.m_wheelData[0]);
        Assert.NotNull(test.m_wheelData[1]);
        Assert.Null(test.m_wheelData[2]);
        Assert.Null(test.m_wheelData[3]);
        Assert.Same(wheels[1].wheelCollider, test.m_wheelData[1]!.collider);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("missing") && e.Message.EndsWith("Car"));
    }

    [Fact]
    public void EmptyWheelListWarnsAndDisables()
    {
        using var host = new HeadlessHost();
        Log.ClearRecent();
        var (car, _) = BareCar(35000f);
        var test = AddTest(car, Array.Empty<Test.Wheel>());
        Assert.False(test.Enabled);
        // An empty list is logged as a warning, whereas a missing collider is logged as an error;
        // both leave the controller disabled.
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("wheels property is empty"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MenuCarWithABadWheelListLogsAndDisablesLikeTheFullController(bool empty)
    {
        using var host = new HeadlessHost();
        Log.ClearRecent();
        var (car, wheels) = BareCar(35000f);
        car.SetActive(false);
        var menuCar = car.AddComponent<MenuCar>();
        // The second record lacks a collider, so the list fails only after the first record has
        // been filled, which the last two assertions check.
        menuCar.wheels = empty
            ? Array.Empty<MenuCar.Wheel>()
            : new[] { new MenuCar.Wheel { wheelCollider = wheels[0].wheelCollider }, new MenuCar.Wheel() };
        car.SetActive(true);
        Assert.False(menuCar.Enabled);
        if (empty)
            Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("wheels property is empty"));
        else
        {
            Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("missing") && e.Message.EndsWith("Car"));
            Assert.NotNull(menuCar.m_wheelData[0]);
            Assert.Null(menuCar.m_wheelData[1]);
        }
    }

    [Fact]
    public void SingleStepOnlyWhilePausedAndNothingPending()
    {
        using var s = new ShowroomHost();
        var t = s.Test;
        // The car is not paused here, so the request must arm neither flag.
        t.SingleStep();
        Assert.False(t.m_singleFixedStep || t.m_singleUpdateStep);
        t.paused = true;
        t.SingleStep();
        Assert.True(t.m_singleFixedStep && t.m_singleUpdateStep);
        t.m_singleFixedStep = false;   // the physics step went, the frame step is pending
        // A frame step is still pending, so this request is refused and the physics flag stays
        // down. Accepting it would start a second step before the first was complete.
        t.SingleStep();
        Assert.False(t.m_singleFixedStep);
        t.paused = true;               // the same value: nothing changes
        Assert.True(t.m_singleUpdateStep);
        // Leaving the pause drops the pending frame step, so it cannot carry over into the next
        // pause.
        t.paused = false;
        Assert.False(t.m_singleUpdateStep);
    }

    [Fact]
    public void SingleStepIsOnePhysicsStepThenOneFrameStep()
    {
        using var s = new ShowroomHost();
        s.Seconds(1f);
        var t = s.Test;
        t.paused = true;
        var visible = s.Visible(0);
        // No placement would put a wheel here, so the position serves as a marker: as long as Y
        // reads 50, the controller has not placed the wheel.
        visible.LocalPosition = new Vector3(50f, 50f, 50f);
        s.Steps(3);
        Assert.Equal(50f, visible.LocalPosition.Y);   // paused: no placement
        t.SingleStep();
        // A frame without a physics step: the frame step waits for the physics step to go first.
        s.FrameOnly();
        Assert.Equal(50f, visible.LocalPosition.Y);
        Assert.True(t.m_singleFixedStep && t.m_singleUpdateStep);
        // A full step runs physics first and the frame step after it, so one call clears both
        // flags and puts the wheel back.
        s.Steps(1);
        Assert.False(t.m_singleFixedStep);
        Assert.False(t.m_singleUpdateStep);
        Assert.True(visible.LocalPosition.Y < 1f);
        // The marker is set again to show that the request was used up: the car is still paused,
        // and two more steps must not place the wheel.
        visible.LocalPosition = new Vector3(50f, 50f, 50f);
        s.Steps(2);
        Assert.Equal(50f, visible.LocalPosition.Y);
    }

    [Fact]
    public void HiddenCollidersGetTheirLayersBackAlsoWithTwoOnOneObject()
    {
        using var s = new ShowroomHost();
        var t = s.Test;
        var body = s.Car.Transform.Find("Body")!.GameObject;
        body.Layer = 9;
        // Body now has two colliders sharing one layer. If each collider's layer were saved just
        // before hiding it, the second would save the ignore layer, and restoring would lose the
        // 9.
        body.AddComponent<SphereCollider>();
        s.Car.Transform.Find("Cabin")!.GameObject.Layer = 12;
        var trigger = s.Car.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        t.FindColliders();
        Assert.Equal(3, t.m_colliders.Length);   // body box, body sphere, cabin; no trigger, no wheels
        t.DisableCollidersRaycast();
        Assert.All(t.m_colliders, c => Assert.Equal(Wheelhouse.Engine.Physics.IgnoreRaycastLayer, c.GameObject.Layer));
        t.EnableCollidersRaycast();
        Assert.Equal(9, body.Layer);
        Assert.Equal(12, s.Car.Transform.Find("Cabin")!.GameObject.Layer);
    }

    [Fact]
    public void ResetStandsACarOnItsSideUprightHigherOnItsHeading()
    {
        using var s = new ShowroomHost();
        s.Seconds(1f);
        // The car lies rolled by 90 degrees with a heading of 35 degrees. The reset has to remove
        // the roll and keep the heading.
        s.Car.Transform.Rotation = Rotation3.Euler(0f, 35f, 90f);
        s.Steps(1);
        // The physics pose: the interpolated transform is drawn up to a step behind it.
        var before = s.Body.Position;
        s.Test.ResetVehicle();
        s.Steps(1);
        var rotation = s.Body.Rotation;
        // Turning the unit Y axis by the body's rotation gives the car's up direction, whose Y is
        // 1 when it stands upright.
        Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0.999f);
        Assert.Equal(35f, Rotation3.ToEuler(rotation).Y, 0);
        // The rise is measured from the pose just before the reset and includes one physics step,
        // hence a range and not an exact height.
        Assert.InRange(s.Body.Position.Y - before.Y, 1.5f, 1.61f);
        Assert.True(s.Body.AngularVelocity.Length() < 0.01f);
    }

    [Fact]
    public void WheelMeshToolFitsRadiusAndReportsItsProblems()
    {
        using var s = new ShowroomHost();
        var t = s.Test;
        var meshless = new GameObject("BareWheel");
        var squashed = new GameObject("OvalWheel");
        squashed.Transform.Position = new Vector3(0f, 2f, 0f);
        // The cylinder's radius is 0.4 around X, so the scale makes it 0.4 × 1.2 = 0.48 along Z
        // and leaves 0.4 along Y. That mismatch triggers the OvalWheel message, and the collider
        // still ends up with the vertical 0.4.
        squashed.Transform.LocalScale = new Vector3(1f, 1f, 1.2f);
        var r = squashed.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Cylinder(0.4f, 0.2f, 24, Axis.X);
        // One case for each wheel: a good mesh, no transform, a transform without a mesh, and a
        // mesh that is not round. A problem on one wheel must not stop the tool, since wheel 3 is
        // fitted although wheels 1 and 2 cannot be.
        t.wheels = new[]
        {
            new Test.Wheel { wheelCollider = s.Collider(0), wheelTransform = s.Visible(0) },
            new Test.Wheel { wheelCollider = s.Collider(1) },
            new Test.Wheel { wheelCollider = s.Collider(2), wheelTransform = meshless.Transform },
            new Test.Wheel { wheelCollider = s.Collider(3), wheelTransform = squashed.Transform },
        };
        // Read before the tool runs, because a wheel that cannot be measured must keep the radius
        // it had.
        float radius2 = s.Collider(2).Radius;
        t.AdjustWheelColliders();
        Assert.Equal(ShowroomScene.WheelRadius, s.Collider(0).Radius, 3);
        // The collider belongs half the suspension travel above the wheel's centre, so the mesh is
        // taken to stand at mid-travel.
        Assert.True(Vector3.Distance(s.Visible(0).Position + Vector3.UnitY * ShowroomScene.SuspensionDistance * 0.5f, s.Collider(0).Transform.Position) < 1e-4f);
        Assert.Contains(Log.Recent, e => e.Message == "FrontRight: A Wheel transform is required");
        Assert.Contains(Log.Recent, e => e.Message == "BareWheel: Couldn't calculate radius. There are no meshes in the Wheel transform or its children");
        Assert.Equal(radius2, s.Collider(2).Radius);
        Assert.Contains(Log.Recent, e => e.Message == "OvalWheel: The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis.");
        Assert.Equal(0.4f, s.Collider(3).Radius, 3);
    }
}
