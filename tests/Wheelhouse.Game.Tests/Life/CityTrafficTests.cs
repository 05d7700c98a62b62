using System.Numerics;
using Wheelhouse.Engine;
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
        host.StepSeconds(20f);
        int allocating = 0;
        long total = 0;
        for (int f = 0; f < 300; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(1);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0) { allocating++; total += made; }
        }
        output.WriteLine($"{allocating} of 300 frames allocated, {total} B, {CityTraffic.instance!.ActiveCars} cars, {CityWalkers.instance!.Count} walkers");
        // A first touch between two bodies may make the physics' contact record; nothing else may.
        Assert.True(allocating <= 2 && total < 1024, $"{allocating} frames allocated {total} B");
    }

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
        Assert.Equal((LifeDensity)life, traffic.Density);
    }
}
