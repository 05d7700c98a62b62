using System.Runtime.CompilerServices;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Bench;

/// <summary>
/// Draw calls of the city in a 1280x720 window at each amount of city life: the start place
/// 40 frames in, then 20 s with the autopilot driving (median and most of a frame, with the
/// shadow map's share and the copies drawn instanced), from one seed so each amount sees the same
/// start and route. Needs a display.
/// </summary>
internal static class CityLifeDrawBench
{
    private const int DriveFrames = 600;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("city-life-draws", _ => Run());

    private static void Run()
    {
        Console.WriteLine("city-life-draws: draw calls at 1280x720 (start place after 40 frames; autopilot for 20 s: median / most, shadow share of the most, instanced copies)");
        foreach (var density in new[] { LifeDensity.Off, LifeDensity.Light, LifeDensity.Normal, LifeDensity.Heavy })
        {
            CarAutopilot.EngagedAtStart = true;
            try
            {
                bool shown = WindowedGame.Run("city-life-draws", GameScenes.City, game =>
                {
                    game.Frames(40);
                    var start = game.Render.Stats;
                    var calls = new int[DriveFrames];
                    int most = 0, mostShadow = 0, mostInstanced = 0;
                    for (int f = 0; f < DriveFrames; f++)
                    {
                        game.Frames(1);
                        var s = game.Render.Stats;
                        calls[f] = s.DrawCalls;
                        if (s.DrawCalls > most) { most = s.DrawCalls; mostShadow = s.ShadowDrawCalls; mostInstanced = s.Instanced; }
                    }
                    Array.Sort(calls);
                    Console.WriteLine($"  {density,-7} start {start.DrawCalls} (shadow {start.ShadowDrawCalls}, {start.Instanced} instanced); driving median {calls[DriveFrames / 2]}, most {most} (shadow {mostShadow}, {mostInstanced} instanced)");
                }, prepare: host => host.Prefs.SetInt(StoredKeys.CityLife, (int)density), seed: 4242);
                if (!shown) return;
            }
            finally
            {
                CarAutopilot.EngagedAtStart = false;
            }
        }
    }
}
