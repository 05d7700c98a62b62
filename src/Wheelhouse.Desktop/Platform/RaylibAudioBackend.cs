using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// Plays the voices of the running host through raylib: one sound per clip, an alias per
/// voice so a clip can sound several times at once, volume from source x listener, pitch
/// from the source, held while the listener or the application is paused. Looping voices
/// are restarted as they run out. Without an audio device it stays silent (logged once).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Playing
    {
        public Sound Alias;
        public bool Paused;
        public float Volume = -1f;
        public float Pitch = -1f;
        public int Stamp;
    }

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> playing = new();
    private readonly List<int> ended = new();
    private readonly Stack<Playing> spare = new();
    private int stamp;

    private RaylibAudioBackend(bool ready) => Ready = ready;

    public bool Ready { get; }

    public static IAudioBackend Create()
    {
        string reason = "";
        try
        {
            // raylib's own lines about the device are folded into the one line below.
            var lines = NativeLogs.Hold(Raylib.InitAudioDevice);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(true);
            if (lines.Count > 0) reason = $" ({lines[0].Trim()})";
        }
        catch (Exception e)
        {
            reason = $" ({e.Message})";
        }
        Log.Warning($"No audio device{reason}: the game plays on silently.");
        return new SilentAudioBackend();
    }

    public void Update()
    {
        var context = EngineContext.Current;
        if (context is null || !Ready) return;
        var mixer = AudioMixer.Of(context);
        stamp++;
        var voices = mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!playing.TryGetValue(v.Id, out var p))
            {
                var sound = SoundOf(v.Clip);
                if (sound.FrameCount == 0) continue;
                // Voices come and go with every one-shot: their records are reused.
                p = spare.Count > 0 ? spare.Pop() : new Playing();
                p.Alias = Raylib.LoadSoundAlias(sound);
                p.Paused = false;
                p.Volume = -1f;
                p.Pitch = -1f;
                playing[v.Id] = p;
                Apply(p, v, mixer);
                if (!v.IsHeld(mixer, context.App)) Raylib.PlaySound(p.Alias);
                else { Raylib.PlaySound(p.Alias); Raylib.PauseSound(p.Alias); p.Paused = true; }
            }
            p.Stamp = stamp;
            Apply(p, v, mixer);
            bool shouldHold = v.IsHeld(mixer, context.App);
            if (shouldHold && !p.Paused) { Raylib.PauseSound(p.Alias); p.Paused = true; }
            else if (!shouldHold && p.Paused) { Raylib.ResumeSound(p.Alias); p.Paused = false; }
            else if (!shouldHold && v.Loop && !Raylib.IsSoundPlaying(p.Alias)) Raylib.PlaySound(p.Alias);
        }
        ended.Clear();
        foreach (var kv in playing)
            if (kv.Value.Stamp != stamp) ended.Add(kv.Key);
        foreach (int id in ended)
        {
            var p = playing[id];
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
            playing.Remove(id);
            spare.Push(p);
        }
    }

    private static void Apply(Playing p, AudioVoice v, AudioMixer mixer)
    {
        float vol = v.EffectiveVolume(mixer);
        if (vol != p.Volume) { Raylib.SetSoundVolume(p.Alias, vol); p.Volume = vol; }
        if (v.Pitch != p.Pitch) { Raylib.SetSoundPitch(p.Alias, v.Pitch); p.Pitch = v.Pitch; }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            s = clip.Samples.Length > 0 ? Raylib.LoadSoundFromWave(wave) : default;
        }
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var p in playing.Values) { Raylib.StopSound(p.Alias); Raylib.UnloadSoundAlias(p.Alias); }
        playing.Clear();
        foreach (var s in sounds.Values) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
