/*
 * Lets CarAutopilot drive in the real city scene and checks that it finishes challenges, gives up
 * the wheel to the brake, and earns no record for the player. The first test engages it through a
 * static flag before loading; the other two load the city and then press the toggle key. Progress
 * is read from the manager's phase, and results from stored money, the records and the result
 * panel's news line.
 */
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Xunit.Abstractions;
using ZORNEX;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The city left to the autopilot from the start, as with --autopilot: it finds markers and plays challenge after challenge.</summary>
public class CityAutopilotTests : CitySceneHost
{
    private readonly ITestOutputHelper output;

    public CityAutopilotTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Left_alone_the_autopilot_takes_and_completes_challenges_one_after_another()
    {
        // The flag is static and outlives this test, so it is set before the city loads and
        // cleared in the finally block, even after a failed assertion. Otherwise later tests in
        // the process would find it still set.
        CarAutopilot.EngagedAtStart = true;
        try
        {
            // The empty city: every challenge it starts must complete (the level proofs play them with traffic).
            host.Prefs.SetInt(StoredKeys.CityLife, 0);
            LoadCity();
            int completed = 0, started = 0;
            var last = ChallengePhase.Free;
            int money = host.Prefs.GetInt(StoredKeys.Money);
            var lines = Hud.completed.GetComponent<Wheelhouse.Game.Hud.Records.ResultRecordLines>()!;
            var panelSaid = new List<string>();
            // The condition doubles as an observer while the host steps. Comparing the phase with
            // the last one seen counts a phase once, however many frames it lasts.
            host.StepUntil(() =>
            {
                var phase = Manager.Phase;
                // Collects one line per completed run: after the first completion the counts are 0
                // and 1, so a line is added, and at 1 and 1 the panel's remaining frames add
                // nothing.
                if (Hud.completed.ActiveSelf && phase == ChallengePhase.Ended && panelSaid.Count < completed) panelSaid.Add(lines.newsLine.Value);
                if (phase != last)
                {
                    if (phase == ChallengePhase.Preparing) started++;
                    if (phase == ChallengePhase.Completing) completed++;
                    last = phase;
                }
                // Waiting for Free after the second completion stops between challenges, so no run
                // is left half done to upset the comparison of started with completed.
                return completed >= 2 && phase == ChallengePhase.Free;
            }, 300f);
            output.WriteLine($"started {started}, completed {completed}");
            Assert.True(completed >= 2, $"completed {completed} of {started} challenges in 5 minutes");
            // A run that started but ended without reaching Completing would leave started higher.
            Assert.Equal(started, completed);
            Assert.True(host.Prefs.GetInt(StoredKeys.Money) > money);
            // Each completion must leave one marker hidden: with 10 markers and 2 completions, 8
            // stay active.
            Assert.Equal(Spawner.challengeObjects.Count - completed, Spawner.challengeObjects.Count(m => m.ActiveSelf));
            // The autopilot's runs are not the player's: no record, no medal, and the panel says so.
            Assert.All(Wheelhouse.Game.Play.Records.ProvenTimes.Levels, l => Assert.Null(Wheelhouse.Game.Play.Records.PlayerRecords.Best(l.Kind, l.Name)));
            Assert.Equal((0, 0, 0), Wheelhouse.Game.Play.Records.PlayerRecords.MedalCount());
            Assert.NotEmpty(panelSaid);
            Assert.All(panelSaid, said => Assert.Equal("The autopilot drove: no record", said));
        }
        finally
        {
            CarAutopilot.EngagedAtStart = false;
        }
    }

    [Fact]
    public void In_the_city_the_key_hands_the_car_to_the_autopilot_and_the_brake_takes_it_back()
    {
        LoadCity();
        var pilot = Wheelhouse.Engine.EngineObject.FindObjectOfType<CarAutopilot>()!;
        Assert.False(pilot.Engaged);
        host.PressKey(CarAutopilot.ToggleKey);
        // No throttle key is held here, so the speed can only come from the autopilot.
        Assert.True(host.StepUntil(() => Car.Rigidbody!.Velocity.Length() > 3f, 5f), "the autopilot never drove off");
        host.InputDriver.Hold(Wheelhouse.Engine.KeyCode.S);
        host.StepFrames(2);
        host.InputDriver.Release(Wheelhouse.Engine.KeyCode.S);
        Assert.False(pilot.Engaged);
    }

    [Fact]
    public void A_run_the_autopilot_drove_for_a_moment_sets_no_record_and_the_panel_says_so()
    {
        LoadCity();
        // Returns once the timer runs, so the handover below falls inside the run.
        StartChallenge(Wheelhouse.Game.Play.Challenges.ChallengeKinds.Checkpoints.GameType);
        var pilot = Wheelhouse.Engine.EngineObject.FindObjectOfType<CarAutopilot>()!;
        // Handed over and taken back at once by the brake.
        host.PressKey(CarAutopilot.ToggleKey);
        Assert.True(pilot.Engaged);
        host.StepSeconds(0.5f);
        host.InputDriver.Hold(Wheelhouse.Engine.KeyCode.S);
        host.StepFrames(2);
        host.InputDriver.Release(Wheelhouse.Engine.KeyCode.S);
        Assert.False(pilot.Engaged);
        // The player drives the rest: through each gate in turn.
        var gate = Wheelhouse.Engine.EngineObject.FindObjectOfType<Wheelhouse.Game.Play.Challenges.Checkpoints.CheckpointManager>()!;
        // The gate's position is read again on each pass because the same object moves on to the
        // next point. The cap of 20 ends the loop if a gate never registers.
        for (int i = 0; i < 20 && Manager.Phase == ChallengePhase.Running; i++)
        {
            PlaceCar(gate.Transform.Position, 0f);
            host.StepSeconds(0.3f);
        }
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 3f), "the run never completed");
        string level = Spawner.CurrentLevel!;
        Assert.Null(Wheelhouse.Game.Play.Records.PlayerRecords.Best("checkpoint", level));
        Assert.Equal(Wheelhouse.Game.Play.Records.Medal.None, Wheelhouse.Game.Play.Records.PlayerRecords.MedalOf("checkpoint", level));
        Assert.Equal("The autopilot drove: no record", Hud.completed.GetComponent<Wheelhouse.Game.Hud.Records.ResultRecordLines>()!.newsLine.Value);
    }
}
