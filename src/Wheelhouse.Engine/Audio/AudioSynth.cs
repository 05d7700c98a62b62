namespace Wheelhouse.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Makes sounds from nothing: tones, sweeps, noise, envelopes, chords and clicks, and the
/// single-sample oscillator they share. Everything is mono at <see cref="SampleRate"/>; the same
/// arguments (and seed) give the same samples.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

    private static int Count(float seconds) => Math.Max(1, (int)MathF.Round(MathF.Max(0f, seconds) * SampleRate));

    /// <summary>One sample of a wave at <paramref name="phase"/> cycles (any real number), in -1..1.</summary>
    public static float Wave(Waveform w, float phase)
    {
        phase -= MathF.Floor(phase);
        return w switch
        {
            Waveform.Square => phase < 0.5f ? 1f : -1f,
            Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
            Waveform.Saw => 2f * phase - 1f,
            _ => MathF.Sin(phase * MathF.PI * 2f),
        };
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 1f)
    {
        var s = new float[Count(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = Wave(wave, frequency * i / SampleRate) * volume;
        return s;
    }

    /// <summary>A tone whose pitch slides from one frequency to another (phase kept continuous).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 1f)
    {
        var s = new float[Count(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float f = fromHz + (toHz - fromHz) * i / s.Length;
            phase += f / SampleRate;
            s[i] = Wave(wave, (float)(phase - Math.Floor(phase))) * volume;
        }
        return s;
    }

    /// <summary>White noise, optionally darkened by a one-pole low-pass (0 none .. 1 very dull).</summary>
    public static float[] Noise(float seconds, float volume = 1f, float lowPass = 0f, int seed = 1)
    {
        var s = new float[Count(seconds)];
        var rng = new Random(seed);
        float k = Math.Clamp(lowPass, 0f, 0.99f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            y = y * k + x * (1f - k);
            s[i] = y * volume * (1f + k * 2f);
        }
        return s;
    }

    /// <summary>Shapes samples in place with attack, decay to a sustain level, and a release at the end (seconds).</summary>
    public static float[] Envelope(float[] samples, float attack, float decay = 0f, float sustain = 1f, float release = 0f)
    {
        int n = samples.Length;
        int a = Count(attack), d = Count(decay), r = Count(release);
        if (attack <= 0f) a = 0;
        if (decay <= 0f) d = 0;
        if (release <= 0f) r = 0;
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = i / (float)a;
            else if (i < a + d) g = 1f - (1f - sustain) * (i - a) / d;
            else g = sustain;
            int fromEnd = n - 1 - i;
            if (fromEnd < r) g *= fromEnd / (float)r;
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>An exponential fade from full to silence over the whole length (a struck sound).</summary>
    public static float[] Decay(float[] samples, float sharpness = 5f)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= MathF.Exp(-sharpness * i / samples.Length);
        return samples;
    }

    /// <summary>Several tones at once, each at the same volume share (a two-note horn, a bell).</summary>
    public static float[] Chord(float[] frequencies, float seconds, Waveform wave = Waveform.Square, float volume = 0.5f)
    {
        var s = new float[Count(seconds)];
        if (frequencies.Length == 0) return s;
        float share = volume / frequencies.Length;
        foreach (var f in frequencies)
            for (int i = 0; i < s.Length; i++) s[i] += Wave(wave, f * i / SampleRate) * share;
        return s;
    }

    /// <summary>A short tick, as a button or a relay makes.</summary>
    public static float[] Click(float seconds = 0.015f, float frequency = 2000f, float volume = 0.6f)
        => Decay(Mix(Tone(frequency, seconds, Waveform.Square, volume * 0.5f), Noise(seconds, volume * 0.5f, 0.2f, 7)), 8f);

    /// <summary>The sum of several sounds, as long as the longest, clipped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>Sounds one after another, with optional silence between.</summary>
    public static float[] Concat(float gapSeconds, params float[][] parts)
    {
        int gap = gapSeconds > 0f ? Count(gapSeconds) : 0;
        int n = 0;
        foreach (var p in parts) n += p.Length;
        n += gap * Math.Max(0, parts.Length - 1);
        var s = new float[n];
        int at = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            Array.Copy(parts[k], 0, s, at, parts[k].Length);
            at += parts[k].Length + gap;
        }
        return s;
    }

    public static float[] Silence(float seconds) => new float[Count(seconds)];

    /// <summary>Wraps samples as a clip.</summary>
    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}
