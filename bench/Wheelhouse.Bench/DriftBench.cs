using System.Numerics;
using System.Collections;
using System.Diagnostics;
using System.Reflection;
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
/// frame that allocated. The audio lines time, in the warm run, the sound's main-thread work
/// per frame: the car's sound and every audio source updated (timed apart after the run, on the
/// live scene) and the device's per-frame mirror of the voices; and, for scale, a software mix
/// of the frame's output (a device thread's work). "drift-sound [path.wav]" drives the same run
/// for 20 s, writes what it sounded like as a WAV and prints rpm, loudness and zero crossings per
/// second, so the mix can be checked by numbers.
/// </summary>
internal static class DriftBench
{
    private const int Frames = 3000;
    private const int Warmup = 300;
    private const int ColdFrames = 300;
    private const double WarmupSeconds = 3.0;

    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("drift", _ => Run());
        Scenarios.Register("drift-sound", args => Record(args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "wheelhouse-drift.wav")));
    }

    /// <summary>A sound device that times its own per-frame update.</summary>
    private sealed class TimedAudio(RecordingAudioBackend inner) : IAudioBackend
    {
        public long Ticks;

        public void Update()
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Update();
            Ticks += Stopwatch.GetTimestamp() - t0;
        }
    }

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
        var device = new TimedAudio(new RecordingAudioBackend());
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        host.LoadScene(GameScenes.Drift);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        var car = VehicleScene.PlayerVehicle!;
        long deviceTicksSteady = 0;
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
        int ran = Frames;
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
                deviceTicksSteady = device.Ticks;
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = probe.Bytes;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(host.FrameDelta);
            frameTicks[f] = Stopwatch.GetTimestamp() - t0;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (f >= Warmup && a > 0) { allocatingFrames++; maxFrameBytes = Math.Max(maxFrameBytes, a); if (trace) Console.WriteLine($"frame {f}: {a} B ({probe.Bytes - p0} B in physics), points {gameManager.driftPoint}, ended {gameManager.isGameEnded}"); }
            topSpeed = MathF.Max(topSpeed, car.Speed);
            // The run's end: the frames after it (a result panel over a stopped clock) are not drifting.
            if (gameManager.isGameEnded) { ran = f + 1; break; }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedSteady;
        int steady = ran - Warmup;
        double usPerTick = 1e6 / Stopwatch.Frequency;
        var steadyFrames = frameTicks.Take(ran).Skip(Warmup).Select(t => t * usPerTick).OrderBy(t => t).ToArray();
        double frameMean = steadyFrames.Average();
        double physicsPerFrame = (probe.Ticks - physicsTicksSteady) * usPerTick / steady;
        double physicsPerStep = (probe.Ticks - physicsTicksSteady) * usPerTick / Math.Max(1, probe.Steps - stepsSteady);

        Console.WriteLine($"drift scene warm: {ran} frames (to the run's end) at {1f / host.FrameDelta:F0} fps, scripted driving, {steady} steady frames after {Warmup}");
        Console.WriteLine($"  whole frame   : {frameMean,8:F1} us/frame mean, {steadyFrames[steady / 2],8:F1} median, {steadyFrames[(int)(steady * 0.99)],8:F1} p99");
        Console.WriteLine($"  physics alone : {physicsPerFrame,8:F1} us/frame ({physicsPerStep:F1} us per step, {(probe.Steps - stepsSteady) / (double)steady:F2} steps/frame)");
        Console.WriteLine($"  rest of frame : {frameMean - physicsPerFrame,8:F1} us/frame (game, car package, UI, tweens)");
        Console.WriteLine($"  physics share : {physicsPerFrame / frameMean:P0} of the frame; frame/physics = {frameMean / physicsPerFrame:F2}x");
        Console.WriteLine($"  allocated     : {bytes / (double)steady:F1} B per steady frame ({bytes} B in all; {allocatingFrames} of {steady} frames allocated, at most {maxFrameBytes} B)");
        Console.WriteLine($"  drift points  : {gameManager.driftPoint} (run ended: {gameManager.isGameEnded}), top speed {topSpeed:F0} km/h");

        double deviceUs = (device.Ticks - deviceTicksSteady) * usPerTick / steady;
        var (sourcesUs, sources) = SoundUpdateCost(car);
        double mixUs = MixCost(host);
        Console.WriteLine($"  audio update  : {sourcesUs + deviceUs,8:F2} us/frame on the main thread ({sourcesUs:F2} car sound and {sources} sources, {deviceUs:F2} device mirror): {(sourcesUs + deviceUs) / frameMean:P2} of the frame");
        Console.WriteLine($"  software mix  : {mixUs,8:F2} us/frame for the frame's samples (a device thread's work, not the frame's)");
    }

    /// <summary>The car sound's and every source's Update, timed on the live scene (they are protected: reached once by reflection).</summary>
    private static (double Us, int Sources) SoundUpdateCost(VehicleController car)
    {
        const int Rounds = 5000;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var calls = new List<Action>();
        var sound = car.GetComponent<VehicleSound>()!;
        calls.Add(Delegate.CreateDelegate(typeof(Action), sound, typeof(VehicleSound).GetMethod("Update", Flags)!) as Action ?? throw new InvalidOperationException());
        var sourceUpdate = typeof(AudioSource).GetMethod("Update", Flags)!;
        int sources = 0;
        foreach (var root in SceneManager.ActiveScene.GetRootGameObjects())
            foreach (var source in root.GetComponentsInChildren<AudioSource>())
            {
                calls.Add((Action)Delegate.CreateDelegate(typeof(Action), source, sourceUpdate));
                sources++;
            }
        var all = calls.ToArray();
        foreach (var c in all) c();
        long t0 = Stopwatch.GetTimestamp();
        for (int r = 0; r < Rounds; r++)
            foreach (var c in all) c();
        return ((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / Rounds, sources);
    }

    /// <summary>A frame's software mix of the voices playing now, at the frame rate's share of a second.</summary>
    private static double MixCost(HeadlessHost host)
    {
        const int Rounds = 300;
        var mixer = new RecordingAudioBackend { Mixing = true };
        mixer.Update();
        long t0 = Stopwatch.GetTimestamp();
        for (int r = 0; r < Rounds; r++)
        {
            mixer.Update();
            if ((r & 31) == 31) mixer.ClearOutput();
        }
        return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / Rounds;
    }

    /// <summary>Drives the scripted run for 20 s through a mixing device and writes what it sounded like.</summary>
    private static void Record(string path)
    {
        var device = new RecordingAudioBackend { Mixing = true };
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        host.LoadScene(GameScenes.Drift);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        var car = VehicleScene.PlayerVehicle!;
        var driver = new KeyDrifter(host.InputDriver, car);
        int fps = (int)MathF.Round(1f / host.FrameDelta);
        Console.WriteLine("second   rpm  gear  km/h  slide    rms  crossings/s");
        for (int second = 0; second < 20; second++)
        {
            int from = device.Output.Count;
            float rpm = 0f, slide = 0f;
            for (int f = 0; f < fps; f++)
            {
                driver.Drive();
                host.Step(host.FrameDelta);
                rpm += car.EngineRpm / fps;
                slide = MathF.Max(slide, car.GetComponent<VehicleSound>()!.Slide);
            }
            int n = device.Output.Count - from;
            double sum = 0;
            int crossings = 0;
            for (int i = from; i < from + n; i++)
            {
                sum += device.Output[i] * device.Output[i];
                if (i > from && (device.Output[i - 1] < 0f) != (device.Output[i] < 0f)) crossings++;
            }
            Console.WriteLine($"{second,6} {rpm,6:F0} {car.CurrentGear,5} {car.Speed,5:F0} {slide,6:F2} {Math.Sqrt(sum / Math.Max(1, n)),6:F3} {crossings * AudioSynth.SampleRate / (double)Math.Max(1, n),12:F0}");
        }
        WavFile.Write(path, device.Output);
        Console.WriteLine($"wrote {device.Output.Count / (double)AudioSynth.SampleRate:F1} s to {path}");
    }

    /// <summary>
    /// A driver on the keys working the lot: runs up across the middle past the drift floor, flicks
    /// into a handbrake slide, holds it on the throttle (into the turn while the angle is small,
    /// against it once it grows), gathers the car up and runs up again the other way.
    /// </summary>
    internal sealed class KeyDrifter(HeadlessInput input, VehicleController car)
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
