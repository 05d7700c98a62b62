/*
 * Measures loading the city and driving through it, as two scenarios. "city" enters from the menu,
 * tops up the spawned objects, starts a barrel challenge and only then attaches the probe and lets
 * LoopDriver steer, so the setup stays out of the frame figures. In each frame the driver sets
 * keys from the car's present position and the host then steps; afterwards the menu is loaded
 * again to time a second entry. "city-steps" loads the same city through a timing wrapper and
 * prints the cost of its build steps and load frames.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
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
/// (total time and the longest frame while it loads), then the car driving a scripted loop
/// through the streets (junction to junction round a checkpoint route) with 9 markers, 8 pickups and a barrel challenge running. The
/// whole frame against the physics step alone in the same run, cold (the first frames) and
/// warm, and the bytes allocated per warm frame. Set CITY_BENCH_TRACE to list allocating frames.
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

    private static void Run()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.Menu);
        host.StepFrames(5);

        // The mode button: the city builds over frames behind the loading bar.
        var (toFirstFrame, loadFrames) = LoadFromMenu(host);

        host.StepUntil(() => Wheelhouse.Game.Hud.GameUI.instance is { IsInitialised: true }, 3f);
        var car = VehicleScene.PlayerVehicle!;
        var spawner = InstantiateManager.instance!;
        // Markers and pickups must be in place before the timed loop, so that their creation isn't
        // charged to a frame.
        TopUp(spawner);
        StartBarrels(host, car);

        var probe = PhysicsProbe.Attach();
        var route = CityLayout.Default.CheckpointLevels[0];
        var driver = new LoopDriver(host.InputDriver, car, route);
        // Begin moves the car to the loop's first junction, so it comes after StartBarrels, which
        // steps the scene while it waits.
        driver.Begin();

        var frameTicks = new long[Frames];
        var physicsTicks = new long[Frames];
        long allocatedWarm = 0;
        int allocatingFrames = 0;
        long maxFrameBytes = 0, teleportBytes = 0;
        bool trace = Environment.GetEnvironmentVariable("CITY_BENCH_TRACE") is not null;
        for (int f = 0; f < Frames; f++)
        {
            // Read before Drive, so a difference after the step means that this very frame moved
            // the car.
            int resets = driver.Resets;
            driver.Drive();
            if (f == Cold)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                allocatedWarm = GC.GetAllocatedBytesForCurrentThread();
            }
            // Taken after Drive, so a frame's bytes and ticks cover the host step alone. The warm
            // total is a single difference over the whole loop and so also takes in Drive and any
            // trace text.
            long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = probe.Ticks;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(host.FrameDelta);
            frameTicks[f] = Stopwatch.GetTimestamp() - t0;
            physicsTicks[f] = probe.Ticks - p0;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (f >= Cold && a > 0 && driver.Resets != resets) teleportBytes += a;
            if (trace && driver.Resets != resets) Console.WriteLine($"reset at frame {f}");
            if (f >= Cold && a > 0)
            {
                allocatingFrames++;
                maxFrameBytes = Math.Max(maxFrameBytes, a);
                if (trace) Console.WriteLine($"frame {f}: {a} B, money {PlayerPrefs.GetInt("money", 0)}, offer {Wheelhouse.Game.Hud.GameUI.instance!.challenge.ActiveSelf}, resets {driver.Resets}");
            }
        }
        // Read before the reports and the second load, so neither adds to the warm total.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedWarm;
        int warm = Frames - Cold;

        Console.WriteLine($"city scene: mode button to first frame {toFirstFrame:F0} ms over {loadFrames.Count} frames, longest frame {loadFrames.Max():F1} ms");
        Console.WriteLine($"  load frames  : {string.Join(" ", loadFrames.Select(ms => ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} ms");
        Console.WriteLine($"  static world : {CountStatic()} static colliders");
        Console.WriteLine($"  loop         : {driver.Laps} laps of {driver.Points} junctions ({driver.Driven / 1000f:F2} km), {driver.Resets} resets, {spawner.challengeObjects.Count} markers, {spawner.MoneyObjects.Count} pickups, barrel challenge {GameManager.instance!.Phase}");
        Report("cold", frameTicks[..Cold], physicsTicks[..Cold]);
        Report("warm", frameTicks[Cold..], physicsTicks[Cold..]);
        // Back to the menu and in again: what is made once per process is not made twice.
        SceneManager.LoadScene(GameScenes.Menu);
        host.StepFrames(5);
        var (again, againFrames) = LoadFromMenu(host);
        Console.WriteLine($"  second load  : mode button to first frame {again:F0} ms over {againFrames.Count} frames, longest frame {againFrames.Max():F1} ms");
        Console.WriteLine($"  allocated    : {bytes / (double)warm:F1} B per warm frame ({bytes} B in all; {allocatingFrames} of {warm} frames allocated, at most {maxFrameBytes} B; {teleportBytes} B of it in frames where the script put a stuck car back on the route)");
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

    /// <summary>
    /// Frames and physics are sorted separately, so the two p99 values may come from different
    /// frames; the ratio compares the means. For 300 cold samples p99 is entry 297, for 3000 warm
    /// ones entry 2970.
    /// </summary>
    private static void Report(string name, long[] frames, long[] physics)
    {
        double us = 1e6 / Stopwatch.Frequency;
        var f = frames.Select(t => t * us).OrderBy(t => t).ToArray();
        var p = physics.Select(t => t * us).OrderBy(t => t).ToArray();
        double fm = f.Average(), pm = p.Average();
        Console.WriteLine($"  {name,-4} frame   : {fm,7:F1} us mean, {f[f.Length / 2],7:F1} median, {f[(int)(f.Length * 0.99)],7:F1} p99");
        Console.WriteLine($"  {name,-4} physics : {pm,7:F1} us mean, {p[p.Length / 2],7:F1} median, {p[(int)(p.Length * 0.99)],7:F1} p99; frame/physics = {fm / pm:F2}x");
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
    /// Steers the car with the keys round a loop through the streets: the junctions on the
    /// shortest ways between a checkpoint route's places, closed back to its first. It slows for
    /// the turns; a car stuck for two seconds is put on at the next junction.
    /// </summary>
    private sealed class LoopDriver
    {
        private readonly HeadlessInput input;
        private readonly VehicleController car;
        /// <summary>
        /// The closed loop in driving order; the last point leads back to the first, so indexes
        /// wrap by the count.
        /// </summary>
        private readonly List<Vector3> points = new();
        /// <summary>
        /// Index of the junction the car is heading for, not the one it last passed.
        /// </summary>
        private int next;
        private int stuckFrames;

        public LoopDriver(HeadlessInput input, VehicleController car, LevelLayout route)
        {
            this.input = input;
            this.car = car;
            // Each stop becomes its nearest road node, and the first is repeated at the end to
            // close the loop. Neighbouring paths meet at a shared node, so a point within 1 m of
            // the previous one is skipped. Paths 4-7-9 and 9-7-4 give 4, 7, 9, 7, 4.
            var roads = CityLayout.Default.Roads;
            var stops = route.Objects.Select(p => roads.NearestNode(p.Position)).ToList();
            stops.Add(stops[0]);
            for (int i = 0; i + 1 < stops.Count; i++)
                foreach (int n in roads.ShortestPath(stops[i], stops[i + 1]))
                    if (points.Count == 0 || Vector3.DistanceSquared(points[^1], roads.Nodes[n]) > 1f) points.Add(roads.Nodes[n]);
            // Drops the closing copy of the first point, so the wrap from last to first isn't a
            // leg of no length: 4, 7, 9, 7, 4 becomes 4, 7, 9, 7.
            if (points.Count > 1 && Vector3.DistanceSquared(points[0], points[^1]) < 1f) points.RemoveAt(points.Count - 1);
        }

        public int Laps { get; private set; }
        public int Resets { get; private set; }

        public int Points => points.Count;
        public float Driven { get; private set; }

        public void Begin()
        {
            Place(0);
            next = 1 % points.Count;
        }

        /// <summary>
        /// Puts the car on a junction facing the one after it, so the caller must move next on to
        /// match.
        /// </summary>
        private void Place(int at)
        {
            var from = points[at];
            var to = points[(at + 1) % points.Count] - from;
            // X comes before Z because yaw 0 looks along +Z: a leg towards +X gives 90 degrees.
            float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            car.Transform.SetPositionAndRotation(from + new Vector3(0f, 0.1f, 0f), Rotation3.Euler(0f, yaw, 0f));
            // Clearing both velocities keeps the car from carrying its old motion into the new
            // place.
            car.Rigidbody!.Velocity = Vector3.Zero;
            car.Rigidbody.AngularVelocity = Vector3.Zero;
        }

        public void Drive()
        {
            // Speed is in km/h, and the 30 assumes 30 calls a second: 36 km/h is 10 m/s, or 0.33 m
            // a frame. Jumps made by Place aren't included.
            Driven += car.Speed / 3.6f / 30f;
            var pos = car.Transform.Position;
            var to = points[next] - pos;
            to.Y = 0f;
            float distance = to.Length();
            // A junction counts as reached within 5 m on the ground plane. Keys and the stuck
            // counter keep their values for this frame, and steering to the new target starts with
            // the next call. The lap is counted on reaching the last point, when the index wraps
            // to 0.
            if (distance < 5f)
            {
                next = (next + 1) % points.Count;
                if (next == 0) Laps++;
                return;
            }
            var fwd = car.Transform.Forward;
            fwd.Y = 0f;
            // Positive when the target lies clockwise of the heading seen from above. Facing +Z
            // with the target 10 m ahead and 10 m towards +X, cross and dot are both 10, the angle
            // is 0.785 and D is held.
            float cross = fwd.Z * to.X - fwd.X * to.Z;
            float angle = MathF.Atan2(cross, Vector3.Dot(fwd, to));
            // Slow for the turn ahead at the next junction.
            var after = points[(next + 1) % points.Count] - points[next];
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp. Straight on gives 0, a right-angle turn about 1.57.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(after)), -1f, 1f));
            // Being more than 0.4 rad (about 23 degrees) off course comes first and allows 18
            // km/h. Otherwise a bend over 0.6 rad less than 25 m ahead allows 22, and open road
            // 45.
            float limit = MathF.Abs(angle) > 0.4f ? 18f : distance < 25f && turn > 0.6f ? 22f : 45f;
            float speed = car.Speed;
            // Within 0.06 rad neither steering key is held, which stops the car from weaving about
            // the line. The gap of 8 between throttle and brake does the same for speed: at limit
            // 22 the car coasts at 25 and brakes at 31.
            Set(KeyCode.D, angle > 0.06f);
            Set(KeyCode.A, angle < -0.06f);
            Set(KeyCode.W, speed < limit);
            Set(KeyCode.S, speed > limit + 8f);
            // One frame at 3 km/h or more clears the count, so only an unbroken run of 61 slow
            // frames, just over two seconds, triggers a reset.
            stuckFrames = speed < 3f ? stuckFrames + 1 : 0;
            if (stuckFrames > 60)
            {
                Resets++;
                stuckFrames = 0;
                // The car is set down on the junction it failed to reach, already facing the
                // following one, so that one becomes the target. A wrap to 0 here adds no lap.
                Place(next);
                next = (next + 1) % points.Count;
            }
        }

        private void Set(KeyCode key, bool held)
        {
            if (held) input.Hold(key);
            else input.Release(key);
        }
    }
}
