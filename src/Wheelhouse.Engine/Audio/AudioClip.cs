namespace Wheelhouse.Engine;

/// <summary>A sound as PCM samples we synthesise (mono, -1 to 1). Clips are not changed once made.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.SampleRate)
    {
        Name = name;
        Samples = samples ?? Array.Empty<float>();
        SampleRate = Math.Max(1, sampleRate);
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
