/*
 * Checks in which step the controllers place the visible wheels, and where they put them. Probe
 * moves a wheel away and steps the host to see what brings it back; the other tests compare wheels
 * with their colliders or contacts after some steps. For the menu car, a test loads the showroom,
 * switches off and destroys the car in it, and adds a copy from MenuCarAt. The full controller and
 * the reduced one share most placement rules but differ in friction, camber and the Disabled rate.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Showroom;
using Wheelhouse.Game.Showroom;
using PhysicsApi = Wheelhouse.Engine.Physics;

namespace Wheelhouse.Game.Tests.Showroom;

public class WheelPlacementTests
{
    /// <summary>
    /// Physics means that the wheel stayed put in a frame without a physics step and moved in the
    /// full step after it. Never means that neither moved it.
    /// </summary>
    public enum Where { Frame, Physics, Never }

    private static readonly Vector3 Away = new(50f, 50f, 50f);

    /// <summary>Which step moved the visible wheel: a frame too short for physics, then a full one.</summary>
    private static Where Probe(ShowroomHost s, Transform visible)
    {
        visible.LocalPosition = Away;
        // The short frame has to come first: a full step runs physics and the frame step together,
        // so a wheel that moved there could have been placed by either.
        s.FrameOnly();
        if (visible.LocalPosition != Away) return Where.Frame;
        s.Steps(1);
        return visible.LocalPosition != Away ? Where.Physics : Where.Never;
    }

    // Built as a template copy, so it wakes with its wheel list in place, as in a scene.
    private static GameObject MenuCarAt(Vector3 position)
        => new Prefab("MenuCar", () => ShowroomScene.BuildCar(position, menuCar: true)).Instantiate();

    /// <summary>
    /// The two controllers differ in one row: with Disabled and Accurate, Test leaves the wheel
    /// alone while MenuCar still places it in the frame. OnFixedUpdate waits for physics only in
    /// Fast mode; in Accurate mode the wheel is placed in the frame, as with OnUpdate.
    /// </summary>
    [Theory]
    [InlineData(Test.UpdateRate.OnUpdate, Test.PositionMode.Accurate, Where.Frame, Where.Frame)]
    [InlineData(Test.UpdateRate.OnUpdate, Test.PositionMode.Fast, Where.Frame, Where.Frame)]
    [InlineData(Test.UpdateRate.OnFixedUpdate, Test.PositionMode.Accurate, Where.Frame, Where.Frame)]
    [InlineData(Test.UpdateRate.OnFixedUpdate, Test.PositionMode.Fast, Where.Physics, Where.Physics)]
    [InlineData(Test.UpdateRate.Disabled, Test.PositionMode.Accurate, Where.Never, Where.Frame)]
    [InlineData(Test.UpdateRate.Disabled, Test.PositionMode.Fast, Where.Never, Where.Never)]
    public void PlacementTable(Test.UpdateRate rate, Test.PositionMode mode, Where test, Where menu)
    {
        using (var s = new ShowroomHost())
        {
            s.Seconds(1f);
            s.Test.wheelUpdateRate = rate;
            s.Test.wheelPositionMode = mode;
            Assert.Equal(test, Probe(s, s.Visible(0)));
        }
        using (var s = new ShowroomHost(load: false))
        {
            s.Host.LoadSceneNow(ShowroomHost.Index);
            var car = s.Car;
            car.Name = "Old";
            // Switched off before the menu car is created at the same position, so the two cars do
            // not push each other apart.
            car.SetActive(false);
            var menuCar = MenuCarAt(car.Transform.Position);
            EngineObject.Destroy(car);
            s.Seconds(1f);
            var reduced = menuCar.GetComponent<MenuCar>()!;
            // The controllers have separate enum types, so the values are passed on by number.
            // This holds only while the members of both have the same numbers.
            reduced.wheelUpdateRate = (MenuCar.UpdateRate)(int)rate;
            reduced.wheelPositionMode = (MenuCar.PositionMode)(int)mode;
            Assert.Equal(menu, Probe(s, reduced.wheels[0].wheelTransform!));
        }
    }

    [Fact]
    public void WheelWithoutAVisibleMeshStillGetsTheContactAsItsRayHit()
    {
        using var s = new ShowroomHost();
        // Without a mesh there is nothing to place, but the wheel's record must still be kept up
        // to date.
        s.Test.wheels[3].wheelTransform = null;
        s.Seconds(1f);
        var wd = s.Test.m_wheelData[3]!;
        Assert.Equal(wd.hit.Point, wd.rayHit.Point);
        Assert.Equal(wd.hit.Normal, wd.rayHit.Normal);
    }

    [Fact]
    public void SwitchedOffWheelColliderHidesItsWheelUntilSwitchedOn()
    {
        using var s = new ShowroomHost();
        s.Seconds(1f);
        s.Collider(1).Enabled = false;
        // No physics step runs here, so hiding and showing the wheel must both happen in the frame
        // step.
        s.FrameOnly();
        Assert.False(s.Visible(1).GameObject.ActiveSelf);
        s.Collider(1).Enabled = true;
        s.FrameOnly();
        Assert.True(s.Visible(1).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Test.PositionMode.Accurate)]
    [InlineData(Test.PositionMode.Fast)]
    public void WithNothingBelowTheWheelHangsAtFullTravelPlusATwentiethOfItsRadius(Test.PositionMode mode)
    {
        using var s = new ShowroomHost();
        s.Test.wheelPositionMode = mode;
        // Without gravity the car stays up at 8 m, out of reach of the ground, while the steps
        // update the wheels.
        s.Body.UseGravity = false;
        s.Car.Transform.Position = new Vector3(0f, 8f, 0f);
        s.Steps(2);
        var drop = s.Collider(0).Transform.Position.Y - s.Visible(0).Position.Y;
        Assert.Equal(ShowroomScene.SuspensionDistance + ShowroomScene.WheelRadius * 0.05f, drop, 3);
    }

    [Fact]
    public void RayHittingALayerTheWheelIgnoresPlacesTheWheelFromItsOwnContact()
    {
        using var s = new ShowroomHost();
        s.Host.Get("Ground").Layer = 8;
        for (int i = 0; i < 4; i++) s.Collider(i).GameObject.Layer = 9;
        // The wheels on layer 9 get no contact from the ground on layer 8, but a plain Raycast
        // still hits it. That makes the visual ray and the wheel's own contact disagree.
        PhysicsApi.IgnoreLayerCollision(8, 9);
        s.Body.UseGravity = false;
        // At rest height the ground is within the wheel's reach, so only the ignored layer pair
        // can leave it ungrounded.
        s.Car.Transform.Position = new Vector3(0f, ShowroomScene.RestHeight(), 0f);
        s.Steps(1);
        var wd = s.Test.m_wheelData[0]!;
        Assert.False(wd.grounded);
        // The visual ray does reach the ground ...
        Assert.True(PhysicsApi.Raycast(wd.origin, -wd.transform.Up, out _, ShowroomScene.SuspensionDistance + ShowroomScene.WheelRadius));
        // ... but the wheel is placed from its (empty) contact: full travel.
        var drop = s.Collider(0).Transform.Position.Y - s.Visible(0).Position.Y;
        Assert.Equal(ShowroomScene.SuspensionDistance + ShowroomScene.WheelRadius * 0.05f, drop, 3);
        Assert.Equal(wd.hit.Point, wd.rayHit.Point);
    }

    [Fact]
    public void MenuCarKeepsUnitFrictionAndItsWheelsAwakeOnceSettled()
    {
        using var s = new ShowroomHost(load: false);
        s.Host.LoadSceneNow(ShowroomHost.Index);
        var old = s.Car;
        old.SetActive(false);
        EngineObject.Destroy(old);
        var car = MenuCarAt(new Vector3(3f, ShowroomScene.RestHeight() + 0.1f, 0f));
        s.Seconds(4f);
        var reduced = car.GetComponent<MenuCar>()!;
        Assert.True(reduced.Enabled);
        Assert.Equal(14f, reduced.m_rigidbody.MaxAngularVelocity);
        foreach (var wheel in reduced.wheels)
        {
            var wc = wheel.wheelCollider!;
            // The full controller sets sideways stiffness to 0, while this one keeps 1. The
            // forward extremum value is 0 in both.
            Assert.Equal(1f, wc.SidewaysFriction.Stiffness);
            Assert.Equal(1f, wc.ForwardFriction.Stiffness);
            Assert.Equal(0f, wc.ForwardFriction.ExtremumValue);
            // No sleep switch: the torque set up front stays.
            Assert.Equal(Test.AwakeTorque, wc.MotorTorque);
        }
        // The wheels do stand on the ground, so the torque above is that of a settled car and not
        // of one still falling.
        Assert.All(reduced.m_wheelData, wd => Assert.True(wd!.grounded));
    }

    [Fact]
    public void MenuCarWheelsKeepTheirOwnRotationUnderCamber()
    {
        using var s = new ShowroomHost(load: false);
        s.Host.LoadSceneNow(ShowroomHost.Index);
        var old = s.Car;
        old.SetActive(false);
        EngineObject.Destroy(old);
        var car = MenuCarAt(new Vector3(3f, 1f, 0f));
        s.Seconds(1f);
        var reduced = car.GetComponent<MenuCar>()!;
        var wheel = reduced.wheels[0];
        var before = wheel.wheelTransform!.Rotation;
        // The collider tilts by 8 degrees, yet the visible wheel may turn by less than 0.5. The
        // wheels of the full controller follow their collider instead.
        wheel.wheelCollider!.Transform.LocalRotation = Rotation3.Euler(0f, 0f, 8f);
        s.FrameOnly();
        Assert.True(Rotation3.Angle(before, wheel.wheelTransform.Rotation) < 0.5f);
        Assert.True(wheel.wheelTransform.Position.Y < 1f);
    }
}
