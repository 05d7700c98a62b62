using System.Runtime.CompilerServices;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Settings shared by every car of a running game: the indicator clip (made by our own
/// synthesiser on first use) and the unit the dashboard shows speed in. One instance per host,
/// so a test's settings never reach the next test.
/// </summary>
public sealed class VehicleSettings
{
    private static readonly ConditionalWeakTable<EngineContext, VehicleSettings> perHost = new();
    private static VehicleSettings? noHost;
    private AudioClip? indicatorClip;

    /// <summary>The settings of the running host.</summary>
    public static VehicleSettings Instance
    {
        get
        {
            var context = EngineContext.Current;
            if (context is null) return noHost ??= new VehicleSettings();
            return perHost.GetValue(context, static _ => new VehicleSettings());
        }
    }

    public SpeedUnit SpeedUnit { get; set; } = SpeedUnit.Kmh;

    private KeyCode[] gameKeys = Array.Empty<KeyCode>();

    /// <summary>Keys the game keeps for its own controls (a horn, the indicators): no driving action can be bound to them.</summary>
    public IReadOnlyList<KeyCode> GameKeys
    {
        get => gameKeys;
        set
        {
            gameKeys = value?.ToArray() ?? Array.Empty<KeyCode>();
            GameKeysChanges++;
        }
    }

    /// <summary>Moves whenever any host's game keys are set: the key bindings' table is rebuilt then.</summary>
    internal static int GameKeysChanges { get; private set; }

    /// <summary>True when the game keeps this key for itself.</summary>
    public bool IsGameKey(KeyCode key) => Array.IndexOf(gameKeys, key) >= 0;

    /// <summary>The looping tick of the indicators: one tick as the lights go on, a softer one as they go out (0.8 s).</summary>
    public AudioClip IndicatorClip
    {
        get => indicatorClip ??= IndicatorSound.Make();
        set => indicatorClip = value;
    }

    /// <summary>A km/h figure in the selected unit.</summary>
    public float ToDisplaySpeed(float kmh) => SpeedUnit == SpeedUnit.Mph ? kmh * 0.62f : kmh;

    public string SpeedUnitLabel => SpeedUnit == SpeedUnit.Mph ? "mph" : "km/h";
}
