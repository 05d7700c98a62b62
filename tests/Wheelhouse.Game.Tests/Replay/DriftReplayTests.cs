using Wheelhouse.Engine;
using Wheelhouse.Game.Replay;
using Wheelhouse.Game.Scenes;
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
        Assert.InRange(endFrame, 0, 16 * 1024);
        Assert.True(run.Outcome!.Points > 0, "the driver never drifted");

        var replayed = ReplayRunner.Play(RunRecording.FromBytes(run.ToBytes()), GameScenes.Register, 30)!;
        int bytes = run.ToBytes().Length;
        output.WriteLine($"drift: {run.Seconds:0.0} s, {bytes} bytes ({bytes / run.Seconds * 60f / 1024f:0.0} KB per minute); recorded {run.Outcome.StateHash:x16} {run.Outcome.Points} points, replayed {replayed.StateHash:x16} {replayed.Points} points");
        output.WriteLine(replayed.Describe(run));
        Assert.Equal(run.Outcome.Position, replayed.Position);
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
        // Points count per drawn frame, and the recording host drew the scene's first frame at 1/60 s,
        // before the scene asked for 30 frames a second: its timer may end one frame apart.
        Assert.InRange(replayed.Points, run.Outcome.Points - 1, run.Outcome.Points + 1);
    }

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
        Assert.Contains(run.Steps, s => s.Actions.HasFlag(DriverActions.ShiftUp));
        Assert.Contains(run.Steps, s => s.Actions.HasFlag(DriverActions.Reset));
        Assert.Contains(run.Steps, s => s.Actions.HasFlag(DriverActions.ShiftDown));
        Assert.True(gear >= 1, $"gear {gear}");

        var replayed = ReplayRunner.Play(RunRecording.FromBytes(run.ToBytes()), GameScenes.Register, 30)!;
        Assert.Equal(run.Outcome!.Position, replayed.Position);
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
    }
}
