/*
 * Drives city challenges to their end, replays the recordings and compares the final state hash,
 * with and without traffic, pauses, other speeds and other frame rates. Most tests go through two
 * shared helpers: one brings the car from a marker to a running timer, the other drives the
 * challenge and returns the finished recording. Replays run either in a second host, after which a
 * test that still needs its own host calls MakeCurrent, or in the same host through the result
 * panel's Watch button. Other tests cover the ghost of the best run and the clean state of a car
 * put at a challenge's start.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Replay;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Tests.City;
using Wheelhouse.Game.Tests.Life;
using Wheelhouse.Vehicle;
using Xunit.Abstractions;
using ZORNEX;

namespace Wheelhouse.Game.Tests.Replay;

/// <summary>
/// Runs driven by the scripted driver as a player plays them (marker, Start, the challenge),
/// recorded by the scene's recorder, then replayed in a fresh host: the replay ends in the very
/// state the run ended in, bit for bit, at the game's 30 frames a second and at 60.
/// </summary>
public class RunReplayTests(ITestOutputHelper output) : CitySceneHost
{
    /// <summary>Drives to a marker of the kind, taps Start, and steps until the run's timer runs: the scripted driver, standing.</summary>
    private ScriptedDriver StartChallenge(int kind, int cityLife = -1)
    {
        // The default of -1 leaves the stored setting alone. A value from 0 up is written before
        // the city loads, so that the scene starts with it.
        if (cityLife >= 0) host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.CityLife, cityLife);
        LoadCity();
        var marker = Spawner.challengeObjects.First(m => m.GetComponent<FreeChallenge>()!.gameType == kind);
        var driver = new ScriptedDriver(Car, CityLayout.Default.Roads);
        // The driver acts as one more input source of the vehicle scene. A test that wants the
        // player's keys alone has to remove it again.
        VehicleSceneManager.Instance!.AddInputSource(driver);
        driver.SetGoal(CityAutopilotPlan.MarkerGoal(marker.Transform.Position));
        // The car must be almost standing as well as in the offer, or it could roll out of the
        // marker before Start is tapped.
        Assert.True(host.StepUntil(() => Hud.challenge.ActiveInHierarchy && driver.Speed < 0.3f, 150f), "the driver never stopped in the offer");
        // Without a goal the driver leaves the car standing while the challenge is set up.
        driver.SetGoal(null);
        Tap("Canvas/ChallengePanel/StartButton");
        // The car is moved to the start only after CarMoveDelay. The extra 0.2 s makes sure the
        // move is over before the timer is watched.
        host.StepSeconds(InstantiateManager.CarMoveDelay + 0.2f);
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f), "the timer never started");
        return driver;
    }

    private RunRecording RecordChallenge(int kind, int cityLife = -1)
    {
        var driver = StartChallenge(kind, cityLife);
        driver.SetGoal(CityAutopilotPlan.ChallengeGoal(kind));
        var recorder = EngineObject.FindObjectOfType<RunRecorder>()!;
        // A run ends at the latest when its time is up; the 2 s on top let the recorder finish.
        Assert.True(host.StepUntil(() => recorder.LastRun is not null, GameManager.ChallengeTime + 2f), "the run never ended");
        var run = recorder.LastRun!;
        // Stops here when the driver fails the level, so that a bad drive is not mistaken for a
        // bad replay.
        Assert.True(run.Outcome!.Completed, $"the driver did not complete level {run.Level}");
        return run;
    }

    private void Report(string what, RunRecording run, RunOutcome replayed, int fps)
    {
        // The size is scaled to a minute of driving: 15,360 bytes for a 30 s run print as 30.0 KB
        // per minute. An fps of 0 in the output stands for the run's own frames.
        int bytes = run.ToBytes().Length;
        output.WriteLine($"{what} {run.Level}: {run.Seconds:0.0} s, {bytes} bytes ({bytes / run.Seconds * 60f / 1024f:0.0} KB per minute); recorded {run.Outcome!.StateHash:x16}, replayed at {fps} fps {replayed.StateHash:x16}");
        output.WriteLine(replayed.Describe(run));
    }

    [Theory]
    [InlineData(2, "checkpoints")]
    [InlineData(1, "taxi")]
    public void A_challenge_replayed_in_a_fresh_host_ends_in_the_recorded_state(int kind, string what)
    {
        // In the city's traffic as it comes by default: the run and its replay meet the same cars.
        var run = RecordChallenge(kind);
        // Through the file's bytes, as a replay from disk goes.
        var loaded = RunRecording.FromBytes(run.ToBytes());
        // With no frame rate given, the replay uses the frames stored in the recording. That is
        // why the time left can be compared exactly below.
        var replayed = ReplayRunner.Play(loaded, GameScenes.Register);
        Assert.NotNull(replayed);
        Report(what, run, replayed!, 0);
        Assert.Equal(run.Outcome!.Position, replayed!.Position);
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
        // On the run's own frames the timer, which runs on frame time, ends where it did.
        Assert.Equal(run.Outcome.TimeLeft, replayed.TimeLeft);
        Assert.True(replayed.Completed);
    }

    [Fact]
    public void A_run_that_runs_into_a_traffic_car_replays_to_the_same_state_of_the_car_and_the_traffic()
    {
        var driver = StartChallenge(ChallengeKinds.Checkpoints.GameType, (int)LifeDensity.Heavy);
        // From here the player's keys alone drive the car, so the recording has to capture them
        // and not the scripted driver.
        VehicleSceneManager.Instance!.RemoveInputSource(driver);
        var traffic = CityTraffic.instance!;
        var recorder = EngineObject.FindObjectOfType<RunRecorder>()!;
        // The player's keys now: at the nearest traffic car ahead until the car hits one, then on until the time runs out.
        int target = -1;
        // The search gives a negative number while no car is ahead. The assignment sits inside the
        // condition so that the index found stays in target once the stepping stops.
        Assert.True(host.StepUntil(() => (target = TrafficAim.NearestAhead(traffic, Car)) >= 0, 20f), "no traffic car came ahead");
        bool touched = false;
        host.InputDriver.Hold(KeyCode.W);
        // Steers at the target's present position on every frame, since it keeps moving. Any
        // active car that is held counts as touched, not just the target, and once seen the result
        // stays true.
        Assert.True(host.StepUntil(() =>
        {
            TrafficAim.Steer(host, Car, traffic.CarTransform(target).Position);
            for (int i = 0; i < traffic.Sim.Capacity; i++) touched |= traffic.Sim[i].Active && traffic.IsHeld(i);
            return touched;
        }, 25f), "the car never touched a traffic car");
        host.StepSeconds(3f);
        // Steering may have left either A or D held, so both are released along with W.
        host.InputDriver.Release(KeyCode.W);
        host.InputDriver.Release(KeyCode.A);
        host.InputDriver.Release(KeyCode.D);
        // The level need not be completed here: the run may simply last until its time is up,
        // which is why RecordChallenge is not used.
        Assert.True(host.StepUntil(() => recorder.LastRun is not null, GameManager.ChallengeTime + 2f), "the run never ended");
        var run = recorder.LastRun!;

        var replayed = ReplayRunner.Play(RunRecording.FromBytes(run.ToBytes()), GameScenes.Register, 30)!;
        output.WriteLine($"into traffic {run.Level}: {run.Seconds:0.0} s, recorded {run.Outcome!.StateHash:x16}, replayed {replayed.StateHash:x16}");
        Assert.Equal(run.Outcome.Position, replayed.Position);
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
    }

    [Fact]
    public void Watching_a_replay_touches_nothing_of_the_players_and_drives_the_recorded_car()
    {
        var run = RecordChallenge(ChallengeKinds.Checkpoints.GameType);
        // The garage changed since: another gearbox, no assists, softer springs.
        host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.AutoGear, 0);
        host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.Abs, 0);
        host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.Esp, 0);
        host.Prefs.SetFloat("SuspensionFront", 0.3f);
        // Copies the values out of the store, so that a later change cannot alter the snapshot
        // too.
        var before = host.Prefs.Keys.ToDictionary(k => k, k => { host.Prefs.TryGetValue(k, out var v); return v; });
        var used = new List<string>();
        // Hooked after the first snapshot and removed before the second, so the list holds only
        // keys used while the replay ran.
        host.Prefs.KeyUsed = used.Add;
        int version = host.Prefs.Version;

        var replayed = ReplayRunner.Play(run, GameScenes.Register, 30)!;

        // The replay ran in a host of its own, so this one is made current again before its store
        // is examined.
        host.MakeCurrent();
        host.Prefs.KeyUsed = null;
        // Three checks from strict to plain: no key was used, the version did not move and the
        // values are the same.
        Assert.Empty(used);
        Assert.Equal(version, host.Prefs.Version);
        Assert.Equal(before, host.Prefs.Keys.ToDictionary(k => k, k => { host.Prefs.TryGetValue(k, out var v); return v; }));
        // The reward was paid in the replay's own store only, and the run ended as recorded.
        Assert.True(replayed.Completed);
        // The hash can match only if the car was set up from the recording, since the player's
        // gearbox, assists and springs now differ.
        Assert.Equal(run.Outcome!.StateHash, replayed.StateHash);
    }

    [Fact]
    public void A_run_watched_from_its_result_panel_ends_as_recorded_and_leaves_the_players_store_alone()
    {
        var run = RecordChallenge(ChallengeKinds.Checkpoints.GameType);
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f), "the result panel never opened");
        // Kept in a variable because host.Prefs gives the replay's store while the replay is being
        // watched.
        var own = host.Prefs;
        var before = Wheelhouse.Game.Tests.Menu.StoreSnapshot.Take(own);
        int version = own.Version;
        var used = new List<string>();
        own.KeyUsed = used.Add;

        Tap("Canvas/CompletedPanel/Watch");
        Assert.True(host.StepUntil(() => ReplayWatch.Watching, 3f), "the replay never started");
        Assert.NotSame(own, host.Prefs);
        var player = EngineObject.FindObjectOfType<ReplayPlayer>()!;
        Assert.True(host.StepUntil(() => player.Outcome is not null, run.Seconds + 20f), "the replay never ended");
        Assert.Equal(run.Outcome!.StateHash, player.Outcome!.StateHash);
        Assert.True(player.Outcome.Completed);
        // The replay paid its reward and set its record in its own store only; a replay's result offers no Watch.
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f));
        host.StepSeconds(0.5f);
        Assert.False(host.Find("Canvas/CompletedPanel/Watch")!.ActiveSelf);
        // Checked before the replay is left, because the city uses the player's store again as
        // soon as it returns.
        Assert.Empty(used);
        Assert.Equal(version, own.Version);

        own.KeyUsed = null;
        host.PressKey(KeyCode.Escape);
        // Waiting for the interface to be initialised as well means the city has loaded again, so
        // the lookups below find its new objects.
        Assert.True(host.StepUntil(() => !ReplayWatch.Watching && GameUI.instance is { IsInitialised: true }, 5f), "the replay was never left");
        Assert.Same(own, host.Prefs);
        Assert.Equal(GameScenes.City, host.ActiveScene.BuildIndex);
        Assert.Null(EngineObject.FindObjectOfType<ReplayPlayer>());
        // The time scale is global, so a replay that left it changed would alter the speed of the
        // player's own game.
        Assert.Equal(1f, Time.TimeScale);
        var after = Wheelhouse.Game.Tests.Menu.StoreSnapshot.Take(own);
        // The returned city may store values of its own, so only the money and the keys that start
        // with "best." have to be unchanged.
        Assert.Equal(before[Wheelhouse.Game.Common.StoredKeys.Money], after[Wheelhouse.Game.Common.StoredKeys.Money]);
        Assert.Equal(before.Where(e => e.Key.StartsWith("best.", StringComparison.Ordinal)), after.Where(e => e.Key.StartsWith("best.", StringComparison.Ordinal)));
        // The city runs on as the player's again: its recorder records the next run.
        Assert.True(EngineObject.FindObjectOfType<RunRecorder>()!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_best_run_drives_beside_the_player_as_a_ghost_unless_turned_off(bool ghosts)
    {
        var dir = Directory.CreateTempSubdirectory("wheelhouse-ghost-").FullName;
        // Set before the run is recorded, so the best run is saved and looked up in a folder that
        // starts empty.
        ReplayLibrary.Folder = dir;
        try
        {
            var best = RecordChallenge(ChallengeKinds.Checkpoints.GameType);
            Assert.True(ReplayLibrary.WaitForSaves());
            Assert.True(File.Exists(ReplayLibrary.PathFor(best, best: true)));
            Assert.NotEmpty(best.Track);
            // Only the off case writes the setting; the other case shows that ghosts are on by
            // default.
            if (!ghosts) host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.Ghosts, 0);
            Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f));
            Tap("Canvas/CompletedPanel/Continue");
            host.StepSeconds(1f);

            // The same level again.
            ChallengeKinds.Checkpoints.Levels(Spawner.freeData).RemoveAll(l => l.Name != best.Level);
            // With the other levels removed, the challenge can only start on the level of the best
            // run. The kind must be set before StartChallenge is called.
            Manager.gameType = ChallengeKinds.Checkpoints.GameType;
            Manager.StartChallenge();
            bool settled = false;
            // Subscribing after StartChallenge is early enough, because the car is put down in a
            // later frame. The ghost is looked for only after that.
            Car.Settled += _ => settled = true;
            Assert.True(host.StepUntil(() => settled, 2f));
            var ghost = EngineObject.FindObjectOfType<GhostCar>();
            if (!ghosts)
            {
                Assert.Null(ghost);
                return;
            }
            Assert.NotNull(ghost);
            Assert.Equal(best.Level, ghost!.Run!.Level);
            // Inactive children are searched too, and colliders that are destroyed or disabled are
            // let pass. What counts is that nothing of the ghost can bump into the player.
            Assert.DoesNotContain(ghost.GetComponentsInChildren<Collider>(includeInactive: true), c => c.IsAlive() && c.Enabled);
            Assert.Null(ghost.GetComponent<Rigidbody>());
            // It drives the best run's way, in step with the clock since the start.
            host.StepSeconds(12f);
            // The track holds one pose per EverySteps steps, so dividing by the time between poses
            // gives the index. With 10 steps of 0.02 s, 12 s would be pose 60. The run must have
            // lasted longer than 12 s, or the index lies outside the track.
            int at = (int)(12f / (GhostPose.EverySteps * best.StepSeconds));
            Assert.True(System.Numerics.Vector3.Distance(best.Track[at].Position, ghost.Transform.Position) < 1.5f,
                $"the ghost is at {ghost.Transform.Position}, the best run was at {best.Track[at].Position}");
        }
        finally
        {
            ReplayLibrary.WaitForSaves();
            ReplayLibrary.Folder = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_replay_watched_with_pauses_other_speeds_and_cameras_ends_as_recorded()
    {
        var run = RecordChallenge(ChallengeKinds.Checkpoints.GameType);
        using (var watch = new HeadlessHost(GameScenes.Register))
        {
            var player = ReplayRunner.Prepare(watch, run);
            var viewer = player.GetComponent<ReplayViewer>()!;
            // Waits for more than 100 played steps, so that the car is already driving when the
            // pause is tested.
            Assert.True(watch.StepUntil(() => player.Tape is { Played: > 100 }, 15f), "the replay never started driving");

            watch.PressKey(KeyCode.Alpha4);
            Assert.Equal(4f, viewer.Speed);
            watch.PressKey(KeyCode.Space);
            Assert.True(viewer.Paused);
            var car = VehicleScene.PlayerVehicle!;
            var at = car.Rigidbody!.Position;
            int played = player.Tape!.Played;
            watch.StepFrames(30);
            // A pause must stop both the car and the tape. If steps were used up while the car
            // stood still, the rest of the run would go wrong.
            Assert.Equal(at, car.Rigidbody.Position);
            Assert.Equal(played, player.Tape.Played);
            watch.PressKey(KeyCode.Space);
            // Resuming keeps the chosen speed. The time scale is 1 even at 4x, so the faster
            // viewing does not come from it.
            Assert.Equal((4f, 1f), (viewer.Speed, Time.TimeScale));

            var chase = EngineObject.FindObjectOfType<ChaseCamera>()!;
            // V moves to the next camera. The bonnet view still belongs to the chase camera, while
            // the trackside view switches that camera off.
            watch.PressKey(KeyCode.V);
            Assert.Equal((ReplayCamera.Bonnet, ChaseView.Bonnet), (viewer.View, chase.View));
            watch.PressKey(KeyCode.V);
            Assert.Equal(ReplayCamera.Trackside, viewer.View);
            Assert.False(chase.Enabled);
            watch.StepFrames(5);
            // Beside the road, not behind the car: the car is seen from the side or the front.
            var toCar = car.Transform.Position - Camera.Main!.Transform.Position;
            // From straight behind, the direction to the car and the car's own forward direction
            // give a product near 1. Below 0.9 they are more than about 26 degrees apart. Height
            // is left out, so a raised camera does not count as a sideways one.
            Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toCar with { Y = 0f }), car.Transform.Forward with { Y = 0f }) < 0.9f);
            watch.PressKey(KeyCode.Alpha1);
            Assert.Equal(0.5f, viewer.Speed);
            watch.PressKey(KeyCode.Alpha3);

            Assert.True(watch.StepUntil(() => player.Outcome is not null, run.Seconds + 20f), "the replay never ended");
            Assert.Equal(run.Outcome!.StateHash, player.Outcome!.StateHash);
        }
        host.MakeCurrent();
    }

    [Fact]
    public void A_replay_at_60_frames_a_second_ends_as_at_30()
    {
        // One recording serves both rates, so the replays can differ only through the frame rate.
        // The time left is not compared, because the timer runs on frame time.
        var run = RecordChallenge(ChallengeKinds.Checkpoints.GameType);
        var at30 = ReplayRunner.Play(run, GameScenes.Register, 30)!;
        var at60 = ReplayRunner.Play(run, GameScenes.Register, 60)!;
        Report("checkpoints", run, at30, 30);
        Report("checkpoints", run, at60, 60);
        Assert.Equal(run.Outcome!.StateHash, at30.StateHash);
        Assert.Equal(at30.StateHash, at60.StateHash);
        Assert.Equal(at30.Position, at60.Position);
    }
}

/// <summary>The car put at a challenge's start stands there as a car just put down, whatever it was doing.</summary>
public class CarPlacingTests : CitySceneHost
{
    [Fact]
    public void A_car_put_at_the_start_keeps_nothing_of_the_drive_before()
    {
        var car = LoadCity();
        host.InputDriver.Hold(KeyCode.W);
        host.StepSeconds(4f);
        // Makes sure there is something to clear: with the engine idling in first gear, the checks
        // at the end would pass even if nothing had been reset.
        Assert.True(car.EngineRpm > car.IdleRpm + 500f && car.CurrentGear >= 2, $"rpm {car.EngineRpm:0} gear {car.CurrentGear}");
        Manager.gameType = ChallengeKinds.Checkpoints.GameType;
        Manager.StartChallenge();
        // W is still held when the challenge starts and is released before the next frame, so no
        // throttle reaches the car once it has been put down.
        host.InputDriver.Release(KeyCode.W);
        bool settled = false;
        car.Settled += _ => settled = true;
        Assert.True(host.StepUntil(() => settled, 2f), "the car was never put at the start");
        Assert.Equal(car.IdleRpm, car.EngineRpm);
        Assert.Equal(1, car.CurrentGear);
        Assert.Equal(System.Numerics.Vector3.Zero, car.Rigidbody!.Velocity);
        // Wheel spin is kept apart from the body's velocity, so a car that stands still could
        // still have turning wheels. Each wheel position must have a wheel with a collider.
        foreach (var position in Enum.GetValues<WheelPosition>())
            Assert.Equal(0f, car.GetWheel(position)!.WheelCollider!.Rpm);
    }
}
