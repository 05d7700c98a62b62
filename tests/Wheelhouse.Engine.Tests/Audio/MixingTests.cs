/*
 * Plays sources into a recording backend with mixing switched on and judges them by the samples it
 * collected, not just by what the sources report. Looping makes a source with a square wave of
 * known level, and Peak steps the host and returns the loudest sample of that stretch. The pressed
 * button uses the same host, the WAV test needs no host, and the allocation test makes a quiet
 * host of its own.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Audio;

/// <summary>Channels, the listener pause exemption and what the recording device hears.</summary>
public sealed class MixingTests : IDisposable
{
    private readonly RecordingAudioBackend device = new() { Mixing = true };
    private readonly HeadlessHost host;

    public MixingTests()
    {
        host = new HeadlessHost(r => r.Register(0, "audio", _ => { }), audio: device);
        host.LoadScene(0);
        host.Context.App.TargetFrameRate = 30;
        host.StepFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A square wave swings between -0.5 and 0.5, so a few frames of it show the full peak whatever
    /// the phase. At 22050 samples a second, 441 Hz takes exactly 50 samples a cycle, so the
    /// one-second loop joins without a break.
    /// </summary>
    private static AudioSource Looping(string name, AudioChannel channel = AudioChannel.Effects, float hz = 441f)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = new AudioClip(name, AudioSynth.Tone(hz, 1f, Waveform.Square, 0.5f));
        s.Loop = true;
        s.Channel = channel;
        return s;
    }

    private float Peak(int frames)
    {
        // Drops what was recorded before, so the peak belongs to these frames alone. Silence gives
        // 0.
        device.ClearOutput();
        host.StepFrames(frames);
        float peak = 0f;
        foreach (var x in device.Output) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>
    /// Each row gives the two channels different volumes, so a source that followed the wrong
    /// channel would miss the expected share.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 1f, 0.5f)]
    [InlineData(AudioChannel.Effects, 1f, 0.2f, 1f)]
    [InlineData(AudioChannel.Music, 0.5f, 0.3f, 0.3f)]
    [InlineData(AudioChannel.Music, 1f, 0f, 0f)]
    public void A_source_is_heard_at_its_channel_volume_times_the_master(AudioChannel channel, float effects, float music, float share)
    {
        var mixer = AudioMixer.Current;
        mixer.EffectsVolume = effects;
        mixer.MusicVolume = music;
        var s = Looping("tone", channel);
        s.Volume = 0.5f;
        s.Play();
        // Set while the voice is already sounding, so the mix has to pick up the new volume.
        AudioListener.Volume = 0.8f;
        // The square wave's peak is 0.5: the mix's peak is that times every volume on the way.
        Assert.Equal(0.5f * 0.5f * share * 0.8f, Peak(10), 3);
        // The effective volume leaves out the wave's own level. In the third row it is 0.5 * 0.3 *
        // 0.8 = 0.12, while the recorded peak is half that, 0.06.
        Assert.Equal(0.5f * share * 0.8f, mixer.Voices[0].EffectiveVolume(mixer), 3);
    }

    [Fact]
    public void A_held_voice_is_silent_and_the_pause_exempt_source_still_sounds_until_the_application_pauses()
    {
        var held = Looping("held");
        var ui = Looping("ui", hz: 882f);
        ui.IgnoreListenerPause = true;
        held.Play();
        // The pause comes before a frame is stepped, so the held source must still be at time 0
        // further down.
        AudioListener.Pause = true;
        Assert.Equal(0f, Peak(5));

        ui.Play();
        float time = ui.Time;
        // The exempt source alone should peak near 0.5, and 0.2 leaves a wide margin.
        Assert.True(Peak(5) > 0.2f);
        Assert.True(ui.Time > time, "the exempt source did not advance");
        Assert.Equal(0f, held.Time);

        // The application's pause overrides the exemption from the listener's pause, so both
        // sources go silent.
        host.SetApplicationPaused(true);
        Assert.Equal(0f, Peak(5));
        host.SetApplicationPaused(false);
        AudioListener.Pause = false;
        Assert.True(Peak(5) > 0.2f);
    }

    [Fact]
    public void The_device_notes_each_start_once_and_a_short_clip_ends_in_the_mix()
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        var beep = new AudioClip("beep", AudioSynth.Tone(441f, 0.1f, Waveform.Square, 0.5f));
        s.PlayOneShot(beep);
        // Ten frames last about 0.33 s, more than three times the clip, so the voice ends well
        // before the samples are counted.
        host.StepFrames(10);
        Assert.Single(device.Starts, x => x.Clip == "beep");
        float[] mix = device.Output.ToArray();
        int sounding = mix.Count(x => x != 0f);
        // Up to 0.1 s of a square wave at 22050 Hz (no sample is 0); started between frames, its first
        // frame is counted before the device hears it, so a frame's worth may be missing.
        Assert.InRange(sounding, 1470, 2300);
    }

    [Fact]
    public void A_button_press_reaches_the_hosts_hook_before_its_own_listeners()
    {
        var order = new List<string>();
        // Both callbacks write to one list, so the list records which of them ran first.
        EventSystem.Current.ButtonPressed = _ => order.Add("hook");
        var button = GameObject.CreateUI("Button").AddComponent<Button>();
        button.AddListener(() => order.Add("listener"));
        button.Press();
        Assert.Equal(new[] { "hook", "listener" }, order);
    }

    [Fact]
    public void A_wav_file_holds_the_samples_as_16_bit_pcm()
    {
        // The random part of the name keeps test runs that overlap from writing to the same file.
        string path = Path.Combine(Path.GetTempPath(), "wheelhouse-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // The last sample is beyond full scale and has to be clamped, since it would not fit
            // into 16 bits.
            WavFile.Write(path, new[] { 0f, 1f, -1f, 0.5f, 2f });
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header, then five samples of two bytes each.
            Assert.Equal(44 + 10, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
            // Sample i starts at byte 44 + 2 * i, so 1 is at 46, -1 at 48 and 2 at 52. Scaling is
            // symmetric: -1 becomes -32767, not -32768.
            Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 46));
            Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 48));
            Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 52));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Voices_coming_and_going_in_play_allocate_nothing()
    {
        // Uses a host without the recording device, whose stored output could grow and be counted
        // as an allocation of the voices.
        using var quiet = new HeadlessHost(r => r.Register(0, "audio", _ => { }));
        quiet.LoadScene(0);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tick", AudioSynth.Tone(441f, 0.2f));
        var oneShot = source.Clip;
        long Burst()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Up to a dozen at once, and more than the play history keeps.
            for (int i = 0; i < 100; i++)
            {
                source.PlayOneShot(oneShot);
                quiet.StepFrames(1);
            }
            // Lets the last voices run out, so the next burst starts from no voices, as this one
            // did.
            quiet.StepFrames(20);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first burst may allocate while pools and lists grow to their peak, so its result is
        // ignored.
        Burst();
        // Once the source has held that many, the same play again costs nothing: voices are pooled.
        Assert.Equal(0, Burst());
    }
}
