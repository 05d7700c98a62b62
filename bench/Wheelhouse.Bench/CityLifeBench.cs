using System.Diagnostics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Life.Walkers;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// The city played by the autopilot, headless at 30 frames per second, for 60 s of game time:
/// once with the city's life off and once at normal density, in the same run. Frame times
/// (median, p99, max), bytes per frame (the median frame, and the mean with the autopilot's
/// planning in it), and the fewest cars and walkers within 150 m of the player over the run (but for
/// the frame the car is put at a challenge's start, before the life starts afresh round it).
/// </summary>
internal static class CityLifeBench
{
    private const int Frames = 1800;
    private const int Warm = 150;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("city-life", _ => Run());

    private sealed record Half(double Median, double P99, double Max, long MedianBytes, double MeanBytes, int FewestCars, int MostCars, int FewestWalkers);

    private static void Run()
    {
        // Once each untimed first, so both timed halves run on warm code.
        Play(LifeDensity.Normal, 300);
        Play(LifeDensity.Off, 300);
        var off = Play(LifeDensity.Off, Frames);
        var on = Play(LifeDensity.Normal, Frames);
        Console.WriteLine($"  without life: median {off.Median:F0} us, p99 {off.P99:F0} us, max {off.Max / 1000:F1} ms, {off.MedianBytes} B median frame, {off.MeanBytes:F0} B mean");
        Console.WriteLine($"  with life:    median {on.Median:F0} us, p99 {on.P99:F0} us, max {on.Max / 1000:F1} ms, {on.MedianBytes} B median frame, {on.MeanBytes:F0} B mean; cars within 150 m {on.FewestCars} to {on.MostCars}");
        Console.WriteLine($"traffic cars {on.FewestCars}, walkers {on.FewestWalkers}, frame median {on.Median:F0} us p99 {on.P99:F0} us, without life {off.Median:F0} us, ratio {on.Median / off.Median:F2}, bytes per frame {on.MedianBytes}");
    }

    /// <summary>A headless host in the city at <paramref name="density"/>, its HUD up (the autopilot engaged by the caller).</summary>
    internal static HeadlessHost OpenCity(LifeDensity density, int seed)
    {
        var host = new HeadlessHost(GameScenes.Register, seed: seed);
        host.Prefs.SetInt(StoredKeys.CityLife, (int)density);
        host.LoadScene(GameScenes.City);
        host.StepUntil(() => Wheelhouse.Game.Hud.GameUI.instance is { IsInitialised: true }, 3f);
        return host;
    }

    private static Half Play(LifeDensity density, int frames)
    {
        CarAutopilot.EngagedAtStart = true;
        try
        {
            using var host = OpenCity(density, 4242);
            var times = new double[frames];
            var bytes = new long[frames];
            int fewest = int.MaxValue, most = 0, fewestWalkers = int.MaxValue;
            var last = new System.Numerics.Vector3(float.NaN);
            for (int f = 0; f < frames; f++)
            {
                if (f == Warm) { GC.Collect(); GC.WaitForPendingFinalizers(); }
                long b = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                host.Step(1f / 30f);
                times[f] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - b;
                var at = VehicleScene.PlayerVehicle?.Transform.Position ?? last;
                // The frame the car is put at a challenge's start (under the black-out) comes before the
                // life's fresh start round it in the next physics step: its counts are of the old place.
                bool jumped = System.Numerics.Vector3.Distance(at, last) > 25f;
                last = at;
                if (f >= Warm && !jumped && CityTraffic.instance is { } traffic && VehicleScene.PlayerVehicle is { } car)
                {
                    int n = traffic.CarsWithin(car.Transform.Position, CityTraffic.NearRadius);
                    fewest = Math.Min(fewest, n);
                    most = Math.Max(most, n);
                    if (CityWalkers.instance is { } walkers) fewestWalkers = Math.Min(fewestWalkers, walkers.Within(car.Transform.Position, CityTraffic.NearRadius));
                }
            }
            var warm = times.Skip(Warm).OrderBy(x => x).ToArray();
            var warmBytes = bytes.Skip(Warm).OrderBy(x => x).ToArray();
            return new Half(warm[warm.Length / 2], warm[(int)(warm.Length * 0.99)], warm[^1], warmBytes[warmBytes.Length / 2],
                warmBytes.Average(), fewest == int.MaxValue ? 0 : fewest, most, fewestWalkers == int.MaxValue ? 0 : fewestWalkers);
        }
        finally
        {
            CarAutopilot.EngagedAtStart = false;
        }
    }
}
