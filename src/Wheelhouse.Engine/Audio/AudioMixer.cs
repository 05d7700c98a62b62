using System.Runtime.CompilerServices;

namespace Wheelhouse.Engine;

/// <summary>
/// One sound being played: a clip at a position, with its own volume and pitch. Audio
/// sources own their voices and advance them in game time; a backend reads them to make
/// the real sound. A voice's <see cref="Id"/> is never reused within a host.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    public int Id { get; internal set; }
    public AudioClip Clip { get; internal set; } = null!;
    public AudioSource Source { get; internal set; } = null!;
    public bool Loop { get; internal set; }
    public bool IsOneShot { get; internal set; }

    /// <summary>The voice's own volume share (a one-shot's volume argument); 1 for the main clip.</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public bool Paused { get; internal set; }

    internal int StartFrame;

    /// <summary>The volume to play at now: source, voice, channel and listener volume, 0 while muted.</summary>
    public float EffectiveVolume(AudioMixer mixer)
        => Source.Mute ? 0f : Math.Clamp(Source.Volume * VolumeScale * mixer.ChannelVolume(Source.Channel) * mixer.Volume, 0f, 1f);

    /// <summary>True while the voice should be silent and hold its place: its own pause, the listener's (unless its source ignores it) or the application's.</summary>
    public bool IsHeld(AudioMixer mixer, ApplicationState app)
        => Paused || app.IsPaused || (mixer.Paused && !Source.IgnoreListenerPause);

    public float Pitch => Source.Pitch;
}

/// <summary>
/// The sound state of one host: the listener's volume and pause, and every voice now
/// playing. <see cref="AudioListener"/> reads it for game code; backends read
/// <see cref="Voices"/> each frame. Recent plays are kept for tests.
/// </summary>
public sealed class AudioMixer
{
    private const int HistoryCapacity = 64;
    private static readonly ConditionalWeakTable<EngineContext, AudioMixer> mixers = new();
    // Sized for a busy scene up front, so voices coming and going in play never grow them.
    private readonly List<AudioVoice> voices = new(32);
    private readonly Stack<AudioVoice> pool = new(32);
    private readonly Queue<string> history = new(HistoryCapacity);
    private float volume = 1f;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;
    private int nextId;

    public AudioMixer()
    {
        // Voices are made up front: a one-shot starting in play takes one from the pool.
        for (int i = 0; i < PooledVoices; i++) pool.Push(new AudioVoice());
    }

    private const int PooledVoices = 32;

    public static AudioMixer Of(EngineContext context) => mixers.GetValue(context, static _ => new AudioMixer());

    /// <summary>The mixer of the running host.</summary>
    public static AudioMixer Current => Of(EngineContext.Require());

    /// <summary>Master volume 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Volume of the <see cref="AudioChannel.Effects"/> channel, 0..1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : effectsVolume;
    }

    /// <summary>Volume of the <see cref="AudioChannel.Music"/> channel, 0..1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : musicVolume;
    }

    public float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? musicVolume : effectsVolume;

    /// <summary>All sound held (the pause menu).</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Names of the clips started most recently, oldest first.</summary>
    public IReadOnlyCollection<string> RecentClips => history;

    /// <summary>Clips started since the host began.</summary>
    public int PlayCount { get; private set; }

    public bool WasPlayed(string clipName) => history.Contains(clipName);

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale, int frame)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Id = ++nextId;
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = 0f;
        v.Paused = false;
        v.StartFrame = frame;
        voices.Add(v);
        PlayCount++;
        if (history.Count == HistoryCapacity) history.Dequeue();
        history.Enqueue(clip.Name);
        return v;
    }

    internal void Release(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i < 0) return;
        voices.RemoveAt(i);
        v.Source = null!;
        v.Clip = null!;
        pool.Push(v);
    }
}

/// <summary>Which volume a source answers to besides the master volume.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>The global listener of the running game: master volume and pause of all sound.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1 (clamped).</summary>
    public static float Volume
    {
        get => AudioMixer.Current.Volume;
        set => AudioMixer.Current.Volume = value;
    }

    /// <summary>While true every source holds where it is; playing resumes when it turns false.</summary>
    public static bool Pause
    {
        get => AudioMixer.Current.Paused;
        set => AudioMixer.Current.Paused = value;
    }
}
