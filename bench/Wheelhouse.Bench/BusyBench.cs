/*
 * Measures what a frame of the drift scene costs once it is crowded with triggers, pickups and
 * barrels. Run loads the scene, waits for the player's vehicle, has Dress add the extra objects
 * and attaches the physics probe, all before the first timed frame. Each frame then takes its keys
 * from Script and advances the host one step under the stopwatch. Warm-up frames are driven and
 * timed like the rest but left out of the printed figures.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// A busy scene: the drift scene with 20 trigger markers, 100 spinning pickups (trigger
/// spheres turned by the game's Rotate) and 100 barrels (capsule bodies carrying a behaviour
/// that listens to nothing), driven by the drift bench's script. Whole frame, median and p99,
/// the physics step alone and bytes per steady frame. BUSY_NO_SPIN or BUSY_NO_BARRELS leave
/// that part out, to see what it costs.
/// </summary>
internal static class BusyBench
{
    /// <summary>
    /// Includes the warm-up, so 2700 frames are reported. Script works in legs of 300 frames, so
    /// the warm-up is exactly one leg and the steady part is nine whole legs.
    /// </summary>
    private const int Frames = 3000;
    private const int Warmup = 300;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("busy", _ => Run());

    private sealed class Marker : Behaviour
    {
        public int Passes;
        public override void OnTriggerEnter(Collider other) => Passes++;
    }

    private sealed class Pickup : Behaviour
    {
        public int Touches;
        public override void OnTriggerEnter(Collider other) => Touches++;
    }

    /// <summary>A barrel's game behaviour: it hears no collisions, so none should be described to it.</summary>
    private sealed class BarrelTag : Behaviour
    {
        public int Kind;
    }

    /// <summary>Times each physics step: from the last FixedUpdate to the fixed-step routines.</summary>
    private static void Dress()
    {
        var pickupMesh = MeshShapes.Torus(0.4f, 0.12f);
        var pickupMaterial = new Material("pickup", new Color(1f, 0.8f, 0.1f, 1f));
        var barrelMesh = MeshShapes.Cylinder(0.3f, 1f);
        var barrelMaterial = new Material("barrel", new Color(0.7f, 0.2f, 0.1f, 1f));

        for (int i = 0; i < 20; i++)
        {
            var m = new GameObject("Marker" + i);
            // The float divisor keeps the fraction: marker 5 gets a quarter turn and stands near
            // (0, 1, 18) on a circle of radius 18.
            float a = i / 20f * MathF.Tau;
            m.Transform.Position = new Vector3(MathF.Cos(a) * 18f, 1f, MathF.Sin(a) * 18f);
            var box = m.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 2f, 1f);
            box.IsTrigger = true;
            m.AddComponent<Marker>();
        }
        for (int i = 0; i < 100; i++)
        {
            var p = new GameObject("Pickup" + i);
            // Ten columns by ten rows, 6 apart; the row comes from integer division. Pickup 37 is
            // column 7, row 3, at x = 12, z = -12.
            p.Transform.Position = new Vector3(-30f + (i % 10) * 6f, 1f, -30f + (i / 10) * 6f);
            var sphere = p.AddComponent<SphereCollider>();
            sphere.Radius = 0.6f;
            sphere.IsTrigger = true;
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = pickupMesh;
            r.Material = pickupMaterial;
            if (Environment.GetEnvironmentVariable("BUSY_NO_SPIN") is null) p.AddComponent<Rotate>();
            p.AddComponent<Pickup>();
        }
        for (int i = 0; i < (Environment.GetEnvironmentVariable("BUSY_NO_BARRELS") is null ? 100 : 0); i++)
        {
            var b = new GameObject("Barrel" + i);
            // The same grid shifted by 3 on both axes, so a barrel starts about 4.2 from its
            // nearest pickups, clear of their 0.6 radius. Barrel 37 stands at x = 15, z = -9.
            b.Transform.Position = new Vector3(-27f + (i % 10) * 6f, 0.5f, -27f + (i / 10) * 6f);
            var c = b.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1f;
            var rb = b.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            var r = b.AddComponent<MeshRenderer>();
            r.Mesh = barrelMesh;
            r.Material = barrelMaterial;
            b.AddComponent<BarrelTag>().Kind = i % 3;
        }
    }

    private static void Run()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(GameScenes.Drift);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        Dress();
        var probe = PhysicsProbe.Attach();
        var input = host.InputDriver;
        long physicsSteady = 0;

        var frameTicks = new long[Frames];
        long allocatedSteady = 0;
        int allocatingFrames = 0;
        for (int f = 0; f < Frames; f++)
        {
            Script(input, f);
            // Collecting here, before the frame's clock starts, keeps garbage from loading and
            // warm-up out of the steady frames. Both baselines are running totals, subtracted
            // again after the loop.
            if (f == Warmup)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                allocatedSteady = GC.GetAllocatedBytesForCurrentThread();
                physicsSteady = probe.Ticks;
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(host.FrameDelta);
            frameTicks[f] = Stopwatch.GetTimestamp() - t0;
            // Counts frames in which the step itself allocated; Script runs before a0 is read, so
            // it can't mark a frame.
            if (f >= Warmup && GC.GetAllocatedBytesForCurrentThread() > a0) allocatingFrames++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedSteady;
        int steady = Frames - Warmup;
        double usPerTick = 1e6 / Stopwatch.Frequency;
        var sorted = frameTicks.Skip(Warmup).Select(t => t * usPerTick).OrderBy(t => t).ToArray();
        Console.WriteLine($"busy scene: drift + 20 trigger markers + 100 spinning pickups + 100 barrels, {Frames} frames at {1f / host.FrameDelta:F0} fps");
        // With 2700 sorted samples the median is entry 1350 and p99 is entry 2673.
        Console.WriteLine($"  whole frame : {sorted.Average(),8:F1} us mean, {sorted[steady / 2],8:F1} median, {sorted[(int)(steady * 0.99)],8:F1} p99");
        int awake = 0, moving = 0;
        foreach (var rb in host.ActiveScene.FindObjectsOfType<Rigidbody>())
        {
            // Awake is the physics engine's own state, while moving is judged by speed, so a body
            // can be awake yet not counted as moving.
            if (rb.body is { IsActive: true }) awake++;
            if (rb.Velocity.Length() > 0.05f) moving++;
        }
        Console.WriteLine($"  bodies      : {awake} awake, {moving} moving at the end");
        Console.WriteLine($"  physics     : {(probe.Ticks - physicsSteady) * usPerTick / steady,8:F1} us per frame");
        Console.WriteLine($"  allocated   : {bytes / (double)steady:F1} B per steady frame ({allocatingFrames} of {steady} frames allocated)");
    }

    /// <summary>
    /// Depends only on the frame number, so each run gets the same keys. Even legs steer with D and
    /// odd legs with A; the last 20 frames of a leg release everything. Frame 375 is t = 75 of leg
    /// 1: W, Space and A are held.
    /// </summary>
    private static void Script(HeadlessInput input, int frame)
    {
        int t = frame % 300;
        bool right = (frame / 300) % 2 == 0;
        Set(input, KeyCode.W, t < 280);
        Set(input, KeyCode.Space, t >= 75 && t < 88);
        Set(input, right ? KeyCode.D : KeyCode.A, t >= 70 && t < 280);
        // Releasing the opposite key in each frame keeps A and D from being held together.
        Set(input, right ? KeyCode.A : KeyCode.D, false);
    }

    private static void Set(HeadlessInput input, KeyCode key, bool held)
    {
        if (held) input.Hold(key);
        else input.Release(key);
    }
}
