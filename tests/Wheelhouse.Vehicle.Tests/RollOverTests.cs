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

    /// <summary>A wall whose face runs along x = 1.2 (a fence the car fell against), 3 m high.</summary>
    private static void Wall()
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(1.7f, 1.5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 40f);
    }

    [Fact]
    public void CarOnItsSideAgainstAFenceIsRightedClearOfIt()
    {
        using var g = new FlatGround(scenery: Wall);
        g.Step(1);
        // On its side, the floor against the fence.
        g.Car.Rigidbody!.MovePosition(new Vector3(0.4f, 1.2f, 0f));
        g.Car.Rigidbody.MoveRotation(Rotation3.Euler(0f, 0f, 90f));
        g.Step(FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y < 0.5f, $"the car should lie on its side first (up.y {g.Car.Transform.Up.Y:F2})");

        g.Step(5 * FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y > 0.95f, $"still on its side: up.y = {g.Car.Transform.Up.Y:F2}");
        Assert.True(g.Car.IsGrounded);
        Assert.True(g.Car.Transform.Position.X < 0.2f, $"righted into the fence at x {g.Car.Transform.Position.X:F2}");
        Assert.True(Vector3.Distance(g.Car.Transform.Position, new Vector3(0.4f, 0f, 0f)) < 6f, $"moved far, to {g.Car.Transform.Position}");
        Assert.Equal(1, g.Car.ResetCount);
    }

    [Fact]
    public void AKeyHeldRockingTheCarKeepsItFromBeingRighted()
    {
        using var g = new FlatGround();
        g.Step(1);
        g.Car.Rigidbody!.MovePosition(new Vector3(0f, 1.2f, 0f));
        g.Car.Rigidbody.MoveRotation(Rotation3.Euler(0f, 0f, 90f));
        g.Drive(0f, 0f, 1f, 0f);
        g.Step(6 * FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y < 0.5f, "righted while the driver steered");
        g.Drive(0f, 0f, 0f, 0f);
        g.Step(4 * FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y > 0.95f, "not righted once the keys were let go");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResetKeyOrPadButtonPutsAWedgedCarBackOnItsWheelsAtRest(bool pad)
    {
        using var g = new FlatGround(external: false, scenery: Wall);
        g.Step(10);
        // Nose into the fence at a slant, tipped on two wheels, still moving.
        g.Car.Transform.SetPositionAndRotation(new Vector3(0.1f, 1f, 0f), Rotation3.Euler(0f, 50f, 35f));
        g.Car.Rigidbody!.Velocity = new Vector3(1f, 0f, 2f);
        g.Step(2);
        if (pad)
        {
            g.Host.InputDriver.GamepadConnected = true;
            g.Host.PressPad(DeviceDrivingInput.ResetCarButton);
        }
        else g.Host.PressKey(KeyBindings.Get(DrivingAction.ResetCar));
        Assert.Equal(1, g.Car.ResetCount);
        g.Step(FlatGround.Fps);
        Assert.True(g.Car.Transform.Up.Y > 0.98f, $"not on its wheels: up.y {g.Car.Transform.Up.Y:F2}");
        Assert.True(g.Car.Rigidbody.Velocity.Length() < 0.3f, $"not at rest: {g.Car.Rigidbody.Velocity.Length():F2} m/s");
        Assert.True(g.Car.Transform.Position.X < 0.2f, $"left in the fence at x {g.Car.Transform.Position.X:F2}");
        Assert.True(Vector3.Distance(g.Car.Transform.Position, new Vector3(0.1f, 0f, 0f)) < 6f, $"moved far, to {g.Car.Transform.Position}");
        // With no road it keeps its own heading.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(g.Heading, 50f)), 0f, 3f);
    }

    [Fact]
    public void StillSlidingOrBrieflyOverturnedIsLeftAlone()
    {
        var r = new RollOverRecovery();
        // Sliding on its roof: the clock does not start.
        for (int i = 0; i < 200; i++) Assert.False(r.Tick(1f / 30f, -1f, 40f));
        // Lying still for just under the wait, then back on its wheels: the clock restarts.
        for (int i = 0; i < 85; i++) Assert.False(r.Tick(1f / 30f, -1f, 0f));
        Assert.False(r.Tick(1f / 30f, 1f, 0f));
        for (int i = 0; i < 85; i++) Assert.False(r.Tick(1f / 30f, -1f, 0f));
        r.Enabled = false;
        for (int i = 0; i < 200; i++) Assert.False(r.Tick(1f / 30f, -1f, 0f));
    }
}
