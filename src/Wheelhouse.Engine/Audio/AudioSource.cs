namespace Wheelhouse.Engine;

/// <summary>Placeholder: plays clips.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = Clip is not null;
    public void PlayOneShot(AudioClip clip, float volume = 1f) { }
    public void Stop() => IsPlaying = false;
}
