namespace Wheelhouse.Engine;

/// <summary>Writes mono samples (-1..1) as a 16-bit PCM WAV file, for listening to what a run made.</summary>
public static class WavFile
{
    public static void Write(string path, IReadOnlyList<float> samples, int sampleRate = AudioSynth.SampleRate)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int bytes = samples.Count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        for (int i = 0; i < samples.Count; i++) w.Write((short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
    }
}
