using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

public class ChaseCameraTests
{
    [Fact]
    public void FollowsFromBehindAndEasesAfterTheCar()
    {
        using var g = new FlatGround();
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        g.Step(10);
        var car = g.Car.Transform;
        var behind = car.InverseTransformPoint(cam.Transform.Position);
        Assert.Equal(-cam.Distance, behind.Z, 1);
        Assert.Equal(cam.Height, behind.Y, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Forward) > 0.9f);

        // Pulling away, the camera lags a little then closes in again: no jumps.
        g.Drive(1f, 0f, 0f, 0f);
        float maxStep = 0f;
        var last = cam.Transform.Position;
        for (int i = 0; i < 3 * FlatGround.Fps; i++)
        {
            g.Step();
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, cam.Transform.Position));
            last = cam.Transform.Position;
        }
        float lag = -car.InverseTransformPoint(cam.Transform.Position).Z;
        Assert.True(lag > cam.Distance, $"lag {lag}");
        Assert.True(lag < cam.Distance + 4f, $"lag {lag}");
        Assert.True(maxStep < g.Car.Speed / 3.6f / FlatGround.Fps * 1.5f, $"camera jumped {maxStep} m in a frame");
    }

    [Fact]
    public void ViewKeySwitchesToTheBonnetAndBack()
    {
        using var g = new FlatGround();
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        g.Step(10);
        g.Host.PressKey(DeviceDrivingInput.CameraViewKey);
        Assert.Equal(ChaseView.Bonnet, cam.View);
        Assert.Equal(g.Car.BonnetViewAnchor!.Position, cam.Transform.Position);
        g.Host.PressKey(DeviceDrivingInput.CameraViewKey);
        Assert.Equal(ChaseView.Chase, cam.View);
        Assert.True(g.Car.Transform.InverseTransformPoint(cam.Transform.Position).Z < -3f);
    }
}
