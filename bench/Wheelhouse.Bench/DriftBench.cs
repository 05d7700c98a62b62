using System.Numerics;
using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// The drift scene headless at its 30 frames per second with a scripted driver on the keys
/// (run-ups, handbrake slides held on the throttle, counter-steer), whole frames (game, car
/// package, physics, UI, tweens): cold, the first frames of the first scene in the process,
/// while the runtime still compiles and optimises; then, after a warm-up by time (scenes
/// driven over and over for a few seconds), warm: 3,000 frames of a fresh scene with the bytes
/// allocated per steady frame and, in the same run, the physics step alone, timed from the
/// last FixedUpdate to the fixed-step routines. Set DRIFT_BENCH_TRACE to list every steady
/// frame that allocated.
/// </summary>
internal static class DriftBench
{
    private const int Frames = 3000;
    private const int Warmup = 300;
    private const int ColdFrames = 300;
    private const double WarmupSeconds = 3.0;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("drift", _ => Run());

    /// <summary>Times each physics step: starts in the last FixedUpdate, stops when the fixed routines resume.</summary>
    private static void Run()
    {
        var cold = Cold();
        var warmedFor = WarmUp();
        Console.WriteLine($"drift scene cold: the first {ColdFrames} frames of the first scene in the process");
        Console.WriteLine($"  whole frame   : {cold.Average(),8:F1} us/frame mean, {cold[cold.Length / 2],8:F1} median, {cold[(int)(cold.Length * 0.99)],8:F1} p99, slowest {cold[^1]:F1}");
        Console.WriteLine($"warm-up: {warmedFor.Frames} frames of driving in {warmedFor.Scenes} scenes over {WarmupSeconds:F0} s");
        Warm();
    }

