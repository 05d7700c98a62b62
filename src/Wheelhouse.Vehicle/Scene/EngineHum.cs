using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>The engine's sound, synthesised.</summary>
public static class EngineHum
{
    /// <summary>
    /// A loopable engine hum: a low saw with its harmonics and a little rumble, a whole
    /// number of cycles long so it repeats without a seam. Pitch it up with revs.
    /// </summary>
    public static float[] Samples(float baseFrequency = 55f, float seconds = 1f, float volume = 0.5f)
    {
        int cycles = Math.Max(1, (int)MathF.Round(baseFrequency * seconds));
        int n = Math.Max(1, (int)MathF.Round(cycles * AudioSynth.SampleRate / baseFrequency));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float p = cycles * (float)i / n;
            float v = AudioSynth.Wave(Waveform.Saw, p) * 0.5f + AudioSynth.Wave(Waveform.Sine, p * 2f) * 0.3f + AudioSynth.Wave(Waveform.Square, p * 0.5f) * 0.15f
                + AudioSynth.Wave(Waveform.Sine, p * 3f) * 0.1f;
            s[i] = v * volume;
        }
        return s;
    }
}
