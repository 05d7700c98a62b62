using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Content.Sound;

/// <summary>
/// The stored volumes put to work: the master volume scales everything (and in the game scenes
/// the "sfx" switch still silences it all, as before), the effects and music volumes scale their
/// channels. Read when a scene starts and at once when a slider moves.
/// </summary>
public static class SoundSettings
{
    public static float Master => Read(StoredKeys.MasterVolume);
    public static float Effects => Read(StoredKeys.EffectsVolume);
    public static float Music => Read(StoredKeys.MusicVolume);

    /// <summary>A driving scene: sound only with "sfx" on, at the stored volumes.</summary>
    public static void ApplyForGameScene()
    {
        bool on = PlayerPrefs.GetInt(StoredKeys.Sfx, StoredKeys.SfxDefault) == 1;
        Apply(on ? 1f : 0f);
    }

    /// <summary>
    /// The menu: full volume whatever "sfx" says (its clicks, doors and horn previews always
    /// sound), at the stored volumes; only its music goes quiet with "sfx" off.
    /// </summary>
    public static void ApplyForMenu()
    {
        Apply(1f);
        if (PlayerPrefs.GetInt(StoredKeys.Sfx, StoredKeys.SfxDefault) != 1) AudioMixer.Current.MusicVolume = 0f;
    }

    /// <summary>Stores one of the three volumes and applies it to the running mixer (the sliders live in the menu, which always sounds).</summary>
    public static void Store(string key, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : StoredKeys.VolumeDefault;
        PlayerPrefs.SetFloat(key, value);
        var mixer = AudioMixer.Current;
        switch (key)
        {
            case StoredKeys.EffectsVolume: mixer.EffectsVolume = value; break;
            case StoredKeys.MusicVolume: mixer.MusicVolume = PlayerPrefs.GetInt(StoredKeys.Sfx, StoredKeys.SfxDefault) == 1 ? value : 0f; break;
            case StoredKeys.MasterVolume: mixer.Volume = value; break;
        }
    }

    private static void Apply(float sfx)
    {
        var mixer = AudioMixer.Current;
        mixer.Volume = sfx * Master;
        mixer.EffectsVolume = Effects;
        mixer.MusicVolume = Music;
    }

    /// <summary>A stored volume, 0 to 1 (the default where none or a damaged one is stored).</summary>
    public static float Read(string key) => Math.Clamp(StoredFloat.Read(key, StoredKeys.VolumeDefault), 0f, 1f);
}
