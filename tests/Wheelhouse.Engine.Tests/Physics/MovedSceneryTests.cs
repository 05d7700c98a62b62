/*
 * Casts rays straight down to check that a collider without a body is found where its transform
 * went and no longer where it was. Moves lists ways to shift the ball, either directly or through
 * its parent, and the theory applies each one between physics steps. The second test turns a
 * trigger sphere on the spot before every step while a box falls through it, and expects one enter
 * and one exit.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

/// <summary>Scenery (colliders without a body) that game code moves is re-placed at the next step, however it was moved.</summary>
public class MovedSceneryTests
{
    /// <summary>
    /// Each action receives the pivot first and the ball second, and uses whichever it moves.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>> Moves => new()
    {
        { "its own transform", (_, s) => s.Transform.Position += new Vector3(5f, 0f, 0f) },
        { "its parent", (p, _) => p.Transform.Position += new Vector3(5f, 0f, 0f) },
        { "its parent turning about an off-centre pivot", (p, _) => p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f) },
        { "a turn that carries an off-centre sphere", (_, s) => s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moved_scenery_is_hit_where_it_went(string how, Action<GameObject, GameObject> move)
    {
        using var s = new PhysicsScene();
        // A pivot at the origin; the ball 5 m out on -X (its sphere 2.5 m further out for the turn cases).
        var pivot = new GameObject("Pivot");
        var ball = new GameObject("Ball");
        ball.Transform.SetParent(pivot.Transform, false);
        // The row's name also picks the layout: only the last row contains this phrase, so
        // rewording it would change the setup.
        bool offCentre = how.Contains("off-centre sphere");
        // Both layouts start the sphere at x = -5. Off-centre, that is -2.5 for the ball plus -2.5
        // for the sphere, and a half turn flips the second part, giving -2.5 + 2.5 = 0.
        ball.Transform.LocalPosition = offCentre ? new Vector3(-2.5f, 0f, 0f) : new Vector3(-5f, 0f, 0f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Center = offCentre ? new Vector3(-2.5f, 0f, 0f) : Vector3.Zero;
        s.Steps(2);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 10f, 0f), -Vector3.UnitY, out _), $"{how}: not where it started");

        move(pivot, ball);
        // A single step has to be enough for the new place to take effect.
        s.Steps(1);

        // Each move takes the sphere from (-5, 0, 0) to the origin, or (the quarter turn) to z = -5.
        bool atOrigin = Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _);
        // Either side is accepted, so the check does not depend on the direction of the quarter
        // turn.
        bool atFront = Engine.Physics.Raycast(new Vector3(0f, 10f, 5f), -Vector3.UnitY, out _)
            || Engine.Physics.Raycast(new Vector3(0f, 10f, -5f), -Vector3.UnitY, out _);
        Assert.True(atOrigin || atFront, $"{how}: not where it went");
        // Catches a collider that was added at the new place but also left behind at the old one.
        Assert.False(Engine.Physics.Raycast(new Vector3(-5f, 10f, 0f), -Vector3.UnitY, out _), $"{how}: still where it was");
    }

    [Fact]
    public void A_centred_trigger_sphere_spinning_in_place_still_sees_what_passes()
    {
        using var s = new PhysicsScene();
        var pickup = new GameObject("Pickup");
        var sphere = pickup.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var heard = pickup.AddComponent<CallbackProbe>();
        var ball = PhysicsScene.Box(new Vector3(0f, 5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), name: "Ball");
        for (int i = 0; i < 100; i++)
        {
            // The position never changes, only the rotation, by 0.1 radians a step. Re-placing the
            // sphere for this must neither lose the overlap nor report it anew.
            pickup.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f);
            s.Steps(1);
        }
        Assert.Equal(new[] { "Ball" }, heard.Entered);
        Assert.Equal(new[] { "Ball" }, heard.Exited);
        // The scene has no ground, so the box ends up far below the sphere, which shows that it
        // passed right through.
        Assert.True(ball.Position.Y < -1f);
    }
}
