/*
 * Runs the complete showroom scene and checks the car's visible behaviour: it settles on its
 * springs, holds still, refits a spring when its travel changes, and shows camber on the wheel
 * mesh. ShowroomHost loads the scene; Seconds and Steps advance physics, while FrameOnly runs a
 * frame without it. The car gets time to settle before a test changes anything, because its height
 * and spring load are steady only at rest.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Showroom;

namespace Wheelhouse.Game.Tests.Showroom;

public class ShowroomSceneTests
{
    [Fact]
    public void DroppedCarComesToRestOnItsSpringsAndThenHoldsStill()
    {
        using var s = new ShowroomHost();
        var start = s.Car.Transform.Position;
        s.Seconds(2f);
        var rested = s.Car.Transform.Position;
        Assert.True(s.Body.Velocity.Length() < 0.02f, $"still moving at {s.Body.Velocity}");
        Assert.InRange(rested.Y, ShowroomScene.RestHeight() - 0.02f, ShowroomScene.RestHeight() + 0.02f);
        // A fall of more than 25 cm proves that the car started in the air, so coming to rest is a
        // real result.
        Assert.True(start.Y - rested.Y > 0.25f);
        for (int i = 0; i < 4; i++) Assert.True(s.Collider(i).IsGrounded);

        s.Seconds(10f);
        // At rest the contacts are perfectly still, so every wheel sleeps (motor torque 0).
        for (int i = 0; i < 4; i++) Assert.Equal(0f, s.Collider(i).MotorTorque);
        float moved = Vector3.Distance(rested, s.Car.Transform.Position);
        Assert.True(moved < 0.01f, $"moved {moved} m");
        Assert.True(s.Car.Transform.Up.Y > 0.9999f);
        // The visible wheels stand on the floor (5% of the radius sunk in), under their colliders.
        for (int i = 0; i < 4; i++)
        {
            var wheel = s.Visible(i).Position;
            Assert.InRange(wheel.Y, ShowroomScene.WheelRadius * 0.95f - 0.01f, ShowroomScene.WheelRadius * 0.95f + 0.01f);
            Assert.Equal(s.Collider(i).Transform.Position.X, wheel.X, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewSuspensionDistanceRefitsTheSpringInTheNextStepUnlessDisallowed(bool disallow)
    {
        using var s = new ShowroomHost();
        s.Seconds(3f);
        s.Test.disallowRuntimeChanges = disallow;
        var front = s.Collider(0);
        var before = front.SuspensionSpring;
        // The gap starts above 0.1 m, so the smaller gap asserted at the end must come from the
        // shortened travel.
        Assert.True(s.Collider(0).Transform.Position.Y - s.Visible(0).Position.Y > 0.1f);
        front.SuspensionDistance = 0.05f;
        s.Collider(1).SuspensionDistance = 0.05f;
        s.Steps(1);
        var after = front.SuspensionSpring;
        if (disallow)
        {
            // The distance has changed, yet the whole spring value must stay as it was.
            Assert.Equal(before, after);
            return;
        }
        float weight = front.SprungMass * 9.81f;
        // Too soft for 5 cm of travel: raised to weight / travel, resting fully compressed.
        Assert.Equal(weight / 0.05f, after.Spring, 0);
        Assert.Equal(1f, after.TargetPosition);
        s.Seconds(2f);
        // The visible wheel follows: it now hangs within the shorter travel below its collider.
        Assert.InRange(s.Collider(0).Transform.Position.Y - s.Visible(0).Position.Y, 0f, 0.05f + 0.05f * ShowroomScene.WheelRadius + 0.01f);
    }

    [Fact]
    public void CamberOnAWheelColliderShowsOnTheVisibleWheelAtTheNextPlacement()
    {
        using var s = new ShowroomHost();
        s.Seconds(1f);
        var wheelCollider = s.Collider(2).Transform;
        wheelCollider.LocalRotation = Rotation3.Euler(0f, 0f, -6f);
        s.FrameOnly();
        Assert.True(Rotation3.Angle(wheelCollider.Rotation, s.Visible(2).Rotation) < 0.01f);
        // The collider was turned by 6 degrees, so more than 5.9 against the car shows that the
        // wheel took the camber; matching the collider alone would not rule out that both stayed
        // straight.
        Assert.True(Rotation3.Angle(s.Car.Transform.Rotation, s.Visible(2).Rotation) > 5.9f);
    }
}
