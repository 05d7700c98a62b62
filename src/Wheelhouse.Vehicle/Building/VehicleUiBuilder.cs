using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Builds the package's own screens on a UI canvas laid out for 1280x720: the on-screen driving
/// controls (all four types, the handbrake and the manual shift buttons) in the bottom corners,
/// and the dashboard display at the bottom centre (rev and speed dials, gear, speed, assist
/// lamps that are also their switches, control-type and gearbox buttons). A
/// <see cref="VehicleUiStyle"/> dresses them; without one they take the package's plain look.
/// </summary>
public static class VehicleUiBuilder
{
    /// <summary>The on-screen controls under <paramref name="parent"/> (a canvas or a full-screen element).</summary>
    public static MobileControls BuildMobileControls(Transform parent, VehicleUiStyle? style = null)
    {
        var s = style ?? VehicleUiStyle.Plain;
        var controlsObject = GameObject.CreateUI("MobileControls", parent);
        controlsObject.RectTransform!.StretchToParent();
        var c = controlsObject.AddComponent<MobileControls>();
        var root = controlsObject.RectTransform;

        // Touch buttons: steer on the left, pedals on the right.
        var touch = Panel(root, "TouchButtons");
        c.TouchButtonsPanel = touch.GameObject;
        c.SteerLeftButton = Hold(s, touch, "SteerLeft", "<", new Vector2(0, 0), new Vector2(130, 130), new Vector2(36, 36), s.Pad);
        c.SteerRightButton = Hold(s, touch, "SteerRight", ">", new Vector2(0, 0), new Vector2(130, 130), new Vector2(186, 36), s.Pad);
        c.ThrottleButton = Hold(s, touch, "Throttle", s.GasLabel, new Vector2(1, 0), new Vector2(120, 170), new Vector2(-36, 36), s.Throttle);
        c.BrakeButton = Hold(s, touch, "Brake", s.BrakeLabel, new Vector2(1, 0), new Vector2(120, 120), new Vector2(-176, 36), s.Brake);

        // Tilt: steering follows the pointer, so only the pedals are on screen.
        var tilt = Panel(root, "Tilt");
        c.TiltPanel = tilt.GameObject;
        c.TiltThrottleButton = Hold(s, tilt, "Throttle", s.GasLabel, new Vector2(1, 0), new Vector2(120, 170), new Vector2(-36, 36), s.Throttle);
        c.TiltBrakeButton = Hold(s, tilt, "Brake", s.BrakeLabel, new Vector2(0, 0), new Vector2(120, 170), new Vector2(36, 36), s.Brake);

        // Steering wheel on the left, pedals on the right.
        var wheelPanel = Panel(root, "SteeringWheel");
        c.SteeringWheelPanel = wheelPanel.GameObject;
        var wheel = GameObject.CreateUI("Wheel", wheelPanel);
        wheel.RectTransform!.Place(new Vector2(0, 0), new Vector2(230, 230));
        // It turns about its own centre, 36 and 30 in from the corner.
        wheel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        wheel.RectTransform.AnchoredPosition = new Vector2(36 + 115, 30 + 115);
        Dress(wheel.AddComponent<Image>(), s.Disc).Color = s.Pad;
        var rim = GameObject.CreateUI("Rim", wheel.RectTransform);
        rim.RectTransform!.StretchToParent();
        Dress(Img(rim, s.PadEdge.WithAlpha(0.85f)), s.Ring);
        var spoke = GameObject.CreateUI("Spoke", wheel.RectTransform);
        spoke.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(196, 22));
        Dress(Img(spoke, s.PadEdge.WithAlpha(0.8f)), s.Rounded);
        var hub = GameObject.CreateUI("Hub", wheel.RectTransform);
        hub.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 96), new Vector2(0, -48));
        Dress(Img(hub, s.PadEdge.WithAlpha(0.8f)), s.Rounded);
        c.SteeringWheel = wheel.AddComponent<SteeringWheelControl>();
        c.WheelThrottleButton = Hold(s, wheelPanel, "Throttle", s.GasLabel, new Vector2(1, 0), new Vector2(120, 170), new Vector2(-36, 36), s.Throttle);
        c.WheelBrakeButton = Hold(s, wheelPanel, "Brake", s.BrakeLabel, new Vector2(1, 0), new Vector2(120, 120), new Vector2(-176, 36), s.Brake);

        // Joystick: steer and pedals on one stick.
        var stickPanel = Panel(root, "Joystick");
        c.JoystickPanel = stickPanel.GameObject;
        var stick = GameObject.CreateUI("Stick", stickPanel);
        stick.RectTransform!.Place(new Vector2(0, 0), new Vector2(200, 200), new Vector2(50, 40));
        Dress(stick.AddComponent<Image>(), s.Disc).Color = s.Pad;
        var knob = GameObject.CreateUI("Knob", stick.RectTransform);
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80));
        Dress(Img(knob, s.PadEdge.WithAlpha(0.85f)), s.Disc);
        c.Joystick = stick.AddComponent<JoystickControl>();
        c.Joystick.Knob = knob.RectTransform;

        // Shared by every type: the handbrake, and the shift buttons in manual.
        c.HandbrakeButton = Hold(s, root, "Handbrake", s.HandbrakeLabel, new Vector2(1, 0), new Vector2(120, 80), new Vector2(-176, 170), s.Handbrake);
        var gears = Panel(root, "Gears");
        c.GearPanel = gears.GameObject;
        c.ShiftUpButton = Press(s, gears, "ShiftUp", "+", new Vector2(1, 0), new Vector2(80, 70), new Vector2(-56, 306));
        c.ShiftDownButton = Press(s, gears, "ShiftDown", "-", new Vector2(1, 0), new Vector2(80, 70), new Vector2(-56, 226));
        return c;
    }

    /// <summary>The dashboard display under <paramref name="parent"/>; its control buttons switch <paramref name="controls"/>.</summary>
    public static VehicleDashboard BuildDashboard(Transform parent, MobileControls? controls = null, VehicleUiStyle? style = null)
    {
        var s = style ?? VehicleUiStyle.Plain;
        var dash = GameObject.CreateUI("Dashboard", parent);
        dash.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(440, 164), new Vector2(0, 10));
        Dress(Img(dash, s.DashboardBack), s.Rounded);
        var d = dash.AddComponent<VehicleDashboard>();
        d.Controls = controls;
        var t = dash.RectTransform;

        d.RpmGauge = Gauge(s, t, "Rpm", new Vector2(-145, 8), s.RpmFill, s.RpmFace, s.RpmLabel, out var rpmNeedle);
        d.SpeedGauge = Gauge(s, t, "Speed", new Vector2(145, 8), s.SpeedFill, s.SpeedFace, null, out var speedNeedle);
        d.RpmNeedle = rpmNeedle;
        d.SpeedNeedle = speedNeedle;
        d.RpmGaugeMax = s.RpmGaugeMax;
        d.SpeedGaugeMax = s.SpeedGaugeMax;

        d.GearText = Label(t, "Gear", "N", 52, s.Ink, new Vector2(0.5f, 1f), new Vector2(90, 64), new Vector2(0, -6));
        d.SpeedText = Label(t, "SpeedValue", "0", 30, s.Ink, new Vector2(0.5f, 1f), new Vector2(120, 40), new Vector2(0, -70));
        d.UnitText = Label(t, "Unit", "km/h", 16, s.Ink.WithAlpha(0.7f), new Vector2(0.5f, 1f), new Vector2(120, 22), new Vector2(0, -106));

        // Assist lamps along the bottom; each lamp is its own switch.
        string[] names = { "ABS", "TCS", "ESP", "SH" };
        var lamps = new Image[4];
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var go = GameObject.CreateUI(names[i], t);
            go.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(50, 24), new Vector2(-84 + i * 56, 8));
            lamps[i] = Dress(go.AddComponent<Image>(), s.Rounded);
            buttons[i] = go.AddComponent<Button>();
            Label(go.RectTransform, "Label", names[i], 14, s.LampInk, new Vector2(0.5f, 0.5f), new Vector2(50, 24), Vector2.Zero);
        }
        (d.AbsLamp, d.TcsLamp, d.EspLamp, d.SteeringHelperLamp) = (lamps[0], lamps[1], lamps[2], lamps[3]);
        (d.AbsButton, d.TcsButton, d.EspButton, d.SteeringHelperButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);

        d.ControlTypeLabels = s.ControlTypeLabels;
        d.AutomaticLabel = s.AutomaticLabel;
        d.ManualLabel = s.ManualLabel;
        // The control-type and gearbox pills stand on the dashboard's top edge, at its two ends,
        // so they move with it and never reach over the pads beside it.
        d.ControlTypeButton = Press(s, t, "ControlType", s.ControlTypeLabels.Length > 0 ? s.ControlTypeLabels[0] : "", new Vector2(0f, 1f), new Vector2(110, 30), new Vector2(6, 6));
        d.ControlTypeButton.GameObject.RectTransform!.Pivot = Vector2.Zero;
        d.ControlTypeText = d.ControlTypeButton.GetComponentInChildren<Text>();
        d.GearboxButton = Press(s, t, "Gearbox", s.AutomaticLabel, new Vector2(1f, 1f), new Vector2(110, 30), new Vector2(-6, 6));
        d.GearboxButton.GameObject.RectTransform!.Pivot = new Vector2(1f, 0f);
        d.GearboxText = d.GearboxButton.GetComponentInChildren<Text>();

        if (controls is not null)
        {
            var placement = dash.AddComponent<DashboardPlacement>();
            placement.SetPads(Pads(controls));
            placement.Controls = controls;
        }
        return d;
    }

    /// <summary>Every pad of the controls that takes the pointer, of every control type.</summary>
    private static IEnumerable<RectTransform> Pads(MobileControls controls)
    {
        foreach (var b in controls.GameObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is HoldButton or Button or SteeringWheelControl or JoystickControl && b.GameObject.RectTransform is { } rt)
                yield return rt;
    }

    /// <summary>A round gauge: its face, a radial fill and, when the style asks, a needle pivoting at the centre.</summary>
    private static Image Gauge(VehicleUiStyle s, RectTransform parent, string name, Vector2 at, Color fill, Sprite? face, string? caption, out GameObject? needle)
    {
        var g = GameObject.CreateUI(name + "Gauge", parent);
        g.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(144, 144), at);
        Img(g, s.GaugeBack).Sprite = face;
        var f = GameObject.CreateUI("Fill", g.RectTransform);
        f.RectTransform!.StretchToParent();
        f.RectTransform.OffsetMin = new Vector2(3, 3);
        f.RectTransform.OffsetMax = new Vector2(-3, -3);
        var image = Img(f, fill);
        image.Sprite = s.Ring;
        image.Filled = true;
        image.FillMethod = ImageFillMethod.Radial360;
        image.FillAmount = 0f;
        needle = null;
        if (s.Needles)
        {
            // Pivoted at its foot in the middle of the dial; at rest it points at twelve o'clock.
            var n = GameObject.CreateUI("Needle", g.RectTransform);
            n.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(5, 58));
            n.RectTransform.Pivot = new Vector2(0.5f, 0f);
            n.RectTransform.AnchoredPosition = Vector2.Zero;
            Img(n, s.Needle);
            var cap = GameObject.CreateUI("Cap", g.RectTransform);
            cap.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(18, 18));
            Dress(Img(cap, s.Ink), s.Disc);
            needle = n;
        }
        if (caption is not null)
            Label(g.RectTransform, "Caption", caption, 14, s.Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(100, 20), new Vector2(0, 30));
        return image;
    }

    private static RectTransform Panel(RectTransform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.StretchToParent();
        return go.RectTransform;
    }

    private static HoldButton Hold(VehicleUiStyle s, RectTransform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color)
        => Pad(s, parent, name, label, 26, anchor, size, position, color).AddComponent<HoldButton>();

    private static Button Press(VehicleUiStyle s, RectTransform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position)
        => Pad(s, parent, name, label, 18, anchor, size, position, s.Pad).AddComponent<Button>();

    /// <summary>A labelled pad that takes the pointer.</summary>
    private static GameObject Pad(VehicleUiStyle s, RectTransform parent, string name, string label, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Place(anchor, size, position);
        Dress(go.AddComponent<Image>(), s.Rounded).Color = color;
        Label(go.RectTransform, "Label", label, fontSize, s.Ink, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return go;
    }

    /// <summary>The style's sprite on the image, nine-sliced when the sprite has a border; none leaves a plain rectangle.</summary>
    private static Image Dress(Image image, Sprite? sprite)
    {
        if (sprite is null) return image;
        image.Sprite = sprite;
        image.Sliced = sprite.Border != Vector4.Zero;
        return image;
    }

    /// <summary>An image the pointer passes through.</summary>
    private static Image Img(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 box, Vector2 at)
    {
        var text = GameObject.CreateUI(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        text.RectTransform.Place(anchor, box, at);
        return text;
    }
}
