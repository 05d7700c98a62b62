/*
 * Plays one of two door clips through the AudioSource that Start looks up on the same object; both
 * public calls share one helper.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Menu;

/// <summary>Plays the garage door sounds.</summary>
public sealed class SoundManager : SceneController<SoundManager>
{
    public AudioClip? doorOpen;
    public AudioClip? doorClose;
    public AudioSource? source;

    protected override void Start() => source = GetComponent<AudioSource>();

    public void PlayDoorOpen() => PlayOnce(doorOpen);

    public void PlayDoorClose() => PlayOnce(doorClose);

    private void PlayOnce(AudioClip? clip)
    {
        // Without a source or an assigned clip the call does nothing.
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.PlayOneShot(clip);
    }
}
