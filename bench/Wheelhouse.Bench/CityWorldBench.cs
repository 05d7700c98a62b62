using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;

namespace Wheelhouse.Bench;

/// <summary>
/// The city's static world: (1) what its hundreds of static colliders cost per physics step,
/// a car on four wheel colliders driving a city street and ten barrels in the plaza, against the
/// same bodies on an empty plane, in the same run; (2) the stepped load behind a loading bar:
/// frames, the longest frame and the time to the first frame of the city, cold and warm.
/// </summary>
internal static class CityWorldBench
{
    private const float Dt = 0.02f;
    private const int Blocks = 10;
    private const int PerBlock = 200;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("city-world", _ => Run());

    private static void Run()
    {
        var c = CityLayout.Default;
        Console.WriteLine("city levels (kind, name, objects, route m, fair s):");
        foreach (var (kind, levels) in new[] { ("barrels", c.BarrelLevels), ("checkpoints", c.CheckpointLevels), ("taxi", c.TaxiLevels) })
            foreach (var l in levels)
                Console.WriteLine($"  {kind,-12} {l.Name,-16} {l.Objects.Count,3} {l.RouteLengthMetres,6:F0} {l.FairTimeSeconds,5:F0}");
        Console.WriteLine($"city: {c.World.Buildings.Count} buildings, {c.World.Props.Count} props, {c.World.Blocks.Count} blocks, {c.Roads.Segments.Count} roads");
        // As a player meets it: the menu first (its garage has colliders and painted art), then the
        // city's world for the first time in the process; then again, warm. The first run takes
        // one step a frame, which shows each step's own cost.
        Loading("world after the menu, first time, one step a frame", WorldOnly, 0, fromMenu: true);
        Loading("world, warm, default budget", WorldOnly, null, fromMenu: false);
        Loading("preview with car and pieces, first car, default budget", CityWorldPreview.BuildIndex, null, fromMenu: false);
        Loading("preview with car and pieces, warm, default budget", CityWorldPreview.BuildIndex, null, fromMenu: false);
        StaticCost();
        // Counted last, so the loads above meet the builder's code for the first time.
        var built = new HeadlessHost(r => r.Register(0, "count", _ => { }));
        built.LoadScene(0);
        var counts = CityWorld.Build();
        built.Dispose();
        Console.WriteLine($"city world: {counts.MeshObjects} mesh objects (draw calls), {counts.Triangles} triangles, {counts.StaticColliders} static colliders");
    }

    private const int WorldOnly = 99;

    private static void Loading(string label, int index, double? budget, bool fromMenu)
    {
        using var host = new HeadlessHost(r =>
        {
            GameScenes.Register(r);
            CityWorldPreview.Register(r);
            if (!fromMenu) r.Register(GameScenes.Menu, "empty", _ => new GameObject("menu stand-in"));
            r.RegisterSteps(WorldOnly, "world", _ => CityWorld.BuildSteps(new Wheelhouse.Game.Scenes.Layout.BuiltWorld()));
        });
        host.LoadScene(GameScenes.Menu);
        host.StepFrames(30);
        if (budget is { } b) host.Context.Scenes.StepBudgetSeconds = b;
        var op = SceneManager.LoadSceneAsync(index);
        var frames = new List<double>();
        var progress = new List<float>();
        var total = Stopwatch.StartNew();
        while (!op.IsDone && frames.Count < 1000)
        {
            var sw = Stopwatch.StartNew();
            host.StepFrames(1);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            progress.Add(op.Progress);
        }
        // The first frame of the city itself (its Starts and first draw).
        var first = Stopwatch.StartNew();
        host.StepFrames(1);
        double firstFrame = first.Elapsed.TotalMilliseconds;
        double toFirst = total.Elapsed.TotalMilliseconds;
        Console.WriteLine($"city-world load ({label}): {frames.Count} loading frames, longest {frames.Max():F1} ms, swap frame {frames[^1]:F1} ms, " +
                          $"first city frame {firstFrame:F1} ms, request to first city frame {toFirst:F0} ms");
        Console.WriteLine($"  progress per frame: {string.Join(" ", progress.Select(p => p.ToString("0.00")))}");
        Console.WriteLine($"  frame ms: {string.Join(" ", frames.Select(f => f.ToString("0.0")))}");
    }

    private static void StaticCost()
    {
        var city = new HeadlessHost(r => r.Register(0, "city", _ => { CityWorld.Build(); Bodies(CityLayout.Default); }));
        city.LoadScene(0);
        var plain = new HeadlessHost(r => r.Register(0, "plane", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(CityLayout.Centre.X, -1f, CityLayout.Centre.Z);
            ground.AddComponent<BoxCollider>().Size = new Vector3(340f, 2f, 340f);
            Bodies(CityLayout.Default);
        }));
        plain.LoadScene(0);
        city.MakeCurrent();
        var cityWorld = city.ActiveScene.FindService<PhysicsWorld>()!;
        cityWorld.Step(Dt);
        int statics = cityWorld.JitterWorld.RigidBodies.Count(b => b.MotionType == Jitter2.Dynamics.MotionType.Static);
        plain.MakeCurrent();
        var plainWorld = plain.ActiveScene.FindService<PhysicsWorld>()!;

        double bestCity = double.MaxValue, bestPlain = double.MaxValue;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5)
        {
            city.MakeCurrent(); cityWorld.Step(Dt);
            plain.MakeCurrent(); plainWorld.Step(Dt);
        }
        for (int k = 0; k < Blocks; k++)
        {
            city.MakeCurrent();
            bestCity = Math.Min(bestCity, Time(cityWorld, PerBlock));
            plain.MakeCurrent();
            bestPlain = Math.Min(bestPlain, Time(plainWorld, PerBlock));
        }
        Console.WriteLine($"city-world statics: {statics} static bodies; the car and 10 barrels, fastest of {Blocks} blocks of {PerBlock} steps");
        Console.WriteLine($"  city step   {bestCity,8:F2} us/step");
        Console.WriteLine($"  plane step  {bestPlain,8:F2} us/step");
        Console.WriteLine($"  the city's statics cost {bestCity - bestPlain:F2} us/step ({bestCity / bestPlain:F2}x)");
        city.MakeCurrent();
        city.Dispose();
        plain.MakeCurrent();
        plain.Dispose();
    }

    private static double Time(PhysicsWorld world, int steps)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(Dt);
        return sw.Elapsed.TotalMicroseconds / steps;
    }

    /// <summary>A car on four wheel colliders down a street, circling gently, and ten barrels in the plaza.</summary>
    private static void Bodies(CityLayout layout)
    {
        var start = layout.CarStarts[0];
        var (rb, wheels) = PhysicsBench.BuildTestCar(start.Position + new Vector3(0f, 0.6f, 0f), start.Rotation);
        wheels[0].SteerAngle = wheels[1].SteerAngle = 0f;
        wheels[2].MotorTorque = wheels[3].MotorTorque = 40f;
        var plaza = layout.Plaza.Centre;
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Barrel");
            go.Transform.Position = new Vector3(plaza.X - 10f + i * 2f, CityArt.BarrelHeight * 0.5f + 0.05f, plaza.Y);
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = CityArt.BarrelRadius;
            c.Height = CityArt.BarrelHeight;
            go.AddComponent<Rigidbody>().Mass = CityArt.BarrelMass;
        }
    }
}
