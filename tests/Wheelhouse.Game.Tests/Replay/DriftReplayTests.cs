/*
 * Records whole drift runs in the host inherited from DriftSceneHost and checks that replaying
 * them gives the recorded position, state hash and, on the run's own frames, points. Each test
 * drives frame by frame until RunRecorder.LastRun is set, then replays the recording through
 * ReplayRunner, a stepped viewer, or the Watch buttons of the panels. A replay in a second
 * HeadlessHost takes over as the current host, so the class's own host has to be made current
 * again before it is used. ReplayLibrary.Folder is shared static state, so the test that depends
 * on saved files points it at a temporary folder and resets it afterwards.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Replay;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Tests.Drift;
using Wheelhouse.Vehicle;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Replay;

/// <summary>A whole drift run of the scripted sliding driver, recorded and replayed.</summary>
public class DriftReplayTests(ITestOutputHelper output) : DriftSceneHost
{
    [Fact]
    public void A_drift_run_replayed_in_a_fresh_host_ends_in_the_recorded_state()
    {
        var car = LoadDrift();
        var driver = new Wheelhouse.Game.Scenes.Drift.DriftSlideDriver();
        var recorder = EngineObject.FindObjectOfType<RunRecorder>()!;
        long endFrame = 0, before = GC.GetAllocatedBytesForCurrentThread();
        // The callback runs after each frame. It first takes what that frame allocated, then lets
        // the driver act, and only then resets the starting count, so the driver's own allocations
        // stay out of the figure. Once LastRun is set the stepping stops, and endFrame holds the
        // count for the frame that ended the run.
        Assert.True(host.StepUntil(() =>
        {
            // What the frame just run allocated.
            endFrame = GC.GetAllocatedBytesForCurrentThread() - before;
            driver.Drive(car);
            before = GC.GetAllocatedBytesForCurrentThread();
            return recorder.LastRun is not null;
        }, 100f), "the drift run never ended");
        var run = recorder.LastRun!;
        // The run's end keeps the run it recorded and hands the writing off the frame: no copy of
        // its 90 s of steps, no compressing (the result panel's texts are the rest).
        output.WriteLine($"the run's end frame allocated {endFrame} bytes");
        // The limit is 16,384 bytes for that one frame. The counter is per thread, so work handed
        // to another thread is not included.
        Assert.InRange(endFrame, 0, 16 * 1024);
        // Without this check, a run in which the car never slid would compare 0 points with 0 and
        // pass.
        Assert.True(run.Outcome!.Points > 0, "the driver never drifted");

        // On the run's own frames: the recording host drew the scene's first frame at 1/60 s, before
        // the scene asked for 30 frames a second, and points count per drawn frame.
        var replayed = ReplayRunner.Play(RunRecording.FromBytes(run.ToBytes()), GameScenes.Register)!;
        int bytes = run.ToBytes().Length;
        output.WriteLine($"drift: {run.Seconds:0.0} s, {bytes} bytes ({bytes / run.Seconds * 60f / 1024f:0.0} KB per minute); recorded {run.Outcome.StateHash:x16} {run.Outcome.Points} points, replayed {replayed.StateHash:x16} {replayed.Points} points");
        output.WriteLine(replayed.Describe(run));
        Assert.Equal(run.Outcome.Position, replayed.Position);
        // The hash is compared without tolerance, so a replay that ends merely close to the
        // recorded state fails.
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
        Assert.Equal(run.Outcome.Points, replayed.Points);

        // Watched at 0.5x, 2x and 4x (the viewer's keys 1, 3 and 4): the same points, as points count per frame.
        foreach (int speed in new[] { 0, 2, 3 })
        {
            using (var watch = new HeadlessHost(GameScenes.Register))
            {
                // The recording is read from bytes anew for each speed, so no pass can inherit
                // anything from the one before.
                var player = ReplayRunner.Prepare(watch, RunRecording.FromBytes(run.ToBytes()));
                // SetSpeed takes an index into ReplayViewer.Speeds, not a factor: 0 gives 0.5x, 2
                // gives 2x and 3 gives 4x.
                player.GetComponent<ReplayViewer>()!.SetSpeed(speed);
                // At most 12,000 frames of 1/30 s, which is 400 s of viewing. A 90 s run at half
                // speed needs about 180 s, so the cap stops only a replay that hangs, and the null
                // check below then reports it.
                for (int i = 0; i < 30 * 400 && player.Outcome is null; i++) FrameFeed.StepShown(watch, 1f / 30f);
                var seen = player.Outcome;
                Assert.NotNull(seen);
                output.WriteLine($"at {ReplayViewer.Speeds[speed]}x: {seen!.Points} points, hash {seen.StateHash:x16}");
                Assert.Equal((run.Outcome.Points, run.Outcome.StateHash, run.Outcome.Position), (seen.Points, seen.StateHash, seen.Position));
            }
            // The viewing host is disposed by now, so the class's own host must become current
            // again before anything else uses the engine.
            host.MakeCurrent();
        }
    }

    [Fact]
    public void The_drift_run_and_the_boards_best_runs_are_watched_from_their_panels_and_a_damaged_one_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("wheelhouse-watch-").FullName;
        // Set before the scene loads, so that the run is saved here and the board later finds only
        // what this test put there.
        ReplayLibrary.Folder = dir;
        try
        {
            var car = LoadDrift();
            var driver = new Wheelhouse.Game.Scenes.Drift.DriftSlideDriver();
            var recorder = EngineObject.FindObjectOfType<RunRecorder>()!;
            Assert.True(host.StepUntil(() =>
            {
                driver.Drive(car);
                return recorder.LastRun is not null;
            }, 100f), "the drift run never ended");
            var run = recorder.LastRun!;
            // Saving happens off the frame, so the test waits for the file before the board is
            // asked what it can offer.
            Assert.True(ReplayLibrary.WaitForSaves());
            // A kept best that no longer reads: its line offers it, and watching it is refused.
            var damaged = ReplayLibrary.PathFor(GameScenes.City, Wheelhouse.Game.Play.Challenges.ChallengeKinds.Checkpoints.GameType, "route 1", best: true)!;
            // The first 40 bytes come from a real recording, followed by three stray ones. The
            // file therefore starts as a replay should and is refused as damaged, not as something
            // foreign.
            File.WriteAllBytes(damaged, [.. run.ToBytes()[..40], 1, 2, 3]);
            var own = host.Prefs;
            var before = Wheelhouse.Game.Tests.Menu.StoreSnapshot.Take(own);

            // From the result panel, and back to the menu as its Menu button goes.
            Assert.True(host.StepUntil(() => Hud.completed.ActiveInHierarchy, 5f), "the run's end panel never opened");
            host.StepSeconds(0.5f);
            Assert.True(host.Click("Canvas/CompletedPanel/Watch"));
            // The player is looked up again on each step because it exists only once the replay's
            // scene has loaded. The 20 s on top of the run's length leave room for loading and the
            // start.
            Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<ReplayPlayer>() is { Outcome: not null }, run.Seconds + 20f), "the replay never ended");
            Assert.Equal(run.Outcome!.StateHash, EngineObject.FindObjectOfType<ReplayPlayer>()!.Outcome!.StateHash);
            host.PressKey(KeyCode.Backspace);
            Assert.True(host.StepUntil(() => host.ActiveScene.BuildIndex == GameScenes.Menu, 3f), "the replay was never left");
            host.StepSeconds(0.5f);
            // A replay runs on a store of its own, so leaving it must bring back the same store
            // object, not a copy with equal values.
            Assert.Same(own, host.Prefs);
            var back = Wheelhouse.Game.Tests.Menu.StoreSnapshot.Take(own);
            // Only money and the drift best are compared here, because the menu stores values of
            // its own when it opens. The full comparison comes later, from a snapshot taken with
            // the menu already open.
            Assert.Equal((before[StoredKeys.Money], before[StoredKeys.DriftBest]), (back[StoredKeys.Money], back[StoredKeys.DriftBest]));

            // The board offers the drift run's best and the damaged one, nothing else.
            Assert.True(host.Click("Canvas/BottomMenu/Records"));
            host.StepSeconds(0.5f);
            var board = EngineObject.FindObjectOfType<Wheelhouse.Game.Menu.ChallengeBoard>()!;
            Assert.True(board.IsOpen);
            Assert.Equal(["route 1"], board.rows.Where(r => r.Watch.ActiveSelf).Select(r => r.Level));
            var row = board.rows.Single(r => r.Level == "route 1");
            // Rows are built at run time, so the path to click is worked out from the button
            // itself.
            Assert.True(host.Click(PathOf(row.Watch.Transform)));
            host.StepFrames(2);
            Assert.False(ReplayWatch.WholeFrames);
            Assert.True(board.refusedText!.GameObject.ActiveInHierarchy);
            Assert.Equal(Localization.Get(ReplayTextKeys.Damaged), board.refusedText.Value);
            // A refused replay must not change the scene: the text appears on the board and the
            // player stays in the menu.
            Assert.Equal(GameScenes.Menu, host.ActiveScene.BuildIndex);

            // What the menu stored of its own by now; watching from the board adds nothing.
            before = Wheelhouse.Game.Tests.Menu.StoreSnapshot.Take(own);
            Assert.True(host.Click(PathOf(board.driftWatch!.Transform)));
            Assert.True(host.StepUntil(() => ReplayWatch.Watching, 3f), "the board's replay never started");
            Assert.Equal(GameScenes.Drift, host.ActiveScene.BuildIndex);
            // This replay is left after 3 s, well before its end, so the way back must also work
            // for an unfinished one.
            host.StepSeconds(3f);
            host.PressKey(KeyCode.Escape);
            Assert.True(host.StepUntil(() => host.ActiveScene.BuildIndex == GameScenes.Menu, 3f), "the replay was never left");
            host.StepSeconds(0.5f);
            // The menu scene was loaded again, so the board is a new object that has to be found
            // afresh and must have reopened by itself.
            Assert.True(EngineObject.FindObjectOfType<Wheelhouse.Game.Menu.ChallengeBoard>()!.IsOpen, "the board is not open again");

            Assert.Same(own, host.Prefs);
            Assert.Equal(before, Wheelhouse.Game.Tests.Menu.StoreSnapshot.Take(own));
        }
        finally
        {
            // A save still under way would write into a folder that is being deleted, so waiting
            // comes first. The folder is then reset because it is static and would carry over to
            // other tests.
            ReplayLibrary.WaitForSaves();
            ReplayLibrary.Folder = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving a path such as
    /// Canvas/BottomMenu/Records with no leading slash. Siblings with the same name get the same
    /// path.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.GameObject.Name : t.GameObject.Name;

    [Fact]
    public void Keys_a_driver_presses_between_steps_replay_with_the_run()
    {
        // A manual box: the shift keys act, and so does the reset key.
        host.Prefs.SetInt(Wheelhouse.Game.Common.StoredKeys.AutoGear, 0);
        var car = LoadDrift();
        Assert.False(car.AutomaticGear);
        var keys = host.InputDriver;
        var recorder = EngineObject.FindObjectOfType<RunRecorder>()!;
        keys.Hold(KeyCode.W);
        host.StepSeconds(2.5f);
        host.PressKey(KeyCode.LeftShift);
        host.StepSeconds(2f);
        host.PressKey(KeyCode.LeftShift);
        keys.Hold(KeyCode.D);
        host.StepSeconds(3f);
        keys.Release(KeyCode.D);
        host.PressKey(KeyCode.R);
        host.StepSeconds(1f);
        host.PressKey(KeyCode.LeftControl);
        int gear = car.CurrentGear;
        Assert.True(host.StepUntil(() => recorder.LastRun is not null, 95f), "the drift run never ended");
        keys.Release(KeyCode.W);
        var run = recorder.LastRun!;
        // These checks show that each kind of key press reached a recorded step. If one were lost,
        // the hash comparison below would fail without telling which key was missing.
        Assert.Contains(run.Steps, s => s.Actions.HasFlag(DriverActions.ShiftUp));
        Assert.Contains(run.Steps, s => s.Actions.HasFlag(DriverActions.Reset));
        Assert.Contains(run.Steps, s => s.Actions.HasFlag(DriverActions.ShiftDown));
        Assert.True(gear >= 1, $"gear {gear}");

        // Replayed at an even 30 frames a second and not on the recorded frames. Points count per
        // drawn frame, so only position and state hash are compared here.
        var replayed = ReplayRunner.Play(RunRecording.FromBytes(run.ToBytes()), GameScenes.Register, 30)!;
        int bytes = run.ToBytes().Length;
        output.WriteLine($"keys: {run.Seconds:0.0} s, {bytes} bytes ({bytes / run.Seconds * 60f / 1024f:0.0} KB per minute); recorded {run.Outcome!.StateHash:x16}, replayed {replayed.StateHash:x16}");
        Assert.Equal(run.Outcome!.Position, replayed.Position);
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
    }
}
