using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>Synthesises the indicator relay: two short clicks 0.4 s apart in a 0.8 s loop.</summary>
internal static class IndicatorSound
{
    public const int SampleRate = 22050;
    public const float LoopSeconds = 0.8f;

    public static AudioClip Make()
    {
        int n = (int)(SampleRate * LoopSeconds);
        var samples = new float[n];
        AddClick(samples, 0, 1700f, 0.8f);
        AddClick(samples, n / 2, 1300f, 0.55f);
        return new AudioClip("indicator", samples, SampleRate);
    }

    private static void AddClick(float[] samples, int start, float pitch, float gain)
    {
        // A decaying tone over a noise burst: the relay's tick.
        int length = SampleRate / 40;
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < length && start + i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 260f);
            noise = noise * 1664525u + 1013904223u;
            float white = (noise >> 8) / (float)(1 << 24) * 2f - 1f;
            float tone = MathF.Sin(2f * MathF.PI * pitch * t);
            samples[start + i] += gain * env * (0.6f * tone + 0.4f * white);
        }
    }
}
