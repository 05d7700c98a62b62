namespace Wheelhouse.Engine;

/// <summary>
/// Makes the sound of the running host. <see cref="Update"/> is called once at the end of
/// every frame; a backend reads <see cref="AudioMixer.Voices"/> of the current host's mixer
/// (<see cref="AudioMixer.Current"/>) and starts, pauses, re-tunes and stops its own sounds
/// to match. The engine's play state never depends on it.
/// </summary>
public interface IAudioBackend
{
    void Update();
}

/// <summary>No sound at all (headless runs, machines without an audio device).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Update() { }
}
