namespace Wheelhouse.Game.Common;

/// <summary>The fixed keys of the preference store and the defaults their readers use.</summary>
public static class StoredKeys
{
    public const string Money = "money";
    public const string Sfx = "sfx";
    public const string Language = "language";
    public const string DefaultLanguage = "defaultLanguage";
    public const string Control = "_Control";
    public const string AutoGear = "_AutoGear";
    public const string Abs = "_ABS";
    public const string Tcs = "_TCS";
    public const string Esp = "_ESP";
    public const string SteeringHelper = "_SH";
    public const string Instagram = "instagram";
    public const string Youtube = "youtube";
    public const string Message = "msg";
    /// <summary>Volume shares 0..1 (floats): everything, the effects (engine, tyres, UI, ambience) and the menu music (0 switches it off).</summary>
    public const string MasterVolume = "masterVolume";
    public const string EffectsVolume = "effectsVolume";
    public const string MusicVolume = "musicVolume";

    public const int SfxDefault = 1;
    public const int AutoGearDefault = 1;
    public const float SuspensionDefault = 0.24f;
    public const float VolumeDefault = 1f;
}
