/*
 * Places the minimap camera and its icons in the yard scene and compares their positions with
 * values worked out from the car. The constructor loads the yard and lets it run for 0.3 seconds,
 * so the car exists before a test starts. Camera adds the follower under test, and each test then
 * moves the car or a marked object and steps frames to let the followers catch up.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Dev;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Hud;

/// <summary>The minimap camera over the yard's car, and icons kept inside its view.</summary>
public class MinimapTests : IDisposable
{
    private readonly HeadlessHost host = new(PassengerYard.Register, seed: 3);

    public MinimapTests()
    {
        host.LoadScene(PassengerYard.Still);
        host.StepSeconds(0.3f);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Read afresh on each use, and valid only while a player vehicle exists.
    /// </summary>
    private static Transform Car => VehicleScene.PlayerVehicle!.Transform;

    private MiniCamFollow Camera()
    {
        var go = new GameObject("MiniCam");
        go.AddComponent<Camera>().Orthographic = true;
        var follow = go.AddComponent<MiniCamFollow>();
        // Gives the follower a first frame to find and reach the car before the test changes
        // anything.
        host.StepFrames(1);
        return follow;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]       // level
    [InlineData(12f, 0f, 0f, 90f)]     // up on a ramp and turned a quarter
    [InlineData(0f, 0f, 85f, 30f)]     // on its side
    [InlineData(3f, -20f, 0f, 200f)]   // nose down
    public void The_camera_stands_40_m_up_over_the_car_looking_straight_down_with_the_heading_to_the_right(float height, float pitch, float roll, float yaw)
    {
        var cam = Camera();
        var body = VehicleScene.PlayerVehicle!.Rigidbody!;
        // Keeps physics from moving or righting the car during the step, so the pose set below is
        // the one the camera sees.
        body.IsKinematic = true;
        // Euler takes pitch, yaw, roll, while the test's parameters run pitch, roll, yaw.
        Car.SetPositionAndRotation(new Vector3(5f, height, -7f), Rotation3.Euler(pitch, yaw, roll));
        host.StepFrames(1);
        var t = cam.Transform;
        // The height is a world height and not an offset: with the car 12 m up a ramp the camera
        // still stands at 40, not 52.
        Assert.Equal(40f, t.Position.Y, 3);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(-7f, t.Position.Z, 3);
        Assert.True(Vector3.Dot(t.Forward, -Vector3.UnitY) > 0.9999f, $"looks along {t.Forward}");
        var heading = Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0f, yaw, 0f));
        // A level car can be compared with its yaw alone. When it is pitched or rolled, its
        // forward direction is flattened onto the ground first, and the looser 0.9 allows about 25
        // degrees of difference.
        if (MathF.Abs(pitch) < 1f && MathF.Abs(roll) < 1f) Assert.True(Vector3.Dot(t.Right, heading) > 0.999f, $"right edge along {t.Right}, heading {heading}");
        else Assert.True(Vector3.Dot(t.Right, Vector3.Normalize(Car.Forward with { Y = 0f })) > 0.9f);
    }

    [Theory]
    [InlineData(500f, 0f)]
    [InlineData(-300f, 40f)]
    [InlineData(20f, -900f)]
    [InlineData(10f, 10f)]
    public void An_icon_stays_over_its_thing_at_its_own_height_and_far_things_sit_on_the_views_edge(float dx, float dz)
    {
        var cam = Camera();
        var spawner = new GameObject("Spawner").AddComponent<InstantiateManager>();
        // The icon is not handed the camera; the spawner holds it for the scene.
        spawner.miniCam = cam.GetComponent<Camera>();
        var thing = new GameObject("Thing");
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(thing.Transform, false);
        icon.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        var stay = icon.AddComponent<StayInside>();
        // Half the width of the square view: icons may lie up to 45 m from the camera along X and
        // along Z.
        stay.MinimapSize = 45f;
        thing.Transform.Position = Car.Position + new Vector3(dx, 0f, dz);
        host.StepFrames(2);
        var c = cam.Transform.Position;
        var p = icon.Transform.Position;
        Assert.Equal(thing.Transform.Position.Y + 12f, p.Y, 3);
        // The axes are limited separately. A thing at (-300, 40) puts its icon at (-45, 40) from
        // the camera, and one at (10, 10) is left where it is.
        Assert.Equal(Math.Clamp(thing.Transform.Position.X, c.X - 45f, c.X + 45f), p.X, 2);
        Assert.Equal(Math.Clamp(thing.Transform.Position.Z, c.Z - 45f, c.Z + 45f), p.Z, 2);
        // Guards against an icon pulled too far inwards: for a distant thing the larger offset
        // must be the full 45.
        if (MathF.Abs(dx) > 45f || MathF.Abs(dz) > 45f) Assert.Equal(45f, MathF.Max(MathF.Abs(p.X - c.X), MathF.Abs(p.Z - c.Z)), 2);
    }
}
