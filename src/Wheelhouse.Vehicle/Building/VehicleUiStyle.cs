using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// How <see cref="VehicleUiBuilder"/> dresses the controls and the dashboard: colours,
/// optional sprites, label texts and the gauges' range. The defaults are the package's own
/// plain look (flat rectangles, English labels, no needles); a game passes its own.
/// </summary>
public sealed class VehicleUiStyle
{
    public Color Pad { get; init; } = new(0.1f, 0.12f, 0.15f, 0.55f);
    /// <summary>The light parts on a pad: the steering wheel's rim and spokes, the stick's knob.</summary>
    public Color PadEdge { get; init; } = new(0.85f, 0.85f, 0.85f, 0.85f);
    public Color Throttle { get; init; } = new(0.15f, 0.55f, 0.25f, 0.7f);
    public Color Brake { get; init; } = new(0.65f, 0.15f, 0.12f, 0.7f);
    public Color Handbrake { get; init; } = new(0.75f, 0.55f, 0.1f, 0.7f);
    public Color Ink { get; init; } = Color.White;
    /// <summary>The text on the assist lamps, which are light when on.</summary>
    public Color LampInk { get; init; } = new(0.04f, 0.07f, 0.13f, 1f);
    public Color DashboardBack { get; init; } = new(0.05f, 0.06f, 0.08f, 0.72f);
    /// <summary>Tints the dial face (<see cref="RpmFace"/>, <see cref="SpeedFace"/>) or, without one, is the dial.</summary>
    public Color GaugeBack { get; init; } = new(0.2f, 0.22f, 0.25f, 0.9f);
    public Color RpmFill { get; init; } = new(0.95f, 0.45f, 0.1f, 0.6f);
    public Color SpeedFill { get; init; } = new(0.2f, 0.7f, 0.95f, 0.6f);
    public Color Needle { get; init; } = new(1f, 0.23f, 0.19f, 1f);

    /// <summary>A panel that nine-slices (its border set) for pads, buttons and the dashboard; none: plain rectangles.</summary>
    public Sprite? Rounded { get; init; }
    public Sprite? Disc { get; init; }
    /// <summary>The ring the gauges fill round.</summary>
    public Sprite? Ring { get; init; }
    public Sprite? RpmFace { get; init; }
    public Sprite? SpeedFace { get; init; }

    public string GasLabel { get; init; } = "GAS";
    public string BrakeLabel { get; init; } = "BRAKE";
    public string HandbrakeLabel { get; init; } = "HAND";
    public string RpmLabel { get; init; } = "RPM";
    /// <summary>The dashboard's control-type button labels, one per <see cref="MobileControlType"/> in its order.</summary>
    public string[] ControlTypeLabels { get; init; } = { "BUTTONS", "TILT", "WHEEL", "STICK" };
    public string AutomaticLabel { get; init; } = "AUTO";
    public string ManualLabel { get; init; } = "MANUAL";

    /// <summary>
    /// Adds a needle to each gauge, pivoted at the dial's centre and pointing at twelve o'clock,
    /// for a reader of the car to turn (the display itself only fills the gauges).
    /// </summary>
    public bool Needles { get; init; }

    /// <summary>Engine speed and road speed at a full turn of the gauge fills.</summary>
    public float RpmGaugeMax { get; init; } = 8000f;
    public float SpeedGaugeMax { get; init; } = 240f;

    /// <summary>The package's own look.</summary>
    public static VehicleUiStyle Plain { get; } = new();
}
