/*
 * Exercises contact and trigger callbacks at moments when they could be lost or doubled. The first
 * class changes IsTrigger or IsKinematic on something that is touching and checks the enter and
 * exit lists of a CallbackProbe; the second checks how often contacts are reported, what that
 * allocates, and how colliders behave after being switched off and on. The tests build objects
 * around a PhysicsScene, run it with Seconds or Steps, and change state in between. A change is
 * judged after at least one step has run.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

/// <summary>Colliders and bodies that change kind while they touch something: no stale contact, no missed exit.</summary>
public class SwitchWhileTouchingTests
{
    [Fact]
    public void Ground_turned_into_a_trigger_under_a_resting_box_ends_the_contact_and_starts_an_overlap()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        var heard = box.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(1f);
        Assert.Single(heard.CollisionsEntered);
        Assert.Empty(heard.CollisionsExited);

        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Steps(2);

        var exit = Assert.Single(heard.CollisionsExited);
        Assert.Equal("Ground", exit.GameObject.Name);
        Assert.Equal(new[] { "Ground" }, heard.Entered);
        // With nothing to hold it the crate falls clear of the ground's volume, so the overlap
        // must end as well, and no second contact may appear.
        s.Seconds(2f);
        Assert.True(box.Position.Y < -2f, "a trigger floor must not hold the box up");
        Assert.Equal(new[] { "Ground" }, heard.Exited);
        Assert.Single(heard.CollisionsEntered);
    }

    [Fact]
    public void A_trigger_made_solid_around_a_box_reports_the_exit_and_then_the_contact()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var zone = new GameObject("Zone");
        // The zone reaches from 0 to 0.5, so it holds the lower half of a crate standing on the
        // ground at 0.5. Made solid, its top would carry the crate's centre at about 1, well over
        // the 0.6 asked for.
        zone.Transform.Position = new Vector3(0f, 0.25f, 0f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4f, 0.5f, 4f);
        zoneBox.IsTrigger = true;
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        var heard = box.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(1f);
        Assert.Equal(new[] { "Zone" }, heard.Entered);

        zoneBox.IsTrigger = false;
        s.Seconds(1f);

        Assert.Equal(new[] { "Zone" }, heard.Exited);
        Assert.Contains(heard.CollisionsEntered, c => c.GameObject.Name == "Zone");
        Assert.True(box.Position.Y > 0.6f, $"the solid block must push the box up out of it: {box.Position}");
    }

    [Fact]
    public void A_box_made_kinematic_and_back_on_the_ground_ends_and_renews_its_contact()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        var groundHeard = ground.AddComponent<CallbackProbe>();
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        var heard = box.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(1f);
        Assert.Single(heard.CollisionsEntered);

        // A kinematic body is not in contact with scenery: the contact ends.
        box.IsKinematic = true;
        s.Steps(3);
        Assert.Single(heard.CollisionsExited);
        // The ground hears the exit too: both sides of the contact are told.
        Assert.Single(groundHeard.CollisionsExited);

        box.IsKinematic = false;
        s.Seconds(1f);
        // The renewed contact is the second enter, while the exit count stays at one.
        Assert.Equal(2, heard.CollisionsEntered.Count);
        Assert.Single(heard.CollisionsExited);
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_kinematic_body_moved_through_a_trigger_is_seen_entering_and_leaving()
    {
        using var s = new PhysicsScene();
        var zone = new GameObject("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(2f, 2f, 2f);
        zoneBox.IsTrigger = true;
        var zoneHeard = zone.AddComponent<CallbackProbe>();
        var walker = PhysicsScene.Box(new Vector3(-5f, 0f, 0f), Vector3.One, name: "Walker");
        walker.IsKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            // A hundred moves of 0.1 go from -5 to 5. With half sizes of 1 and 0.5 the boxes
            // overlap between -1.5 and 1.5, so the walker enters near move 35 and is out after
            // about 65.
            walker.MovePosition(walker.Position + new Vector3(0.1f, 0f, 0f));
            s.Steps(1);
        }
        Assert.Equal(new[] { "Walker" }, zoneHeard.Entered);
        Assert.Equal(new[] { "Walker" }, zoneHeard.Exited);
    }

    [Fact]
    public void A_kinematic_body_turned_into_a_trigger_inside_a_zone_keeps_one_overlap()
    {
        using var s = new PhysicsScene();
        var zone = new GameObject("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4f, 4f, 4f);
        zoneBox.IsTrigger = true;
        var zoneHeard = zone.AddComponent<CallbackProbe>();
        var walker = PhysicsScene.Box(Vector3.Zero, Vector3.One, name: "Walker");
        walker.IsKinematic = true;
        // Without gravity the walker does not drop during the step it spends as a dynamic body, so
        // an exit would come from the switch itself.
        walker.UseGravity = false;
        s.Steps(5);
        Assert.Equal(new[] { "Walker" }, zoneHeard.Entered);

        // IsKinematic goes off for one step and on again while the walker stays in the zone: the
        // overlap must carry on with no exit and no second enter.
        walker.IsKinematic = false;
        s.Steps(1);
        walker.IsKinematic = true;
        s.Steps(5);
        Assert.Equal(new[] { "Walker" }, zoneHeard.Entered);
        Assert.Empty(zoneHeard.Exited);
    }
}

/// <summary>What collision reports cost and whom they reach.</summary>
public class CollisionReportTests
{
    /// <summary>
    /// Has no collision callbacks, so the ground in the bouncing test carries a behaviour that does
    /// not listen for contacts.
    /// </summary>
    private sealed class Silent : Behaviour
    {
        protected internal override void Update() { }
    }

    [Fact]
    public void A_box_on_a_mesh_floor_begins_one_contact_with_it_however_many_triangles_it_touches()
    {
        using var s = new PhysicsScene();
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshCollider>().Mesh = MeshShapes.Plane(20f, 20f, 10, 10);
        // The underside starts 0.02 above the floor, and the footprint runs from -1.2 to 1.8 on x
        // and z, wide enough to lie over several triangles.
        var box = PhysicsScene.Box(new Vector3(0.3f, 0.52f, 0.3f), new Vector3(3f, 1f, 3f), name: "Crate");
        var heard = box.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(2f);
        var hit = Assert.Single(heard.CollisionsEntered);
        Assert.Equal("Floor", hit.GameObject.Name);
        Assert.Empty(heard.CollisionsExited);
    }

    [Fact]
    public void Bouncing_boxes_report_their_contacts_without_feeding_the_collector()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        ground.AddComponent<Silent>();
        int enters = 0;
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var b = PhysicsScene.Box(new Vector3(i * 2f, 0.5f, 0f), Vector3.One, name: "Box" + i);
            b.GameObject.AddComponent<CountingProbe>().Hit = () => enters++;
            boxes.Add(b);
        }
        void Hop(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Steps 0 and 50 throw the boxes up, so a Hop of 100 gives two landings a box: 6
                // boxes make the 12 expected below.
                if (i % 50 == 0) foreach (var b in boxes) b.Velocity = new Vector3(0f, 3f, 0f);
                s.Steps(1);
            }
        }
        Hop(100);
        int before = enters;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Hop(100);
        // Read before the asserts, whose interpolated messages allocate even when the checks pass.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(enters - before >= 12, $"only {enters - before} landings of {enters}; {boxes[0].Position} {boxes[0].Velocity}");
        Assert.True(bytes == 0, $"{bytes} B allocated over {enters - before} landings");
    }

    private sealed class CountingProbe : Behaviour
    {
        public Action? Hit;
        public override void OnCollisionEnter(Collision collision) => Hit?.Invoke();
        public override void OnCollisionExit(Collision collision) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_switched_off_and_on_holds_what_lands_on_it_at_its_size_then(bool resizedWhileOff)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var box = marker.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 2f);
        s.Steps(5);
        // Several rounds off and on before the one that counts, so a shape left over from an
        // earlier round would show in where the ball lands.
        for (int i = 0; i < 3; i++)
        {
            marker.SetActive(false);
            s.Steps(2);
            marker.SetActive(true);
            s.Steps(2);
        }
        marker.SetActive(false);
        if (resizedWhileOff) box.Size = new Vector3(2f, 3f, 2f);
        s.Steps(2);
        marker.SetActive(true);

        var ball = PhysicsScene.Box(new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Ball");
        s.Seconds(2f);
        // Half the height above the centre at 0.5: a box 1 high has its top at 1, one 3 high at 2.
        // The ball's half size of 0.25 puts its centre in the middle of the range checked.
        float top = 0.5f + (resizedWhileOff ? 1.5f : 0.5f);
        Assert.InRange(ball.Position.Y, top + 0.2f, top + 0.3f);
    }

    [Fact]
    public void A_trigger_switched_off_and_on_again_makes_nothing_new_and_hears_what_enters_it_at_its_size_then()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(5f, 0f, 0f);
        var area = zone.AddComponent<BoxCollider>();
        area.Center = new Vector3(0f, 1.5f, 0f);
        area.Size = new Vector3(3f, 3f, 3f);
        area.IsTrigger = true;
        s.Seconds(0.5f);

        void Round()
        {
            zone.SetActive(false);
            s.Steps(2);
            zone.SetActive(true);
            s.Steps(2);
        }
        // Unmeasured, so that what a first switch allocates is not counted against the next two.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Starts with its underside at 3.75, over a zone whose top is at 3, and falls in.
        var crate = PhysicsScene.Box(new Vector3(5f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Crate");
        var heard = crate.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(1f);
        Assert.Equal(new[] { "Zone" }, heard.Entered);

        // Made narrower while off, it comes back at its new size: a crate falling beside it passes by.
        zone.SetActive(false);
        area.Size = new Vector3(1f, 3f, 1f);
        zone.SetActive(true);
        // Spans 5.95 to 6.45 on x: inside the old zone, which reached 6.5, and outside the new
        // one, which ends at 5.5.
        var beside = PhysicsScene.Box(new Vector3(6.2f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Beside");
        var missed = beside.GameObject.AddComponent<CallbackProbe>();
        s.Seconds(1f);
        Assert.Empty(missed.Entered);
    }
}
