/*
 * Pins down the conventions of rotations and transforms: the order and signs of Euler angles, how
 * poses combine through parents, what reparenting preserves, and how children are listed. Most
 * tests build a small parent and child pair and compare world values with figures that can be
 * worked out by hand. Near compares vectors within a tolerance and AssertSameMatrix does so for
 * whole matrices, since float results rarely match exactly.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each pitch stays clear of straight up and down, where the angles would no longer be unique.
    /// A pitch of 350 must come back as 350, not -10.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 5)]
    [InlineData(45, 270, 120)]
    public void Euler_angles_survive_a_round_trip_in_0_to_360(float x, float y, float z)
    {
        var e = Rotation3.ToEuler(Rotation3.Euler(x, y, z));
        // The rotation is compared first, then the angles themselves, because a different triple
        // could still give the same rotation.
        Assert.True(Rotation3.Angle(Rotation3.Euler(x, y, z), Rotation3.Euler(e)) < 0.01f);
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // Roll 90 about Z turns +X into +Y; yaw 90 about Y then turns +Z into +X.
        var q = Rotation3.Euler(0, 90, 90);
        // Roll takes +X to +Y, which a yaw about Y leaves alone. In the opposite order yaw would
        // take +X to -Z and roll would leave it there, so this tells the two orders apart.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0, 90, 0)));
        // Positive yaw turns forward towards the right, positive pitch tips it down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(90, 0, 0)));
    }

    [Fact]
    public void Straight_up_pitch_folds_roll_into_yaw()
    {
        var q = Rotation3.Euler(90, 30, 0);
        var e = Rotation3.ToEuler(q);
        // At a pitch of 90 yaw and roll share an axis, so only their combined turn can be
        // recovered. The test asks for the same rotation and the same pitch, not for the original
        // yaw and roll.
        Assert.True(Rotation3.Angle(q, Rotation3.Euler(e)) < 0.05f);
        Assert.Equal(90f, e.X, 2);
    }

    [Fact]
    public void World_pose_composes_through_parents()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved by 10
        // to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 1, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(1, 2, 3);

        // Both start without a parent at the same numbers, so the flag alone decides whether those
        // numbers survive as the world position or as the local one.
        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), a.Position);
        Assert.True(Rotation3.Angle(Quaternion.Identity, a.Rotation) < 0.01f);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), b.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = Vector3.UnitX;
        // This read matters: it makes the child work out its world position before the parent
        // moves, so a stale cached value would show up below.
        _ = child.Position;
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        // Accepting this would close a loop between parent and child, and walks up or down the
        // hierarchy would never end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Components_in_children_come_in_hierarchy_order_and_skip_inactive_unless_asked()
    {
        // root ─ a ─ a1
        //      └ b (inactive) ─ b1
        //      └ c
        var root = Make("root", null);
        var a = Make("a", root);
        Make("a1", a);
        var b = Make("b", root);
        Make("b1", b);
        Make("c", root);
        // Only b is switched off, yet b1 must drop out of the default search as well, because an
        // inactive parent makes its children inactive.
        b.GameObject.SetActive(false);

        Assert.Equal(new[] { "root", "a", "a1", "c" }, root.GameObject.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        Assert.Equal(new[] { "root", "a", "a1", "b", "b1", "c" }, root.GameObject.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Label));
        // The search starts at the object itself, so it finds b1's own recorder before b's, even
        // though both are inactive.
        Assert.Equal("b1", b.GetChild(0).GameObject.GetComponentInParent<Recorder>()!.Label);
        Assert.Equal("a1", root.Find("a/a1")!.GameObject.Name);
    }

    /// <summary>
    /// Labels a recorder with the object's name, so a test can read the order of a component search
    /// as a list of names.
    /// </summary>
    private static Transform Make(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.AddComponent<Recorder>().Label = name;
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    [Fact]
    public void Rotate_around_moves_and_turns()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        // A quarter turn about Y carries +X to -Z, and the object's own yaw turns by the same 90
        // degrees.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void Lossy_scale_of_a_child_turned_under_a_stretched_parent_follows_the_child_s_own_axes()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalRotation = Rotation3.Euler(0, 90, 0);

        // The child's own Z lies along the parent's stretched X.
        Near(new Vector3(1, 1, 2), child.LossyScale);
        Assert.Equal(child.TransformVector(Vector3.UnitZ).Length(), child.LossyScale.Z, 3);
    }

    [Fact]
    public void Reparenting_a_turned_child_of_a_stretched_parent_keeps_its_world_matrix()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalScale = new Vector3(2, 1, 1);
        parent.LocalPosition = new Vector3(3, 0, 0);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // A quarter turn keeps the child's axes in line with the parent's stretch, so the world
        // matrix has no shear and a detached transform can hold it exactly. At 45 degrees
        // position, rotation and scale alone could not.
        child.LocalRotation = Rotation3.Euler(0, 90, 0);
        child.LocalPosition = new Vector3(1, 2, 0);
        var before = child.LocalToWorldMatrix;

        child.SetParent(null, worldPositionStays: true);
        AssertSameMatrix(before, child.LocalToWorldMatrix);
        child.SetParent(parent, worldPositionStays: true);
        AssertSameMatrix(before, child.LocalToWorldMatrix);
        // Detached, the child has to carry the scale (1, 1, 2) itself. Back under the parent that
        // must cancel to one, not pile up.
        Near(Vector3.One, child.LocalScale);
    }

    /// <summary>
    /// Names the row and column of the first entry that differs, which tells a wrong position from
    /// a wrong rotation or scale.
    /// </summary>
    private static void AssertSameMatrix(System.Numerics.Matrix4x4 expected, System.Numerics.Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Theory]
    [InlineData("world position")]
    [InlineData("reparent keeping the world pose")]
    public void A_parent_scaled_to_nothing_leaves_its_children_with_usable_values(string how)
    {
        // A panel that pops in grows from a scale of 0.
        var panel = new GameObject("panel").Transform;
        panel.LocalPosition = new Vector3(10, 0, 0);
        // With a scale of zero, each local position lands on the panel's own, so no local value
        // solves 12 = 10 + 0 * x, and dividing by the scale would give infinity or NaN.
        panel.LocalScale = Vector3.Zero;
        var item = new GameObject("item").Transform;
        if (how == "world position")
        {
            item.SetParent(panel, worldPositionStays: false);
            item.Position = new Vector3(12, 3, 0);
        }
        else
        {
            // This case places the item before parenting it, so the reparenting has to derive
            // local values from the zero scale. The other case does so when Position is set.
            item.Position = new Vector3(12, 3, 0);
            item.SetParent(panel, worldPositionStays: true);
        }

        panel.LocalScale = Vector3.One;

        Assert.True(float.IsFinite(item.LocalPosition.X) && float.IsFinite(item.LocalPosition.Y) && float.IsFinite(item.LocalPosition.Z), $"{item.LocalPosition}");
        // At full scale the item must sit where it was asked to be, which needs a stored local
        // position of (2, 3, 0), the plain offset from the panel.
        Near(new Vector3(12, 3, 0), item.Position);
        Assert.True(float.IsFinite(item.LocalScale.X), $"{item.LocalScale}");
    }
}
