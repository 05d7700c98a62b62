/*
 * Checks that the car's looping sounds join end to start without a click. Both classes take the
 * largest step between neighbouring samples as the measure, and the step from the last sample back
 * to the first may exceed it by no more than 1e-4.
 */
namespace Wheelhouse.Vehicle.Tests;

public class EngineHumTests
{
    [Fact]
    public void The_engine_hum_repeats_without_a_seam()
    {
        var s = EngineHum.Samples(55f, 1f);
        // The sample after the last is the first again: the step across the loop is like any other.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical + 1e-4f);
    }
}

public class VehicleSoundClipTests
{
    [Theory]
    [InlineData("EngineLow")]
    [InlineData("EngineHigh")]
    [InlineData("TyreSqueal")]
    [InlineData("RoadRumble")]
    public void Every_car_loop_repeats_without_a_seam_and_is_heard(string name)
    {
        var clip = name switch
        {
            "EngineLow" => VehicleSoundClips.EngineLow,
            "EngineHigh" => VehicleSoundClips.EngineHigh,
            "TyreSqueal" => VehicleSoundClips.Squeal,
            _ => VehicleSoundClips.Rumble,
        };
        var s = clip.Samples;
        Assert.Equal(name, clip.Name);
        // The peak is taken over absolute values: at least 0.1 so that the loop is not silent, and
        // at most 1 so that it stays within full scale.
        Assert.InRange(s.Max(MathF.Abs), 0.1f, 1f);
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical + 1e-4f);
    }
}
