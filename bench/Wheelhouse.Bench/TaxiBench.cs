using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Bench;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>
/// The city with a taxi ride running. "taxi", headless at 30 fps: the passenger walking to the
/// parked car and boarding, then the ride with the car driven down the street and the minimap
/// camera following it; frame time (median, p99) and bytes per frame, warm. "taxi-draws", in a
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
        for (int i = 0; i < 400 && !timerStarted(); i++) frames(1);
        manager.time = 1e7f;
        var passenger = EngineObject.FindObjectOfType<Character>()!;
        var car = VehicleScene.PlayerVehicle!;
        var facing = Vector3.Normalize(passenger.Transform.Forward with { Y = 0f });
        car.Transform.SetPositionAndRotation(passenger.Transform.Position with { Y = 0.1f } + facing * 3.2f, Rotation3.Euler(0f, passenger.Transform.EulerAngles.Y + 90f, 0f));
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
        var freeCar = VehicleScene.PlayerVehicle!;
        host.InputDriver.Hold(KeyCode.W);
        host.StepFrames(30);
        host.InputDriver.Release(KeyCode.W);
        for (int i = 0; i < 150; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            free.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        _ = freeCar;

        StartRide(n => host.StepFrames(n), () => GameManager.instance!.isTimeStarted);
        var rules = GameManager.instance!.GetComponent<Passenger>();

        // A first walk and boarding warms every path, then a second measured one.
        var walk = new List<double>();
        var ride = new List<double>();
        long bytes = 0;
        int frames = 0;
        void Measure(List<double> into, int n)
        {
            for (int i = 0; i < n; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                host.Step(1f / 30f);
                into.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                long b = GC.GetAllocatedBytesForCurrentThread() - a;
                bytes += b;
                frames++;
                if (Trace && (b > 0 || into[^1] > 0.5)) Console.WriteLine($"    frame {frames}: {b} B, {into[^1] * 1000:F0} us, passenger {Describe()}");
            }
        }
        for (int i = 0; i < 600 && rules is { isSeated: false }; i++) host.Step(1f / 30f);
        // The ride: down the street with the throttle, the minimap camera and icons following.
        host.InputDriver.Hold(KeyCode.W);
        host.StepFrames(30);
        host.InputDriver.Release(KeyCode.W);
        Measure(ride, 150);
        var pc = EngineObject.FindObjectOfType<Character>()!;
        Console.WriteLine($"taxi: passenger at {VehicleScene.PlayerVehicle!.Transform.InverseTransformPoint(pc.Transform.Position)} in the car's frame, target {VehicleScene.PlayerVehicle!.Transform.InverseTransformPoint(pc.moveTarget.Position)}");
        var sit = pc.interaction.currentInteractiveObject?.interactionStartCollider?.Transform;
        Console.WriteLine($"taxi: door point {(sit is null ? "none" : VehicleScene.PlayerVehicle!.Transform.InverseTransformPoint(sit.Position).ToString())}, closest is current {ReferenceEquals(pc.interaction.closestInteractiveObject, pc.interaction.currentInteractiveObject)}, available {pc.interaction.availableInteractiveObjects.Count}, body v {pc.Body!.Velocity}, kinematic {pc.Body.IsKinematic}, vertical {pc.vertical}, state {pc.animator.CurrentStateName} speed {pc.animator.GetFloat("Vertical")}");
        Console.WriteLine($"taxi: seated {rules?.isSeated}, minimap camera {InstantiateManager.instance!.miniCam.IsAlive()}");

        // A second passenger walking: the ride torn down and built again.
        GameManager.instance!.FailedChallenge();
        host.StepFrames(3);
        Wheelhouse.Game.Hud.GameUI.instance!.FailedChallenge();
        host.StepFrames(3);
        StartRide(n => host.StepFrames(n), () => GameManager.instance!.isTimeStarted);
        host.StepFrames(10);
        bytes = 0;
        frames = 0;
        // Each frame filed by what the passenger does in it; the car settles from being put down meanwhile.
        var walking = new List<double>();
        var gettingIn = new List<double>();
        var carAwake = 0;
        for (int i = 0; i < 90; i++)
        {
            var c = EngineObject.FindObjectOfType<Character>()!;
            bool walks = c.followPhysics;
            if (VehicleScene.PlayerVehicle!.Rigidbody!.IsAwake) carAwake++;
            Measure(walks ? walking : gettingIn, 1);
        }
        Report("walking", walking, 0, 0);
        Report("getting in", gettingIn, 0, 0);
        Console.WriteLine($"  (the car, put down beside the passenger, was awake settling in {carAwake} of those 90 frames)");
        Console.WriteLine($"  walk and board : {bytes / (double)frames:F1} B per frame over {frames} frames");
        Report("riding", ride, 0, 0);
        Report("no ride (peer)", free, 0, 0);
        double Median(List<double> l) => l.OrderBy(x => x).ElementAt(l.Count / 2);
        Console.WriteLine($"  riding / no ride = {Median(ride) / Median(free):F2}x, walking / no ride = {Median(walking) / Median(free):F2}x (medians)");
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

    private static readonly bool Trace = Environment.GetEnvironmentVariable("TAXI_BENCH_TRACE") is not null;

    private static string Describe()
    {
        var c = EngineObject.FindObjectOfType<Character>();
        var r = GameManager.instance!.GetComponent<Passenger>();
        return c is null ? "none" : $"same {ReferenceEquals(r?.character, c)} closest {c.interaction.closestInteractiveObject is not null} going {c.interaction.isGoingToInteraction} canStart {c.interaction.canGiveCommandStart} {c.animator.CurrentStateName} follow {c.followPhysics} on {GameManager.instance!.GetComponent<Passenger>()?.isPassengerOn} carAwake {VehicleScene.PlayerVehicle!.Rigidbody!.IsAwake} v {VehicleScene.PlayerVehicle!.Rigidbody!.Velocity.Length():F3}";
    }

    private static void Report(string what, List<double> ms, long bytes, int frames)
    {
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
            var st = render.Stats;
            calls += st.DrawCalls;
            mapCalls += st.TextureDrawCalls;
            mainTicks += st.ScreenPassTicks;
            mapTicks += st.TexturePassTicks;
        }
        double us = 1e6 / Stopwatch.Frequency / n;
        Console.WriteLine($"taxi ride at 1280x720 (seated {rules?.isSeated}): main pass {(calls - mapCalls) / (double)n:F0} draw calls, {mainTicks * us:F0} us CPU; "
            + $"minimap pass {mapCalls / (double)n:F0} draw calls, {mapTicks * us:F0} us CPU; together {calls / (double)n:F0} draw calls");
    });
}
