/*
 * Plays taxi rides in the built city by driving and placing the car, then follows them through the
 * state of the challenge manager, the ride's rules, the passenger and the HUD. A ride goes from
 * the countdown to the running timer, the passenger being called, walking, getting in and sitting,
 * and then to the drop-off. The tests cut in at different points with a hit, a time-out, a wall, a
 * moved car or a scene change. AssertNothingOfTheRideLeft is the shared check after a ride has
 * ended; it searches the scene, so the tests step two frames before calling it.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Game.Tests.City;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>Taxi rides played on the real city: the marker, the pick-up, the ride, the drop-off, and every way a ride can end.</summary>
public class TaxiRideTests : TaxiSceneHost
{
    [Fact]
    public void A_ride_from_the_marker_to_the_drop_off_boards_rides_lets_out_and_pays()
    {
        // A known sum, stored before the city loads, so the pay at the end can be checked as
        // exactly 500 plus the reward.
        host.Prefs.SetInt(StoredKeys.Money, 500);
        LoadCity();
        OpenOffer(1);
        Assert.Equal(Localization.Get(TextKeys.TaxiChallengeTitle), Hud.title.Value);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f), "the timer never started");
        // Read while the ride is running and kept for the sum at the end, when the ride has been
        // torn down.
        int reward = Manager.rewardAmount;
        var passenger = Passenger;
        Assert.Equal("character", passenger.GameObject.Tag);
        Assert.False(Hud.challengeInfo.GameObject.ActiveSelf);

        // The passenger waits; rolling past at a walking pace or faster picks nobody up.
        var waitingAt = passenger.Transform.Position;
        var (at, yaw) = PickUpPlace();
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0f, yaw, 0f));
        // The target lies 8 m beyond the pick-up place and the drive stops counting within 2 m of
        // it, so the car has rolled past the passenger and is at least 6 m from the place when the
        // checks run.
        Assert.True(DriveInto(at + forward * 8f, yaw, () => Vector2.Distance(Flat(Car.Transform.Position), Flat(at + forward * 8f)) < 2f, back: 22f));
        Assert.False(Rules.isPassengerOn);
        Assert.True(Vector3.Distance(waitingAt, passenger.Transform.Position) < 0.05f, "the passenger moved before the car stopped");
        Assert.False(Hud.minimapUI!.ActiveSelf);

        // Stopping beside them: the controls go until they sit; the minimap comes up.
        DriveToPassenger();
        // Being called and being seated are awaited separately, because the controls must be gone
        // in between and back once the passenger sits.
        Assert.True(host.StepUntil(() => Rules.isPassengerOn, 2f), "the passenger never set off");
        Assert.False(Hud.controlCanvas.ActiveSelf);
        Assert.True(Hud.minimapUI.ActiveSelf);
        Assert.True(host.StepUntil(() => Rules.isSeated, 12f), "the passenger never sat down");
        Assert.True(Hud.controlCanvas.ActiveSelf);
        // As a trigger the seated body can ride inside the car without pushing against it.
        Assert.True(passenger.BodyCollider!.IsTrigger);
        // On board the car's arrow stands for them on the minimap.
        Assert.False(passenger.GetComponentInChildren<StayInside>(true)!.GameObject.ActiveSelf);
        // Hanging under the car's door point is what carries the passenger along with the car.
        Assert.Equal(Boarding.DoorPointName, passenger.Transform.Parent!.Name);
        // Brushing the parked car on the way to the door is no hit.
        Assert.False(Manager.isHitCharacter);
        Assert.Equal(ChallengePhase.Running, Manager.Phase);

        // The minimap camera looks down on the car from 40 m, the destination's icon within its view.
        var cam = Spawner.miniCam!;
        Assert.Equal(40f, cam.Transform.Position.Y, 3);
        Assert.Equal(Car.Transform.Position.X, cam.Transform.Position.X, 2);
        var icon = Finish.GetComponentInChildren<StayInside>()!;
        host.StepFrames(2);
        // The icon is kept within MinimapSize of the camera on both axes, even when the
        // destination itself is farther off. The 0.01 allows for rounding.
        Assert.InRange(MathF.Abs(icon.Transform.Position.X - cam.Transform.Position.X), 0f, icon.MinimapSize + 0.01f);
        Assert.InRange(MathF.Abs(icon.Transform.Position.Z - cam.Transform.Position.Z), 0f, icon.MinimapSize + 0.01f);

        DriveToFinish();
        Assert.True(host.StepUntil(() => Manager.Phase == ChallengePhase.Completing, 2f), "stopping in the drop-off did not complete");
        Assert.False(Hud.controlCanvas.ActiveSelf);
        // A ride that is completing cannot fail, whatever happens while the passenger gets out.
        Manager.isHitCharacter = true;
        // Both ways to fail are tried, the hit flag and the direct call, and neither may turn the
        // completing ride into a failed one.
        Manager.FailedChallenge();
        Assert.Equal(ChallengePhase.Completing, Manager.Phase);
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f));
        Assert.Equal(500 + reward, host.Prefs.GetInt(StoredKeys.Money, 0));
        host.StepFrames(2);
        AssertNothingOfTheRideLeft();
    }

    [Fact]
    public void A_car_put_down_at_rest_beside_the_passenger_picks_them_up()
    {
        LoadCity();
        host.StepFrames(30);
        // Starts the ride through the manager, without the marker and its offer, so the car has
        // not been driven anywhere when it is put down.
        Manager.gameType = 1;
        Manager.StartChallenge();
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f));
        // Reach and rest come in the same step: the car lands standing beside them.
        var (at, yaw) = PickUpPlace();
        Car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.1f, 0f), Rotation3.Euler(0f, yaw, 0f));
        // Leftover speed would let the car roll through the place and slow down there, which is
        // the ordinary pick-up and not the case tested here.
        Car.Rigidbody!.Velocity = Vector3.Zero;
        Assert.True(host.StepUntil(() => Rules.isPassengerOn, 3f), "the passenger was never called");
        Assert.True(host.StepUntil(() => Rules.isSeated, 12f), "the passenger was called but never came");
    }

    [Fact]
    public void A_passenger_follows_the_door_when_the_car_moves_up_while_they_walk_to_it()
    {
        StartTaxi();
        DriveToPassenger();
        Assert.True(host.StepUntil(() => Rules.isPassengerOn, 2f));
        // Long enough for the boarding to be under way, and short enough that the passenger is
        // still on foot when the door moves off.
        host.StepSeconds(0.3f);
        // The driver edges four metres on and stops again.
        PlaceCar(Car.Transform.Position + Car.Transform.Forward * 4f, Car.Transform.EulerAngles.Y);
        StandStill();
        // The wait succeeds only if the walk aims at the door's present place; a target fixed at
        // the call would leave the passenger four metres behind.
        Assert.True(host.StepUntil(() => Rules.isSeated, 12f), "the passenger walked to where the door had been");
    }

    [Fact]
    public void Stopping_in_the_drop_off_before_the_passenger_sits_does_not_complete_the_ride()
    {
        StartTaxi();
        // A drop-off moved right beside the passenger: stopping there starts the boarding, and only the seated passenger completes.
        var (at, yaw) = PickUpPlace();
        // Puts the drop-off over the pick-up place, so a single stop meets both the boarding's and
        // the drop-off's conditions.
        Finish.SetPositionAndRotation(at, Rotation3.Euler(0f, yaw, 0f));
        host.StepFrames(2);
        DriveToPassenger();
        // Proves the car really stands in the drop-off; otherwise the ride staying open below
        // would say nothing.
        Assert.True(Manager.isInsideFinish);
        Assert.True(host.StepUntil(() => Rules.isPassengerOn, 2f));
        host.StepSeconds(1f);
        Assert.False(Rules.isSeated);
        Assert.Equal(ChallengePhase.Running, Manager.Phase);
        // The car does not move again, so completion has to follow from the passenger sitting
        // down, not from a fresh entry into the drop-off.
        Assert.True(host.StepUntil(() => Manager.Phase == ChallengePhase.Completing, 12f), "the seated passenger was never let out");
    }

    [Fact]
    public void A_passenger_brushing_the_parked_car_on_the_way_to_the_door_is_no_hit()
    {
        StartTaxi();
        DriveToPassenger();
        Assert.True(host.StepUntil(() => Rules.isPassengerOn, 2f));
        // From ahead and a little off the right front wing, the straight way to the door scrapes along the flank.
        var passenger = Passenger;
        // The probe sits on the car's own object so that it receives the car's collisions.
        var probe = Car.GameObject.AddComponent<HitProbe>();
        // In the car's own space: 1.3 m to the right and 3.6 m ahead of its origin, just above the
        // ground.
        passenger.Transform.Position = Car.Transform.TransformPoint(new Vector3(1.3f, 0.1f, 3.6f));
        Assert.True(host.StepUntil(() => Rules.isSeated, 14f), $"the passenger never got round to the door: at {Car.Transform.InverseTransformPoint(passenger.Transform.Position)} in the car, touched {probe.Touches}, going {passenger.interaction.isGoingToInteraction}");
        // Without a real touch, the missing hit below would prove nothing.
        Assert.True(probe.Touches > 0, "the passenger never touched the car");
        Assert.False(Manager.isHitCharacter);
        Assert.Equal(ChallengePhase.Running, Manager.Phase);
    }

    /// <summary>
    /// Counts how often the car comes into contact with something tagged as a character. Enter is
    /// raised when a contact begins, so a long scrape adds one and not one a frame.
    /// </summary>
    private sealed class HitProbe : Behaviour
    {
        public int Touches;

        public override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag("character")) Touches++;
        }
    }

    [Fact]
    public void Running_the_waiting_passenger_over_fails_with_the_crushed_text_and_plays_the_hit_once()
    {
        StartTaxi();
        var passenger = Passenger;
        // Taken before the crash, because the passenger is torn down with the ride and could not
        // be looked up afterwards.
        var interaction = passenger.interaction;
        var at = passenger.Transform.Position;
        var (_, yaw) = PickUpPlace();
        // Straight at them across the pavement.
        Assert.True(DriveInto(at, yaw + 90f, () => Manager.Phase != ChallengePhase.Running, back: 7f), $"the car never hit the passenger: car {Car.Transform.Position} at {Car.Rigidbody!.Velocity.Length()} m/s, passenger {passenger.Transform.Position}");
        Assert.True(Manager.isHitCharacter);
        Assert.Equal(Localization.Get(TextKeys.CrushPassenger), Hud.failedText.Value);
        // The flag is spent once the hit has played; it is read through the reference kept from
        // before the crash.
        Assert.False(interaction.playOnce);
        host.StepFrames(2);
        AssertNothingOfTheRideLeft();
    }

    [Fact]
    public void A_hit_during_the_countdown_fails_once_and_starts_no_timer()
    {
        LoadCity();
        OpenOffer(1);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.True(host.StepUntil(() => Passenger is not null && Car.Transform.Position != default, 1f));
        host.StepSeconds(0.8f);
        // Confirms that the countdown is still on, so the hit that follows comes before the timer
        // has started.
        Assert.Equal(ChallengePhase.Preparing, Manager.Phase);
        // The passenger stepped into the road in front of the car, which rolls on into them.
        var passenger = Passenger;
        passenger.Transform.Position = Car.Transform.Position + Car.Transform.Forward * 4f;
        // The countdown holds the controls, so the car is given its speed directly: 8 m/s towards
        // a passenger 4 m ahead.
        Car.Rigidbody!.Velocity = Car.Transform.Forward * 8f;
        Assert.True(host.StepUntil(() => Manager.Phase == ChallengePhase.Ended, 2f), "the hit did not fail the challenge");
        Assert.True(Manager.isHitCharacter);
        // Waits on after the failure, because a countdown left running would start the timer some
        // time after the hit.
        host.StepSeconds(6f);
        Assert.False(Manager.isTimeStarted);
        Assert.False(Hud.timer.ActiveSelf);
        Assert.Equal(Localization.Get(TextKeys.CrushPassenger), Hud.failedText.Value);
    }

    [Fact]
    public void A_passenger_walled_off_from_the_car_keeps_walking_until_the_timer_ends_the_ride()
    {
        StartTaxi();
        var passenger = Passenger;
        var (at, yaw) = PickUpPlace();
        // A wall along the kerb between the passenger and the lane.
        var wall = new GameObject("Wall");
        // The passenger's forward is flattened before it is normalised, so the wall stands a level
        // 0.9 m in front of them whatever their tilt. Raised by 1 m, the 2 m high box starts at
        // their feet, and its 12 m length reaches 6 m either way along the lane.
        wall.Transform.SetPositionAndRotation(passenger.Transform.Position + Vector3.Normalize(passenger.Transform.Forward with { Y = 0f }) * 0.9f + new Vector3(0f, 1f, 0f), Rotation3.Euler(0f, yaw, 0f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2f, 12f);
        DriveToPassenger();
        Assert.True(host.StepUntil(() => Rules.isPassengerOn, 2f));
        host.StepSeconds(8f);
        Assert.False(Rules.isSeated);
        // Being blocked must not end the walk: the passenger is still on the way and the ride is
        // left to the timer.
        Assert.True(passenger.interaction.isGoingToInteraction);
        // The fill is the share of the challenge time that is left, so this leaves a thousandth of
        // it and lets the timer run out by itself within the second allowed below.
        Manager.timeImg!.FillAmount = 0.001f;
        Assert.True(host.StepUntil(() => Manager.Phase == ChallengePhase.Ended, 1f));
        Assert.Equal(Localization.Get(TextKeys.TimeUp), Hud.failedText.Value);
        host.StepFrames(2);
        AssertNothingOfTheRideLeft();
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The stages of a ride at which the time-out test lets the timer run out, in the order they
    /// come.
    /// </summary>
    public enum Moment { Waiting, Walking, GettingIn, Riding }

    [Theory]
    [InlineData(Moment.Waiting)]
    [InlineData(Moment.Walking)]
    [InlineData(Moment.GettingIn)]
    [InlineData(Moment.Riding)]
    public void A_time_out_at_any_moment_leaves_nothing_of_the_ride_and_the_next_ride_works(Moment moment)
    {
        StartTaxi();
        // Kept to show later that the next ride uses the same destination object again.
        var destination = Finish;
        if (moment != Moment.Waiting)
        {
            DriveToPassenger();
            // The walk is on while the passenger has been called and still moves by physics.
            // Getting in begins when followPhysics goes off, and riding when the rules report them
            // seated.
            Func<bool> reached = moment switch
            {
                Moment.Walking => () => Rules.isPassengerOn && Passenger.followPhysics,
                Moment.GettingIn => () => !Passenger.followPhysics,
                _ => () => Rules.isSeated,
            };
            Assert.True(host.StepUntil(reached, 12f), $"the ride never reached {moment}");
            if (moment == Moment.Riding)
            {
                // Driving off with the passenger on board.
                host.InputDriver.Hold(KeyCode.W);
                host.StepSeconds(2f);
                host.InputDriver.Release(KeyCode.W);
                // Makes sure the time-out catches a moving car, not one that is still standing at
                // the kerb.
                Assert.True(Car.Rigidbody!.Velocity.Length() > 3f);
            }
        }
        Manager.timeImg!.FillAmount = 0.001f;
        Assert.True(host.StepUntil(() => Manager.Phase == ChallengePhase.Ended, 1f));
        host.StepFrames(2);
        AssertNothingOfTheRideLeft();
        Tap("Canvas/FailedPanel/Continue");
        Assert.True(Hud.controlCanvas.ActiveSelf, "the driving controls did not come back");

        // The next taxi ride is built afresh and boards.
        Manager.gameType = 1;
        Manager.StartChallenge();
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f));
        // Inactive objects are searched too, so a boarding set-up left over from the first ride
        // would make two and fail here.
        Assert.Single(Car.GetComponentsInChildren<InteractiveObject>(true));
        Assert.True(Spawner.miniCam.IsAlive());
        // The destination made with the scene is shown again, not made anew.
        Assert.Same(destination, Finish);
        DriveToPassenger();
        Assert.True(host.StepUntil(() => Manager.GetComponent<Passenger>() is { isSeated: true }, 12f), "the next passenger never sat down");
    }

    [Theory]
    [InlineData("Canvas/PausePanel/Restart", GameScenes.City)]
    [InlineData("Canvas/PausePanel/Menu", GameScenes.Menu)]
    public void Leaving_during_the_ride_takes_it_all_away_and_a_new_city_rides_again(string button, int scene)
    {
        StartTaxi();
        DriveToPassenger();
        // Physics goes off as the passenger starts getting in, so the scene is left in the middle
        // of the boarding.
        Assert.True(host.StepUntil(() => !Passenger.followPhysics, 8f));
        Tap("Canvas/PauseButton");
        Tap(button);
        Assert.True(host.StepUntil(() => host.ActiveScene.BuildIndex == scene && host.ActiveScene.IsLoaded, 10f));
        host.StepFrames(2);
        // Hidden objects count as well, so a passenger merely switched off would be found.
        Assert.Null(EngineObject.FindObjectOfType<Character>(true));
        Assert.Null(FindNamed("Move Target"));
        // The menu has no city to ride in, so that case ends with the clean-up checks.
        if (scene != GameScenes.City) return;
        // The new city's HUD must have been initialised before a challenge is started in it.
        Assert.True(host.StepUntil(() => GameUI.instance is { IsInitialised: true }, 3f));
        host.StepFrames(2);
        StartChallenge(1);
        DriveToPassenger();
        Assert.True(host.StepUntil(() => Rules.isSeated, 12f), "the passenger of the new city never sat down");
    }

    private GameObject? FindNamed(string name) => Everything().FirstOrDefault(g => g.Name == name);

    /// <summary>
    /// Walks the active scene's whole hierarchy with a stack, hidden objects included, which a name
    /// search needs to find switched-off leftovers. Children come out last first, so callers must
    /// not rely on sibling order.
    /// </summary>
    private IEnumerable<GameObject> Everything()
    {
        var stack = new Stack<Transform>(host.ActiveScene.GetRootGameObjects().Select(g => g.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // A destroyed object may still be met in the hierarchy; it is not handed out, but its
            // children are still visited.
            if (t.GameObject.IsAlive()) yield return t.GameObject;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>No passenger piece, drop-off, rules, boarding set-up, walk target, minimap camera, picture or display is left, and the door is shut.</summary>
    private void AssertNothingOfTheRideLeft()
    {
        // Passing true searches hidden objects too. The drop-off and its icon are looked up
        // without it further down, because they may stay as long as they are hidden.
        Assert.Null(EngineObject.FindObjectOfType<Character>(true));
        Assert.Null(EngineObject.FindObjectOfType<AnimatorMovement>(true));
        // The destination and its minimap icon are kept hidden for the next ride.
        Assert.Null(EngineObject.FindObjectOfType<FinishTrigger>());
        Assert.Null(EngineObject.FindObjectOfType<StayInside>());
        Assert.Null(Manager.GetComponent<Passenger>());
        Assert.Empty(Car.GetComponentsInChildren<InteractiveObject>(true));
        Assert.Null(Car.Transform.Find(Boarding.DoorPointName));
        Assert.Null(Car.Transform.Find(Boarding.ZoneName));
        Assert.Null(FindNamed("Move Target"));
        // The trailing space limits the match to names that begin with the word on its own, and
        // ordinal comparison keeps it independent of the machine's culture.
        Assert.DoesNotContain(Everything(), g => g.Name.StartsWith("Passenger ", StringComparison.Ordinal));
        Assert.Null(EngineObject.FindObjectOfType<MiniCamFollow>(true));
        Assert.False(Spawner.minimapSprite.IsAlive());
        Assert.False(Hud.minimapUI!.ActiveSelf);
        Assert.False(Manager.isInsideFinish);
        var door = Car.GetComponentInChildren<Animation>(true)!;
        Assert.False(door.IsPlaying);
        // A stopped animation could leave the door ajar, so its rotation must be back at identity
        // as well.
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
        // Masks out the other holds, since a result panel may still be holding the controls when
        // this runs.
        Assert.Equal(ControlHold.None, Hud.Holds & ControlHold.Boarding);
    }
}
