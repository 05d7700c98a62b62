using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Bench;

/// <summary>
/// The city headless at its 30 frames per second: the mode button to the city's first frame
/// (total time and the longest frame while it loads), then, with 9 markers and 8 pickups, the
/// scripted driver plays a barrel challenge (the autopilot's barrel goal: every barrel knocked
/// down, awake and rolling) and then drives a loop through the streets (junction to junction
/// round a checkpoint route). The whole frame against the physics step alone in the same run,
/// cold (the first frames of the first city in the process) and warm (a fresh city after a
/// warm-up by time, so tiered compilation has settled), and the bytes allocated per frame.
/// Set CITY_BENCH_TRACE to list allocating frames.
/// </summary>
internal static class CityBench
{
    /// <summary>
    /// At 30 frames per second this is 110 seconds of play: 300 cold frames and 3000 warm ones.
    /// </summary>
    private const int Frames = 3300;
    private const int Cold = 300;

    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("city", _ => Run());
        Scenarios.Register("city-steps", _ => Steps());
    }

    /// <summary>How long each build step of the city takes, and the frame that wakes it.</summary>
    private static void Steps()
    {
        var times = new List<(float Done, double Ms)>();
        using var host = new HeadlessHost(r =>
        {
            // The game's scenes are registered as usual, and index 99 adds the city's own steps
            // wrapped by StepTimer, which fills the times list as they run.
            GameScenes.Register(r);
            r.RegisterSteps(99, "timed city", scene => StepTimer.Timed(CityScene.Steps(scene), times));
        });
        host.LoadScene(GameScenes.Menu);
        var load = SceneManager.LoadSceneAsync(99);
        var frames = new List<double>();
        // The active index changes only when the timed city has replaced the menu, so the loop
        // covers the loading frames and the swap.
        while (SceneManager.ActiveBuildIndex != 99)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // One more step after the swap gives the city's own first frame, which becomes the last
        // entry in the list.
        long f = Stopwatch.GetTimestamp();
        host.Step(1f / 30f);
        frames.Add(Stopwatch.GetElapsedTime(f).TotalMilliseconds);
        _ = load;
        Console.WriteLine("city build steps (done: ms): " + string.Join(", ", times.Select(t => $"{t.Done:F2}: {t.Ms:F1}")));
        Console.WriteLine("frames (ms): " + string.Join(" ", frames.Select(m => m.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>A city from the menu's mode button with the barrel challenge running and the scripted driver on.</summary>
    private sealed class Session : IDisposable
    {
        public readonly HeadlessHost Host = new(GameScenes.Register);
        public readonly double ToFirstFrame;
        public readonly List<double> LoadFrames;
        public readonly LoopDriver Driver;
        public readonly PhysicsProbe Probe;
        public readonly InstantiateManager Spawner;

        public Session()
        {
            Host.LoadScene(GameScenes.Menu);
            Host.StepFrames(5);
            // The mode button: the city builds over frames behind the loading bar.
            (ToFirstFrame, LoadFrames) = LoadFromMenu(Host);
            Host.StepUntil(() => Wheelhouse.Game.Hud.GameUI.instance is { IsInitialised: true }, 3f);
            var car = VehicleScene.PlayerVehicle!;
            Spawner = InstantiateManager.instance!;
            TopUp(Spawner);
            StartBarrels(Host, car);
            Probe = PhysicsProbe.Attach();
            Driver = new LoopDriver(car, CityLayout.Default.CheckpointLevels[0]);
            Driver.Begin();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Per-frame figures of a stretch of frames.</summary>
    private sealed class Stretch
    {
        public readonly List<long> Frame = new(4096), Physics = new(4096);
        public long Bytes, MaxBytes, DriverBytes;
        public int AllocatingFrames, MostAwake;
    }

    /// <summary>One frame: the driver's choice, the step timed, its physics and the bytes the game allocated.</summary>
    private static void Frame(Session s, Stretch into, bool trace)
    {
        s.Driver.Drive();
        long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = s.Probe.Ticks, d0 = s.Driver.DriverBytes;
        long t0 = Stopwatch.GetTimestamp();
        s.Host.Step(s.Host.FrameDelta);
        long ticks = Stopwatch.GetTimestamp() - t0;
        long driver = s.Driver.DriverBytes - d0;
        long a = GC.GetAllocatedBytesForCurrentThread() - a0 - driver;
        into.Frame.Add(ticks);
        into.Physics.Add(s.Probe.Ticks - p0);
        into.DriverBytes += driver;
        if (a > 0)
        {
            into.Bytes += a;
            into.AllocatingFrames++;
            into.MaxBytes = Math.Max(into.MaxBytes, a);
            if (trace) Console.WriteLine($"frame {into.Frame.Count}: {a} B, money {PlayerPrefs.GetInt("money", 0)}, barrels {s.Driver.KnockingBarrels}, resets {s.Driver.Resets}");
        }
        into.MostAwake = Math.Max(into.MostAwake, AwakeBodies());
    }

    private static void Run()
    {
        bool trace = Environment.GetEnvironmentVariable("CITY_BENCH_TRACE") is not null;

        // Cold: the first frames of the first city in the process, while the runtime still compiles.
        var cold = new Stretch();
        double toFirstFrame;
        List<double> loadFrames;
        int warmupFrames = 0;
        using (var first = new Session())
        {
            toFirstFrame = first.ToFirstFrame;
            loadFrames = first.LoadFrames;
            for (int f = 0; f < Cold; f++) Frame(first, cold, trace: false);
            // Warm-up by time, so the warm figures time code the runtime has finished optimising.
            var clock = Stopwatch.StartNew();
            var scratch = new Stretch();
            while (clock.Elapsed.TotalSeconds < WarmupSeconds) { Frame(first, scratch, trace: false); warmupFrames++; }
            Console.WriteLine($"city scene: mode button to first frame {toFirstFrame:F0} ms over {loadFrames.Count} frames, longest frame {loadFrames.Max():F1} ms");
            Console.WriteLine($"  load frames  : {string.Join(" ", loadFrames.Select(ms => ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} ms");
            Console.WriteLine($"  static world : {CountStatic()} static colliders");
            Report("cold", cold);
            Console.WriteLine($"  warm-up      : {warmupFrames} frames over {WarmupSeconds:F0} s");
            // Back to the menu and in again: what is made once per process is not made twice.
            SceneManager.LoadScene(GameScenes.Menu);
            first.Host.StepFrames(5);
            var (again, againFrames) = LoadFromMenu(first.Host);
            Console.WriteLine($"  second load  : mode button to first frame {again:F0} ms over {againFrames.Count} frames, longest frame {againFrames.Max():F1} ms");
        }

        // Warm, in a fresh city: the barrels knocked down one by one, then the loop round the streets.
        using var s = new Session();
        var barrels = new Stretch();
        var manager = GameManager.instance!;
        while (s.Driver.KnockingBarrels && barrels.Frame.Count < MaxBarrelFrames) Frame(s, barrels, trace);
        int knocked = manager.CurrentCount, total = manager.totalCount;
        // The result panel closed as a player does, back to free driving.
        s.Host.StepUntil(() => Wheelhouse.Game.Hud.GameUI.instance!.completed.ActiveSelf, 5f);
        s.Host.StepSeconds(1f);
        s.Host.Click("Canvas/CompletedPanel/Continue");
        s.Host.StepSeconds(1f);
        var loop = new Stretch();
        for (int f = 0; f < Frames; f++) Frame(s, loop, trace);
        Console.WriteLine($"  barrels      : {knocked} of {total} knocked in {barrels.Frame.Count / 30f:F1} s, up to {barrels.MostAwake} bodies awake");
        Console.WriteLine($"  loop         : {s.Driver.Laps} laps of {s.Driver.Points} junctions ({s.Driver.Driven / 1000f:F2} km), {s.Driver.Resets} resets, {s.Spawner.challengeObjects.Count} markers, {s.Spawner.MoneyObjects.Count} pickups, up to {loop.MostAwake} bodies awake");
        Report("warm, knocking barrels", barrels);
        Report("warm, loop", loop);
    }

    private const int MaxBarrelFrames = 2400;
    private const double WarmupSeconds = 3.0;

    private static int AwakeBodies()
    {
        int n = 0;
        foreach (var rb in SceneManager.ActiveScene.FindObjectsOfType<Rigidbody>(includeInactive: false))
            if (rb.IsAwake) n++;
        return n;
    }

    /// <summary>The menu's mode button to the city's first frame: the whole time and each frame's.</summary>
    private static (double Ms, List<double> Frames) LoadFromMenu(HeadlessHost host)
    {
        // Needs the menu scene to be active, because it looks up the Menu object and presses its
        // button. The watch starts before the press, so work done inside ModeFree counts in the
        // total though it belongs to no listed frame.
        var loadFrames = new List<double>();
        var loadWatch = Stopwatch.StartNew();
        EngineObject.FindObjectOfType<Menu>()!.ModeFree();
        while (SceneManager.ActiveBuildIndex != GameScenes.City)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 30f);
            loadFrames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            // Gives up on a load that doesn't arrive instead of looping forever. The final step
            // below still runs and is added to the list.
            if (loadFrames.Count > 2000) break;
        }
        long first = Stopwatch.GetTimestamp();
        host.Step(1f / 30f);
        loadFrames.Add(Stopwatch.GetElapsedTime(first).TotalMilliseconds);
        return (loadWatch.Elapsed.TotalMilliseconds, loadFrames);
    }

    private static void Report(string name, Stretch st)
    {
        if (st.Frame.Count == 0) { Console.WriteLine($"  {name}: no frames"); return; }
        double us = 1e6 / Stopwatch.Frequency;
        var f = st.Frame.Select(t => t * us).OrderBy(t => t).ToArray();
        var p = st.Physics.Select(t => t * us).OrderBy(t => t).ToArray();
        double fm = f.Average(), pm = p.Average();
        Console.WriteLine($"  {name} ({f.Length} frames)");
        Console.WriteLine($"    frame      : {fm,7:F1} us mean, {f[f.Length / 2],7:F1} median, {f[(int)(f.Length * 0.99)],7:F1} p99");
        Console.WriteLine($"    physics    : {pm,7:F1} us mean, {p[p.Length / 2],7:F1} median, {p[(int)(p.Length * 0.99)],7:F1} p99; {pm / fm:P0} of the frame");
        Console.WriteLine($"    allocated  : {st.Bytes / (double)f.Length:F1} B per frame ({st.Bytes} B in all; {st.AllocatingFrames} frames allocated, at most {st.MaxBytes} B); the scripted driver's own planning {st.DriverBytes / (double)f.Length:F1} B per frame, not counted");
    }

    /// <summary>
    /// A collider counts as static world when no rigidbody carries it and it isn't a trigger, which
    /// leaves out the car, the barrels and the markers' trigger volumes.
    /// </summary>
    private static int CountStatic()
    {
        int n = 0;
        foreach (var c in SceneManager.ActiveScene.FindObjectsOfType<Collider>(includeInactive: false))
            if (c.AttachedRigidbody is null && !c.IsTrigger) n++;
        return n;
    }

    /// <summary>Brings the scene to 9 markers and 8 pickups on free places, as the luckiest start would.</summary>
    private static void TopUp(InstantiateManager spawner)
    {
        var city = CityLayout.Default;
        // Occupied places are recognised by exactly equal positions, so this relies on spawned
        // objects standing precisely on their layout place.
        var used = spawner.challengeObjects.Select(m => m.Transform.Position).ToHashSet();
        foreach (var place in city.ChallengePlaces)
        {
            if (spawner.challengeObjects.Count >= 9) break;
            if (used.Contains(place.Position)) continue;
            var m = EngineObject.Instantiate(spawner.freeData.challenges[0], place.Position, Quaternion.Identity, spawner.Transform);
            // The count is read before the add, so the name equals the marker's index in the list.
            m.Name = spawner.challengeObjects.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            spawner.challengeObjects.Add(m);
        }
        // The cast gives write access to the list behind the property, so added pickups show in
        // the spawner's count. It throws if the property holds another collection type.
        var coins = (List<GameObject>)spawner.MoneyObjects;
        var taken = coins.Select(c => c.Transform.Position).ToHashSet();
        foreach (var place in city.MoneyPlaces)
        {
            if (coins.Count >= 8) break;
            if (!taken.Contains(place.Position)) coins.Add(EngineObject.Instantiate(spawner.freeData.moneyObject!, place.Position, Quaternion.Identity));
        }
    }

    /// <summary>A barrel challenge that keeps running: started through the controller, its clock made too long to run out.</summary>
    private static void StartBarrels(HeadlessHost host, VehicleController car)
    {
        var manager = GameManager.instance!;
        // The type and reward are set before StartChallenge, and the clock is changed only once it
        // has started or the 10 second wait is over. The 1e7 put on it dwarfs the 110 seconds that
        // the run lasts.
        manager.gameType = 0;
        manager.rewardAmount = 5000;
        manager.StartChallenge();
        host.StepUntil(() => manager.isTimeStarted, 10f);
        manager.time = 1e7f;
        _ = car;
    }

    /// <summary>
    /// The scripted driver takes the car round a loop through the streets: a checkpoint route's
    /// places in order and back to the first, by the roads (the junctions on the shortest ways
    /// between them), as one more driving control of the car. A car stuck for ten seconds is put
    /// back on at the nearest junction so a run always drives.
    /// </summary>
    private sealed class LoopDriver : IDrivingInputSource
    {
        private const int StuckFrames = 300;

        private readonly VehicleController car;
        private readonly List<Vector3> points = new();
        private readonly List<Vector3> stops = new();
        private readonly List<Waypoint> lap = new();
        private readonly ScriptedDriver driver;
        private RouteGoal? goal;
        private int from;
        private int stuckFrames;

        public LoopDriver(VehicleController car, LevelLayout route)
        {
            this.car = car;
            var roads = CityLayout.Default.Roads;
            foreach (var p in route.Objects) stops.Add(p.Position);
            var nodes = route.Objects.Select(p => roads.NearestNode(p.Position)).ToList();
            nodes.Add(nodes[0]);
            for (int i = 0; i + 1 < nodes.Count; i++)
                foreach (int n in roads.ShortestPath(nodes[i], nodes[i + 1]))
                    if (points.Count == 0 || Vector3.DistanceSquared(points[^1], roads.Nodes[n]) > 1f) points.Add(roads.Nodes[n]);
            if (points.Count > 1 && Vector3.DistanceSquared(points[0], points[^1]) < 1f) points.RemoveAt(points.Count - 1);
            driver = new ScriptedDriver(car, roads);
        }

        public int Laps { get; private set; }
        public int Resets { get; private set; }

        /// <summary>How many junctions the loop passes.</summary>
        public int Points => points.Count;
        public float Driven { get; private set; }

        /// <summary>True while it plays the barrel challenge (the autopilot's barrel goal), before the loop.</summary>
        public bool KnockingBarrels { get; private set; }

        /// <summary>From where the challenge put the car (its level's start), the barrels first.</summary>
        public void Begin()
        {
            VehicleSceneManager.Ensure().AddInputSource(this);
            KnockingBarrels = true;
            driver.SetGoal(CityAutopilotPlan.ChallengeGoal(0));
        }

        private void Place(Vector3 at, Vector3 facing)
        {
            var to = facing - at;
            float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.1f, 0f), Rotation3.Euler(0f, yaw, 0f));
            car.Rigidbody!.Velocity = Vector3.Zero;
            car.Rigidbody.AngularVelocity = Vector3.Zero;
        }

        /// <summary>Round the loop once, from stop <paramref name="first"/> on.</summary>
        private void StartLap(int first)
        {
            from = first;
            lap.Clear();
            for (int k = 0; k < stops.Count; k++) lap.Add(new Waypoint(stops[(first + k) % stops.Count], 8f));
            goal = new RouteGoal(lap);
            driver.SetGoal(goal);
        }

        /// <summary>Called once a frame before the step: counts laps and puts a stuck car back on.</summary>
        public void Drive()
        {
            if (KnockingBarrels)
            {
                if (GameManager.instance!.isTimeStarted) return;
                // All down: the challenge is over; the loop starts at its first junction.
                KnockingBarrels = false;
                Place(points[0], points[1 % points.Count]);
                StartLap(0);
            }
            Driven += car.Speed / 3.6f / 30f;
            if (driver.GoalReached)
            {
                Laps++;
                StartLap(0);
            }
            stuckFrames = car.Speed < 3f ? stuckFrames + 1 : 0;
            if (stuckFrames > StuckFrames)
            {
                Resets++;
                stuckFrames = 0;
                int near = 0;
                for (int i = 1; i < points.Count; i++)
                    if (Vector3.DistanceSquared(points[i], car.Transform.Position) < Vector3.DistanceSquared(points[near], car.Transform.Position)) near = i;
                Place(points[near], points[(near + 1) % points.Count]);
                StartLap((from + goal!.Reached) % stops.Count);
            }
        }

        /// <summary>Bytes the driver allocated planning its ways (a route search at each place), kept apart from the game's.</summary>
        public long DriverBytes { get; private set; }

        public void Read(ref DrivingInput input)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            driver.Read(ref input);
            DriverBytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
    }
}
