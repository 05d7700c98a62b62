/*
 * Plays the city's challenges the way a player meets them, from driving into a marker through the
 * offer, black-out, countdown and timed run to the reward or the failure. Tests reach a stage
 * through the helpers of the base class, then compare the HUD, the manager, the spawner's markers
 * and the stored money with each other. The barrel and checkpoint kinds, 0 and 2, are played
 * through. Several checks rest on fixed delays counted from the press of Start, so a change to
 * those timings has to be followed here.
 */
using System.Globalization;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Checkpoints;
using Wheelhouse.Game.Play.Challenges.Barrels;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Game.Tests.City;

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so no test relies on
/// another's city. Stored preferences are set before a scene is loaded, so that they are in place
/// when it starts.
/// </summary>
public class ChallengePlayTests : CitySceneHost
{
    [Fact]
    public void The_city_starts_with_markers_and_coins_on_distinct_places_and_the_car_at_a_start()
    {
        var car = LoadCity();
        var markers = Spawner.challengeObjects;
        Assert.InRange(markers.Count, 7, 9);
        // A marker's name is its index in the list; the barrel test below parses it back to find
        // which marker was played.
        for (int i = 0; i < markers.Count; i++) Assert.Equal(i.ToString(CultureInfo.InvariantCulture), markers[i].Name);
        Assert.Equal(markers.Count, markers.Select(m => m.Transform.Position).Distinct().Count());
        Assert.All(markers, m => Assert.Contains(m.GetComponent<FreeChallenge>()!.gameType, new[] { 0, 1, 2 }));

        var coins = Spawner.MoneyObjects;
        Assert.InRange(coins.Count, 4, 8);
        Assert.Equal(coins.Count, coins.Select(c => c.Transform.Position).Distinct().Count());

        var starts = CityLayout.Default.CarStarts;
        // The chosen start must be one of the layout's own, and the car is then allowed up to 2 m
        // from it.
        Assert.Contains(starts, s => System.Numerics.Vector3.Distance(s.Position, Spawner.carPos) < 0.01f);
        Assert.True(System.Numerics.Vector3.Distance(car.Transform.Position, Spawner.carPos) < 2f);
        Assert.True(Hud.controlCanvas.ActiveInHierarchy);
    }

