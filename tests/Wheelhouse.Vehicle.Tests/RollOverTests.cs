using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>A car left on its roof or side is put back on its wheels; one on its wheels is never touched.</summary>
public class RollOverTests
{
    [Theory]
    [InlineData(180f, 30f)]  // on its roof, turned 30 degrees
    [InlineData(90f, -60f)]  // on its side
    public void OverturnedCarIsSetBackOnItsWheels(float roll, float yaw)
    {
        using var g = new FlatGround();
        g.Step(1);
        g.Car.Rigidbody!.MovePosition(new Vector3(0f, 1.5f, 0f));
        g.Car.Rigidbody.MoveRotation(Rotation3.Euler(0f, yaw, roll));
        g.Step(FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y < 0.35f, "the car should lie overturned first");

        g.Step(4 * FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y > 0.95f, $"still overturned: up.y = {g.Car.Transform.Up.Y}");
        Assert.True(g.Car.IsGrounded);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(g.Heading, yaw)), 0f, 5f);
        // And it drives away.
        g.Drive(1f, 0f, 0f, 0f);
        g.Step(2 * FlatGround.Fps);
        Assert.True(g.Car.Speed > 10f, $"speed {g.Car.Speed}");
    }

    [Fact]
    public void StillSlidingOrBrieflyOverturnedIsLeftAlone()
    {
        var r = new RollOverRecovery();
        // Sliding on its roof: the clock does not start.
        for (int i = 0; i < 200; i++) Assert.False(r.Tick(1f / 30f, -1f, 40f));
        // Lying still for just under the wait, then back on its wheels: the clock restarts.
        for (int i = 0; i < 55; i++) Assert.False(r.Tick(1f / 30f, -1f, 0f));
        Assert.False(r.Tick(1f / 30f, 1f, 0f));
        for (int i = 0; i < 55; i++) Assert.False(r.Tick(1f / 30f, -1f, 0f));
        r.Enabled = false;
        for (int i = 0; i < 200; i++) Assert.False(r.Tick(1f / 30f, -1f, 0f));
    }
}
