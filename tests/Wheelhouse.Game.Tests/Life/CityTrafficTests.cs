using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Tests.City;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>The city's traffic in the real scene.</summary>
public class CityTrafficTests : CitySceneHost
{
    private readonly ITestOutputHelper output;

    public CityTrafficTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Steady_traffic_allocates_nothing()
    {
        LoadCity();
        host.StepSeconds(20f);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(300);
        long made = GC.GetAllocatedBytesForCurrentThread() - bytes;
        output.WriteLine($"{made} bytes over 300 frames, {CityTraffic.instance!.ActiveCars} cars");
        Assert.Equal(0, made);
    }
}
