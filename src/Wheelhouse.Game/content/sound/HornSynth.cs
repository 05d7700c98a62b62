using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Sound;

/// <summary>
/// The horns, synthesised: each differs in pitch, timbre and rhythm so they tell apart by
/// ear. Entry 0 is the standard two-tone car horn.
/// </summary>
internal static class HornSynth
{
    public const int SampleRate = 22050;

    // Four rising notes of a major arpeggio.
    private static readonly float[] Arpeggio = { 523.3f, 659.3f, 784f, 1046.5f };

    public static List<AudioClip> BuildHorns() => new()
    {
        Clip("Standard", 0.55f, t => Chord(t, Square, 370f, 466f) * Envelope(t, 0.55f, 0.01f, 0.06f)),
        Clip("Beep Beep", 0.42f, t =>
        {
            float gate = t < 0.16f || (t > 0.24f && t < 0.42f) ? 1f : 0f;
            return Chord(t, Square, 620f, 780f) * gate * 0.8f;
        }),
        Clip("Air Horn", 1.1f, t => (Chord(t, Saw, 147f, 185f, 220f) * 0.9f + Noise(t) * 0.05f) * Envelope(t, 1.1f, 0.05f, 0.2f)),
        Clip("Fanfare", 0.9f, t =>
        {
            int i = Math.Min(3, (int)(t / 0.2f));
            float local = t - i * 0.2f;
            float len = i == 3 ? 0.3f : 0.18f;
            return Triangle(t * Arpeggio[i]) * Envelope(local, len, 0.005f, 0.04f) * 0.9f;
        }),
        Clip("Clown Honk", 0.5f, t =>
        {
            // The pitch sags like a squeezed rubber bulb.
            float cycles = Phase(t, 520f, -260f / 0.5f);
            return (Square(cycles) * 0.6f + Saw(cycles * 2f) * 0.2f) * Envelope(t, 0.5f, 0.01f, 0.08f);
        }),
        Clip("Train Chord", 1.3f, t => Chord(t, Saw, 311f, 370f, 440f, 523f) * 0.8f * Envelope(t, 1.3f, 0.08f, 0.3f)),
        Clip("Two Tone Siren", 1.2f, t =>
        {
            float f = ((int)(t / 0.3f) & 1) == 0 ? 880f : 660f;
            return Triangle(t * f) * 0.45f + Square(t * f) * 0.25f;
        }),
    };

    private static AudioClip Clip(string name, float seconds, Func<float, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float s = wave(i / (float)SampleRate);
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // Same loudness for every horn; short fades at both ends stop clicks.
        float gain = peak > 0f ? 0.8f / peak : 0f;
        for (int i = 0; i < n; i++)
        {
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (SampleRate * 0.004f));
            samples[i] *= gain * edge;
        }
        return new AudioClip("Horn " + name, samples, SampleRate);
    }

    private static float Chord(float t, Func<float, float> shape, params float[] freqs)
    {
        float s = 0f;
        foreach (var f in freqs) s += shape(t * f);
        return s / freqs.Length;
    }

    /// <summary>Cycles completed at time t by a tone that starts at f0 and changes by slope Hz per second.</summary>
    private static float Phase(float t, float f0, float slope) => f0 * t + 0.5f * slope * t * t;

    private static float Square(float cycles) => (cycles - MathF.Floor(cycles)) < 0.5f ? 1f : -1f;
    private static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles)) - 1f;
    private static float Triangle(float cycles) => 1f - 4f * MathF.Abs(cycles - MathF.Floor(cycles) - 0.5f);

    private static float Noise(float t)
    {
        uint h = (uint)(t * SampleRate) * 2654435761u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 32768f - 1f;
    }

    private static float Envelope(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        if (t < attack) return t / attack;
        if (t > length - release) return (length - t) / release;
        return 1f;
    }
}
