/*
 * Checks the skid marks and smoke that the car's TyreMarks component produces. One test compares a
 * straight run with a slide and looks at where the marks lie; the other measures memory allocated
 * during a long slide. Both drive a FlatGround car and read the component's Marks and Smoke
 * afterwards.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

public class TyreMarksTests
{
    [Fact]
    public void A_slide_lays_marks_and_smoke_and_a_straight_run_leaves_no_trace()
    {
        using var g = new FlatGround();
        var fx = g.Car.GetComponent<TyreMarks>()!;
        g.RunUpTo(60f);
        g.Drive(0.3f, 0f, 0f, 0f);
        g.Step(FlatGround.Fps);
        Assert.Equal(0, fx.Marks!.Count);
        Assert.Equal(0, fx.Smoke!.LiveCount);

        // Handbrake and full lock break the rear loose, then throttle with less lock keeps the
        // slide going for another half second.
        g.Drive(0f, 0f, 1f, 1f);
        g.Step(FlatGround.Fps / 2);
        g.Drive(0.8f, 0f, 0.6f, 0f);
        g.Step(FlatGround.Fps / 2);
        Assert.True(fx.Marks.Count >= 10, $"only {fx.Marks.Count} pieces of skid mark");
        Assert.True(fx.Smoke.LiveCount >= 10, $"only {fx.Smoke.LiveCount} puffs");
        Assert.True(fx.GetSlide(WheelPosition.RearLeft) > 0f || fx.GetSlide(WheelPosition.RearRight) > 0f);
        // Every mark lies on the road, not in the air.
        for (int i = 0; i < fx.Marks.Count; i++)
        {
            fx.Marks.GetQuad(i, out var a, out _, out var c, out _, out _);
            Assert.InRange(a.Y, 0f, 0.05f);
            Assert.InRange(c.Y, 0f, 0.05f);
        }
    }

    [Fact]
    public void A_long_slide_lays_marks_and_smoke_without_allocating()
    {
        using var g = new FlatGround();
        var fx = g.Car.GetComponent<TyreMarks>()!;
        g.Step(10);
        // Standing burnout on full lock: the rear spins and slides round for as long as it is held.
        g.Drive(1f, 0f, 1f, 0f);
        g.Step(3 * FlatGround.Fps);
        // Noted after three seconds of sliding, so work done once at the start stays out of the
        // measurement. The version must rise during the measured part, or zero bytes would only
        // show that nothing was laid.
        int laid = fx.Marks!.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(3 * FlatGround.Fps);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(fx.Marks.Version > laid, "no marks laid in the measured slide");
        Assert.True(fx.Smoke!.LiveCount > 0);
        Assert.Equal(0, allocated);
    }
}
