/*
 * Plays the drift scene and checks the scoring, the timer, pausing, the stored money and best
 * score, and the end panel. Most tests take the car from LoadDrift and script its drifts through
 * its drift thresholds, where each drifting frame is worth one point; others drive with keys or
 * end the run directly. The manager counts points while a drift goes on, but the HUD's points text
 * follows only when the drift ends. Manager and Hud read the scene's current instances, so a scene
 * must be loaded before they are used, and stored values are set before that load.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Game.Tests.Drift;

public class DriftRunTests : DriftSceneHost
{
    /// <summary>
    /// The cases stand on both sides of each limit: up to 50 frames is a plain drift, 51 to 80 a
    /// good one, and from 81 on a perfect one.
    /// </summary>
    [Theory]
    [InlineData(1, "Drift +1", 1f, 1f, 1f)]
    [InlineData(50, "Drift +50", 1f, 1f, 1f)]
    [InlineData(51, "Good drift +51", 1f, 0.92f, 0.016f)]
    [InlineData(80, "Good drift +80", 1f, 0.92f, 0.016f)]
    [InlineData(81, "Perfect drift +81", 0f, 1f, 0f)]
    [InlineData(400, "Perfect drift +400", 0f, 1f, 0f)]
    public void A_finished_drift_is_graded_by_its_length(int frames, string text, float r, float g, float b)
    {
        var car = LoadDrift();
        // The one frame without drifting that Drift adds is what ends the drift, writes the grade
        // and sets tempPoint back to 0.
        Drift(car, frames);

        Assert.Equal(text, Hud.driftText.Value);
        Assert.Equal(new Color(r, g, b, 1f), Hud.driftText.Color);
        Assert.True(Hud.driftText.GameObject.ActiveSelf);
        Assert.Equal(frames.ToString(), Hud.driftPointText.Value);
        Assert.Equal(frames, Manager.driftPoint);
        Assert.Equal(0, Manager.tempPoint);

        // The text stays for 1.5 s, so 1.6 s is just past its time.
        host.StepSeconds(1.6f);
        Assert.False(Hud.driftText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_points_text_changes_when_a_drift_ends_not_while_drifting()
    {
        var car = LoadDrift();
        Drift(car, 10);
        ForceDrifting(car, true);
        host.StepFrames(30);
        // The total is already 10 + 30 = 40 here, while the text still shows the 10 of the
        // finished drift.
        Assert.Equal("10", Hud.driftPointText.Value);
        Assert.Equal(40, Manager.driftPoint);
        ForceDrifting(car, false);
        host.StepFrames(1);
        Assert.Equal("40", Hud.driftPointText.Value);
        Assert.Equal("Drift +30", Hud.driftText.Value);
    }

    [Fact]
    public void A_drift_ending_soon_after_another_is_hidden_when_the_first_text_times_out()
    {
        var car = LoadDrift();
        Drift(car, 20);
        // The second drift takes 10 + 1 frames, so its text appears 25 frames after the first one,
        // well inside the 45 frames (1.5 s) that the first text's wait lasts.
        host.StepFrames(14);
        Drift(car, 10);
        Assert.Equal("Drift +10", Hud.driftText.Value);
        // 1.5 s after the first drift ended its wait hides the second drift's text too.
        host.StepFrames(45 - 14 - 11 + 1);
        Assert.False(Hud.driftText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_scripted_run_pays_exactly_the_final_points_and_the_last_unfinished_drift_counts()
    {
        host.Prefs.SetInt("money", 1200);
        var car = LoadDrift();
        int framesBefore = Time.FrameCount;
        Drift(car, 60);
        host.StepFrames(100);
        Drift(car, 90);
        host.StepFrames(50);
        // The text now grades the 90 frame drift. It is kept to show below that the drift cut off
        // by the clock adds points but writes no grade of its own.
        string lastTier = Hud.driftText.Value;
        // This drift is still going when the time runs out.
        ForceDrifting(car, true);
        Assert.True(host.StepUntil(() => Manager.isGameEnded, 100f));
        int runFrames = Time.FrameCount - framesBefore;
        int paid = Manager.driftPoint;
        // The car is still forced to drift in these frames, so an unchanged score shows that
        // counting stopped with the run. They also give the end panel time to grow to full height.
        host.StepFrames(20);

        Assert.True(Manager.isTimeEnded);
        // The 5 stands for the frames LoadDrift spent before the count began. About 2700 frames at
        // 30 a second make a run of 90 s.
        Assert.InRange(runFrames + 5, 2690, 2705);
        Assert.Equal(paid, Manager.driftPoint);
        // The two finished drifts pay 150, so anything above that comes from the unfinished one.
        Assert.True(paid > 60 + 90);
        Assert.Equal(paid.ToString(), Hud.driftEndScore.Value);
        Assert.Equal(1200 + paid, host.Prefs.GetInt("money"));
        Assert.Equal(lastTier, Hud.driftText.Value);
        Assert.True(Hud.completed.ActiveSelf);
        Assert.Equal(1f, Hud.completed.Transform.LocalScale.Y, 3);
        Assert.False(Hud.controlCanvas.ActiveSelf);
        Assert.True(Hud.background.GameObject.ActiveSelf);
        Assert.Equal(0.3f, Hud.background.GameObject.GetComponent<Image>()!.Color.A, 2);
        Assert.Equal(0f, Hud.timeImg.FillAmount);
    }

    /// <summary>
    /// The drift below lasts 120 frames: with nothing stored (-1) or 100 stored it sets a record,
    /// while 100000 stays the best and no news line is shown.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(100, true)]
    [InlineData(100000, false)]
    public void A_run_keeps_the_best_points_and_the_end_panel_says_when_they_are_a_record(int storedBest, bool record)
    {
        if (storedBest >= 0) host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.DriftBest, storedBest);
        var car = LoadDrift();
        Drift(car, 120);
        Assert.True(host.StepUntil(() => Manager.isGameEnded, 100f));
        host.StepFrames(20);
        int points = Manager.driftPoint;
        var lines = Hud.completed.GetComponent<Wheelhouse.Game.Hud.Records.ResultRecordLines>()!;
        int best = record ? points : storedBest;
        Assert.Equal(best, host.Prefs.GetInt(Wheelhouse.Game.Common.StoredKeys.DriftBest));
        Assert.Equal($"Best {best:n0} points", lines.timeLine.Value);
        Assert.Equal(record ? "New record!" : "", lines.newsLine.Value);
    }

    [Fact]
    public void The_timer_runs_from_the_first_frame_and_stands_still_while_paused()
    {
        // The scene is loaded directly because LoadDrift would step on until the car exists, and
        // the first assertions need the moment before that.
        host.LoadScene(GameScenes.Drift);
        Assert.Null(Manager.currentCar);
        Assert.True(Hud.timeImg.FillAmount < 1f);
        Assert.Equal(30, Application.TargetFrameRate);

        host.StepFrames(10);
        Hud.Pause();
        float fill = Hud.timeImg.FillAmount;
        host.StepFrames(60);
        // The fill is compared exactly: not even a small step of the timer may slip through in 60
        // paused frames.
        Assert.Equal(fill, Hud.timeImg.FillAmount);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.False(Hud.controlCanvas.ActiveSelf);
        Assert.True(AudioListener.Pause);

        Assert.True(host.Click("Canvas/PausePanel/Continue"));
        // The frame of the click began paused; the timer runs again from the next.
        host.StepFrames(1);
        Assert.True(Hud.timeImg.FillAmount < fill);
        Assert.False(Hud.pause.ActiveSelf);
        Assert.True(Hud.controlCanvas.ActiveSelf);
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_paused_run_scores_nothing_though_the_frozen_car_still_drifts()
    {
        var car = LoadDrift();
        ForceDrifting(car, true);
        host.StepFrames(10);
        Assert.True(car.IsDrifting);
        Hud.Pause();
        int points = Manager.driftPoint, current = Manager.tempPoint;
        host.StepSeconds(3f);
        // The car must still report a drift here, or the unchanged points would prove nothing
        // about the pause.
        Assert.True(car.IsDrifting);
        Assert.Equal(points, Manager.driftPoint);
        Assert.Equal(current, Manager.tempPoint);

        Assert.True(host.Click("Canvas/PausePanel/Continue"));
        host.StepFrames(5);
        // Five frames pay about five points; one either way is allowed for the frame on which the
        // pause lifts.
        Assert.InRange(Manager.driftPoint, points + 4, points + 6);
    }

    [Fact]
    public void Drift_points_into_a_purse_near_the_largest_value_fill_it_without_wrapping()
    {
        // There is room for only 3 more, so adding 20 or more points with plain int arithmetic
        // would wrap to a negative purse. The sum has to stop at int.MaxValue.
        host.Prefs.SetInt("money", int.MaxValue - 3);
        var car = LoadDrift();
        Drift(car, 20);
        // A short run, so the end comes soon.
        Manager.time = 0.5f;
        Assert.True(host.StepUntil(() => Manager.isGameEnded, 5f));
        Assert.True(Manager.driftPoint >= 20);
        Assert.Equal(int.MaxValue, host.Prefs.GetInt("money"));
    }

    [Fact]
    public void The_back_key_pauses_once_and_never_after_the_run_has_ended()
    {
        LoadDrift();
        host.PressKey(KeyCode.Escape);
        Assert.True(Hud.isBackPressed);
        Assert.True(Hud.pause.ActiveSelf);
        host.PressKey(KeyCode.Escape);
        // One Continue closes the panel after two presses of the key, so the second press did not
        // stack another pause. It also readies the key for the next press.
        Hud.Continue();
        Assert.False(Hud.pause.ActiveSelf);
        host.PressKey(KeyCode.Escape);
        Assert.True(Hud.pause.ActiveSelf);
        Hud.Continue();

        Manager.CompletedDrift();
        host.PressKey(KeyCode.Escape);
        Assert.False(Hud.pause.ActiveSelf);
        Assert.False(Hud.isBackPressed);
    }

    [Fact]
    public void The_end_panel_holds_the_controls_as_the_other_driving_huds_do()
    {
        var car = LoadDrift();
        Assert.Same(Hud, DriverScreen.Current);
        // The run ends when the bar runs empty. In a 90 s run 0.001 of it is 0.09 s, a little
        // under three frames at 30 a second.
        Hud.timeImg.FillAmount = 0.001f;
        host.StepFrames(3);
        Assert.True(Hud.completed.ActiveSelf);
        Assert.Equal(ControlHold.Result, Hud.Holds);
        Assert.False(Hud.controlCanvas.ActiveSelf);

        host.InputDriver.Hold(KeyCode.W);
        host.StepSeconds(1f);
        // The key has been held for a whole second, so a throttle of 0 shows that the hold reaches
        // the car and not just the buttons on screen.
        Assert.Equal(0f, car.ThrottleInput);
        host.InputDriver.Release(KeyCode.W);
        // The pad's Start pauses nothing over the end panel.
        host.PressPad(GamepadButton.Start);
        host.StepFrames(1);
        Assert.False(Hud.pause.ActiveSelf);
    }

    [Fact]
    public void Going_to_the_background_pauses_and_coming_back_stays_paused()
    {
        LoadDrift();
        host.SetApplicationPaused(true);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        host.SetApplicationPaused(false);
        // Coming back does not resume by itself; the time scale stays 0 until the player
        // continues.
        host.StepFrames(2);
        Assert.True(Hud.pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData("Canvas/CompletedPanel/Restart", GameScenes.Drift)]
    [InlineData("Canvas/CompletedPanel/Menu", GameScenes.Menu)]
    public void The_end_panel_restarts_the_run_or_goes_back_to_the_menu_with_time_running(string button, int scene)
    {
        LoadDrift();
        Manager.CompletedDrift();
        host.StepFrames(10);
        // The pause comes first so that the button has to leave time running and the sound on in
        // the scene it loads.
        Hud.Pause();
        Assert.True(host.Click(button));
        host.StepFrames(1);
        Assert.Equal(scene, host.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        // Only the restart brings a new drift manager whose score can be looked at.
        if (scene == GameScenes.Drift)
        {
            Assert.False(Manager.isGameEnded);
            Assert.Equal(0, Manager.driftPoint);
        }
    }

    /// <summary>
    /// Just the stored value 1 means sound on; a value outside the switch's range, such as 2, is
    /// silent like 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    public void The_master_volume_follows_the_stored_sound_switch(int sfx, float volume)
    {
        host.Prefs.SetInt("sfx", sfx);
        LoadDrift();
        Assert.Equal(volume, AudioListener.Volume);
    }

    [Fact]
    public void A_handbrake_turn_at_speed_scores_and_is_graded()
    {
        var car = LoadDrift();
        var input = host.InputDriver;
        input.Hold(KeyCode.W);
        // Fast enough that the slide stays over the 36 km/h drift floor for a while.
        Assert.True(host.StepUntil(() => car.Speed > 70f, 12f), $"reached only {car.Speed:F0} km/h");
        input.Hold(KeyCode.D);
        input.Hold(KeyCode.Space);
        host.StepSeconds(0.8f);
        input.Release(KeyCode.Space);
        host.StepSeconds(1.5f);
        input.ReleaseAll();
        // Two seconds without input let the slide end. The points text is written only then, so
        // comparing it with the score any earlier could fail.
        host.StepSeconds(2f);

        Assert.True(Manager.driftPoint >= 20, $"only {Manager.driftPoint} drifting frames");
        Assert.Equal(Manager.driftPoint.ToString(), Hud.driftPointText.Value);
    }
}
