using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Bench;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>
/// The city with a taxi ride running. "taxi", headless at 30 fps: a whole ride played by the
/// scripted driver (the autopilot's taxi goal) from the passenger walking to the parked car,
/// through boarding and the drive to the destination, to getting out and the result; frame time
/// (median, p99) and bytes per frame for each part, the second of two rides (the first warms). "taxi-draws", in a
/// 1280x720 window: the minimap pass (camera into its texture) against the main pass, draw calls
/// and CPU time in the same frames. Needs a display for the second.
/// </summary>
internal static class TaxiBench
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("taxi", _ => Headless());
        Scenarios.Register("taxi-draws", _ => Window());
        Scenarios.Register("taxi-yard", _ => Yard());
    }

    /// <summary>Starts a taxi ride that will not time out and parks the car by the passenger.</summary>
    private static Character StartRide(Action<int> frames, Func<bool> timerStarted)
    {
        var manager = GameManager.instance!;
        manager.gameType = 1;
        manager.rewardAmount = 5000;
        manager.StartChallenge();
        // The caller passes in how to advance frames and how to ask for the timer, so the same
        // code serves a headless host and a window. The wait ends after 400 frames at the latest.
        for (int i = 0; i < 400 && !timerStarted(); i++) frames(1);
        manager.time = 1e7f;
        var passenger = EngineObject.FindObjectOfType<Character>()!;
        var car = VehicleScene.PlayerVehicle!;
        // Only the heading counts: dropping Y before normalising keeps the offset level with the
        // ground, and needs a forward vector that is not straight up or down.
        var facing = Vector3.Normalize(passenger.Transform.Forward with { Y = 0f });
        // Places the car 3.2 ahead of the passenger and side-on: a passenger at (10, 0, 5) with
        // yaw 0 and forward +Z gets the car at (10, 0.1, 8.2) with yaw 90.
        car.Transform.SetPositionAndRotation(passenger.Transform.Position with { Y = 0.1f } + facing * 3.2f, Rotation3.Euler(0f, passenger.Transform.EulerAngles.Y + 90f, 0f));
        // Clears the speed the car still has from being driven, or it would roll on from its new
        // place.
        car.Rigidbody!.Velocity = Vector3.Zero;
        return passenger;
    }

    private static void Headless()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.City);
        host.StepUntil(() => Wheelhouse.Game.Hud.GameUI.instance is { IsInitialised: true }, 5f);
        host.StepFrames(30);

        // The peer in the same run: the city with the car driven the same way and no ride.
        var free = new List<double>();
        host.InputDriver.Hold(KeyCode.W);
        host.StepFrames(30);
        host.InputDriver.Release(KeyCode.W);
        for (int i = 0; i < 150; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            free.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        // A whole ride played twice by the scripted driver (the autopilot's taxi goal): the first
        // warms every path, the second is measured, each frame filed by what the passenger does.
        var driver = new ScriptedDriver(VehicleScene.PlayerVehicle!, Wheelhouse.Game.Scenes.City.CityLayout.Default.Roads);
        VehicleSceneManager.Instance!.AddInputSource(driver);
        Ride(host, driver, null);
        var phases = new Dictionary<string, (List<double> Ms, long Bytes)>();
        bool delivered = Ride(host, driver, phases);
        Console.WriteLine($"taxi: a whole ride, passenger walking to the car, boarding, the drive to the destination and getting out (delivered {delivered})");
        long bytes = 0;
        int frames = 0;
        foreach (var what in new[] { "walking", "getting in", "riding", "getting out", "out and result" })
        {
            if (!phases.TryGetValue(what, out var p)) continue;
            Report(what, p.Ms, p.Bytes, p.Ms.Count);
            bytes += p.Bytes;
            frames += p.Ms.Count;
        }
        Console.WriteLine($"  whole ride     : {bytes / (double)Math.Max(1, frames):F1} B per frame over {frames} frames ({bytes} B in all; the scripted driver's own planning not counted)");
        Report("no ride (peer)", free, 0, 0);
        double Median(List<double> l) => l.OrderBy(x => x).ElementAt(l.Count / 2);
        if (phases.TryGetValue("riding", out var riding)) Console.WriteLine($"  riding / no ride = {Median(riding.Ms) / Median(free):F2}x (medians)");
    }

    /// <summary>
    /// One taxi ride from its start to its result, driven by <paramref name="driver"/>; with
    /// <paramref name="phases"/>, each frame's time and the game's bytes filed under what the
    /// passenger was doing. True when the passenger was delivered.
    /// </summary>
    private static bool Ride(HeadlessHost host, ScriptedDriver driver, Dictionary<string, (List<double> Ms, long Bytes)>? phases)
    {
        var manager = GameManager.instance!;
        StartRide(n => host.StepFrames(n), () => manager.isTimeStarted);
        driver.SetGoal(CityAutopilotPlan.ChallengeGoal(1));
        var rules = manager.GetComponent<Passenger>();
        bool wasSeated = false;
        for (int f = 0; f < 30 * 120 && manager.isTimeStarted; f++)
        {
            var c = EngineObject.FindObjectOfType<Character>();
            bool seated = rules is { isSeated: true };
            wasSeated |= seated;
            string what = seated ? "riding" : wasSeated ? "getting out" : c is { followPhysics: true } ? "walking" : "getting in";
            long a = GC.GetAllocatedBytesForCurrentThread(), d = driver.Plans;
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            // A frame in which the driver planned a way is the driver's, not the game's.
            if (driver.Plans != d) b = 0;
            if (phases is null) continue;
            if (!phases.TryGetValue(what, out var p)) phases[what] = p = (new List<double>(), 0);
            p.Ms.Add(ms);
            phases[what] = (p.Ms, p.Bytes + b);
            if (Trace && b > 0) Console.WriteLine($"    frame {f}: {b} B, {what}, {Describe()}");
        }
        bool delivered = manager.Phase is ChallengePhase.Completing or ChallengePhase.Ended && !manager.isFailed;
        // The result, then back to free driving as a player does.
        driver.SetGoal(null);
        for (int f = 0; f < 90; f++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            if (phases is null) continue;
            if (!phases.TryGetValue("out and result", out var p)) phases["out and result"] = p = (new List<double>(), 0);
            p.Ms.Add(ms);
            phases["out and result"] = (p.Ms, p.Bytes + b);
        }
        var hud = Wheelhouse.Game.Hud.GameUI.instance!;
        if (hud.completed.ActiveSelf) host.Click("Canvas/CompletedPanel/Continue");
        else if (hud.failed.ActiveSelf) host.Click("Canvas/FailedPanel/Continue");
        host.StepSeconds(1f);
        return delivered;
    }

    /// <summary>The passenger alone in the yard: standing, then walking round a far target.</summary>
    private static void Yard()
    {
        using var host = new HeadlessHost(Wheelhouse.Game.Scenes.Dev.PassengerYard.Register);
        host.LoadScene(Wheelhouse.Game.Scenes.Dev.PassengerYard.Still);
        host.StepFrames(120);
        foreach (bool walking in new[] { false, true })
        {
            var c = EngineObject.FindObjectOfType<Character>()!;
            if (walking)
            {
                c.canControl = false;
                // Far enough to stay out of reach: the 300 timed frames of 1/30 s are 10 seconds,
                // and covering 200 units in that time would take 20 units a second.
                c.moveTarget.Position = c.Transform.Position + new Vector3(-200f, 0f, 0f);
                host.StepFrames(60);
            }
            var ms = new List<double>();
            long bytes = 0;
            for (int i = 0; i < 300; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                host.Step(1f / 30f);
                ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                long b = GC.GetAllocatedBytesForCurrentThread() - a;
                bytes += b;
                if (Trace && b > 0) Console.WriteLine($"    frame {i}: {b} B");
            }
            Report(walking ? "yard walking" : "yard standing", ms, bytes, 300);
        }
    }

    /// <summary>
    /// Read once when the class is initialised; any value switches the trace on, even 0 or false.
    /// </summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("TAXI_BENCH_TRACE") is not null;

    private static string Describe()
    {
        var c = EngineObject.FindObjectOfType<Character>();
        var r = GameManager.instance!.GetComponent<Passenger>();
        return c is null ? "none" : $"same {ReferenceEquals(r?.character, c)} closest {c.interaction.closestInteractiveObject is not null} going {c.interaction.isGoingToInteraction} canStart {c.interaction.canGiveCommandStart} {c.animator.CurrentStateName} follow {c.followPhysics} on {GameManager.instance!.GetComponent<Passenger>()?.isPassengerOn} carAwake {VehicleScene.PlayerVehicle!.Rigidbody!.IsAwake} v {VehicleScene.PlayerVehicle!.Rigidbody!.Velocity.Length():F3}";
    }

    private static void Report(string what, List<double> ms, long bytes, int frames)
    {
        // Sorts a copy and needs at least one sample. For 150 frames the median is index 75 and
        // the p99 index 148, the second slowest; times come in as milliseconds and go out as
        // microseconds.
        var s = ms.OrderBy(x => x).ToArray();
        Console.WriteLine($"  {what,-15}: {s[s.Length / 2] * 1000:F0} us median, {s[(int)(s.Length * 0.99)] * 1000:F0} us p99 over {s.Length} frames"
            + (frames > 0 ? $", {bytes / (double)frames:F1} B per frame" : ""));
    }

    private static void Window() => WindowedGame.Run("taxi-draws", GameScenes.City, game =>
    {
        var render = game.Render;
        game.Frames(60);
        StartRide(game.Frames, () => GameManager.instance!.isTimeStarted);
        var rules = GameManager.instance!.GetComponent<Passenger>();
        for (int i = 0; i < 400 && rules is { isSeated: false }; i++) game.Frames(1);
        game.Frames(30);
        int n = 120, calls = 0, mapCalls = 0;
        long mainTicks = 0, mapTicks = 0;
        for (int i = 0; i < n; i++)
        {
            game.Frames(1);
            // Stats holds the latest frame only, so the loop draws one frame at a time and sums.
            var st = render.Stats;
            calls += st.DrawCalls;
            mapCalls += st.TextureDrawCalls;
            mainTicks += st.ScreenPassTicks;
            mapTicks += st.TexturePassTicks;
        }
        // Turns a tick total over the n frames straight into microseconds per frame: with a
        // Frequency of 1,000,000,000 and n 120, a total of 120,000,000 ticks comes to 1000.
        double us = 1e6 / Stopwatch.Frequency / n;
        // DrawCalls includes the calls made into textures, so the main pass is the difference of
        // the two sums.
        Console.WriteLine($"taxi ride at 1280x720 (seated {rules?.isSeated}): main pass {(calls - mapCalls) / (double)n:F0} draw calls, {mainTicks * us:F0} us CPU; "
            + $"minimap pass {mapCalls / (double)n:F0} draw calls, {mapTicks * us:F0} us CPU; together {calls / (double)n:F0} draw calls");
    });
}
