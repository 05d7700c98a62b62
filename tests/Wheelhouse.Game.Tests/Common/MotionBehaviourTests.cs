/*
 * Checks the small motion components by adding one to an object, stepping whole frames through
 * Seconds and comparing the transform with the value worked out for that time. The base class
 * supplies an empty scene, so nothing else moves the objects.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Tests.Common;

public class MotionBehaviourTests : CommonHost
{
    [Fact]
    public void Text_scale_hidden_and_shown_in_one_frame_grows_again_from_a_flat_line()
    {
        var go = GameObject.CreateUI("label");
        go.AddComponent<TextScale>();
        go.SetActive(false);
        Assert.Equal(new Vector3(1, 0, 1), go.Transform.LocalScale);
        go.SetActive(true);
        Seconds(0.1f);
        Assert.Equal(0.5f, go.Transform.LocalScale.Y, 3);

        // Half grown: hide and show again before the next frame.
        go.SetActive(false);
        go.SetActive(true);
        host.StepFrames(1);
        // One frame of a 0.2 second growth is 1/12, about 0.083; growing on from the half height
        // would give about 0.583.
        Assert.Equal(Frame / 0.2f, go.Transform.LocalScale.Y, 3);

        Seconds(0.2f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Rotate_spins_one_turn_every_2_5_seconds_in_place()
    {
        var go = new GameObject("coin");
        go.Transform.Position = new Vector3(2, 1, 3);
        go.AddComponent<Rotate>();
        Seconds(1.25f);
        Assert.Equal(180f, go.Transform.EulerAngles.Y, 1);
        // 2.5 seconds is a full turn, so the angle reads 180 again; a wrong speed would show here.
        Seconds(2.5f);
        Assert.Equal(180f, go.Transform.EulerAngles.Y, 1);
        Assert.Equal(new Vector3(2, 1, 3), go.Transform.Position);
    }

    [Fact]
    public void A_tilted_spinner_turns_about_the_world_vertical_not_its_own_axis()
    {
        var parent = new GameObject("stand").Transform;
        parent.Rotation = Rotation3.Euler(0f, 40f, 0f);
        var go = new GameObject("sign");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalRotation = Rotation3.Euler(30f, 0f, 0f);
        // Taken before the spinner is added, as the expected pose is built from the untouched one.
        var start = go.Transform.Rotation;
        go.AddComponent<Rotate>();

        Seconds(1.25f);
        // Half a turn about world up: the tilt swings to the other side and stays 30 degrees off vertical.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * start;
        Assert.True(Rotation3.Angle(expected, go.Transform.Rotation) < 0.5f);
        // A spin about the sign's own axis would also keep this height, so the angle check above
        // is what tells the two apart.
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), go.Transform.Up.Y, 3);
    }

    [Fact]
    public void The_arrow_rises_sinks_and_rises_again_then_hides_at_the_top_after_6_seconds()
    {
        var go = new GameObject("arrow");
        go.Transform.LocalPosition = new Vector3(1, 0, 2);
        go.AddComponent<ArrowAnim>();

        // Each leg lasts 2 seconds: 0 to 7, back to 0, then up to 7 again, where the object is
        // hidden. X and Z keep their start values.
        Seconds(2f);
        Assert.Equal(7f, go.Transform.LocalPosition.Y, 3);
        Seconds(2f);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
        Assert.True(go.ActiveSelf);
        Seconds(2f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(new Vector3(1, 7, 2), go.Transform.LocalPosition);
    }
}
