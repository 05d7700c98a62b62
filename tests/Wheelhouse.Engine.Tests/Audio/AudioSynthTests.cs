/*
 * Checks the sample arrays AudioSynth generates: their lengths, the envelope's shape, clipping in
 * a mix and repeatable noise. The calls are static and need no host.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    [Fact]
    public void LengthsFollowTheSampleRate()
    {
        Assert.Equal(AudioSynth.SampleRate / 2, AudioSynth.Tone(440, 0.5f).Length);
        Assert.Equal(0.25f, AudioSynth.Clip("n", AudioSynth.Noise(0.25f)).Length, 3);
        // The first argument is the gap between parts: 0.4 + 0.2 + 0.4 s makes one second.
        Assert.Equal(AudioSynth.SampleRate, AudioSynth.Concat(0.2f, AudioSynth.Silence(0.4f), AudioSynth.Silence(0.4f)).Length);
        // A negative duration still yields one sample, not an empty array.
        Assert.Single(AudioSynth.Tone(440, -1f));
    }

    [Fact]
    public void EnvelopeStartsAndEndsSilentAndHoldsItsSustain()
    {
        // A square wave at 0 Hz stays at full level, so the result is the envelope itself. Its
        // midpoint, 0.5 s, lies in the sustain between 0.2 and 0.9 s.
        var s = AudioSynth.Envelope(AudioSynth.Tone(0f, 1f, Waveform.Square), attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.1f);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1], 3);
        Assert.Equal(0.5f, s[s.Length / 2], 3);
    }

    [Fact]
    public void MixClipsNoiseRepeatsAndClickIsAudible()
    {
        var loud = AudioSynth.Mix(AudioSynth.Tone(0f, 0.1f, Waveform.Square), AudioSynth.Tone(0f, 0.1f, Waveform.Square));
        Assert.All(loud, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(AudioSynth.Noise(0.1f, seed: 4), AudioSynth.Noise(0.1f, seed: 4));
        Assert.NotEqual(AudioSynth.Noise(0.1f, seed: 4), AudioSynth.Noise(0.1f, seed: 5));
        Assert.True(AudioSynth.Click().Max(MathF.Abs) > 0.1f);
        var sweep = AudioSynth.Sweep(200, 800, 0.2f);
        Assert.True(sweep.Max(MathF.Abs) > 0.9f);
    }
}
