/*
 * Checks the car's sounds against what the car is doing at the time. Most tests read volume and
 * pitch from the sources on VehicleSound. Those given a RecordingAudioBackend can also look at the
 * clips it saw start, and with Mixing on they analyse the samples it put out. For that,
 * CrossingRate stands in for pitch and Rms for loudness. Each test drives a FlatGround car and
 * steps it before reading, because the sounds follow the car frame by frame.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Xunit.Abstractions;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>The player car's sound, heard through a recording device that mixes what plays.</summary>
public class VehicleSoundTests(ITestOutputHelper output)
{
    private static VehicleSound Sound(FlatGround g) => g.Car.GetComponent<VehicleSound>()!;

    /// <summary>Zero crossings per second of a stretch of the mix: rises with the pitch of what sounds.</summary>
    private static float CrossingRate(IReadOnlyList<float> mix, int from, int count)
    {
        int crossings = 0;
        for (int i = from + 1; i < from + count; i++)
            if ((mix[i - 1] < 0f) != (mix[i] < 0f)) crossings++;
        return crossings * AudioSynth.SampleRate / (float)count;
    }

    /// <summary>
    /// Root mean square of the window: a steady 0.5 or -0.5 gives 0.5, silence gives 0. The count
    /// must be above zero, or the division yields NaN.
    /// </summary>
    private static float Rms(IReadOnlyList<float> mix, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += mix[i] * mix[i];
        return (float)Math.Sqrt(sum / count);
    }

    [Fact]
    public void The_engine_is_heard_higher_as_the_revs_rise_and_idles_when_standing()
    {
        // Mixing is needed here because the test reads the samples in device.Output, not just the
        // list of starts.
        var device = new RecordingAudioBackend { Mixing = true };
        using var g = new FlatGround(audio: device);
        var sound = Sound(g);
        // Only the engine: the tyres would add their own pitch.
        sound.SquealSource!.Mute = true;
        sound.RumbleSource!.Mute = true;
        g.Step(FlatGround.Fps);
        Assert.True(RecordingAudioBackend.IsSounding("EngineLow"), "no engine at idle");

        // One window per frame: the frame's rpm against the mix it made.
        int frame = AudioSynth.SampleRate / FlatGround.Fps;
        var samples = new List<(float Rpm, float Rate, float Level)>();
        g.Drive(1f, 0f, 0f, 0f);
        for (int i = 0; i < 12 * FlatGround.Fps; i++)
        {
            int from = device.Output.Count;
            g.Step();
            int count = device.Output.Count - from;
            // The growth of Output is the sound made by this one step. A window more than one
            // sample short of a full frame is dropped, as its rate and level would rest on too
            // little sound.
            if (count >= frame - 1) samples.Add((g.Car.EngineRpm, CrossingRate(device.Output, from, count), Rms(device.Output, from, count)));
        }
        Assert.True(g.Car.CurrentGear >= 3, $"still in gear {g.Car.CurrentGear}");

        // Sort the frames by rpm: the quarter with the highest revs crosses zero far more often than the lowest.
        var sorted = samples.OrderBy(s => s.Rpm).ToList();
        // With 360 samples a quarter is 90. Skipping 3 * q takes the top quarter plus up to three
        // more samples when the count does not divide by four.
        int q = sorted.Count / 4;
        float lowRpm = sorted.Take(q).Average(s => s.Rpm), highRpm = sorted.Skip(3 * q).Average(s => s.Rpm);
        float lowRate = sorted.Take(q).Average(s => s.Rate), highRate = sorted.Skip(3 * q).Average(s => s.Rate);
        output.WriteLine($"rpm {lowRpm:F0} -> {lowRate:F0} crossings/s; rpm {highRpm:F0} -> {highRate:F0} crossings/s");
        Assert.True(highRpm > 1.5f * lowRpm);
        Assert.True(highRate > 1.4f * lowRate, $"{lowRate:F0} vs {highRate:F0} crossings per second");
        // Checked for each sampled frame, so a short gap in the engine sound fails even when the
        // averages look right.
        Assert.All(samples, s => Assert.True(s.Level > 0.02f, $"the engine fell silent at {s.Rpm:F0} rpm"));

        // Each loop is pitched to its reference rpm, so both play the engine's own speed (a source tops out at 3).
        var (low, high) = VehicleSound.EnginePitch(g.Car.EngineRpm);
        Assert.Equal(Math.Min(3f, low), sound.EngineLowSource!.Pitch, 3);
        Assert.Equal(Math.Min(3f, high), sound.EngineHighSource!.Pitch, 3);
    }

    [Fact]
    public void Each_gear_change_clunks_and_dips_the_engine_and_the_throttle_makes_it_louder()
    {
        var device = new RecordingAudioBackend();
        using var g = new FlatGround(audio: device);
        var sound = Sound(g);
        g.Step(FlatGround.Fps);
        // The low and high engine loops are added up, so a shift of volume from one to the other
        // is not taken for a change in loudness.
        float idle = sound.EngineLowSource!.Volume + sound.EngineHighSource!.Volume;

        g.Drive(1f, 0f, 0f, 0f);
        // Starting from the largest float makes the dip check fail if no gear change was ever
        // seen.
        float loaded = 0f, dipped = float.MaxValue;
        int shifts = 0;
        bool wasChanging = false;
        for (int i = 0; i < 12 * FlatGround.Fps; i++)
        {
            g.Step();
            float v = sound.EngineLowSource.Volume + sound.EngineHighSource.Volume;
            // Frames inside a gear change feed only the dip. Outside one, the loudest level is
            // taken after the first second has passed.
            if (g.Car.ChangingGear) dipped = MathF.Min(dipped, v);
            else if (i > FlatGround.Fps) loaded = MathF.Max(loaded, v);
            // Counts the moment a change begins, so one that lasts several frames is still one
            // shift.
            if (g.Car.ChangingGear && !wasChanging) shifts++;
            wasChanging = g.Car.ChangingGear;
        }
        int clunks = device.Starts.Count(s => s.Clip == "GearShift");
        output.WriteLine($"idle {idle:F2}, loaded {loaded:F2}, in a change {dipped:F2}; {shifts} changes, {clunks} clunks");
        Assert.True(shifts >= 2);
        // The first change from standing into first gear is silent; every one on the move clunks.
        Assert.InRange(clunks, shifts - 1, shifts);
        Assert.True(loaded > idle * 1.5f, $"idle {idle}, on the throttle {loaded}");
        Assert.True(dipped < loaded * 0.6f, $"no dip at the change: {dipped} against {loaded}");
    }

    [Fact]
    public void The_tyres_squeal_in_a_slide_and_not_on_a_straight_run()
    {
        using var g = new FlatGround();
        var sound = Sound(g);
        g.RunUpTo(60f);
        g.Drive(0.3f, 0f, 0f, 0f);
        g.Step(FlatGround.Fps);
        Assert.True(sound.SquealSource!.Volume < 0.05f, $"squeal {sound.SquealSource.Volume} on a straight run");

        float loudest = 0f;
        g.Drive(0f, 0f, 1f, 1f);
        // Takes the peak over a second, because the squeal may rise and fall during the slide.
        for (int i = 0; i < FlatGround.Fps; i++) { g.Step(); loudest = MathF.Max(loudest, sound.SquealSource.Volume); }
        Assert.True(loudest > 0.3f, $"the slide squealed only at {loudest}");
        Assert.True(RecordingAudioBackend.IsSounding("TyreSqueal"));
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, 0.6f, false)]
    public void Rough_or_loose_ground_rumbles_under_a_rolling_car_and_a_road_does_not(float roughness, float grip, bool silent)
    {
        using var g = new FlatGround(scenery: () =>
        {
            var dirt = new GameObject("Dirt");
            dirt.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var box = dirt.AddComponent<BoxCollider>();
            // A height of 1.02 centred at y = -0.5 puts the top at 0.01, just above the road, so
            // the wheels roll on this box and its grip. GroundSurface is added only for a
            // roughness above zero; the other two cases depend on grip alone.
            box.Size = new Vector3(40f, 1.02f, 4000f);
            box.SurfaceGrip = grip;
            if (roughness > 0f) dirt.AddComponent<GroundSurface>().Roughness = roughness;
        });
        var sound = Sound(g);
        g.Step(FlatGround.Fps);
        // Standing still must be silent even on the rough or loose ground.
        Assert.Equal(0f, sound.RumbleSource!.Volume, 3);
        g.RunUpTo(50f);
        g.Drive(0.3f, 0f, 0f, 0f);
        g.Step(5);
        if (silent) Assert.Equal(0f, sound.RumbleSource.Volume, 3);
        else Assert.True(sound.RumbleSource.Volume > 0.3f, $"rumble {sound.RumbleSource.Volume}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(6.75f, 0.625f)]
    [InlineData(12f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_knock_is_as_loud_as_the_contact_was_fast(float speed, float share)
    {
        using var g = new FlatGround();
        // Silent up to a speed of 1.5, full from 12 on, and NaN must come out as 0. Halfway, at
        // 6.75, the share is 0.625 and not 0.5, so the rise is not a straight line from zero.
        Assert.Equal(share, Sound(g).ImpactShare(speed), 3);
    }

    [Fact]
    public void Driving_into_a_wall_thuds_once_and_loudly()
    {
        var device = new RecordingAudioBackend();
        using var g = new FlatGround(audio: device, scenery: () =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 60f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        });
        g.RunUpTo(45f);
        g.Drive(1f, 0f, 0f, 0f);
        // Stepping ends once the first impact has started, so the recorded starts are those up to
        // the crash.
        g.StepUntil(() => device.Started("Impact"), 10f);
        var hit = Assert.Single(device.Starts, s => s.Clip == "Impact");
        Assert.True(hit.Volume > 0.7f, $"a 45 km/h crash at {hit.Volume}");
    }

    [Fact]
    public void Pulling_the_handbrake_ratchets_once_per_pull()
    {
        var device = new RecordingAudioBackend();
        using var g = new FlatGround(audio: device);
        g.Step(5);
        // Each pull is held for ten steps and then released for five. Two sounds in total mean
        // that holding the lever does not repeat the ratchet and that a release re-arms it.
        for (int pull = 0; pull < 2; pull++)
        {
            g.Drive(0f, 0f, 0f, 1f);
            g.Step(10);
            g.Drive(0f, 0f, 0f, 0f);
            g.Step(5);
        }
        Assert.Equal(2, device.Starts.Count(s => s.Clip == "Handbrake"));
    }

    [Fact]
    public void Only_the_players_car_is_heard_and_a_steady_drive_allocates_nothing()
    {
        VehicleController? other = null;
        // The second car is built without a rig, so it is not the player's and must carry no
        // VehicleSound at all.
        using var g = new FlatGround(scenery: () => other = VehicleBuilder.Create("Traffic", new Vector3(10f, 0.05f, 0f), Quaternion.Identity));
        Assert.Null(other!.GetComponent<VehicleSound>());
        Assert.NotNull(Sound(g));

        g.RunUpTo(50f);
        g.Drive(0.5f, 0f, 0.3f, 0f);
        // A second of steady driving goes by before the count, so what changing the controls may
        // allocate is not measured.
        g.Step(FlatGround.Fps);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(2 * FlatGround.Fps);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_listeners_pause_holds_every_car_sound_and_disabling_the_car_stops_them()
    {
        using var g = new FlatGround();
        g.Step(5);
        Assert.True(RecordingAudioBackend.IsSounding("EngineLow"));
        AudioListener.Pause = true;
        g.Step(2);
        Assert.False(RecordingAudioBackend.IsSounding("EngineLow"));
        // The pause is a static setting on the listener, not part of this car, so it has to be
        // lifted before the engine can be heard again.
        AudioListener.Pause = false;
        g.Step(2);
        Assert.True(RecordingAudioBackend.IsSounding("EngineLow"));
        g.Car.GameObject.SetActive(false);
        // No step is taken after the car is disabled, so its voices must be gone from the mixer at
        // once.
        Assert.Empty(AudioMixer.Current.Voices);
    }
}
