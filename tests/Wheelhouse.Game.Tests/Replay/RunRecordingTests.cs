/*
 * Pins down how a RunRecording is turned into bytes, read back, refused and saved, without any
 * scene or host. All cases start from one sample whose values are chosen to be hard to encode. The
 * round trip demands exact equality except for the ghost's track, which is stored rounded. The
 * refusal cases damage the sample's bytes or replace them, and expect a ReplayRefusedException
 * that names the reason.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Replay;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Replay;

/// <summary>The recording file: everything comes back bit for bit, and a file of another version or a damaged one is refused with its reason.</summary>
public class RunRecordingTests
{
    /// <summary>
    /// Gives equal content on each call, which the saving test relies on when it compares the file
    /// with a second sample. A null version means the current one.
    /// </summary>
    private static RunRecording Sample(string? version = null)
    {
        var steps = new List<TapeStep>();
        // Mixes what an encoder meets: long stretches of one value (1 up to step 199, then 0.37),
        // a value that jumps to 1 on each 90th step, steering that varies with a sine, and a
        // single gear shift at step 300.
        for (int i = 0; i < 500; i++) steps.Add(new TapeStep(i < 200 ? 1f : 0.37f, 0f, i % 90 == 0 ? 1f : 0f, MathF.Sin(i * 0.05f) * 0.8f, i == 300 ? DriverActions.ShiftUp : DriverActions.None));
        // Bits a careless coder loses: minus zero, the smallest float.
        steps.Add(new TapeStep(0f, 0f, 0f, -0f, DriverActions.None));
        // This must stay the last step: the round trip test finds the minus zero as the second
        // from the end.
        steps.Add(new TapeStep(float.Epsilon, 0f, 0f, 0f, DriverActions.Reset));
        return new RunRecording
        {
            GameVersion = version ?? RunRecording.CurrentGameVersion, Scene = 1, Kind = 2, Level = "route 3", RewardAmount = 250,
            Draws = [3, 0, BitConverter.DoubleToInt64Bits(0.25)], StepSeconds = 0.02f, StartDebt = 0.0133, StartPosition = new Vector3(1f, 2f, 3f),
            StartRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f), Automatic = true, Esp = true, Gear = 1,
            Settings = [new("money", PreferenceValue.FromInt(42)), new("SuspensionFront", PreferenceValue.FromFloat(0.24f)), new("plate", PreferenceValue.FromString("ÇĞİ 34"))],
            Steps = steps,
            // A window's uneven frames, a steady run of them, the shortest one.
            Frames = [1f / 30f, 0.0334127f, 1f / 30f, 1f / 30f, 1f / 30f, 0.0166f, float.Epsilon],
            Track = [new(1f, 0.5f, -3f, 179.9f), new(1.2504f, 0.5f, -2f, -179.9f), new(-412.3456f, 0.0004f, 9000.1f, 0f)],
            Outcome = new RunOutcome(true, 37.2f, 0, new Vector3(-21.133f, 0.005f, 230.683f), 0x79ccf70e7af0aefeUL),
        };
    }

    [Fact]
    public void A_recording_reads_back_exactly()
    {
        var run = Sample();
        var back = RunRecording.FromBytes(run.ToBytes());
        Assert.Equal(run.Steps, back.Steps);
        Assert.Equal(run.Frames, back.Frames);
        // The ghost's track to the millimetre and the hundredth of a degree.
        Assert.Equal(run.Track.Count, back.Track.Count);
        // Rounding each axis to a millimetre is off by at most 0.0005, so over three axes the
        // distance is at most about 0.00087, just under the limit. Yaw rounded to 0.01 is off by
        // at most 0.005. The sample's 179.9 and -179.9 must come back with their own signs.
        for (int i = 0; i < run.Track.Count; i++)
        {
            Assert.True(Vector3.Distance(run.Track[i].Position, back.Track[i].Position) <= 0.0009f, $"pose {i} at {back.Track[i].Position}");
            Assert.Equal(run.Track[i].Yaw, back.Track[i].Yaw, 0.006f);
        }
        // In .NET 0 and minus zero compare as equal, so the comparison of the step lists would not
        // notice a lost sign.
        Assert.True(float.IsNegative(back.Steps[^2].Steer));
        Assert.Equal((run.Scene, run.Kind, run.Level, run.RewardAmount, run.StepSeconds, run.StartDebt, run.StartPosition, run.StartRotation, run.Gear),
            (back.Scene, back.Kind, back.Level, back.RewardAmount, back.StepSeconds, back.StartDebt, back.StartPosition, back.StartRotation, back.Gear));
        // Automatic and Esp are set in the sample and the other three are not, so a flag that
        // changes places with one of the opposite value is noticed.
        Assert.Equal((run.Automatic, run.Abs, run.Tcs, run.Esp, run.SteeringHelper), (back.Automatic, back.Abs, back.Tcs, back.Esp, back.SteeringHelper));
        Assert.Equal(run.Draws, back.Draws);
        Assert.Equal(run.Settings, back.Settings);
        Assert.Equal(run.Outcome, back.Outcome);
    }

    public static IEnumerable<object[]> Damages()
    {
        // Each case carries a function that builds its own array, so damaging one cannot affect
        // another. In the next case, the closing bracket in the expected text marks the end of the
        // format number, so a longer number with the same first digits does not match.
        yield return new object[] { "another version", (Func<byte[]>)(() => Sample("0.9.0").ToBytes()), "recorded by Wheelhouse 0.9.0" };
        // The file's format number is the four bytes after the magic.
        yield return new object[] { "an older format", (Func<byte[]>)(() => { var b = Sample().ToBytes(); BitConverter.GetBytes(RunRecording.FormatVersion - 1).CopyTo(b, 4); return b; }), $"replay format {RunRecording.FormatVersion - 1})" };
        yield return new object[] { "not a replay", (Func<byte[]>)(() => "prefs v1\nmoney=3\n"u8.ToArray()), "not a Wheelhouse replay" };
        yield return new object[] { "empty", (Func<byte[]>)(() => Array.Empty<byte>()), "not a Wheelhouse replay" };
        yield return new object[] { "cut short", (Func<byte[]>)(() => Sample().ToBytes()[..^10]), "damaged" };
        // The length stays right and a single bit differs, so only a check of the content can
        // notice it.
        yield return new object[] { "a bit flipped", (Func<byte[]>)(() => { var b = Sample().ToBytes(); b[^20] ^= 0x10; return b; }), "damaged" };
        // The recording itself is complete here; the one byte after its end is enough for a
        // refusal.
        yield return new object[] { "bytes added", (Func<byte[]>)(() => [.. Sample().ToBytes(), 0]), "damaged" };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_recording_that_cannot_be_replayed_is_refused_with_its_reason(string what, Func<byte[]> bytes, string reason)
    {
        // Throws accepts this exact type only, so a reading error of another kind, such as running
        // off the end of the array, must not get through to the caller.
        var e = Assert.Throws<ReplayRefusedException>(() => RunRecording.FromBytes(bytes()));
        Assert.Contains(reason, e.Message);
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void A_recording_is_written_whole_or_not_at_all()
    {
        var dir = Directory.CreateTempSubdirectory("wheelhouse-replay-").FullName;
        try
        {
            var path = Path.Combine(dir, "run.whreplay");
            Sample().Save(path);
            Assert.Equal(Sample().ToBytes(), File.ReadAllBytes(path));
            // Nothing of the write is left beside it.
            Assert.Single(Directory.GetFiles(dir));
            // A missing file gives the same exception as an unreadable one, so a caller has one
            // type to handle.
            Assert.Throws<ReplayRefusedException>(() => RunRecording.Load(Path.Combine(dir, "missing.whreplay")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
