using Wheelhouse.Engine;

namespace Wheelhouse.Game.MainMenu;

/// <summary>Plays the garage door sounds.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioClip? doorOpen;
    public AudioClip? doorClose;
    public AudioSource? source;

    protected override void Awake()
    {
        if (SceneInstance.IsTaken(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => source = GetComponent<AudioSource>();

    public void PlayDoorOpen() => PlayOnce(doorOpen);

    public void PlayDoorClose() => PlayOnce(doorClose);

    private void PlayOnce(AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.PlayOneShot(clip);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
