using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>A catalogue of sound clips (horns); entry 0 is the standard horn.</summary>
public sealed class SoundData
{
    public List<AudioClip> audioClips = new();
}
