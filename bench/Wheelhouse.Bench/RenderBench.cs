/*
 * Compares the CPU cost of handing a frame of boxes to the renderer in three ways, with the same
 * 400 positions. Scene builds a host with either one renderer per box or one merged mesh per
 * material, Frame times the engine's backend on it, and RawRaylib draws the separate scene's boxes
 * with direct raylib calls. Both timing methods return microseconds and allocated bytes per frame,
 * taken from the middle one of five runs. No host is stepped while timing: the backend is called
 * directly on the scene's context.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using EColor = Wheelhouse.Engine.Color;

namespace Wheelhouse.Bench;

/// <summary>
/// The desktop renderer's CPU cost of submitting a frame: 400 separate boxes through our
/// backend (which draws copies of one mesh and material together) against the same 400
/// boxes drawn one by one by a bare raylib loop, and the same boxes merged per material.
/// Needs a display: run under xvfb-run.
/// </summary>
internal static class RenderBench
{
    private const int Side = 20;
    private const int Frames = 300;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("render", _ => Run());

    private static unsafe void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: needs a display (run under xvfb-run -a).");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "render bench");
        var font = FontLibrary.Load();
        var backend = new RaylibRenderBackend(font);
        try
        {
            var materials = Enumerable.Range(0, 8).Select(i => new Wheelhouse.Engine.Material("m" + i, new EColor(0.2f + i * 0.1f, 0.5f, 0.8f - i * 0.08f))).ToArray();
            var box = MeshShapes.Box(new Vector3(0.8f));

            using var separate = Scene(materials, box, merged: false);
            var ours = Frame(backend, separate.Context);
            // Stats describes the latest frame, so the count is taken here, before the merged
            // scene is drawn with the same backend.
            int oursCalls = backend.Stats.DrawCalls;

            using var merged = Scene(materials, box, merged: true);
            var mergedResult = Frame(backend, merged.Context);
            int mergedCalls = backend.Stats.DrawCalls;

            // Needs the separate scene, which has one renderer per box; the merged one has a
            // renderer per material, with the box positions baked into the meshes.
            var raw = RawRaylib(box, materials, separate);

            Console.WriteLine($"render: {Side * Side} boxes, 8 materials, one sun, 640x360, {Frames} frames (median of 5), submit time only");
            Console.WriteLine($"  ours, separate : {ours}  {oursCalls} draw calls");
            Console.WriteLine($"  bare raylib    : {raw}  {Side * Side} draw calls");
            Console.WriteLine($"  ours, merged   : {mergedResult}  {mergedCalls} draw calls");
            Console.WriteLine($"  ratio ours/bare: {ours.MicrosecondsPerOp / raw.MicrosecondsPerOp:F2}x");
        }
        finally
        {
            backend.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static HeadlessHost Scene(Wheelhouse.Engine.Material[] materials, Wheelhouse.Engine.Mesh box, bool merged)
    {
        var host = new HeadlessHost(r => r.Register(0, "bench", _ =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 18, -22);
            cam.Transform.LookAt(Vector3.Zero);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = Rotation3.Euler(50, 30, 0);
            var builders = materials.Select(_ => new MeshBuilder()).ToArray();
            for (int x = 0; x < Side; x++)
                for (int z = 0; z < Side; z++)
                {
                    // Materials run in diagonal stripes: the box at x 3, z 7 gets material 10 % 8
                    // = 2, and its direct neighbours get 1 or 3.
                    int m = (x + z) % materials.Length;
                    var pos = new Vector3(x - Side / 2f, 0.4f, z - Side / 2f);
                    // A merged box becomes vertices in its material's builder, already moved into
                    // place, so no object is made for it.
                    if (merged) { builders[m].Append(box, Matrix4x4.CreateTranslation(pos)); continue; }
                    var r = new GameObject("b").AddComponent<MeshRenderer>();
                    r.Mesh = box;
                    r.Material = materials[m];
                    r.Transform.Position = pos;
                }
            if (!merged) return;
            for (int m = 0; m < materials.Length; m++)
            {
                var r = new GameObject("merged").AddComponent<MeshRenderer>();
                r.Mesh = builders[m].ToMesh();
                r.Material = materials[m];
            }
        }));
        host.Context.App.ScreenWidth = 640;
        host.Context.App.ScreenHeight = 360;
        host.LoadScene(0);
        return host;
    }

    /// <summary>Times only the backend's Render call; the swap (software GL's rasterising) is left out.</summary>
    private static Measure.Result Frame(RaylibRenderBackend backend, EngineContext context)
    {
        Measure.Result best = default;
        var runs = new List<Measure.Result>();
        for (int run = 0; run < 5; run++)
        {
            // Thirty untimed frames in each run get first-time work out of the way; the garbage
            // collection after them makes one during the timed frames less likely.
            for (int i = 0; i < 30; i++) { Raylib.BeginDrawing(); backend.Render(context); Raylib.EndDrawing(); }
            GC.Collect();
            long bytes = 0;
            double micro = 0;
            for (int i = 0; i < Frames; i++)
            {
                Raylib.BeginDrawing();
                // The byte counter covers this thread only, so anything other threads allocate
                // during Render is not in the figure.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                backend.Render(context);
                micro += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                Raylib.EndDrawing();
            }
            runs.Add(new Measure.Result(micro / Frames, bytes / (double)Frames));
        }
        // Sorted by time, index 2 of five is the median run; its byte figure comes along with it
        // and is not a median of its own.
        best = runs.OrderBy(r => r.MicrosecondsPerOp).ElementAt(2);
        return best;
    }

    /// <summary>The same boxes drawn by raylib alone: its default shader, one DrawMesh per box.</summary>
    private static unsafe Measure.Result RawRaylib(Wheelhouse.Engine.Mesh box, Wheelhouse.Engine.Material[] materials, HeadlessHost scene)
    {
        var mesh = Raylib.GenMeshCube(0.8f, 0.8f, 0.8f);
        var mat = Raylib.LoadMaterialDefault();
        var renderers = RenderRegistry.Of(scene.ActiveScene).Renderers;
        // Looks from z 22 where the scene's own camera stands at z -22, at the same height and the
        // same distance from the origin, around which the grid lies.
        var cam = new Camera3D(new Vector3(0, 18, 22), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var colors = materials.Select(m => RaylibRenderBackend.ToRaylib(m.Color)).ToArray();
        var runs = new List<Measure.Result>();
        for (int run = 0; run < 5; run++)
        {
            double micro = 0;
            long bytes = 0;
            // The first 30 passes draw but are not added up, which is why the totals are divided
            // by Frames alone.
            for (int i = 0; i < Frames + 30; i++)
            {
                Raylib.BeginDrawing();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.BeginMode3D(cam);
                for (int r = 0; r < renderers.Count; r++)
                {
                    // Colours go round by list position, not by the renderer's own material, so
                    // each draw still switches colour. Maps is a pointer into native memory, hence
                    // the unsafe method.
                    mat.Maps[0].Color = colors[r % colors.Length];
                    // System.Numerics keeps the translation in the fourth row and raylib expects
                    // it in the fourth column, so the matrix is transposed before the call.
                    Raylib.DrawMesh(mesh, mat, Matrix4x4.Transpose(renderers[r].Transform.LocalToWorldMatrix));
                }
                Raylib.EndMode3D();
                if (i >= 30)
                {
                    micro += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                Raylib.EndDrawing();
            }
            runs.Add(new Measure.Result(micro / Frames, bytes / (double)Frames));
        }
        Raylib.UnloadMesh(mesh);
        return runs.OrderBy(r => r.MicrosecondsPerOp).ElementAt(2);
    }
}
