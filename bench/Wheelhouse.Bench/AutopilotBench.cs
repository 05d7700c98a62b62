using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Bench;

/// <summary>
/// The city left to the autopilot, headless at 30 frames per second: frame times and bytes
/// allocated per warm frame while it drives and plays challenges; then the driver's own step
/// and a road plan across the city, each against one physics step of the same city.
/// AUTOPILOT_BENCH_OFF leaves the car standing (the same frames without the driver);
/// AUTOPILOT_BENCH_TRACE lists the frames that allocate.
/// </summary>
internal static class AutopilotBench
{
    private const int Frames = 3600;
    private const int Cold = 300;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("autopilot", _ => Run());

    private static void Run()
    {
        CarAutopilot.EngagedAtStart = Environment.GetEnvironmentVariable("AUTOPILOT_BENCH_OFF") is null;
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.City);
        host.StepUntil(() => Wheelhouse.Game.Hud.GameUI.instance is { IsInitialised: true }, 3f);
        var pilot = EngineObject.FindObjectOfType<CarAutopilot>()!;

        var frames = new double[Frames];
        long allocated = 0;
        int completed = 0;
        var last = ChallengePhase.Free;
        bool trace = Environment.GetEnvironmentVariable("AUTOPILOT_BENCH_TRACE") is not null;
        for (int f = 0; f < Frames; f++)
        {
            if (f == Cold)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            frames[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            long spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var phase = GameManager.instance!.Phase;
            if (f >= Cold) allocated += spent;
            if (trace && f >= Cold && spent > 0) Console.WriteLine($"  frame {f} ({phase}, {pilot.Driver?.Plans} plans): {spent} B");
            if (phase != last && phase == ChallengePhase.Completing) completed++;
            last = phase;
        }
        var warm = frames.Skip(Cold).OrderBy(x => x).ToArray();
        Console.WriteLine($"autopilot in the city: {Frames} frames ({Frames / 30} s of play), {completed} challenges completed, engaged {pilot.Engaged}, {pilot.Driver?.Plans} ways planned");
        Console.WriteLine($"  warm frame: mean {warm.Average():F2} ms, p99 {warm[(int)(warm.Length * 0.99)]:F2} ms, max {warm[^1]:F2} ms; {allocated / (double)(Frames - Cold):F1} B allocated per warm frame");

        // The driver's step and a plan, against a physics step of the same scene.
        var driver = pilot.Driver!;
        var roads = CityLayout.Default.Roads;
        var far = CityLayout.Default.CheckpointLevels[0].Objects[^1].Position;
        var way = new List<Vector3>(64);
        var step = Measure.Median(5, 2000, () => driver.Step(1f / 60f));
        var plan = Measure.Median(5, 200, () => RoadRouter.Route(roads, driver.Position, driver.Heading, far, false, way));
        var world = host.ActiveScene.FindService<PhysicsWorld>()!;
        var physics = Measure.Median(5, 50, () => world.Step(1f / 60f));
        Console.WriteLine($"  driver step  {step}  ({step.MicrosecondsPerOp / physics.MicrosecondsPerOp:P2} of a physics step)");
        Console.WriteLine($"  road plan    {plan}  ({plan.MicrosecondsPerOp / physics.MicrosecondsPerOp:P1} of a physics step)");
        Console.WriteLine($"  physics step {physics}");
        CarAutopilot.EngagedAtStart = false;
    }
}
