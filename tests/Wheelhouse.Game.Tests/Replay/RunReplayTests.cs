using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Replay;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Tests.City;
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
    private RunRecording RecordChallenge(int kind)
    {
        LoadCity();
        var marker = Spawner.challengeObjects.First(m => m.GetComponent<FreeChallenge>()!.gameType == kind);
        var driver = new ScriptedDriver(Car, CityLayout.Default.Roads);
        VehicleSceneManager.Instance!.AddInputSource(driver);
        driver.SetGoal(CityAutopilotPlan.MarkerGoal(marker.Transform.Position));
        Assert.True(host.StepUntil(() => Hud.challenge.ActiveInHierarchy && driver.Speed < 0.3f, 60f), "the driver never stopped in the offer");
        driver.SetGoal(null);
        Tap("Canvas/ChallengePanel/StartButton");
        host.StepSeconds(InstantiateManager.CarMoveDelay + 0.2f);
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f), "the timer never started");
        driver.SetGoal(CityAutopilotPlan.ChallengeGoal(kind));
        var recorder = EngineObject.FindObjectOfType<RunRecorder>()!;
        Assert.True(host.StepUntil(() => recorder.LastRun is not null, GameManager.ChallengeTime + 2f), "the run never ended");
        var run = recorder.LastRun!;
        Assert.True(run.Outcome!.Completed, $"the driver did not complete level {run.Level}");
        return run;
    }

    private void Report(string what, RunRecording run, RunOutcome replayed, int fps)
    {
        int bytes = run.ToBytes().Length;
        output.WriteLine($"{what} {run.Level}: {run.Seconds:0.0} s, {bytes} bytes ({bytes / run.Seconds * 60f / 1024f:0.0} KB per minute); recorded {run.Outcome!.StateHash:x16}, replayed at {fps} fps {replayed.StateHash:x16}");
        output.WriteLine(replayed.Describe(run));
    }

    // The taxi ride does not replay yet: the passenger's walk and boarding run on frame time from
    // the challenge's start, not on the physics steps from the car's placing.
    [Theory]
    [InlineData(2, "checkpoints")]
    public void A_challenge_replayed_in_a_fresh_host_ends_in_the_recorded_state(int kind, string what)
    {
        var run = RecordChallenge(kind);
        // Through the file's bytes, as a replay from disk goes.
        var loaded = RunRecording.FromBytes(run.ToBytes());
        var replayed = ReplayRunner.Play(loaded, GameScenes.Register, 30);
        Assert.NotNull(replayed);
        Report(what, run, replayed!, 30);
        Assert.Equal(run.Outcome!.Position, replayed!.Position);
        Assert.Equal(run.Outcome.StateHash, replayed.StateHash);
        Assert.True(replayed.Completed);
    }

    [Fact]
    public void A_replay_at_60_frames_a_second_ends_as_at_30()
    {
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