    [Fact]
    public void Play_then_city_loads_the_city_behind_the_loading_bar_and_starts_it_like_a_direct_load()
    {
        // Sound off: the menu sounds anyway, the city must go quiet.
        host.Prefs.SetInt(StoredKeys.Sfx, 0);
        host.LoadScene(GameScenes.Menu);
        host.StepFrames(3);
        Tap("Canvas/BottomMenu/Play");
        // Cleared after the menu has started, so the final check covers only the move to the city.
        Log.ClearRecent();
        Tap("Canvas/GameMode/City");
        Assert.True(host.Get("Canvas/Loading").ActiveSelf);
        Assert.True(host.StepUntil(() => SceneManager.ActiveBuildIndex == GameScenes.City, 5f));
        // The scene becomes active before its HUD is ready, so the markers and the rest are read
        // only after this second wait.
        Assert.True(host.StepUntil(() => GameUI.instance is { IsInitialised: true }, 3f));

        Assert.InRange(Spawner.challengeObjects.Count, 7, 9);
        Assert.InRange(Spawner.MoneyObjects.Count, 4, 8);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0f, AudioListener.Volume);
        // At or above warning level, so errors fail the test as well.
        Assert.DoesNotContain(Log.Recent, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_challenge_played_twice_shows_pieces_made_with_the_scene_afresh_each_time(int gameType)
    {
        host.Prefs.SetInt(StoredKeys.Ghosts, 0);
        // The challenge's own pieces only: the keys drive blind through the barrels, where a passing car would stop them.
        host.Prefs.SetInt(StoredKeys.CityLife, 0);
        LoadCity();
        var scene = Spawner.GameObject.Scene;
        // Every game object has one Transform, so this counts all objects of the scene, hidden
        // ones included. If it stays the same through both runs, the challenge shows and hides
        // pieces that already exist and makes none.
        int made = scene.FindObjectsOfType<Transform>(includeInactive: true).Count;
        // The first run leaves barrels knocked over or the gate at the end of its route; only the
        // second shows that they are put back.
        for (int run = 0; run < 2; run++)
        {
            StartChallenge(gameType);
            Assert.Equal(made, scene.FindObjectsOfType<Transform>(includeInactive: true).Count);
            if (gameType == 0)
            {
                var barrels = ShownBarrels();
                // Two barrels more than the count needed, so a player may miss two and still
                // complete.
                Assert.Equal(Manager.totalCount + 2, barrels.Count);
                // The pieces are used again, so a flag or a tilt left from the first run would
                // show here in the second. A dot product above 0.99 allows about 8 degrees of
                // lean.
                Assert.All(barrels, b => Assert.True(b.GetComponent<ChallengeObject>()!.once));
                Assert.All(barrels, b => Assert.True(Vector3.Dot(b.Up, Vector3.UnitY) > 0.99f));
                KnockBarrels();
            }
            else
            {
                var gate = EngineObject.FindObjectOfType<CheckpointManager>()!;
                Assert.Equal(0, gate.currentPoint);
                Assert.Equal(Spawner.cpTransforms[0].Position, gate.Transform.Position);
                PassCheckpoints();
            }
            Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f), "the challenge never completed");
            Tap("Canvas/CompletedPanel/Continue");
            // Hidden again but not destroyed: nothing is shown, and the object count after this is
            // still the one taken at the start.
            Assert.Empty(ShownBarrels());
            Assert.Null(EngineObject.FindObjectOfType<CheckpointManager>());
            Assert.Equal(made, scene.FindObjectsOfType<Transform>(includeInactive: true).Count);
        }
    }

    [Fact]
    public void A_barrel_challenge_from_marker_to_reward_pays_once_and_retires_its_marker()
    {
        // A balance other than zero shows that the reward is added to what the player had and does
        // not replace it.
        host.Prefs.SetInt(StoredKeys.Money, 500);
        LoadCity();
        var marker = MarkerOfKind(0);
        float yaw = YawAt(marker.Transform.Position, CityLayout.Default.ChallengePlaces);
        Assert.True(DriveInto(marker.Transform.Position, yaw, () => Hud.challenge.ActiveSelf));
        Stop();

        var offer = marker.GetComponent<FreeChallenge>()!;
        Assert.Equal(Localization.Get(TextKeys.BarrelChallengeTitle), Hud.title.Value);
        Assert.Equal(Localization.Get(TextKeys.BarrelChallengeDescription), Hud.description.Value);
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0:n0}", offer.rewardAmount), Hud.rewardAmount.Value);
        // The reward is one of seven round sums, so the test reads it from the offer and compares
        // everything later with that value.
        Assert.Contains(offer.rewardAmount, new[] { 5000, 6000, 7000, 8000, 9000, 10000, 11000 });
        int index = int.Parse(marker.Name, CultureInfo.InvariantCulture);

        host.StepSeconds(0.3f);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.False(Hud.controlCanvas.ActiveSelf);
        Assert.True(Hud.background.GameObject.ActiveSelf);
        // All markers go away while a challenge runs; afterwards only the one that was played
        // stays hidden.
        Assert.All(Spawner.challengeObjects, m => Assert.False(m.ActiveSelf));

        // The car moves to the level's start 0.6 s after the press, not at once.
        var before = Car.Transform.Position;
        // The two steps of 0.4 s look at 0.4 s and 0.8 s after the press, on either side of the
        // move at 0.6 s.
        host.StepSeconds(0.4f);
        Assert.True(System.Numerics.Vector3.Distance(before, Car.Transform.Position) < 1f);
        host.StepSeconds(0.4f);
        Assert.True(System.Numerics.Vector3.Distance(before, Car.Transform.Position) > 1f);

        // The black-out ends at 2.2 s and the countdown shows "3" first.
        Assert.True(host.StepUntil(() => Hud.counterImg.GameObject.ActiveSelf, 2f));
        Assert.Same(HudIcons.Countdown[3], Hud.counterImg.Sprite);
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 5f));
        Assert.True(Hud.controlCanvas.ActiveSelf);
        Assert.True(Hud.timer.ActiveSelf);
        int barrels = ShownBarrels().Count;
        Assert.InRange(barrels, 8, 14);
        // Worked out from the barrels shown: 8 barrels need 6 hits and the HUD starts at 0/6, 14
        // need 12.
        Assert.Equal(barrels - 2, Manager.totalCount);
        Assert.Equal($"0/{barrels - 2}", Hud.challengeInfo.Value);

        // Knocked barrels are bodies: they tip over and roll, they do not stand where they were.
        Assert.True(KnockBarrels(), "no barrel was seen tipped over");
        // A barrel hit after the last one needed counts on but starts no second completion.
        Assert.True(Manager.CurrentCount >= Manager.totalCount);
        // Covers the wait of about a second between the last hit needed and the panel.
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 2f));
        host.StepSeconds(0.5f);
        Assert.Equal(500 + offer.rewardAmount, host.Prefs.GetInt(StoredKeys.Money));
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0:n0}", offer.rewardAmount), Hud.earnedText.Value);
        // The offer's own text: the result makes none.
        Assert.Same(offer.RewardText, Hud.earnedText.Value);
        Assert.Empty(ShownBarrels());
        Assert.False(Hud.failed.ActiveSelf);

        Tap("Canvas/CompletedPanel/Continue");
        Assert.True(Hud.controlCanvas.ActiveSelf);
        Assert.False(Manager.isGameEnded);
        // Compares by index, so both faults are caught: the played marker coming back, or another
        // one staying hidden.
        for (int i = 0; i < Spawner.challengeObjects.Count; i++) Assert.Equal(i != index, Spawner.challengeObjects[i].ActiveSelf);
        host.StepSeconds(1f);
        // Looked at again a second after closing the panel, so a second payment made late would
        // show.
        Assert.Equal(500 + offer.rewardAmount, host.Prefs.GetInt(StoredKeys.Money));
    }

    [Fact]
    public void Driving_out_of_a_marker_closes_its_offer_and_coming_back_shows_the_same_reward()
    {
        LoadCity();
        var marker = MarkerOfKind(0);
        var offer = marker.GetComponent<FreeChallenge>()!;
        float yaw = YawAt(marker.Transform.Position, CityLayout.Default.ChallengePlaces);
        Assert.True(DriveInto(marker.Transform.Position, yaw, () => Hud.challenge.ActiveSelf));
        // The text is kept as shown, so a reward drawn anew on the second visit would be noticed.
        string shown = Hud.rewardAmount.Value;

        // On through it: the panel stays open while any of the car is inside, and closes once all of it is out.
        host.InputDriver.Hold(KeyCode.W);
        Assert.True(host.StepUntil(() => !Hud.challenge.ActiveSelf, 6f), "the offer stayed open");
        host.InputDriver.Release(KeyCode.W);
        Stop();
        Assert.False(Hud.gradientTop.GameObject.ActiveSelf);
        Assert.False(Hud.gradientBottom.GameObject.ActiveSelf);
        // What the marker told the controller stays until another marker is entered.
        Assert.Equal(offer.rewardAmount, Manager.rewardAmount);
        Assert.Equal(0, Manager.gameType);

        Assert.True(DriveInto(marker.Transform.Position, yaw, () => Hud.challenge.ActiveSelf));
        Assert.Equal(shown, Hud.rewardAmount.Value);
        // The panel must stay open while the car is inside, and not just flash up on entry.
        host.StepSeconds(0.5f);
        Assert.True(Hud.challenge.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_challenge_counts_each_gate_once_in_route_order_and_completes()
    {
        LoadCity();
        StartChallenge(2);
        var checkpoint = EngineObject.FindObjectOfType<CheckpointManager>()!;
        Assert.InRange(Manager.totalCount, 5, 10);
        // One gate object serves the whole route and is moved on after each pass, so its position
        // tells which gate is next.
        Assert.Equal(Spawner.cpTransforms[0].Position, checkpoint.Transform.Position);

        int before = checkpoint.currentPoint;
        var t = checkpoint.Transform;
        // Vector3 is a value, so the car keeps driving at the first gate's place even after the
        // gate object has moved on. The count from before tells when the pass was made.
        DriveInto(t.Position, RouteYaw(checkpoint), () => checkpoint.currentPoint != before, back: 10f);
        // The car's colliders all pass the gate, over two physics steps a frame: one pass, one count.
        host.StepSeconds(0.5f);
        Assert.Equal(1, checkpoint.currentPoint);
        Assert.Equal(1, Manager.CurrentCount);
        Assert.Equal(Spawner.cpTransforms[1].Position, checkpoint.Transform.Position);

        // Starts with one gate already counted, so the total is reached only if the remaining
        // gates add one each.
        PassCheckpoints();
        Assert.Equal(Manager.totalCount, Manager.CurrentCount);
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 2f));
    }

    [Fact]
    public void Start_blacks_out_counts_down_gives_the_controls_back_and_then_starts_the_timer_on_time()
    {
        LoadCity();
        OpenOffer(0);
        host.StepSeconds(0.25f);
        var start = host.Get("Canvas/ChallengePanel/StartButton");
        // Times below are counted from this tap, so the clock is read straight after it.
        host.Tap(start.RectTransform!.ScreenRect.Center);
        float pressed = Time.GameTime;
        var dark = Hud.background.GameObject.GetComponent<Image>()!;

        // at, black-out shown, its alpha from..to, countdown image (-1 hidden), controls shown, timer running
        var timeline = new (float At, bool Dark, float AlphaMin, float AlphaMax, int Sprite, bool Controls, bool Timer)[]
        {
            (0.35f, true, 0.3f, 0.7f, -1, false, false),
            (1.10f, true, 0.95f, 1f, -1, false, false),
            (1.85f, true, 0.3f, 0.7f, -1, false, false),
            (2.40f, false, 0f, 0f, 3, false, false),
            (3.70f, false, 0f, 0f, 2, false, false),
            (4.70f, false, 0f, 0f, 1, false, false),
            (5.70f, false, 0f, 0f, 0, false, false),
            // The controls come back at the countdown's fourth second, the timer 0.3 s later.
            (6.35f, false, 0f, 0f, 0, true, false),
            (6.70f, false, 0f, 0f, -1, true, true),
        };
        foreach (var step in timeline)
        {
            // Each time is measured from the press and not from the sample before, so the rounding
            // to whole frames does not add up along the list.
            host.StepUntil(() => Time.GameTime - pressed >= step.At, 10f);
            string at = $"at {step.At:F2} s";
            Assert.True(step.Dark == Hud.background.GameObject.ActiveSelf, $"black-out {at}");
            // Alpha is looked at only while the black-out is shown; its limits in the later rows
            // are not used.
            if (step.Dark) Assert.InRange(dark.Color.A, step.AlphaMin, step.AlphaMax);
            // A sprite of -1 stands for a hidden countdown, while 0 is a real image, hence the
            // test for zero or more.
            Assert.True((step.Sprite >= 0) == Hud.counterImg.GameObject.ActiveSelf, $"countdown {at}");
            if (step.Sprite >= 0) Assert.Same(HudIcons.Countdown[step.Sprite], Hud.counterImg.Sprite);
            Assert.True(step.Controls == Hud.controlCanvas.ActiveSelf, $"controls {at}");
            Assert.True(step.Timer == Manager.isTimeStarted, $"timer {at}");
        }
    }

    [Fact]
    public void A_time_out_fails_with_the_time_up_text_and_tears_the_challenge_down()
    {
        host.Prefs.SetInt(StoredKeys.Money, 100);
        LoadCity();
        StartChallenge(0);
        // One second short of the limit nothing may have failed yet; the failure must then come
        // within the next two.
        host.StepSeconds(79f);
        Assert.False(Hud.failed.ActiveSelf);
        Assert.True(host.StepUntil(() => Hud.failed.ActiveSelf, 2f));
        Assert.Equal(Localization.Get(TextKeys.TimeUp), Hud.failedText.Value);
        Assert.False(Hud.controlCanvas.ActiveSelf);
        Assert.False(Hud.timer.ActiveSelf);
        host.StepFrames(2);
        Assert.Empty(ShownBarrels());
        Assert.Equal(100, host.Prefs.GetInt(StoredKeys.Money));
        // A failed challenge uses up its marker just as a completed one does: all are shown again
        // except one.
        Assert.Equal(Spawner.challengeObjects.Count - 1, Spawner.challengeObjects.Count(m => m.ActiveSelf));

        Tap("Canvas/FailedPanel/Continue");
        Assert.True(Hud.controlCanvas.ActiveSelf);
        Assert.False(Hud.failed.ActiveSelf);
    }

    [Fact]
    public void Pausing_holds_the_timer_and_the_countdown()
    {
        LoadCity();
        StartChallenge(0);
        Tap("Canvas/PauseButton");
        float fill = Hud.timeImg.FillAmount;
        // The host goes on stepping for five seconds of its own time, but at time scale 0 the bar
        // must not move at all.
        host.StepSeconds(5f);
        Assert.Equal(fill, Hud.timeImg.FillAmount);
        Assert.Equal(0f, Time.TimeScale);
        Tap("Canvas/PausePanel/Continue");
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(1f);
        Assert.True(Hud.timeImg.FillAmount < fill);
    }

    [Fact]
    public void A_second_challenge_counts_down_from_three_again()
    {
        LoadCity();
        StartChallenge(0);
        // Ends the first challenge at once instead of waiting out the clock; the two frames let
        // the failure take effect before its panel is used.
        Manager.FailedChallenge();
        host.StepFrames(2);
        Tap("Canvas/FailedPanel/Continue");
        OpenOffer(2);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.True(host.StepUntil(() => Hud.counterImg.GameObject.ActiveSelf, 3f));
        // The first image must be the 3 again, so nothing of the first countdown's progress may
        // carry over.
        Assert.Same(HudIcons.Countdown[3], Hud.counterImg.Sprite);
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 5f));
    }

    [Fact]
    public void A_marker_of_a_kind_no_one_has_builds_nothing_runs_out_and_tears_nothing_down()
    {
        LoadCity();
        var marker = MarkerOfKind(0);
        // Turns a barrel marker into one of kind 7, which has no challenge behind it.
        marker.GetComponent<FreeChallenge>()!.gameType = 7;
        int total = Manager.totalCount;
        // A text of the test's own: if the time-out wrote any message, it would be gone at the
        // end.
        Hud.failedText.Value = "as it was";
        StartChallenge(7);

        // The total stays what it was before the start, as there are no pieces to count for this
        // kind.
        Assert.Equal(total, Manager.totalCount);
        Assert.Empty(ShownBarrels());
        Assert.Null(EngineObject.FindObjectOfType<CheckpointManager>());
        Assert.Null(Manager.GetComponent<Passenger>());
        Assert.True(Hud.challengeInfo.GameObject.ActiveSelf);
        Assert.Null(CityAutopilotPlan.ChallengeGoal(7));

        // One second past the full challenge time, so the clock alone brings the failure.
        host.StepSeconds(GameManager.ChallengeTime + 1f);
        Assert.True(Hud.failed.ActiveSelf);
        Assert.Equal("as it was", Hud.failedText.Value);
        // The marker is used up although nothing was built for it, and every other one comes back.
        Assert.All(Spawner.challengeObjects, m => Assert.Equal(!ReferenceEquals(m, marker), m.ActiveSelf));
    }
}
