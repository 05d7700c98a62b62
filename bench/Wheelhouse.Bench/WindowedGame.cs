using Raylib_cs;
using Wheelhouse.Desktop.Platform;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Bench;

/// <summary>
/// A real game scene in a raylib window with the desktop renderer and UI, for the scenarios that
/// count draw calls; a throwaway preference file; everything closed again afterwards.
/// </summary>
internal sealed class WindowedGame
{
    private WindowedGame(GameHost host, RaylibRenderBackend render)
    {
        Host = host;
        Render = render;
    }

    public GameHost Host { get; }
    public RaylibRenderBackend Render { get; }

    /// <summary>Steps and draws <paramref name="n"/> frames at 30 fps.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Raylib.BeginDrawing();
            Host.Step(1f / 30f);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Opens a 1280x720 window, lets <paramref name="prepare"/> set the host up (its store; a <paramref name="seed"/> for a run that goes the same each time), loads <paramref name="scene"/> (at once, or in the background as the menu does) and runs <paramref name="body"/>; false without a display.</summary>
    public static bool Run(string scenario, int scene, Action<WindowedGame> body, bool inBackground = false, Action<GameHost>? prepare = null, int? seed = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{scenario}: needs a display (run under xvfb-run -a).");
            return false;
        }
        var prefs = Path.Combine(Path.GetTempPath(), $"wheelhouse-bench-{Guid.NewGuid():N}.prefs");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        GameWindow.Open(1280, 720, scenario);
        var font = FontLibrary.Load();
        var render = new RaylibRenderBackend(font);
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                Backends = new EngineBackends { Render = render, Input = new RaylibInputBackend() },
                PreferencesPath = prefs,
                RegisterScenes = GameScenes.Register,
                RandomSeed = seed ?? Environment.TickCount,
            });
            host.Context.TextMeasurer = new FontTextMeasurer(font);
            using var ui = new UiRenderer(render, font);
            render.DrawOverlay = ui.Draw;
            var game = new WindowedGame(host, render);
            prepare?.Invoke(host);
            if (inBackground)
            {
                // As the menu loads a scene: in steps, its assets uploaded before its first frame.
                var load = host.Context.Scenes.LoadSceneAsync(scene);
                while (!load.IsDone) game.Frames(1);
            }
            else host.LoadSceneNow(scene);
            body(game);
            return true;
        }
        finally
        {
            render.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }
}
