/*
 * Compares what a frame of the city costs under each shadow setting, first by time in this process
 * and then by draw calls in a child process. Run steps through the modes with SetMode and keeps
 * its samples in arrays indexed like Modes, so a mode's position is its identity throughout.
 * GlCounts then starts this program again under the second scenario name, which lands in GlChild.
 * The two processes share only text: the child prints lines starting with "gl ", and the parent
 * keeps those and drops the rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Bench;

/// <summary>
/// The sun's shadows at the city's start place in a 1280x720 window: whole frames (step, submit,
/// rasterise, swap) with shadows at High, the same without them, Medium, and Low, in alternating
/// rounds of one run; then, in a child with the GL counting library preloaded (native/gl_draws.c),
/// the GL draw calls of a frame in each mode against our counter. Needs a display and a C compiler.
/// </summary>
internal static class ShadowBench
{
    private const int Frames = 60;

    /// <summary>
    /// Order matters: Run takes entry 1, High without shadows, as the baseline for every ratio it
    /// prints.
    /// </summary>
    private static readonly (string Name, GraphicsQuality Quality, LightShadows Shadows)[] Modes =
    {
        ("High, shadows", GraphicsQuality.High, LightShadows.Soft), ("High, no shadows", GraphicsQuality.High, LightShadows.None),
        ("High, hard edges", GraphicsQuality.High, LightShadows.Hard),
        ("Medium, shadows", GraphicsQuality.Medium, LightShadows.Soft), ("Low", GraphicsQuality.Low, LightShadows.Soft),
    };

    /// <summary>
    /// Being a module initializer, this runs before the program looks the scenario name up.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register("shadows", _ => Run());
        Scenarios.Register("shadows-gl-child", _ => GlChild());
    }

    /// <summary>
    /// Needs a loaded scene that has a sun, and a host whose window backend is
    /// MemoryWindowSettings; otherwise the cast or the dereference throws.
    /// </summary>
    private static void SetMode(WindowedGame game, int m)
    {
        ((MemoryWindowSettings)game.Host.Context.Backends.Window).Quality = Modes[m].Quality;
        var scene = game.Host.Context.Scenes.ActiveScene;
        RenderRegistry.Find(scene)!.Sun!.Shadows = Modes[m].Shadows;
    }

    private static void Run()
    {
        WindowedGame.Run("shadows", GameScenes.City, game =>
        {
            var times = Modes.Select(_ => new List<double>()).ToArray();
            var passUs = Modes.Select(_ => new List<double>()).ToArray();
            var stats = new Desktop.Rendering.RenderStats[Modes.Length];
            game.Frames(60);
            // Modes alternate inside each round, so a slow drift of the machine falls on all of
            // them rather than on the last one.
            for (int round = 0; round < 5; round++)
                for (int m = 0; m < Modes.Length; m++)
                {
                    SetMode(game, m);
                    // Ten untimed frames keep the cost of switching modes out of the figure.
                    game.Frames(10);
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < Frames; i++)
                    {
                        game.Frames(1);
                        // Stopwatch ticks to microseconds: at a frequency of 1e9, 250,000 ticks
                        // give 250.
                        passUs[m].Add(game.Render.Stats.ShadowPassTicks * 1e6 / Stopwatch.Frequency);
                    }
                    times[m].Add(sw.Elapsed.TotalMilliseconds / Frames);
                    // Overwritten each round, so the printed map size and draw counts come from
                    // the last frame of the last round and are not medians.
                    stats[m] = game.Render.Stats;
                }
            double off = Mid(times[1]);
            Console.WriteLine($"shadows: city start place, 1280x720, whole frame incl. swap, {Frames} frames (median of 5 alternating rounds)");
            for (int m = 0; m < Modes.Length; m++)
            {
                var s = stats[m];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Modes[m].Name,-17}: {Mid(times[m]),7:F2} ms/frame  {Mid(times[m]) / off:F2}x High without shadows   map {s.ShadowMapSize,4}  draws {s.DrawCalls,3} (shadow map {s.ShadowDrawCalls,2})  shadow pass CPU {Mid(passUs[m]),5:F0} us"));
            }
        });
        GlCounts();
    }

    /// <summary>
    /// Upper median: index 2 of the 5 round times, index 150 of the 300 pass times. An empty list
    /// throws.
    /// </summary>
    private static double Mid(List<double> l) => l.OrderBy(x => x).ElementAt(l.Count / 2);

    private static void GlCounts()
    {
        var library = GlDrawCounter.Build();
        if (library is null) { Console.WriteLine("  (GL counts: the counting library did not build)"); return; }
        var log = Path.Combine(Path.GetTempPath(), $"wheelhouse-gl-draws-{Guid.NewGuid():N}.txt");
        try
        {
            // ToList runs the filter here, before the finally block deletes the log and the
            // library.
            var lines = GlDrawCounter.RunCounted(library, log, "shadows-gl-child").Where(l => l.StartsWith("gl ", StringComparison.Ordinal)).ToList();
            Console.WriteLine("  GL draw calls of one frame (glDraw* counted in the process by the preloaded library) against our counter:");
            foreach (var l in lines) Console.WriteLine("    " + l[3..]);
        }
        finally
        {
            File.Delete(library);
            File.Delete(log);
        }
    }

    /// <summary>Each mode for a few frames; after each, the GL count of its last frame from the library's log.</summary>
    private static void GlChild()
    {
        var log = Environment.GetEnvironmentVariable("GL_DRAWS_OUT");
        WindowedGame.Run("shadows", GameScenes.City, game =>
        {
            game.Frames(40);
            for (int m = 0; m < Modes.Length; m++)
            {
                SetMode(game, m);
                game.Frames(5);
                string? last = log is not null && File.Exists(log) ? File.ReadLines(log).LastOrDefault() : null;
                // The count is the fourth space-separated field of the log's last line; with no
                // log, an empty one or a shorter line, "?" is printed instead.
                string gl = last?.Split(' ') is { Length: >= 4 } parts ? parts[3] : "?";
                var s = game.Render.Stats;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gl {Modes[m].Name,-17}: GL {gl,4}   ours {s.DrawCalls,4} (shadow map {s.ShadowDrawCalls})"));
            }
        });
    }
}
