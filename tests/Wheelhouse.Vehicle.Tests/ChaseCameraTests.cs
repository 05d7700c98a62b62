/*
 * Places a ChaseCamera in a FlatGround world and checks where it ends up relative to the car. Each
 * test builds its own ground, adds the camera after it without handing it a car, then steps frames
 * and reads the camera's position, mostly in the car's own space, where negative Z is behind and
 * positive Z in front. Walls and posts are placed through the setUp callback. Two tests check
 * every frame with OutsideTheCar, which measures the camera against the car's box colliders, so a
 * passing moment inside the body fails as surely as a wrong resting place.
 */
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
        // In the car's space the expected place is simply (Distance behind, Height up), whatever
        // way the car faces. The precision of 1 compares after rounding to one decimal, so
        // suspension movement of a few centimetres can pass.
        var behind = car.InverseTransformPoint(cam.Transform.Position);
        Assert.Equal(-cam.Distance, behind.Z, 1);
        Assert.Equal(cam.Height, behind.Y, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Forward) > 0.9f);

        // Pulling away, the camera lags a little then closes in again: no jumps.
        g.Drive(1f, 0f, 0f, 0f);
        // The largest move in one frame is kept over the whole run, because a jump that eases out
        // again would not show in the final position.
        float maxStep = 0f;
        var last = cam.Transform.Position;
        for (int i = 0; i < 3 * FlatGround.Fps; i++)
        {
            g.Step();
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, cam.Transform.Position));
            last = cam.Transform.Position;
        }
        // The sign is turned round so that a camera behind the car gives a positive distance.
        float lag = -car.InverseTransformPoint(cam.Transform.Position).Z;
        Assert.True(lag > cam.Distance, $"lag {lag}");
        Assert.True(lag < cam.Distance + 4f, $"lag {lag}");
        // Speed is in km/h: dividing by 3.6 and by Fps gives the metres the car covers in a frame,
        // and the camera may move half as much again. At 72 km/h the car does 20 m/s, so the limit
        // is 30 / Fps metres.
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
        // The bonnet position must match the anchor exactly, with no step after the key press:
        // this view does not ease towards its place.
        Assert.Equal(g.Car.BonnetViewAnchor!.Position, cam.Transform.Position);
        g.Host.PressKey(DeviceDrivingInput.CameraViewKey);
        Assert.Equal(ChaseView.Chase, cam.View);
        Assert.True(g.Car.Transform.InverseTransformPoint(cam.Transform.Position).Z < -3f);
    }

    [Fact]
    public void The_look_back_key_looks_back_from_in_front_while_held()
    {
        using var g = new FlatGround();
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        g.Step(10);
        var car = g.Car.Transform;
        g.Host.InputDriver.Hold(DeviceDrivingInput.LookBackKey);
        g.Step(2);
        Assert.True(cam.LookingBack);
        // Same distance as the chase view but with positive Z, so the camera stands in front of
        // the car, and the negative dot product below shows it faces the tail.
        Assert.Equal(cam.Distance, car.InverseTransformPoint(cam.Transform.Position).Z, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Forward) < -0.9f);
        g.Host.InputDriver.Release(DeviceDrivingInput.LookBackKey);
        g.Step(2);
        Assert.Equal(-cam.Distance, car.InverseTransformPoint(cam.Transform.Position).Z, 1);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(4.5f)]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it(float wallBehind)
    {
        using var g = new FlatGround(setUp: _ =>
        {
            // A wall across the road behind the car, thicker than a frame's travel.
            var wall = new GameObject("Wall");
            // The box is 1 m thick, so its centre lies half a metre beyond the face: for 3 the
            // centre is at -3.5 and the face towards the car at -3.
            wall.Transform.Position = new Vector3(0f, 2f, -wallBehind - 0.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 1f);
        });
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        g.Step(10);
        var car = g.Car.Transform;
        // This Z is in the car's space and the wall was placed in world space; the two compare
        // only because the car has not been driven yet. Once it moves, the loop below uses the
        // world position.
        float z = car.InverseTransformPoint(cam.Transform.Position).Z;
        Assert.True(z > -wallBehind, $"camera at {z}, the wall's face at {-wallBehind}");
        Assert.True(z < -wallBehind + 1f, $"camera at {z} pulled in further than the wall needs");
        // The car drives away from the wall: the camera eases back out to its distance without crossing it.
        g.Drive(1f, 0f, 0f, 0f);
        for (int i = 0; i < 3 * FlatGround.Fps; i++)
        {
            g.Step();
            Assert.True(cam.Transform.Position.Z > -wallBehind, $"frame {i}: the camera went into the wall");
        }
    }

    [Fact]
    public void A_post_or_a_trunk_between_the_car_and_the_camera_does_not_pull_it_in()
    {
        using var g = new FlatGround(setUp: _ =>
        {
            var post = new GameObject("Lamp post");
            // The post stands on the straight line between car and camera but is only 0.3 m wide,
            // where the walls of the other tests are 20 m.
            post.Transform.Position = new Vector3(0f, 2f, -4f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 4f, 0.3f);
        });
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        g.Step(10);
        Assert.Equal(-cam.Distance, g.Car.Transform.InverseTransformPoint(cam.Transform.Position).Z, 1);
    }

    [Theory]
    [InlineData(2.4f)]  // the wall touching the rear bumper
    [InlineData(1.6f)]  // and the car pushed into it at a slant, the wall's face under the boot
    public void Wedged_against_a_wall_the_camera_is_never_inside_the_car(float wallBehind)
    {
        using var g = new FlatGround(setUp: _ =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 2f, -wallBehind - 0.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 1f);
        });
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        // Checked from the first frame, with no settling steps, so the camera's starting place
        // must be clear of wall and car too.
        for (int i = 0; i < 20; i++)
        {
            g.Step();
            var p = cam.Transform.Position;
            Assert.True(p.Z > -wallBehind, $"frame {i}: the camera is in the wall at z {p.Z:F2}");
            OutsideTheCar(g.Car, p, i);
        }
        // Still looking at the car.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(g.Car.Transform.Position - cam.Transform.Position)) > 0.8f);
    }

    [Fact]
    public void Swinging_round_a_car_that_turned_about_the_camera_passes_over_it_not_through_it()
    {
        using var g = new FlatGround();
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>();
        g.Step(10);
        // The car is turned round where it stands (a spin, a reset): the camera's eased path crosses it.
        g.Car.Transform.SetPositionAndRotation(g.Car.Transform.Position, Rotation3.Euler(0f, 180f, 0f));
        for (int i = 0; i < 2 * FlatGround.Fps; i++)
        {
            g.Step();
            var p = cam.Transform.Position;
            OutsideTheCar(g.Car, p, i);
        }
        // The camera may still be up to a metre short of its full distance after two seconds, but
        // it has to be behind the turned car.
        Assert.True(g.Car.Transform.InverseTransformPoint(cam.Transform.Position).Z < -cam.Distance + 1f, "the camera never got back behind the car");
    }

    /// <summary>The point lies clear (by 0.1 m) of every box of the car's body.</summary>
    private static void OutsideTheCar(VehicleController car, Vector3 p, int frame)
    {
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            // Measured from the box's centre in the box's own space, so the test holds for a box
            // that is turned or offset.
            var local = box.Transform.InverseTransformPoint(p) - box.Center;
            var half = box.Size * 0.5f + new Vector3(0.1f);
            // A point is inside only when it is within the half size on all three axes. For a box
            // 2 m wide the grown half width is 1.1: a point at X 1.05 counts as inside if Y and Z
            // agree, one at 1.2 is clear whatever they are.
            bool inside = MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
            Assert.False(inside, $"frame {frame}: the camera is inside the car's {box.Name} at {local}");
        }
    }
}
