/*
 * Drives a headless menu with simulated drags and clicks and checks how the turntable, the camera,
 * the doors and the car respond. Most tests build their own MenuHost, note a starting pose, send
 * input through the host, step frames or seconds so the game can react, and compare poses within a
 * tolerance. Where a drag runs on the screen decides what it may move, so tests also check that
 * the other things stayed still. The ceiling test works out camera rays from scene values without
 * moving the camera, and the ClampAngle and missing-target tests need no menu.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Garage;

public class CameraAndSwipeTests
{
    private static float Yaw(MenuHost m) => m.Get("World/Turntable").Transform.EulerAngles.Y;
    private static Transform Cam(MenuHost m) => m.Get("Main Camera").Transform;

    [Fact]
    public void A_drag_over_the_car_spins_the_turntable_and_the_spin_eases_out_after_release()
    {
        using var m = new MenuHost();
        float start = Yaw(m);
        var camera = Cam(m).Position;
        m.Host.Drag(new Vector2(400, 330), new Vector2(800, 330), frames: 20);
        float afterDrag = Yaw(m);
        // DeltaAngle measures the shortest turn, so a heading that passes through zero still
        // counts properly: from 350 to 10 is 20 degrees, not 340.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(start, afterDrag)) > 5f, $"{start} -> {afterDrag}");
        // Both comparisons are exact: the whole stroke must go to the turntable, with no share of
        // it reaching the orbit input or the camera.
        Assert.Equal(0f, SwipeHandler.instance!.orbitX);
        Assert.Equal(camera, Cam(m).Position);

        // Two late readings half a second apart show that the spin has run out, without fixing the
        // heading at which it stops.
        m.Host.StepSeconds(1f);
        float settled = Yaw(m);
        m.Host.StepSeconds(0.5f);
        Assert.Equal(settled, Yaw(m), 1);
        Assert.Equal(0f, m.Get<MobileDrag>("Canvas/DragArea").orbitX);
    }

    [Fact]
    public void A_drag_over_a_button_moves_neither_the_car_nor_the_camera()
    {
        using var m = new MenuHost();
        float yaw = Yaw(m);
        var pose = (Cam(m).Position, Cam(m).Rotation);
        // This stroke stays between heights 40 and 60, well below the ones at 330 that turn the
        // car and at 610 that move the camera.
        m.Host.Drag(new Vector2(240, 40), new Vector2(520, 60), frames: 15);
        m.Host.StepSeconds(0.5f);
        Assert.Equal(yaw, Yaw(m), 3);
        Assert.Equal(pose.Position.X, Cam(m).Position.X, 3);
        Assert.Equal(pose.Rotation, Cam(m).Rotation);
    }

    [Fact]
    public void A_drag_above_the_car_orbits_the_camera_at_its_distance_within_its_pitch_limits()
    {
        using var m = new MenuHost();
        var orbit = m.Get<CameraRotate>("Main Camera");
        var target = orbit.targetObject!.Position;
        float distance = Vector3.Distance(Cam(m).Position, target);
        float yaw = Yaw(m);
        m.Host.Drag(new Vector2(300, 610), new Vector2(900, 610), frames: 20);
        m.Host.StepSeconds(0.5f);
        Assert.NotEqual(180f, Cam(m).EulerAngles.Y, 0);
        Assert.Equal(distance, Vector3.Distance(Cam(m).Position, target), 1);
        Assert.Equal(yaw, Yaw(m), 3);

        // Far down, then far up: the pitch stays within the scene's limits.
        m.Host.Drag(new Vector2(640, 600), new Vector2(640, 700), frames: 30);
        m.Host.Drag(new Vector2(640, 600), new Vector2(640, 700), frames: 30);
        Assert.InRange(orbit.yDeg, orbit.yMinLimit, orbit.yMaxLimit);
        // Dragging upwards lowers the pitch, and the two strokes together are long enough to reach
        // the limit, so the angle must stand on it and not merely inside the range.
        Assert.Equal(orbit.yMinLimit, orbit.yDeg, 1);
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(2.2f)]
    public void Wherever_the_orbit_goes_the_top_of_the_screen_stays_below_the_ceiling(float aspect)
    {
        using var m = new MenuHost();
        var orbit = m.Get<CameraRotate>("Main Camera");
        var target = orbit.targetObject!.Position;
        float distance = Math.Clamp(orbit.averageDistance, orbit.minDistance, orbit.maxDistance);
        // Half the picture's height at a distance of one, so a 60 degree field of view gives about
        // 0.577. The ray directions below have a depth of one and can use it unscaled.
        float halfHeight = MathF.Tan(m.Get<Camera>("Main Camera").FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Inner faces of the room, taken at the walls' middles (a little farther out than the faces).
        Vector3 Wall(string name) => m.Get("World/GarageRoom/" + name).Transform.Position;
        float xMin = MathF.Min(Wall("WallLeft").X, Wall("WallRight").X), xMax = MathF.Max(Wall("WallLeft").X, Wall("WallRight").X);
        float zMin = MathF.Min(Wall("WallBack").Z, Wall("WallFront").Z), zMax = MathF.Max(Wall("WallBack").Z, Wall("WallFront").Z);
        float ceiling = m.Get("World/GarageRoom/Ceiling").Transform.Position.Y - 0.1f;

        for (float pitch = orbit.yMinLimit; pitch <= orbit.yMaxLimit; pitch += 3f)
            for (float yaw = 0f; yaw < 360f; yaw += 10f)
            {
                var q = Rotation3.Euler(pitch, yaw, 0f);
                // The eye sits behind the target along the view direction: at pitch 0 and yaw 0 it
                // is the target moved back by the distance along Z.
                var eye = target - Vector3.Transform(Vector3.UnitZ, q) * distance;
                foreach (float side in new[] { -1f, 0f, 1f })
                {
                    // These rays pass through the top left corner, the top middle and the top
                    // right corner of the picture, the sides widened by the aspect ratio.
                    var d = Vector3.Transform(new Vector3(side * halfHeight * aspect, halfHeight, 1f), q);
                    // Finds the nearest wall the ray heads for, as a multiple of d: with eye X at
                    // 1, a wall at 4 and d.X of 0.5, t is 6. A zero component never reaches its
                    // walls and would divide by zero, so it is skipped.
                    float t = float.MaxValue;
                    if (d.X != 0f) t = MathF.Min(t, ((d.X > 0f ? xMax : xMin) - eye.X) / d.X);
                    if (d.Z != 0f) t = MathF.Min(t, ((d.Z > 0f ? zMax : zMin) - eye.Z) / d.Z);
                    float height = eye.Y + d.Y * t;
                    Assert.True(height < ceiling, $"pitch {pitch}, yaw {yaw}, side {side}: the wall is seen up to {height:0.00} m, the ceiling starts at {ceiling:0.00} m");
                }
            }
    }

    /// <summary>
    /// One full turn is added or removed before the limits apply: 400 becomes 40 and -400 becomes
    /// -40, while 95 needs no turn and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, -80f, 80f, -40f)]
    [InlineData(400f, -80f, 80f, 40f)]
    [InlineData(95f, -80f, 80f, 80f)]
    [InlineData(-95f, -80f, 80f, -80f)]
    [InlineData(30f, -80f, 80f, 30f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraRotate.ClampAngle(angle, min, max), 3);

    [Fact]
    public void Without_a_target_the_camera_orbits_a_point_ahead_of_where_it_started()
    {
        using var host = new HeadlessHost(r => r.Register(0, "bare", _ =>
        {
            var cam = new GameObject("Cam");
            cam.Transform.Position = new Vector3(1, 2, 3);
            // The unrotated camera looks along Z, so a distance of 4 from Z 3 puts the target at Z
            // 7.
            cam.AddComponent<CameraRotate>().averageDistance = 4f;
        }));
        host.LoadScene(0);
        var target = host.Find("Cam Target");
        Assert.NotNull(target);
        Assert.Equal(new Vector3(1, 2, 7), target!.Transform.Position);
    }

    [Fact]
    public void Opening_a_panel_turns_the_car_in_four_tenths_of_a_second_whatever_the_drag()
    {
        using var m = new MenuHost();
        m.Click("Canvas/BottomMenu/Garage");
        m.Click("Canvas/MainGarage/CarColor");
        // The turn began with the click, a frame ago; a drag straight after must not hurry or hold it.
        m.Host.InputDriver.Pointer = new Vector2(400, 330);
        m.Host.InputDriver.PrimaryButton = true;
        m.Host.StepFrames(1);
        // Counts the click's frame and the one just stepped. At 60 frames a second, 0.4 seconds is
        // 24 frames; the cap of 100 lets a turn that never ends fail the range check instead of
        // hanging.
        int frames = 2;
        while (SwipeHandler.instance!.isRotating && frames < 100)
        {
            m.Host.InputDriver.Pointer = new Vector2(400 + frames * 20, 330);
            m.Host.StepFrames(1);
            frames++;
        }
        Assert.InRange(frames, 23, 26);
        Assert.Equal(285f, Yaw(m), 2);
        m.Host.InputDriver.PrimaryButton = false;
        m.Host.StepFrames(1);
    }

    [Fact]
    public void The_doors_swing_open_and_shut_with_their_sounds()
    {
        using var m = new MenuHost();
        var menu = m.Get<Wheelhouse.Game.Menu.Menu>("Managers");
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/Door/OpenDoors");
        var source = SoundManager.instance!.source!;
        Assert.Same(SoundManager.instance.doorOpen, source.Clip);
        Assert.True(source.IsPlaying);
        m.Host.StepSeconds(0.75f);
        Assert.Equal(45f, menu.doorLeft.LocalEulerAngles.Y, 1);
        Assert.Equal(315f, menu.doorRight.LocalEulerAngles.Y, 1);

        m.Click("Canvas/Door/CloseDoors");
        Assert.Same(SoundManager.instance.doorClose, source.Clip);
        m.Host.StepSeconds(0.65f);
        // A shut door may read as 359.99 instead of 0; DeltaAngle folds that to about -0.01.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, menu.doorLeft.LocalEulerAngles.Y), 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, menu.doorRight.LocalEulerAngles.Y), 1);

        m.Click("Canvas/MainGarage/Back");
        m.Host.StepSeconds(0.3f);
        Assert.False(m.Active("Canvas/Door"));
        Assert.True(m.Active("Canvas/BottomMenu"));
    }
}

public class ShowroomCarOnTheTurntableTests
{
    [Fact]
    public void The_car_settles_on_its_springs_and_rides_the_turntable_round_without_sliding()
    {
        using var m = new MenuHost();
        var car = Game.Menu.Garage.instance!.menuCar.Transform;
        m.Host.StepSeconds(3f);
        var rest = car.LocalPosition;
        Assert.InRange(rest.Y, -0.05f, 0.3f);
        Assert.InRange(new Vector2(rest.X, rest.Z).Length(), 0f, 0.05f);

        m.Host.Drag(new Vector2(300, 330), new Vector2(1000, 330), frames: 30);
        m.Host.StepSeconds(2f);
        // LocalPosition is relative to the parent, so riding round with it changes nothing and
        // sliding shows up as a difference.
        var after = car.LocalPosition;
        Assert.Equal(rest.X, after.X, 1);
        Assert.Equal(rest.Z, after.Z, 1);
        Assert.Equal(rest.Y, after.Y, 1);
        // The Y part of the car's up vector is the cosine of its tilt, so 0.99 allows about 8
        // degrees.
        var up = Vector3.Transform(Vector3.UnitY, car.Rotation);
        Assert.True(up.Y > 0.99f, $"car tilted: {up}");
    }
}
