using System.Globalization;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Common;

/// <summary>
/// Every key the game and the car package keep in the preference store, and the defaults their
/// readers use. The fixed keys are below; each part kind adds the keys <see cref="PartKeys"/>
/// forms. Any new stored key goes here.
/// </summary>
public static class StoredKeys
{
    public const string Money = "money";
    public const string Sfx = "sfx";
    public const string Language = "language";
    public const string DefaultLanguage = "defaultLanguage";
    public const string Instagram = "instagram";
    public const string Youtube = "youtube";
    public const string Message = "msg";
    /// <summary>Volume shares 0..1 (floats): everything, the effects (engine, tyres, UI, ambience) and the menu music (0 switches it off).</summary>
    public const string MasterVolume = "masterVolume";
    public const string EffectsVolume = "effectsVolume";
    public const string MusicVolume = "musicVolume";

    // The car package reads and writes these; its constants are the source.
    public const string Control = MobileControls.ControlKey;
    public const string AutoGear = MobileControls.AutoGearKey;
    public const string Abs = VehicleDashboard.AbsKey;
    public const string Tcs = VehicleDashboard.TcsKey;
    public const string Esp = VehicleDashboard.EspKey;
    public const string SteeringHelper = VehicleDashboard.SteeringHelperKey;
    /// <summary>The chase camera's shake after a hard knock: 1 on (the default), 0 off.</summary>
    public const string CameraShake = ChaseCamera.ShakeKey;

    // The window and the picture, kept by the desktop program and the settings' display rows.
    public const string WindowMode = "windowMode";
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";
    public const string WindowX = "windowX";
    public const string WindowY = "windowY";
    public const string GraphicsQuality = "graphicsQuality";

    /// <summary>How much traffic and how many people the city has: 0 off, 1 light, 2 normal, 3 heavy.</summary>
    public const string CityLife = "cityLife";
    public const int CityLifeDefault = 1;

    /// <summary>The best run of the level drives beside the player as a ghost in checkpoint runs and the drift run: 1 on (the default), 0 off.</summary>
    public const string Ghosts = "ghosts";
    public const int GhostsDefault = 1;

    /// <summary>The drift run's most points (int; absent: no record yet).</summary>
    public const string DriftBest = "best.drift";

    /// <summary>A challenge level's most time left on the timer, seconds (float): "best.taxi.ride-1".</summary>
    public static string LevelBest(string kind, string level) => "best." + kind + "." + Slug(level);

    /// <summary>A challenge level's best medal (int: 1 bronze, 2 silver, 3 gold): "medal.taxi.ride-1".</summary>
    public static string LevelMedal(string kind, string level) => "medal." + kind + "." + Slug(level);

    /// <summary>A level's name in a key: lower case, a dash for each run of other characters.</summary>
    private static string Slug(string name)
    {
        var b = new System.Text.StringBuilder(name.Length);
        foreach (char c in name.ToLowerInvariant())
        {
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9')) b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
        }
        return b.ToString().TrimEnd('-');
    }

    /// <summary>The driving keys the player rebinds, one per action; the car package reads them.</summary>
    public static readonly IReadOnlyList<string> KeyBindingKeys = KeyBindings.Actions.Select(KeyBindings.StoredKey).ToArray();

    public const int SfxDefault = 1;
    public const int AutoGearDefault = 1;
    public const int CameraShakeDefault = 1;
    public const float SuspensionDefault = 0.24f;
    public const float VolumeDefault = 1f;

    /// <summary>The fixed keys, each once.</summary>
    public static readonly IReadOnlyList<string> Fixed =
    [
        Money, Sfx, Language, DefaultLanguage, Instagram, Youtube, Message, MasterVolume, EffectsVolume, MusicVolume,
        Control, AutoGear, Abs, Tcs, Esp, SteeringHelper, CameraShake,
        WindowMode, WindowWidth, WindowHeight, WindowX, WindowY, GraphicsQuality,
        CityLife,
        Ghosts,
        .. KeyBindingKeys,
    ];

    private static readonly string[] KindNames = Enum.GetNames<PartType>();

    /// <summary>"best." or "medal.", a kind and a level's slug.</summary>
    private static bool IsLevelRecord(string key)
    {
        string rest = key.StartsWith("best.", StringComparison.Ordinal) ? key[5..]
            : key.StartsWith("medal.", StringComparison.Ordinal) ? key[6..] : "";
        int dot = rest.IndexOf('.');
        return dot > 0 && dot < rest.Length - 1 && Slug(rest[(dot + 1)..]) == rest[(dot + 1)..] && Slug(rest[..dot]) == rest[..dot];
    }

    /// <summary>
    /// True for a fixed key, a kind's selection key ("Spoiler") or a kind's ownership flag (its
    /// name and an entry index in plain decimal, "Wheel12").
    /// </summary>
    public static bool IsKnown(string key)
    {
        if (Fixed.Contains(key) || key == DriftBest || IsLevelRecord(key)) return true;
        foreach (var name in KindNames)
        {
            if (!key.StartsWith(name, StringComparison.Ordinal)) continue;
            var rest = key.AsSpan(name.Length);
            if (rest.IsEmpty) return true;
            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                && PartKeys.Flag(Enum.Parse<PartType>(name), index) == key)
                return true;
        }
        return false;
    }
}
