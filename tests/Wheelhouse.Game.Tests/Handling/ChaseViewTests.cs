/*
 * Builds a small scene with ground, a wall behind the player's car and the chase camera, then
 * checks the camera's place on each of 30 frames. The wall stands closer than the camera's
 * following distance of 6.6, so the camera has to give way without entering the wall or the car.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Handling;

/// <summary>The game's car with the scenes' chase camera, backed against a wall.</summary>
public class ChaseViewTests
{
    [Theory]
    [InlineData(2.45f)]  // the wall touching the rear bumper
    [InlineData(3.2f)]   // a short step behind it
    [InlineData(1.8f)]   // the boot jammed into a fence panel
    public void Backed_against_a_wall_the_camera_stays_out_of_the_car_and_the_wall(float wallBehind)
    {
        // Both are filled in by the scene builder, which runs when the scene is loaded.
        VehicleController car = null!;
        ChaseCamera cam = null!;
        using var host = new HeadlessHost(registry => registry.Register(0, "wall", _ =>
        {
            Application.TargetFrameRate = 30;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var wall = new GameObject("Wall");
            // The wall is 0.3 thick, so its centre lies 0.15 further back: for 2.45 the centre is
            // at -2.6 and the near face at -2.45.
            wall.Transform.Position = new Vector3(0f, 2f, -wallBehind - 0.15f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.3f);
            car = PlayerCar.Build(new Vector3(0f, 0.05f, 0f), Quaternion.Identity).Car;
            cam = new GameObject("Camera").AddComponent<ChaseCamera>();
            cam.Target = car;
            cam.Height = 2.7f;
            cam.Distance = 6.6f;
        }));
        host.LoadScene(0);
        for (int i = 0; i < 30; i++)
        {
            host.StepFrames(1);
            var p = cam.Transform.Position;
            Assert.True(p.Z > -wallBehind, $"frame {i}: the camera is in the wall at z {p.Z:F2}");
            Bounds? body = null;
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
                if (r.Mesh is not null) body = body is { } b ? b.Encapsulate(r.WorldBounds) : r.WorldBounds;
            // The box around the car's meshes grows by 0.1, so nearly touching counts as inside.
            var box = body!.Value.Expanded(0.1f);
            bool inside = p.X > box.Min.X && p.X < box.Max.X && p.Y > box.Min.Y && p.Y < box.Max.Y && p.Z > box.Min.Z && p.Z < box.Max.Z;
            Assert.False(inside, $"frame {i}: the camera at {p} is inside the car's body {box.Min}..{box.Max}");
        }
        // A dot product of 0.8 allows about 37 degrees off centre.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(car.Transform.Position - cam.Transform.Position)) > 0.8f, "the camera does not look at the car");
    }
}
