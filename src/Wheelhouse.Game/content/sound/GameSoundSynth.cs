using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Sound;

/// <summary>
/// The game's own clips, synthesised: the UI's click, coin, countdown tick and GO, the result
/// panels' cheer and fail sting, an ambience loop per driving scene and the menu's music loop.
/// Loops are whole seconds of whole-hertz tones (or cross-faded noise), so they repeat without a seam.
/// </summary>
internal static class GameSoundSynth
{
    private const int Rate = AudioSynth.SampleRate;

    public static float[] Click() => AudioSynth.Click(0.02f, 1800f, 0.45f);

    /// <summary>Two bright bell notes, the second higher: money in.</summary>
    public static float[] Coin()
    {
        var a = AudioSynth.Decay(AudioSynth.Mix(AudioSynth.Tone(1319f, 0.09f, Waveform.Square, 0.18f), AudioSynth.Tone(2638f, 0.09f, Waveform.Sine, 0.12f)), 3f);
        var b = AudioSynth.Decay(AudioSynth.Mix(AudioSynth.Tone(1976f, 0.32f, Waveform.Square, 0.18f), AudioSynth.Tone(3952f, 0.32f, Waveform.Sine, 0.1f)), 5f);
        return AudioSynth.Concat(0f, a, b);
    }

    /// <summary>A short wooden tick for each number of the countdown.</summary>
    public static float[] Tick() => AudioSynth.Envelope(AudioSynth.Decay(AudioSynth.Tone(880f, 0.12f, Waveform.Triangle, 0.6f), 6f), 0.003f);

    /// <summary>The countdown's GO: the same tick an octave up and held.</summary>
    public static float[] Go() => AudioSynth.Envelope(AudioSynth.Decay(AudioSynth.Tone(1760f, 0.4f, Waveform.Triangle, 0.6f), 3f), 0.003f);

    /// <summary>Success: a rising major arpeggio into a held chord, over a crowd's hiss.</summary>
    public static float[] Cheer()
    {
        float[] notes = { 523.3f, 659.3f, 784f };
        var run = new float[notes.Length][];
        for (int i = 0; i < notes.Length; i++) run[i] = AudioSynth.Envelope(AudioSynth.Tone(notes[i], 0.11f, Waveform.Square, 0.22f), 0.005f, 0f, 1f, 0.02f);
        var chord = AudioSynth.Envelope(AudioSynth.Chord(new[] { 523.3f, 659.3f, 784f, 1046.5f }, 0.7f, Waveform.Square, 0.35f), 0.01f, 0.2f, 0.6f, 0.3f);
        var tune = AudioSynth.Concat(0.01f, run[0], run[1], run[2], chord);
        var crowd = AudioSynth.Envelope(AudioSynth.Noise(tune.Length / (float)Rate, 0.12f, 0.5f, 31), 0.2f, 0.3f, 0.7f, 0.4f);
        return AudioSynth.Mix(tune, crowd);
    }

    /// <summary>Failure: two falling notes and a low buzz.</summary>
    public static float[] Fail()
    {
        var a = AudioSynth.Envelope(AudioSynth.Tone(392f, 0.22f, Waveform.Saw, 0.3f), 0.005f, 0f, 1f, 0.04f);
        var b = AudioSynth.Envelope(AudioSynth.Sweep(311f, 233f, 0.55f, Waveform.Saw, 0.3f), 0.005f, 0.1f, 0.8f, 0.25f);
        return AudioSynth.Concat(0.04f, a, b);
    }