    private static double[] Cold()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.Drift);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        var driver = new KeyDrifter(host.InputDriver, VehicleScene.PlayerVehicle!);
        var times = new double[ColdFrames];
        double usPerTick = 1e6 / Stopwatch.Frequency;
        for (int f = 0; f < ColdFrames; f++)
        {
            driver.Drive();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(host.FrameDelta);
            times[f] = (Stopwatch.GetTimestamp() - t0) * usPerTick;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>Drives scene after scene until the time is up, so that the warm run times optimised code.</summary>
    private static (int Frames, int Scenes) WarmUp()
    {
        var clock = Stopwatch.StartNew();
        int frames = 0, scenes = 0;
        while (clock.Elapsed.TotalSeconds < WarmupSeconds)
        {
            using var host = new HeadlessHost(GameScenes.Register);
            host.LoadScene(GameScenes.Drift);
            host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
            scenes++;
            var driver = new KeyDrifter(host.InputDriver, VehicleScene.PlayerVehicle!);
            for (int f = 0; f < Frames && clock.Elapsed.TotalSeconds < WarmupSeconds; f++, frames++)
            {
                driver.Drive();
                host.Step(host.FrameDelta);
            }
        }
        return (frames, scenes);
    }

    private static void Warm()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.Drift);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        var car = VehicleScene.PlayerVehicle!;
        var probe = PhysicsProbe.Attach();
        var input = host.InputDriver;
        var driver = new KeyDrifter(input, car);

        var frameTicks = new long[Frames];
        long allocatedSteady = 0, physicsTicksSteady = 0;
        int stepsSteady = 0, allocatingFrames = 0;
        long maxFrameBytes = 0;
        float topSpeed = 0f;
        bool trace = Environment.GetEnvironmentVariable("DRIFT_BENCH_TRACE") is not null;
        var gameManager = GameManagerDrift.instance!;
        for (int f = 0; f < Frames; f++)
        {
            driver.Drive();
            if (f == Warmup)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                allocatedSteady = GC.GetAllocatedBytesForCurrentThread();
                physicsTicksSteady = probe.Ticks;
                stepsSteady = probe.Steps;
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = probe.Bytes;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(host.FrameDelta);
            frameTicks[f] = Stopwatch.GetTimestamp() - t0;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (f >= Warmup && a > 0) { allocatingFrames++; maxFrameBytes = Math.Max(maxFrameBytes, a); if (trace) Console.WriteLine($"frame {f}: {a} B ({probe.Bytes - p0} B in physics), points {gameManager.driftPoint}, ended {gameManager.isGameEnded}"); }
            topSpeed = MathF.Max(topSpeed, car.Speed);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedSteady;
        int steady = Frames - Warmup;
        double usPerTick = 1e6 / Stopwatch.Frequency;
        var steadyFrames = frameTicks.Skip(Warmup).Select(t => t * usPerTick).OrderBy(t => t).ToArray();
        double frameMean = steadyFrames.Average();
        double physicsPerFrame = (probe.Ticks - physicsTicksSteady) * usPerTick / steady;
        double physicsPerStep = (probe.Ticks - physicsTicksSteady) * usPerTick / Math.Max(1, probe.Steps - stepsSteady);

        Console.WriteLine($"drift scene warm: {Frames} frames at {1f / host.FrameDelta:F0} fps, scripted driving, {steady} steady frames after {Warmup}");
        Console.WriteLine($"  whole frame   : {frameMean,8:F1} us/frame mean, {steadyFrames[steady / 2],8:F1} median, {steadyFrames[(int)(steady * 0.99)],8:F1} p99");
        Console.WriteLine($"  physics alone : {physicsPerFrame,8:F1} us/frame ({physicsPerStep:F1} us per step, {(probe.Steps - stepsSteady) / (double)steady:F2} steps/frame)");
        Console.WriteLine($"  rest of frame : {frameMean - physicsPerFrame,8:F1} us/frame (game, car package, UI, tweens)");
        Console.WriteLine($"  physics share : {physicsPerFrame / frameMean:P0} of the frame; frame/physics = {frameMean / physicsPerFrame:F2}x");
        Console.WriteLine($"  allocated     : {bytes / (double)steady:F1} B per steady frame ({bytes} B in all; {allocatingFrames} of {steady} frames allocated, at most {maxFrameBytes} B)");
        Console.WriteLine($"  drift points  : {gameManager.driftPoint} (run ended: {gameManager.isGameEnded}), top speed {topSpeed:F0} km/h");
    }

    /// <summary>
    /// A driver on the keys working the lot: runs up across the middle past the drift floor, flicks
    /// into a handbrake slide, holds it on the throttle (into the turn while the angle is small,
    /// against it once it grows), gathers the car up and runs up again the other way.
    /// </summary>
    private sealed class KeyDrifter(HeadlessInput input, VehicleController car)
    {
        private enum Phase { RunUp, Flick, Hold, Recover }

        private static readonly Vector3 Middle = new(0f, 0f, 15f);
        private Phase phase;
        private int phaseFrames;
        private bool right = true;
        private Vector3 target = Middle;

        public void Drive()
        {
            phaseFrames++;
            var p = car.Transform.Position;
            var f = car.Transform.Forward;
            bool w = false, space = false;
            int steer = 0;
            switch (phase)
            {
                case Phase.RunUp:
                    var to = target - p;
                    float error = Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
                    // Lift while the tail is still out; otherwise drive at the target.
                    if (car.Speed < 20f || car.DriftAngle <= 12f)
                    {
                        w = true;
                        steer = error > 5f ? 1 : error < -5f ? -1 : 0;
                    }
                    if (car.Speed > 66f && MathF.Abs(error) < 15f && new Vector2(to.X, to.Z).Length() < 45f) Next(Phase.Flick);
                    break;
                case Phase.Flick:
                    space = true;
                    steer = right ? 1 : -1;
                    if (phaseFrames > 11) Next(Phase.Hold);
                    break;
                case Phase.Hold:
                    w = true;
                    steer = (car.DriftAngle < 25f) == right ? 1 : -1;
                    if (phaseFrames > 90 || car.Speed < 37f || (phaseFrames > 15 && car.DriftAngle < 6f)) Next(Phase.Recover);
                    break;
                default:
                    w = phaseFrames > 6;
                    if (phaseFrames > 18)
                    {
                        right = !right;
                        var away = Middle - p;
                        away.Y = 0f;
                        target = Middle + (away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitZ) * 35f;
                        Next(Phase.RunUp);
                    }
                    break;
            }
            Set(input, KeyCode.W, w);
            Set(input, KeyCode.Space, space);
            Set(input, KeyCode.D, steer > 0);
            Set(input, KeyCode.A, steer < 0);
        }

        private void Next(Phase next)
        {
            phase = next;
            phaseFrames = 0;
        }
    }

    private static void Set(HeadlessInput input, KeyCode key, bool held)
    {
        if (held) input.Hold(key);
        else input.Release(key);
    }
}
