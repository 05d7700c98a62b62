/*
 * Loads the real city in a headless host and tests its traffic for memory allocated per frame, for
 * the number of cars driving and for cars stuck in view. Stored preferences and the autopilot
 * switch are set before LoadCity; after it the tests step frames and read CityTraffic.instance.
 * The autopilot switch is static and outlives a test, so it is put back in a finally block.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Life.Walkers;
using Wheelhouse.Game.Tests.City;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>The city's traffic in the real scene.</summary>
public class CityTrafficTests : CitySceneHost
{
    private readonly ITestOutputHelper output;

    public CityTrafficTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Steady_traffic_and_walkers_allocate_nothing_in_a_frame()
    {
        LoadCity();
        // Twenty seconds of play come first, so that one-off allocations of the start fall before
        // the count.
        host.StepSeconds(20f);
        int allocating = 0;
        long total = 0;
        for (int f = 0; f < 300; f++)
        {
            // The runtime counts these bytes for the calling thread alone, so work done on other
            // threads would not show here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(1);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0) { allocating++; total += made; }
        }
        output.WriteLine($"{allocating} of 300 frames allocated, {total} B, {CityTraffic.instance!.ActiveCars} cars, {CityWalkers.instance!.Count} walkers");
        // A first touch between two bodies may make the physics' contact record; nothing else may.
        Assert.True(allocating <= 2 && total < 1024, $"{allocating} frames allocated {total} B");
    }

    /// <summary>
    /// The first row demands exactly no cars. The two rows with amount 2 differ only in quality,
    /// and their ranges overlap: 30 cars would pass at either.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 0)]
    [InlineData(1, 2, 14, 20)]
    [InlineData(2, 2, 29, 38)]
    [InlineData(2, 0, 26, 34)]
    [InlineData(3, 2, 36, 54)]
    public void The_stored_amount_and_the_graphics_quality_set_how_many_cars_drive(int life, int quality, int atLeast, int atMost)
    {
        host.Prefs.SetInt(StoredKeys.CityLife, life);
        host.Prefs.SetInt(StoredKeys.GraphicsQuality, quality);
        LoadCity();
        host.StepSeconds(5f);
        var traffic = CityTraffic.instance!;
        output.WriteLine($"{traffic.ActiveCars} cars, {traffic.CarsWithin(Car.Transform.Position, CityTraffic.NearRadius)} within 150 m");
        Assert.InRange(traffic.ActiveCars, atLeast, atMost);
        // The density follows the stored amount alone: with amount 2 it must read the same at
        // quality 2 and at quality 0.
        Assert.Equal((LifeDensity)life, traffic.Density);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Over_minutes_of_the_autopilot_driving_the_city_no_car_stands_stuck_in_view_for_10_s(int seed)
    {
        CarAutopilot.EngagedAtStart = true;
        try
        {
            host.Prefs.SetInt(StoredKeys.CityLife, (int)LifeDensity.Normal);
            LoadCity();
            var traffic = CityTraffic.instance!;
            traffic.Restart(seed);
            // One timer for each slot of the simulation, in use or not, so that index i means the
            // same car here and there.
            var inView = new float[traffic.Sim.Capacity];
            float longest = 0f;
            string worst = "";
            for (int f = 0; f < 30 * 300; f++)
            {
                host.StepFrames(1);
                var camera = Camera.Main!;
                var size = camera.PixelSize;
                for (int i = 0; i < inView.Length; i++)
                {
                    ref var c = ref traffic.Sim[i];
                    var p = camera.WorldToScreenPoint(traffic.CarTransform(i).Position + new Vector3(0f, 0.8f, 0f));
                    // Depth is tested too, because a point behind the camera can also project to
                    // coordinates inside the screen.
                    bool shown = c.Active && p.Z > 0f && p.Z < 200f && p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y;
                    // Standing for anything but a signal or a queue that moves on with it: what the traffic
                    // does among itself. The player's car in the way, a car it knocked and people on the
                    // road (who wait for the player's car on their crossing) hold a car up as long as they stay.
                    bool playersDoing = c.Reason is HoldReason.Held or HoldReason.Obstacle or HoldReason.Person;
                    // The timer falls back to zero as soon as one condition fails, so only an
                    // unbroken stand counts: 6 s stuck, a frame out of view and 6 s more give 6,
                    // not 12.
                    inView[i] = shown && c.Stuck > 0f && !playersDoing ? inView[i] + host.FrameDelta : 0f;
                    if (inView[i] > longest) { longest = inView[i]; worst = $"car {i} at {c.Position} held {c.Held}, {c.Reason}, {p.Z:0} m ahead of the camera, at {f / 30f:0} s"; }
                }
            }
            output.WriteLine($"longest stuck in view {longest:0.0} s: {worst}");
            Assert.True(longest <= 10f, $"stood stuck in view {longest:0.0} s: {worst}");
        }
        finally
        {
            CarAutopilot.EngagedAtStart = false;
        }
    }
}
