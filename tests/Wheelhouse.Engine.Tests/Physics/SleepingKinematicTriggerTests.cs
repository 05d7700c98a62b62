using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

/// <summary>
/// A kinematic body that has fallen asleep is not looked at for triggers every step, yet it never
/// leaves a trigger it rests in, and moved by its transform it still enters and leaves one.
/// </summary>
public class SleepingKinematicTriggerTests
{
    private static CallbackProbe Zone(Vector3 at)
    {
        var go = new GameObject("Zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        return go.AddComponent<CallbackProbe>();
    }

    private static Rigidbody Parked(Vector3 at)
    {
        var rb = PhysicsScene.Box(at, Vector3.One, name: "Parked");
        rb.IsKinematic = true;
        return rb;
    }

    [Fact]
    public void Asleep_inside_a_trigger_it_stays_inside()
    {
        using var s = new PhysicsScene();
        var zone = Zone(new Vector3(0f, 2f, 0f));
        var parked = Parked(new Vector3(0f, 2f, 0f));
        s.Seconds(6f);
        Assert.False(parked.IsAwake);
        Assert.Equal(new[] { "Parked" }, zone.Entered);
        Assert.Empty(zone.Exited);
    }

    [Fact]
    public void Asleep_away_from_a_trigger_and_put_into_it_it_enters_and_leaves_again()
    {
        using var s = new PhysicsScene();
        var zone = Zone(new Vector3(0f, 2f, 0f));
        var parked = Parked(new Vector3(30f, 2f, 0f));
        s.Seconds(6f);
        Assert.False(parked.IsAwake);
        Assert.Empty(zone.Entered);

        parked.Transform.Position = new Vector3(0f, 2f, 0f);
        s.Steps(3);
        Assert.Equal(new[] { "Parked" }, zone.Entered);

        s.Seconds(6f);
        parked.Transform.Position = new Vector3(30f, 2f, 0f);
        s.Steps(3);
        Assert.Equal(new[] { "Parked" }, zone.Exited);
    }
}
