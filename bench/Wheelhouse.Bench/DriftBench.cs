using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// The drift scene headless at its 30 frames per second for 3,000 frames with scripted
/// driving (full throttle, handbrake turns, counter-steer): the whole frame (game, car
/// package, physics, UI, tweens), the bytes allocated per steady frame, and, in the same
/// run, the physics step alone, timed from the last FixedUpdate to the fixed-step routines.
/// Set DRIFT_BENCH_TRACE to list every steady frame that allocated.
/// </summary>
internal static class DriftBench
{
    private const int Frames = 3000;
    private const int Warmup = 300;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("drift", _ => Run());

    /// <summary>Times each physics step: starts in the last FixedUpdate, stops when the fixed routines resume.</summary>
    private sealed class PhysicsProbe : Behaviour
    {
        private long start, startBytes;
        public long Ticks;
        public long Bytes;
        public int Steps;

        protected internal override void FixedUpdate()
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
        }

        public IEnumerator AfterPhysics()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                Ticks += Stopwatch.GetTimestamp() - start;
                Bytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;
                Steps++;
            }
        }
    }

    private static void Run()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.Drift);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        var car = VehicleScene.PlayerVehicle!;
        var probe = new GameObject("PhysicsProbe").AddComponent<PhysicsProbe>();
        probe.StartCoroutine(probe.AfterPhysics());
        var input = host.InputDriver;

        var frameTicks = new long[Frames];
        long allocatedSteady = 0, physicsTicksSteady = 0;
        int stepsSteady = 0, allocatingFrames = 0;
        long maxFrameBytes = 0;
        float topSpeed = 0f;
        bool trace = Environment.GetEnvironmentVariable("DRIFT_BENCH_TRACE") is not null;
        var gameManager = GameManagerDrift.instance!;
        for (int f = 0; f < Frames; f++)
        {
            Script(input, f);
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

        Console.WriteLine($"drift scene: {Frames} frames at {1f / host.FrameDelta:F0} fps, scripted driving, {steady} steady frames after {Warmup}");
        Console.WriteLine($"  whole frame   : {frameMean,8:F1} us/frame mean, {steadyFrames[steady / 2],8:F1} median, {steadyFrames[(int)(steady * 0.99)],8:F1} p99");
        Console.WriteLine($"  physics alone : {physicsPerFrame,8:F1} us/frame ({physicsPerStep:F1} us per step, {(probe.Steps - stepsSteady) / (double)steady:F2} steps/frame)");
        Console.WriteLine($"  rest of frame : {frameMean - physicsPerFrame,8:F1} us/frame (game, car package, UI, tweens)");
        Console.WriteLine($"  physics share : {physicsPerFrame / frameMean:P0} of the frame; frame/physics = {frameMean / physicsPerFrame:F2}x");
        Console.WriteLine($"  allocated     : {bytes / (double)steady:F1} B per steady frame ({bytes} B in all; {allocatingFrames} of {steady} frames allocated, at most {maxFrameBytes} B)");
        Console.WriteLine($"  drift points  : {gameManager.driftPoint} (run ended: {gameManager.isGameEnded}), top speed {topSpeed:F0} km/h");
    }

    /// <summary>Every 10 s: build speed, flick into a handbrake slide and hold it round in a circle on the throttle.</summary>
    private static void Script(HeadlessInput input, int frame)
    {
        int t = frame % 300;
        bool right = (frame / 300) % 2 == 0;
        Set(input, KeyCode.W, t < 280);
        Set(input, KeyCode.Space, t >= 75 && t < 88);
        Set(input, right ? KeyCode.D : KeyCode.A, t >= 70 && t < 280);
        Set(input, right ? KeyCode.A : KeyCode.D, false);
    }

    private static void Set(HeadlessInput input, KeyCode key, bool held)
    {
        if (held) input.Hold(key);
        else input.Release(key);
    }
}
