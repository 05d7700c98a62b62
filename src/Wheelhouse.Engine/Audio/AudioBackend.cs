namespace Wheelhouse.Engine;

/// <summary>Placeholder: plays sound for the audio sources.</summary>
public interface IAudioBackend
{
    void Update();
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public void Update() { }
}
