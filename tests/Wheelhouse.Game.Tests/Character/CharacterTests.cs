/*
 * Takes the yard's passenger through walking, getting into the car, sitting and getting out, and
 * checks poses, flags and clips at each stage. The base class loads the yard and steps it for half
 * a second before a test body runs; a test then moves the walk target or gives a command, steps
 * the host and reads the result. A get-in is followed by its flags: followPhysics drops at the
 * door point, and isInsideCar is set later, once the figure sits. isInsideCar and Time.TimeScale
 * are static, so they belong to no single figure.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Tests.Character;

using Character = Wheelhouse.Game.Character.Character;
using Joints = Wheelhouse.Game.Content.Art.Figure;

/// <summary>The passenger's walk, its door interaction and the commands it takes, in the yard.</summary>
public class CharacterTests : PassengerYardHost
{
    /// <summary>
    /// Pace and foot slip are measured over the same 120 frames, two seconds at 60 frames a second,
    /// so a walk cannot pass by keeping one right at the cost of the other.
    /// </summary>
    [Fact]
    public void The_walk_moves_at_the_clips_pace_and_a_foot_on_the_ground_stays_where_it_was_put()
    {
        var figure = Figure;
        // Far away along the yard, so the whole measurement is steady walking.
        figure.canControl = false;
        figure.moveTarget.Position = figure.Transform.Position + new Vector3(-20f, 0f, -20f);
        // The first 1.5 s take in the turn and the start from rest, which would otherwise lower
        // the measured pace.
        host.StepSeconds(1.5f);
        var start = figure.Transform.Position;
        float worstSlip = 0f;
        int grounded = 0;
        // Holds an ankle's place only while that foot was down in the frame before, so a
        // comparison is always between neighbouring frames of one step.
        var last = new Dictionary<string, Vector3>();
        for (int frame = 0; frame < 120; frame++)
        {
            host.StepFrames(1);
            foreach (var shin in new[] { "Hips/LegL/ShinL", "Hips/LegR/ShinR" })
            {
                var ankle = Point(shin, new Vector3(0f, -Joints.Shin, 0f));
                // A foot counts as down while its ankle is less than the sole's height plus 2 mm
                // above the figure's origin.
                bool down = ankle.Y - figure.Transform.Position.Y < Joints.Sole + 0.002f;
                if (down && last.TryGetValue(shin, out var before))
                {
                    grounded++;
                    // Movement in one frame divided by 1/60 s gives metres a second, so the 0.1
                    // m/s limit below is about 1.7 mm a frame. Height is left out because only
                    // sliding along the ground counts.
                    worstSlip = MathF.Max(worstSlip, new Vector2(ankle.X - before.X, ankle.Z - before.Z).Length() / (1f / 60f));
                }
                // Forgetting a lifted foot keeps its next landing from being compared with the
                // last one, which would read a whole stride as slip.
                if (down) last[shin] = ankle; else last.Remove(shin);
            }
        }
        float pace = new Vector2(figure.Transform.Position.X - start.X, figure.Transform.Position.Z - start.Z).Length() / 2f;
        Assert.InRange(pace, FigureMotion.WalkSpeed * 0.97f, FigureMotion.WalkSpeed * 1.03f);
        // Two feet over 120 frames give at most 240 samples. Without this floor, feet that never
        // came down would leave worstSlip at 0 and pass the check below.
        Assert.True(grounded > 100, $"feet on the ground only {grounded} frames");
        // A standing foot creeps at a few centimetres a second at most, against a body at 1.28 m/s.
        Assert.True(worstSlip < 0.1f, $"a standing foot slid at {worstSlip:F2} m/s");
    }

    [Fact]
    public void A_target_far_to_the_side_is_faced_within_the_first_frames_of_walking()
    {
        var figure = Figure;
        // Taken before the walk begins, because Transform.Right turns with the figure.
        var side = figure.Transform.Right;
        figure.canControl = false;
        figure.moveTarget.Position = figure.Transform.Position + side * 10f;
        host.StepFrames(6);
        // A dot product above 0.95 means within about 18 degrees of the side, reached in six
        // frames or a tenth of a second.
        Assert.True(Vector3.Dot(figure.Transform.Forward, side) > 0.95f);
    }

    [Fact]
    public void With_time_stopped_the_walk_leaves_the_body_as_it_was()
    {
        var figure = Figure;
        figure.canControl = false;
        figure.moveTarget.Position = figure.Transform.Position + new Vector3(-20f, 0f, 0f);
        host.StepSeconds(1f);
        // Time stops in mid-walk, a second in and with the target still far off, so the velocity
        // compared is that of a moving body.
        Time.TimeScale = 0f;
        var at = figure.Transform.Position;
        var v = figure.Body!.Velocity;
        host.StepSeconds(1f);
        Assert.Equal(at, figure.Transform.Position);
        Assert.Equal(v, figure.Body.Velocity);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Paused_while_drawn_onto_the_door_point_the_model_stays_put()
    {
        var figure = Figure;
        figure.StartGoToInteraction(Door);
        Assert.True(host.StepUntil(() => !figure.followPhysics, 6f), "the passenger never reached the door point");
        // Three frames in, the model is still being drawn towards the door point, so a pause that
        // failed to hold it would show as movement.
        host.StepFrames(3);
        var model = figure.animator.Transform;
        var at = model.Position;
        var turned = model.Rotation;
        Time.TimeScale = 0f;
        // The finally block sets time running again even when a comparison fails, and the wait
        // after it needs running time to reach the seat.
        try
        {
            host.StepFrames(30);
            Assert.Equal(at, model.Position);
            Assert.Equal(turned, model.Rotation);
        }
        finally { Time.TimeScale = 1f; }
        Assert.True(host.StepUntil(() => Character.isInsideCar, 3f));
    }

    /// <summary>
    /// One whole trip in order: door point, door open, seated, out again. Each stage starts from
    /// the state the one before it left, so the steps cannot be reordered.
    /// </summary>
    [Fact]
    public void Getting_in_opens_the_door_seats_the_passenger_in_the_car_and_getting_out_hands_it_back_to_physics_beside_it()
    {
        var figure = Figure;
        var door = Door;
        figure.StartGoToInteraction(door);
        Assert.True(host.StepUntil(() => !figure.followPhysics, 6f), "the passenger never reached the door point");
        Assert.Equal(InteractiveObject.DoorInClip, door.frontLeftDoor!.PlayingClipName);
        host.StepSeconds(0.4f);
        // The door swings out on its front hinge.
        Assert.True(Rotation3.Angle(Quaternion.Identity, door.frontLeftDoor.Transform.LocalRotation) > 50f);
        Assert.True(figure.Body!.IsKinematic);
        Assert.True(figure.BodyCollider!.IsTrigger);
        // Figure and model are both put under the start collider's transform; after getting out,
        // the model must have no parent again.
        Assert.Same(door.interactionStartCollider!.Transform, figure.Transform.Parent);
        Assert.Same(door.interactionStartCollider.Transform, figure.animator.Transform.Parent);
        Assert.False(Character.isInsideCar);
        Assert.True(host.StepUntil(() => Character.isInsideCar, 2.5f));
        host.StepSeconds(0.5f);

        // Seated: hips low in the right-hand seat, under the roof, head below it; the door shut.
        var hips = Car.Transform.InverseTransformPoint(Point("Hips", Vector3.Zero));
        Assert.InRange(hips.X, 0.2f, 0.6f);
        Assert.InRange(hips.Z, -0.8f, -0.1f);
        Assert.InRange(hips.Y, 0.35f, 0.65f);
        var head = Car.Transform.InverseTransformPoint(Point("Hips/Spine/Head", new Vector3(0f, 0.24f, 0f)));
        Assert.InRange(head.Y, 0.9f, 1.34f);
        Assert.Equal(Quaternion.Identity, door.frontLeftDoor.Transform.LocalRotation);
        Assert.Equal(FigureMotion.SeatedState, figure.animator.CurrentStateName);
        // The get-out command below is obeyed only once this flag is up;
        // Commands_out_of_turn_are_ignored makes the same call while it is down.
        Assert.True(figure.interaction.canGiveCommandInterrupt);

        figure.InterruptInteraction();
        Assert.Equal(InteractiveObject.DoorOutClip, door.frontLeftDoor.PlayingClipName);
        Assert.True(host.StepUntil(() => !figure.interaction.isInteracting, 4f), "the passenger never got out");
        Assert.False(figure.Body.IsKinematic);
        Assert.False(figure.BodyCollider.IsTrigger);
        Assert.True(figure.followPhysics && figure.canControl);
        Assert.Null(figure.animator.Transform.Parent);
        // Clear of the car's flank, standing beside the door.
        var outside = Car.Transform.InverseTransformPoint(figure.Transform.Position);
        Assert.InRange(outside.X, 1.3f, 2.4f);
        // Time under physics again: a body the ground did not hold would fall below the height
        // limit, and the door and the idle state have time to settle.
        host.StepSeconds(1.5f);
        Assert.True(figure.Transform.Position.Y > -0.05f);
        Assert.Equal(Quaternion.Identity, door.frontLeftDoor.Transform.LocalRotation);
        Assert.Equal(FigureMotion.IdleState, figure.animator.CurrentStateName);
    }

    [Fact]
    public void Commands_out_of_turn_are_ignored()
    {
        var figure = Figure;
        var interaction = figure.interaction;
        // No object, nothing happens.
        figure.StartGoToInteraction(null);
        Assert.False(interaction.isInteracting);
        // Getting out before getting in: nothing.
        figure.InterruptInteraction();
        Assert.False(interaction.isInteracting);

        figure.StartGoToInteraction(Door);
        Assert.True(host.StepUntil(() => !figure.followPhysics, 6f));
        // A second get-in while one is under way, and a get-out before the get-in animation says so: both ignored.
        var target = figure.moveTarget.Position;
        figure.StartGoToInteraction(Door);
        Assert.False(interaction.canGiveCommandInterrupt);
        figure.InterruptInteraction();
        Assert.NotEqual(InteractiveObject.DoorOutClip, Door.frontLeftDoor!.PlayingClipName);
        Assert.Equal(target, figure.moveTarget.Position);
        // The first get-in still ends in the seat, so the ignored commands did not break it off.
        Assert.True(host.StepUntil(() => Character.isInsideCar, 3f));
    }

    [Fact]
    public void The_nearest_object_in_reach_wins_and_of_two_as_near_the_first_listed()
    {
        var interaction = Figure.interaction;
        // The calculation is called by hand below, so each result belongs to the list as it was
        // just set.
        interaction.calculateClosest = false;
        var at = Figure.Transform.Position;
        // A and B are 2 m away on opposite sides and C is 1 m away. A wins the tie by its place in
        // the list; C then wins by distance although it is added last.
        var a = Object("A", at + new Vector3(2f, 0f, 0f));
        var b = Object("B", at + new Vector3(-2f, 0f, 0f));
        var c = Object("C", at + new Vector3(0f, 0f, 1f));
        interaction.availableInteractiveObjects.Clear();
        interaction.availableInteractiveObjects.AddRange(new[] { a, b });
        interaction.CalculateClosestInteractiveObject();
        Assert.Same(a, interaction.closestInteractiveObject);
        interaction.availableInteractiveObjects.Add(c);
        interaction.CalculateClosestInteractiveObject();
        Assert.Same(c, interaction.closestInteractiveObject);

        // Set first so that the null check at the end proves something: an empty list must clear
        // the current object as well as the closest one.
        interaction.currentInteractiveObject = c;
        interaction.availableInteractiveObjects.Clear();
        interaction.CalculateClosestInteractiveObject();
        Assert.Null(interaction.closestInteractiveObject);
        Assert.Null(interaction.currentInteractiveObject);
    }

    private static InteractiveObject Object(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<InteractiveObject>();
    }

    [Fact]
    public void The_model_is_drawn_exactly_onto_the_start_point_in_the_given_time()
    {
        var figure = Figure;
        var target = new GameObject("Spot").Transform;
        // 3 m along X and 1 m along Z is about 3.16 m, so a model that jumped straight to the spot
        // would fail the check after one frame.
        target.SetPositionAndRotation(figure.Transform.Position + new Vector3(3f, 0f, 1f), Rotation3.Euler(0f, 70f, 0f));
        figure.followPhysics = false;
        var model = figure.animator.Transform;
        figure.interaction.StartCoroutine(figure.interaction.LerpCharacterLocation(model, target, 0.5f));
        host.StepFrames(1);
        Assert.True(Vector3.Distance(model.Position, target.Position) > 1f);
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(model.Position, target.Position) < 0.02f, $"{Vector3.Distance(model.Position, target.Position)} m off");
        Assert.True(Rotation3.Angle(model.Rotation, target.Rotation) < 2f);
    }

    [Fact]
    public void A_new_passenger_clears_the_seated_flag_and_brings_its_own_walk_target()
    {
        // Leaves the static seated flag true, so only the making of the copy can account for it
        // being false on the next check.
        GetIn();
        var copy = Passengers.Template(FigureArt.Looks[1]).Instantiate();
        Assert.False(Character.isInsideCar);
        var second = copy.GetComponentInChildren<Character>()!;
        Assert.NotSame(Figure.moveTarget, second.moveTarget);
        second.RemoveFigure();
        // Gives the removal a frame to finish before the walk target and the root are asked
        // whether they are alive.
        host.StepFrames(1);
        Assert.False(second.moveTarget.IsAlive());
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void Every_look_is_a_jointed_figure_of_its_own_with_the_passengers_parts()
    {
        // A set counts a torso mesh shared by several templates once, so the final check is on
        // different meshes and not on the number of templates.
        var names = new HashSet<string>();
        foreach (var template in CityTemplates())
        {
            var root = template.Instantiate();
            var body = root.GetComponentInChildren<Character>()!;
            Assert.Equal("character", body.GameObject.Tag);
            Assert.NotNull(body.GetComponent<CharacterInteraction>());
            Assert.NotNull(body.Body);
            Assert.IsType<CapsuleCollider>(body.BodyCollider);
            // The character sits below the root, so clearing a passenger away means destroying the
            // root, as the end of this loop does.
            Assert.NotSame(root, body.GameObject);
            Assert.NotNull(body.animator.GetComponent<AnimatorMovement>());
            Assert.Equal(AnimatorUpdateMode.AnimatePhysics, body.animator.UpdateMode);
            foreach (var bone in new[] { "Hips/Spine/Head", "Hips/Spine/ArmL/ForearmL", "Hips/Spine/ArmR/ForearmR", "Hips/LegL/ShinL", "Hips/LegR/ShinR" })
                Assert.NotNull(body.animator.Transform.Find(bone));
            names.Add(body.animator.Transform.Find("Hips/Spine")!.GetComponent<MeshRenderer>()!.Mesh!.Name);
            EngineObject.Destroy(root);
        }
        Assert.True(names.Count >= 3);
    }

    private static IEnumerable<Prefab> CityTemplates() => Wheelhouse.Game.Scenes.City.CityTaxi.PassengerTemplates();
}
