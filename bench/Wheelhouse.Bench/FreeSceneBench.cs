/*
 * Registers three headless scenarios. Both scene runs go through Run, which presses the menu's
 * mode button twice to time a first and a repeat load, then lets TourDriver set the keys before
 * each step while frame time, physics time and allocated bytes are recorded. PhysicsProbe gives
 * physics time as a running total, so callers attach it first and then take differences between
 * readings. The free-steps scenario times the single build steps of a load instead, and CarOn
 * measures one car on two kinds of ground under the same held keys.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Airport;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// The off-road and airport scenes headless at their 30 frames per second: the mode button to
/// the first frame (total and the longest frame while loading), then scripted driving round
/// the whole map with the keys. The whole frame against the physics step alone in the same
/// run, warm, and the bytes allocated per warm frame. The off-road run also times the same
/// car on the bare terrain collider against a flat plane, to show what the terrain costs.
/// Set FREE_BENCH_TRACE to list the warm frames that allocated.
/// </summary>
internal static class FreeSceneBench
{
    /// <summary>
    /// The first Cold frames are reported apart, which leaves 7000 - 300 = 6700 warm frames for the
    /// averages and the allocation figures.
    /// </summary>
    private const int Frames = 7000;
    private const int Cold = 300;

    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("offroad", _ =>
        {
            // The tour is passed as a function because Run asks for it only after both timed
            // loads. Reading OffroadTerrain.Shared before them could do work that belongs to the
            // first load's time.
            Run("offroad", GameScenes.Offroad, m => m.ModeOffroad(), () => OffroadWorld.Tour(OffroadTerrain.Shared));
            TerrainAgainstPlane();
        });
        Scenarios.Register("airport", _ => Run("airport", GameScenes.Airport, m => m.ModeAirport(), () => AirportWorld.Tour));
        Scenarios.Register("free-steps", _ =>
        {
            StepTimes("offroad", OffroadScene.Steps);
            StepTimes("airport", AirportScene.Steps);
        });
    }

    /// <summary>How long each build step takes, and each frame of the load and the first ones after it.</summary>
    private static void StepTimes(string name, SceneSteps steps)
    {
        var times = new List<(float Done, double Ms)>();
        using var host = new HeadlessHost(r =>
        {
            GameScenes.Register(r);
            // Wraps the scene's own steps in a timer that fills the list above. The index must
            // differ from those GameScenes.Register takes.
            r.RegisterSteps(99, "timed " + name, scene => StepTimer.Timed(steps(scene), times));
        });
        host.LoadScene(GameScenes.Menu);
        SceneManager.LoadSceneAsync(99);
        // The limit of 500 frames ends the wait if the scene never becomes the active one.
        var frames = new List<double>();
        while (SceneManager.ActiveBuildIndex != 99 && frames.Count < 500) frames.Add(TimedFrame(host));
        for (int i = 0; i < 4; i++) frames.Add(TimedFrame(host));
        Console.WriteLine($"{name} build steps (done: ms): " + string.Join(", ", times.Select(t => $"{t.Done:F2}: {t.Ms:F1}")));
        Console.WriteLine($"{name} frames (ms): " + string.Join(" ", frames.Select(m => m.ToString("F1", CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// Advances the game by a fixed 1/30 s however long the work takes, and returns the real
    /// milliseconds spent.
    /// </summary>
    private static double TimedFrame(HeadlessHost host)
    {
        long t = Stopwatch.GetTimestamp();
        host.Step(1f / 30f);
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static void Run(string name, int index, Action<Menu> press, Func<IReadOnlyList<Vector2>> route)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.Menu);
        host.StepFrames(5);

        // The first load in the process builds every shared asset; the second shows a return visit.
        var (coldMs, coldFrames) = LoadFromMenu(host, index, press);
        // The second press needs a Menu object again, so the menu is loaded and given a few frames
        // first.
        SceneManager.LoadScene(GameScenes.Menu);
        host.StepFrames(5);
        var (warmMs, warmFrames) = LoadFromMenu(host, index, press);
        Console.WriteLine($"{name} scene: mode button to first frame {coldMs:F0} ms over {coldFrames.Count} frames (longest {coldFrames.Max():F1} ms) the first time, {warmMs:F0} ms (longest {warmFrames.Max():F1} ms) the second");
        Console.WriteLine($"  load frames  : {Join(coldFrames)} ms; again: {Join(warmFrames)} ms");

        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 3f);
        var car = VehicleScene.PlayerVehicle!;
        var probe = PhysicsProbe.Attach();
        var driver = new TourDriver(host.InputDriver, car, route());

        // Both arrays are allocated before the warm baseline is taken, so that storing a result
        // adds nothing to the measured bytes.
        var frameTicks = new long[Frames];
        var physicsTicks = new long[Frames];
        long allocatedWarm = 0, maxFrameBytes = 0;
        int allocatingFrames = 0;
        float top = 0f;
        bool trace = Environment.GetEnvironmentVariable("FREE_BENCH_TRACE") is not null;
        bool slow = Environment.GetEnvironmentVariable("FREE_BENCH_SLOW") is not null;
        for (int f = 0; f < Frames; f++)
        {
            driver.Drive();
            // The collection runs before the frame's clock starts, so its pause is in no frame's
            // time. The baseline taken here is what the total after the loop is measured from.
            if (f == Cold)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                allocatedWarm = GC.GetAllocatedBytesForCurrentThread();
            }
            // The counters are read outside the Stopwatch pair, and Drive has already run, so
            // frame time and per-frame bytes cover Step alone. The byte counter covers this thread
            // only.
            long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = probe.Ticks;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(host.FrameDelta);
            frameTicks[f] = Stopwatch.GetTimestamp() - t0;
            physicsTicks[f] = probe.Ticks - p0;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (f >= Cold && a > 0)
            {
                allocatingFrames++;
                maxFrameBytes = Math.Max(maxFrameBytes, a);
                if (trace) Console.WriteLine($"frame {f}: {a} B, gear {car.Gearbox.Gear}, {car.Speed:F0} km/h, waypoint {driver.Next}, resets {driver.Resets}");
            }
            top = MathF.Max(top, car.Speed);
            // Ticks times 1e6 over Frequency gives microseconds; with 10,000,000 ticks a second, a
            // frame of more than 5,000 ticks is listed.
            if (slow && f >= Cold && frameTicks[f] * 1e6 / Stopwatch.Frequency > 500)
                Console.WriteLine($"slow frame {f}: {frameTicks[f] * 1e6 / Stopwatch.Frequency:F0} us (physics {physicsTicks[f] * 1e6 / Stopwatch.Frequency:F0}), {car.Speed:F0} km/h, waypoint {driver.Next}, grounded {car.GetComponentsInChildren<WheelCollider>().Count(w => w.IsGrounded)}");
        }
        // Spans the whole warm part of the loop, so it also takes in Drive and the text of lines
        // printed on the way, which the per-frame counts leave out.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedWarm;
        int warm = Frames - Cold;

        Console.WriteLine($"  tour         : {driver.Laps} laps, waypoint {driver.Next} of {driver.Count}, {driver.Resets} resets, top speed {top:F0} km/h");
        Report("cold", frameTicks[..Cold], physicsTicks[..Cold]);
        Report("warm", frameTicks[Cold..], physicsTicks[Cold..]);
        Console.WriteLine($"  allocated    : {bytes / (double)warm:F1} B per warm frame ({bytes} B in all; {allocatingFrames} of {warm} frames allocated, at most {maxFrameBytes} B)");
    }

    /// <summary>
    /// Needs the menu scene to be active. The time runs from just before the press to the end of
    /// the scene's first frame, while the list goes on for five more: a scene active after 40
    /// frames gives 46 entries, and the longest frame is sought among them all.
    /// </summary>
    private static (double Ms, List<double> Frames) LoadFromMenu(HeadlessHost host, int index, Action<Menu> press)
    {
        var frames = new List<double>();
        var watch = Stopwatch.StartNew();
        press(EngineObject.FindObjectOfType<Menu>()!);
        while (SceneManager.ActiveBuildIndex != index && frames.Count < 2000) frames.Add(TimedFrame(host));
        // The first frame of the scene, and the few after it while its terrain joins the physics.
        frames.Add(TimedFrame(host));
        double ms = watch.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 5; i++) frames.Add(TimedFrame(host));
        return (ms, frames);
    }

    private static string Join(List<double> frames) => string.Join(" ", frames.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)));

    private static void Report(string name, long[] frames, long[] physics)
    {
        // Sorting puts percentiles at fixed indexes: of 6700 warm frames the median is entry 3350
        // and the p99 entry 6633. The printed ratio divides the two means, not the medians.
        double us = 1e6 / Stopwatch.Frequency;
        var f = frames.Select(t => t * us).OrderBy(t => t).ToArray();
        var p = physics.Select(t => t * us).OrderBy(t => t).ToArray();
        double fm = f.Average(), pm = p.Average();
        Console.WriteLine($"  {name,-4} frame   : {fm,7:F1} us mean, {f[f.Length / 2],7:F1} median, {f[(int)(f.Length * 0.99)],7:F1} p99");
        Console.WriteLine($"  {name,-4} physics : {pm,7:F1} us mean, {p[p.Length / 2],7:F1} median, {p[(int)(p.Length * 0.99)],7:F1} p99; frame/physics = {fm / pm:F2}x");
    }

    /// <summary>The dressed car circling on the off-road terrain collider alone, then on a flat plane: physics per step.</summary>
    private static void TerrainAgainstPlane()
    {
        double terrain = CarOn(ground =>
        {
            ground.Transform.Position = OffroadTerrain.Origin;
            var collider = ground.AddComponent<TerrainCollider>();
            collider.Field = OffroadTerrain.Shared.Field;
            collider.ContactStride = 3;
        }, OffroadTerrain.Shared.OnGround(0f, -60f, 0.6f));
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. The car starts at the
        // same x, z and 0.6 clearance as on the terrain, which leaves the ground as the difference
        // between the runs.
        double plane = CarOn(ground =>
        {
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(460f, 1f, 460f);
        }, new Vector3(0f, 0.6f, -60f));
        Console.WriteLine($"terrain collider: {terrain:F1} us per physics step with the car circling on it, flat plane {plane:F1} us; terrain/plane = {terrain / plane:F2}x");
    }

    private static double CarOn(Action<GameObject> makeGround, Vector3 start)
    {
        const int index = 98;
        using var host = new HeadlessHost(r => r.Register(index, "ground", _ =>
        {
            makeGround(new GameObject("Ground"));
            Wheelhouse.Game.Scenes.Common.PlayerCar.Build(start, Quaternion.Identity);
        }));
        host.LoadScene(index);
        host.StepFrames(3);
        var probe = PhysicsProbe.Attach();
        // Throttle and right stay held to the end, which keeps the car circling.
        host.InputDriver.Hold(KeyCode.W);
        host.InputDriver.Hold(KeyCode.D);
        host.StepFrames(600);
        // The first 600 frames only bring the car into its circle. Subtracting the totals read
        // here leaves the following 3000, and Max avoids a division by zero if no physics step
        // ran.
        long t0 = probe.Ticks;
        int s0 = probe.Steps;
        host.StepFrames(3000);
        return (probe.Ticks - t0) * (1e6 / Stopwatch.Frequency) / Math.Max(1, probe.Steps - s0);
    }

    /// <summary>Steers round the tour with the keys; a car stuck for two seconds is put on at the next point.</summary>
    private sealed class TourDriver
    {
        private readonly HeadlessInput input;
        private readonly VehicleController car;
        private readonly IReadOnlyList<Vector2> points;
        private int stuckFrames;

        public TourDriver(HeadlessInput input, VehicleController car, IReadOnlyList<Vector2> points)
        {
            this.input = input;
            this.car = car;
            this.points = points;
        }

        public int Next { get; private set; }
        public int Count => points.Count;
        /// <summary>
        /// Grows only when the car drives up to the last point, not when a reset moves it past that
        /// point.
        /// </summary>
        public int Laps { get; private set; }
        public int Resets { get; private set; }

        /// <summary>
        /// Call once before each step, since the stuck count is in frames. Within 9 units of the
        /// point it only moves on to the next, and the keys stay as the previous call left them.
        /// </summary>
        public void Drive()
        {
            var pos = car.Transform.Position;
            var to = points[Next] - new Vector2(pos.X, pos.Z);
            if (to.Length() < 9f)
            {
                Next = (Next + 1) % points.Count;
                if (Next == 0) Laps++;
                return;
            }
            var fwd = car.Transform.Forward;
            // Angles are measured from +Z towards +X, and the remainder brings the difference into
            // -pi to pi, so the car turns the shorter way. A target at 3.0 and a heading of -3.0
            // give 6.0, which becomes -0.28: steer left.
            float error = MathF.IEEERemainder(MathF.Atan2(to.X, to.Y) - MathF.Atan2(fwd.X, fwd.Z), MathF.Tau);
            float speed = car.Speed;
            Set(KeyCode.D, error > 0.1f);
            Set(KeyCode.A, error < -0.1f);
            // Aims for 25 km/h when more than 0.5 rad off course and 50 otherwise. Between 50 and
            // 65 neither pedal key is held and the car coasts.
            Set(KeyCode.W, speed < (MathF.Abs(error) > 0.5f ? 25f : 50f));
            Set(KeyCode.S, speed > 65f);
            // One frame at 3 km/h or more clears the count, so only an unbroken run of 61 slow
            // frames leads to a reset.
            stuckFrames = speed < 3f ? stuckFrames + 1 : 0;
            if (stuckFrames <= 60) return;
            Resets++;
            stuckFrames = 0;
            var p = points[Next];
            // Adding Count - 1 steps back without a negative index: with 10 points, 0 becomes 9.
            // The car is then turned along the leg from that point to the new one.
            var from = points[(Next + points.Count - 1) % points.Count];
            float yaw = MathF.Atan2(p.X - from.X, p.Y - from.Y) * Mathf.Rad2Deg;
            // The ray covers heights from 200 down to -200; if it hits nothing, the ground is
            // taken as 0.
            float y = Engine.Physics.Raycast(new Vector3(p.X, 200f, p.Y), -Vector3.UnitY, out var hit, 400f) ? hit.Point.Y : 0f;
            car.Transform.SetPositionAndRotation(new Vector3(p.X, y + 0.6f, p.Y), Rotation3.Euler(0f, yaw, 0f));
            // Clears the old motion, which would otherwise carry on from the new place.
            car.Rigidbody!.Velocity = Vector3.Zero;
            car.Rigidbody.AngularVelocity = Vector3.Zero;
            // The car now stands on the point it was heading for, so the one after it becomes the
            // target.
            Next = (Next + 1) % points.Count;
        }

        private void Set(KeyCode key, bool held)
        {
            if (held) input.Hold(key);
            else input.Release(key);
        }
    }
}
