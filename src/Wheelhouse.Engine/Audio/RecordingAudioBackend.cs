namespace Wheelhouse.Engine;

/// <summary>
/// A sound device for tests and tools: it notes every voice it sees start (clip, channel and
/// volume then) and, with <see cref="Mixing"/> on, mixes what plays into <see cref="Output"/>
/// as a real device would, frame by frame at <see cref="AudioSynth.SampleRate"/>: each voice
/// read from its own cursor at its pitch, scaled by its effective volume, silent while held.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Start(string Clip, AudioChannel Channel, float Volume, int Frame);

    private readonly Dictionary<int, double> cursors = new();
    private readonly List<int> gone = new();
    private readonly List<float> output = new();
    private readonly List<Start> starts = new();
    private double owed;

    /// <summary>Mixes the output into <see cref="Output"/> (off: only the starts are noted).</summary>
    public bool Mixing { get; set; }

    /// <summary>Every voice seen starting, in order.</summary>
    public IReadOnlyList<Start> Starts => starts;

    /// <summary>The mixed samples so far (mono, -1..1 clipped, at <see cref="AudioSynth.SampleRate"/>).</summary>
    public IReadOnlyList<float> Output => output;

    public bool Started(string clip) => starts.Exists(s => s.Clip == clip);

    /// <summary>The voices sounding now (not held), by clip name.</summary>
    public static bool IsSounding(string clip)
    {
        var context = EngineContext.Require();
        var mixer = AudioMixer.Of(context);
        foreach (var v in mixer.Voices)
            if (v.Clip.Name == clip && !v.IsHeld(mixer, context.App) && v.EffectiveVolume(mixer) > 0f) return true;
        return false;
    }

    public void ClearOutput() => output.Clear();

    public void Update()
    {
        var context = EngineContext.Current;
        if (context is null) return;
        var mixer = AudioMixer.Of(context);
        var voices = mixer.Voices;
        int first = output.Count;
        int n = 0;
        if (Mixing)
        {
            owed += context.Clock.UnscaledDeltaTime * AudioSynth.SampleRate;
            n = (int)owed;
            owed -= n;
            for (int i = 0; i < n; i++) output.Add(0f);
        }

        gone.Clear();
        foreach (var id in cursors.Keys) gone.Add(id);
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!cursors.TryGetValue(v.Id, out double at))
            {
                at = 0;
                starts.Add(new Start(v.Clip.Name, v.Source.Channel, v.EffectiveVolume(mixer), context.Clock.FrameCount));
            }
            gone.Remove(v.Id);
            if (n > 0 && !v.IsHeld(mixer, context.App)) at = MixVoice(v, at, first, n, v.EffectiveVolume(mixer));
            cursors[v.Id] = at;
        }
        foreach (int id in gone) cursors.Remove(id);
        for (int i = first; i < output.Count; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private double MixVoice(AudioVoice v, double at, int first, int n, float volume)
    {
        var samples = v.Clip.Samples;
        int length = samples.Length;
        if (length == 0) return at;
        double step = v.Pitch * v.Clip.SampleRate / (double)AudioSynth.SampleRate;
        for (int i = 0; i < n; i++)
        {
            if (at >= length)
            {
                if (!v.Loop) break;
                at %= length;
            }
            output[first + i] += samples[(int)at] * volume;
            at += step;
        }
        return at;
    }
}