    /// <summary>City: a low traffic drone with distant passing swells.</summary>
    public static float[] CityAmbience()
    {
        const int seconds = 8;
        var s = Loop(seconds, 0.96f, 0.5f, 41);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t * 0.25f) * MathF.Sin(MathF.Tau * t * 0.375f);
            s[i] = s[i] * swell + MathF.Sin(MathF.Tau * 55f * t) * 0.05f + MathF.Sin(MathF.Tau * 110f * t) * 0.02f;
        }
        return s;
    }

    /// <summary>Off-road: wind, with birds chirping now and then.</summary>
    public static float[] OffroadAmbience()
    {
        const int seconds = 8;
        var s = Wind(seconds, 43);
        float[] at = { 0.6f, 0.9f, 2.7f, 4.1f, 4.35f, 6.2f };
        for (int k = 0; k < at.Length; k++) Chirp(s, at[k], 2600f + 500f * (k % 3), 0.14f);
        return s;
    }

    /// <summary>Airport: wind over the apron and a jet's far roar rising and falling.</summary>
    public static float[] AirportAmbience()
    {
        const int seconds = 8;
        var s = Wind(seconds, 47);
        var jet = Loop(seconds, 0.5f, 0.6f, 53);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float roar = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / seconds);
            s[i] += jet[i] * roar * 0.7f + MathF.Sin(MathF.Tau * 180f * t) * 0.03f * roar;
        }
        return s;
    }

    /// <summary>The menu's music: a gentle four-chord loop with a bass line and a plucked arpeggio, 8 s.</summary>
    public static float[] MenuMusic()
    {
        // C, A minor, F, G: two seconds each, four beats of half a second.
        float[][] chords =
        {
            new[] { 261.6f, 329.6f, 392f }, new[] { 220f, 261.6f, 329.6f },
            new[] { 174.6f, 220f, 261.6f }, new[] { 196f, 246.9f, 293.7f },
        };
        const float beat = 0.5f;
        int n = Rate * 8;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int bar = (int)(t / 2f) % 4;
            var c = chords[bar];
            float inBeat = t % beat;
            int step = (int)(t / (beat / 2f)) % 4;
            float pluckT = t % (beat / 2f);
            // A few milliseconds of attack on every note: a note starting at full swing clicks.
            float pluck = AudioSynth.Wave(Waveform.Triangle, c[step % 3] * 2f * t) * MathF.Exp(-pluckT * 9f) * MathF.Min(1f, pluckT / 0.004f) * 0.16f;
            float pad = 0f;
            foreach (var f in c) pad += AudioSynth.Wave(Waveform.Sine, f * t);
            pad *= 0.05f;
            float bass = AudioSynth.Wave(Waveform.Triangle, c[0] * 0.5f * t) * MathF.Exp(-inBeat * 4f) * MathF.Min(1f, inBeat / 0.006f) * 0.22f;
            s[i] = pluck + pad + bass;
        }
        // Soften the bar edge so the loop's seam and the chord changes do not click.
        for (int i = 0; i < n; i++)
        {
            float inBar = (i / (float)Rate) % 2f;
            float edge = MathF.Min(1f, MathF.Min(inBar, 2f - inBar) / 0.01f);
            s[i] *= edge;
        }
        return s;
    }

    private static float[] Wind(int seconds, int seed)
    {
        var s = Loop(seconds, 0.985f, 0.9f, seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float gust = 0.55f + 0.3f * MathF.Sin(MathF.Tau * t / seconds * 2f) + 0.15f * MathF.Sin(MathF.Tau * t / seconds * 5f);
            s[i] *= gust;
        }
        return s;
    }

    private static void Chirp(float[] s, float start, float pitch, float length)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float u = i / (float)count;
            float f = pitch * (1f + 0.35f * MathF.Sin(u * MathF.PI * 3f));
            phase += f / Rate;
            float env = MathF.Sin(u * MathF.PI) * (0.6f + 0.4f * MathF.Sin(u * MathF.PI * 6f));
            s[from + i] += (float)Math.Sin(phase * Math.Tau) * env * 0.12f;
        }
    }

    /// <summary>Low-passed noise of a whole number of seconds, its end faded into its start.</summary>
    private static float[] Loop(int seconds, float lowPass, float volume, int seed)
    {
        int fade = Rate / 4;
        var raw = AudioSynth.Noise(seconds + fade / (float)Rate, volume, lowPass, seed);
        // A one-pole low-pass this dark is quiet: bring it back to the level asked for.
        float peak = 0f;
        foreach (var x in raw) peak = MathF.Max(peak, MathF.Abs(x));
        float gain = peak > 0f ? volume / peak : 0f;
        int n = seconds * Rate;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = raw[i] * gain;
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = s[i] * w + raw[n + i] * gain * (1f - w);
        }
        return s;
    }
}
