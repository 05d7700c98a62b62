namespace Wheelhouse.Engine;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// one-shots on top. Playback advances in unscaled game time times <see cref="Pitch"/>
/// and holds while the listener or the application is paused, so a non-looping clip
/// stops being <see cref="IsPlaying"/> when it has run its length. Disabling the source
/// stops it. Works the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioVoice? main;
    // Room for the one-shots that overlap on a busy source (clicks, coins, ticks) without growing.
    private readonly List<AudioVoice> oneShots = new(8);
    private float pitch = 1f;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume; }

    /// <summary>Playback speed (and so pitch), 0.01..3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : pitch; }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    /// <summary>The channel volume that scales this source (effects unless set).</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>Plays on while the listener is paused (the pause menu's own clicks); the application pause still holds it.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the main clip or a one-shot is sounding (also while paused by <see cref="Pause"/>).</summary>
    public bool IsPlaying => main is not null || oneShots.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => main?.Position ?? 0f;
        set { if (main is not null) main.Position = Math.Clamp(value, 0f, main.Clip.Length); }
    }

    /// <summary>How many clips (main or one-shot) this source has started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip this source started last.</summary>
    public AudioClip? LastPlayedClip { get; private set; }

    /// <summary>Starts the main clip from the beginning (restarts it if playing).</summary>
    public void Play()
    {
        var context = EngineContext.Current;
        if (Clip is null || context is null || !CanSound) return;
        var mixer = AudioMixer.Of(context);
        if (main is not null) mixer.Release(main);
        main = mixer.Start(this, Clip, Loop, oneShot: false, 1f, context.Clock.FrameCount);
        Count(Clip);
    }

    /// <summary>Plays a clip once on top of whatever plays, at a share of the source volume.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        var context = EngineContext.Current;
        if (clip is null || context is null || !CanSound) return;
        var v = AudioMixer.Of(context).Start(this, clip, loop: false, oneShot: true, Math.Clamp(volume, 0f, 1f), context.Clock.FrameCount);
        oneShots.Add(v);
        Count(clip);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var context = EngineContext.Current;
        if (context is null) { main = null; oneShots.Clear(); return; }
        var mixer = AudioMixer.Of(context);
        if (main is not null) mixer.Release(main);
        main = null;
        foreach (var v in oneShots) mixer.Release(v);
        oneShots.Clear();
    }

    /// <summary>Holds the sound where it is.</summary>
    public void Pause()
    {
        if (main is not null) main.Paused = true;
        foreach (var v in oneShots) v.Paused = true;
    }

    public void UnPause()
    {
        if (main is not null) main.Paused = false;
        foreach (var v in oneShots) v.Paused = false;
    }

    /// <summary>True while held by <see cref="Pause"/>.</summary>
    public bool IsPaused => main?.Paused ?? (oneShots.Count > 0 && oneShots[0].Paused);

    /// <summary>A disabled source or one on an inactive object plays nothing (its sound could never end).</summary>
    private bool CanSound => !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;

    private void Count(AudioClip clip)
    {
        PlayCount++;
        LastPlayedClip = clip;
    }

    /// <summary>Play-on-awake sources start each time they become enabled and active.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (main is null && oneShots.Count == 0) return;
        var context = EngineContext.Current;
        if (context is null) return;
        var mixer = AudioMixer.Of(context);
        if ((mixer.Paused && !IgnoreListenerPause) || context.App.IsPaused) return;
        float dt = context.Clock.UnscaledDeltaTime * pitch;
        int frame = context.Clock.FrameCount;
        if (main is not null && Advance(main, dt, frame))
        {
            mixer.Release(main);
            main = null;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!Advance(oneShots[i], dt, frame)) continue;
            mixer.Release(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>Moves a voice on; true when a non-looping voice has ended.</summary>
    private static bool Advance(AudioVoice v, float dt, int frame)
    {
        if (v.Paused || v.StartFrame == frame) return false;
        float length = v.Clip.Length;
        v.Position += dt;
        if (v.Position < length) return false;
        if (!v.Loop || length <= 0f) return true;
        v.Position %= length;
        return false;
    }
}
