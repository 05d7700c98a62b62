using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Sound;

/// <summary>
/// A scene's steady sound: a looping clip that starts with the scene and stops with it
/// (ambience on the effects channel, the menu's music on the music channel). Music at a
/// stored volume of 0 is switched off: it does not play at all until the volume rises.
/// </summary>
public sealed class SceneSound : Behaviour
{
    private AudioSource? source;

    public AudioClip? Clip { get; set; }
    public AudioChannel Channel { get; set; }
    public float Volume { get; set; } = 0.5f;

    public AudioSource? Source => source;

    /// <summary>Adds a looping scene sound to a new object of the scene being built.</summary>
    public static SceneSound Add(string name, AudioClip clip, AudioChannel channel, float volume)
    {
        var sound = new GameObject(name).AddComponent<SceneSound>();
        sound.Clip = clip;
        sound.Channel = channel;
        sound.Volume = volume;
        return sound;
    }

    protected override void Start()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Loop = true;
        source.Channel = Channel;
        source.Volume = Volume;
    }

    protected override void Update()
    {
        if (source is null) return;
        bool off = Channel == AudioChannel.Music && AudioMixer.Current.MusicVolume <= 0f;
        if (off && source.IsPlaying) source.Stop();
        else if (!off && !source.IsPlaying) source.Play();
    }
}
