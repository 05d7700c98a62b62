/*
 * Covers the awkward moments of a city challenge: finishing as the clock runs out, leaving or
 * pausing at a bad time, entering a gate twice and pressing Start twice. Most tests load the city,
 * bring a challenge to the moment in question by setting the count, the clock bar or a position
 * directly, then step time and read the HUD, the manager and the stored money. Reaching the total
 * count opens a wait of about one second before the completed panel, and several tests act inside
 * that wait. Stored values are set before the city loads.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Checkpoints;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The challenge rules where a literal reading would go wrong.</summary>
public class ChallengeFaultTests : CitySceneHost
{
    [Fact]
    public void A_challenge_completed_in_its_last_second_does_not_also_fail()
    {
        host.Prefs.SetInt(StoredKeys.Money, 0);
        LoadCity();
        StartChallenge(0);
        // Less than the one-second completion wait left on the clock.
        Hud.timeImg.FillAmount = 0.005f;
        Manager.CurrentCount = Manager.totalCount;
        // Long enough for both the clock and the completion wait to end, so a late failure would
        // have shown itself.
        host.StepSeconds(1.5f);

        Assert.True(Hud.completed.ActiveSelf);
        Assert.False(Hud.failed.ActiveSelf);
        Assert.Equal(Manager.rewardAmount, host.Prefs.GetInt(StoredKeys.Money));
        Assert.Equal(ChallengePhase.Ended, Manager.Phase);
    }

    [Fact]
    public void After_a_result_panel_is_closed_the_back_key_pauses_again()
    {
        LoadCity();
        StartChallenge(0);
        // Just past the 80 s or so that a challenge lasts, so it fails by time and not by a direct
        // call.
        host.StepSeconds(81f);
        Assert.True(Hud.failed.ActiveSelf);
        host.PressKey(KeyCode.Escape);
        Assert.False(Hud.pause.ActiveSelf);

        Tap("Canvas/FailedPanel/Continue");
        host.PressKey(KeyCode.Escape);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_checkpoint_entered_again_after_the_last_one_counts_nothing_and_asks_for_no_place_past_the_route()
    {
        LoadCity();
        StartChallenge(2);
        var checkpoint = EngineObject.FindObjectOfType<CheckpointManager>()!;
        var last = Spawner.cpTransforms[^1];
        // Straight to the last gate's turn: every earlier one counted.
        while (checkpoint.currentPoint < Manager.totalCount - 1) Manager.CurrentCount = ++checkpoint.currentPoint;
        // The loop changes the counts only, so the gate itself is moved by hand to the last place
        // of the route.
        checkpoint.Transform.Position = last.Position;
        Log.ClearRecent();

        var t = checkpoint.Transform;
        Assert.True(DriveInto(t.Position, RouteYaw(checkpoint), () => checkpoint.currentPoint == Manager.totalCount, back: 10f));
        // Back through it during the completion wait.
        host.InputDriver.Hold(KeyCode.S);
        // 0.9 s stays within the one-second completion wait, while the gate can still be entered.
        host.StepSeconds(0.9f);
        host.InputDriver.Release(KeyCode.S);

        Assert.Equal(Manager.totalCount, checkpoint.currentPoint);
        Assert.Equal(Manager.totalCount, Manager.CurrentCount);
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 2f));
    }

    [Fact]
    public void A_gate_that_lands_on_the_car_counts_one_pass_for_all_its_colliders()
    {
        LoadCity();
        StartChallenge(2);
        var checkpoint = EngineObject.FindObjectOfType<CheckpointManager>()!;
        // Every collider of the car is inside the gate in the same physics step.
        PlaceCar(checkpoint.Transform.Position, RouteYaw(checkpoint));
        host.StepSeconds(0.3f);
        Assert.Equal(1, checkpoint.currentPoint);
        Assert.Equal(1, Manager.CurrentCount);
        // The gate has moved on to the second place of the route, so the car no longer stands in
        // it and cannot count again.
        Assert.Equal(Spawner.cpTransforms[1].Position, checkpoint.Transform.Position);
    }

    [Fact]
    public void A_double_click_on_start_builds_one_challenge_and_the_car_stands_still_at_the_level_start()
    {
        LoadCity();
        OpenOffer(0, stop: false);
        // Still rolling when Start goes down, twice.
        host.InputDriver.Hold(KeyCode.W);
        host.StepSeconds(0.3f);
        // Two clicks that both reach the button, a frame apart, before its panel has closed.
        var start = host.Get("Canvas/ChallengePanel/StartButton").GetComponent<Button>()!;
        // Press is called on the button itself, so the second click arrives even though the first
        // has already begun to close the panel.
        start.Press();
        host.StepFrames(1);
        start.Press();
        host.StepFrames(1);
        host.InputDriver.Release(KeyCode.W);

        Assert.Single(Spawner.Transform.Children, c => c.GameObject.Name == "barrelExplodes");
        Assert.Single(Spawner.removedChallenges);
        // The car is moved 0.6 s after the press, so this looks just after the move, when speed
        // left from the rolling start would still show. The second look catches a car that starts
        // rolling later.
        host.StepSeconds(0.7f);
        Assert.True(Car.Rigidbody!.Velocity.Length() < 0.5f, $"{Car.Rigidbody.Velocity.Length():F2} m/s");
        host.StepSeconds(0.5f);
        Assert.True(Car.Rigidbody.Velocity.Length() < 0.5f);
    }

    [Theory]
    [InlineData("Canvas/PausePanel/Restart", GameScenes.City)]
    [InlineData("Canvas/PausePanel/Menu", GameScenes.Menu)]
    public void A_reached_count_pays_even_when_the_player_leaves_during_the_completion_wait(string button, int scene)
    {
        host.Prefs.SetInt(StoredKeys.Money, 1000);
        LoadCity();
        StartChallenge(0);
        // Read before leaving, while the manager that holds it still belongs to the running scene.
        int reward = Manager.rewardAmount;
        Manager.CurrentCount = Manager.totalCount;
        // Well inside the one-second wait, so the reward cannot have come from the completed
        // panel.
        host.StepSeconds(0.3f);
        Tap("Canvas/PauseButton");
        Tap(button);
        host.StepFrames(3);

        Assert.Equal(scene, SceneManager.ActiveBuildIndex);
        Assert.Equal(1000 + reward, host.Prefs.GetInt(StoredKeys.Money));
    }

    [Fact]
    public void An_indicator_pressed_before_the_car_exists_does_not_keep_the_hud_from_starting()
    {
        // Loads the scene directly and does not wait for the car, because the test needs the
        // moment before it exists.
        host.LoadScene(GameScenes.City);
        Assert.Null(Wheelhouse.Vehicle.VehicleScene.PlayerVehicle);
        Hud.SignalRight();
        Assert.True(host.StepUntil(() => Hud.IsInitialised, 2f), "the HUD never found the car");
        Assert.NotNull(Hud.rightSignal);
        Assert.NotNull(Hud.signalRightImg);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_stored_horn_the_list_does_not_hold_sounds_the_standard_horn(int stored)
    {
        // One value lies past the end of the list and the other below zero; both must fall back to
        // the first clip.
        host.Prefs.SetInt(nameof(PartType.Horn), stored);
        LoadCity();
        Assert.Same(Hud.hornData.audioClips[0], Hud.hornSource!.Clip);
    }

    [Fact]
    public void Continue_during_the_countdown_leaves_the_controls_away_and_the_keys_do_not_drive()
    {
        LoadCity();
        OpenOffer(0);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.True(host.StepUntil(() => Hud.counterImg.GameObject.ActiveSelf, 3f));
        Tap("Canvas/PauseButton");
        Tap("Canvas/PausePanel/Continue");
        Assert.False(Hud.controlCanvas.ActiveSelf);
        // An exact match: closing the pause panel must leave the countdown's hold in place and
        // none of its own.
        Assert.Equal(ControlHold.Countdown, Hud.Holds);

        // The car is at the level's start; the throttle key does nothing while the controls are away.
        var at = Car.Transform.Position;
        host.InputDriver.Hold(KeyCode.W);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, Car.Transform.Position) < 0.3f);
        host.InputDriver.Release(KeyCode.W);

        Assert.True(host.StepUntil(() => Hud.controlCanvas.ActiveSelf, 6f));
        Assert.False(Manager.isTimeStarted);
        // The timer starts 0.3 s after the controls come back, so it is still off on the line
        // before and on after 0.4 s.
        host.StepSeconds(0.4f);
        Assert.True(Manager.isTimeStarted);
    }
}
