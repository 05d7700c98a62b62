using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Hud;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>What <see cref="DriverUi.Build"/> made.</summary>
public sealed class DriverUiParts
{
    public MobileControls Controls = null!;
    public VehicleDashboard Dashboard = null!;
    public DashboardInputs Readout = null!;
}

/// <summary>
/// The widgets of a game scene's driving: the car package's on-screen controls and its
/// dashboard, built by the package in the game's dress (rounded pads, the dial faces,
/// localized pedal labels, needles), with the game's readout beside the dashboard turning
/// the needles. Laid out for a 1280x720 canvas.
/// </summary>
public static class DriverUi
{
    /// <summary>Builds the controls under <paramref name="controlsParent"/> and the dashboard under <paramref name="hudParent"/>.</summary>
    public static DriverUiParts Build(RectTransform controlsParent, RectTransform hudParent)
    {
        var style = Style();
        var controls = VehicleUiBuilder.BuildMobileControls(controlsParent, style);
        // On the desktop the pads step aside while the keys or a gamepad drive.
        controls.HideWhileDevicesDrive = true;
        var dashboard = VehicleUiBuilder.BuildDashboard(hudParent, controls, style);
        var readout = dashboard.GameObject.AddComponent<DashboardInputs>();
        readout.RPMNeedle = dashboard.RpmNeedle;
        readout.KMHNeedle = dashboard.SpeedNeedle;
        return new DriverUiParts { Controls = controls, Dashboard = dashboard, Readout = readout };
    }

    private static VehicleUiStyle Style()
    {
        var ink = Color.FromHex("F4F4F4");
        return new VehicleUiStyle
        {
            Pad = Color.FromHex("0B1220A6"),
            PadEdge = ink,
            Throttle = Color.FromHex("2FBF71CC"),
            Brake = Color.FromHex("E0484FCC"),
            Handbrake = Color.FromHex("FCA311CC"),
            Ink = ink,
            LampInk = Color.FromHex("0B1220"),
            DashboardBack = Color.FromHex("0B1220C8"),
            GaugeBack = Color.White,
            RpmFill = Color.FromHex("FCA311").WithAlpha(0.35f),
            SpeedFill = Color.FromHex("4FC3F7").WithAlpha(0.35f),
            Needle = Color.FromHex("FF3B30"),
            Rounded = HudArt.Rounded,
            Disc = HudArt.Disc,
            Ring = HudArt.Ring,
            RpmFace = HudArt.RpmFace,
            SpeedFace = HudArt.SpeedFace,
            GasLabel = Localization.Get(DriverTextKeys.Gas),
            BrakeLabel = Localization.Get(DriverTextKeys.Brake),
            HandbrakeLabel = Localization.Get(DriverTextKeys.Handbrake),
            RpmLabel = Localization.Get(DriverTextKeys.Rpm),
            ControlTypeLabels = new[]
            {
                Localization.Get(DriverTextKeys.ControlButtons),
                Localization.Get(DriverTextKeys.ControlTilt),
                Localization.Get(DriverTextKeys.ControlWheel),
                Localization.Get(DriverTextKeys.ControlStick),
            },
            AutomaticLabel = Localization.Get(DriverTextKeys.Automatic),
            ManualLabel = Localization.Get(DriverTextKeys.Manual),
            // The readout turns a needle clockwise from twelve o'clock one degree per 50 rpm and
            // per unit of speed; the fills sweep from the same place, so a full turn is 18,000 rpm and 360.
            Needles = true,
            RpmGaugeMax = 360f * 50f,
            SpeedGaugeMax = 360f,
        };
    }
}
