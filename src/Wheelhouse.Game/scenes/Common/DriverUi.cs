/*
 * Builds the driving widgets in code and hands each to the component that works with it. Build
 * first makes the controls object, gives it one panel for each way of steering plus the buttons
 * they share, then has BuildDashboard complete the same DriverUiParts; only after that can the
 * dashboard be given its controls. The private helpers below make single widgets and decide which
 * images and texts take touches. Only colours are kept between calls, so every Build makes a new
 * set of widgets. It selects no control type and hides no panel itself.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>What <see cref="DriverUi.Build"/> made.</summary>
public sealed class DriverUiParts
{
    /// <summary>
    /// Null until Build has run: Build sets this one, and BuildDashboard sets the other two on the
    /// same object.
    /// </summary>
    public MobileControls Controls = null!;
    public VehicleDashboard Dashboard = null!;
    public DashboardInputs Readout = null!;
}

/// <summary>
/// The widgets of a game scene's driving: the car package's on-screen controls in all four
/// types (touch buttons, tilt, steering wheel, joystick, with a handbrake and, in manual, the
/// shift buttons), and its dashboard (rev and speed gauges with needles, gear, speed, assist
/// lamps that are also their switches, control-type and gearbox buttons) with the game's
/// readout beside it. Laid out for a 1280x720 canvas.
/// </summary>
public static class DriverUi
{
    /// <summary>
    /// Shared by the steering, stick, shift and dashboard buttons; the pedals and the handbrake
    /// have colours of their own, so they stand out.
    /// </summary>
    private static readonly Color Pad = Color.FromHex("0B1220A6");
    private static readonly Color PadEdge = Color.FromHex("F4F4F4");
    /// <summary>
    /// A colour, not the text key of the same name: the key is written DriverTextKeys.Gas wherever
    /// both meet in one call, and Brake works the same way.
    /// </summary>
    private static readonly Color Gas = Color.FromHex("2FBF71CC");
    private static readonly Color Brake = Color.FromHex("E0484FCC");
    private static readonly Color Hand = Color.FromHex("FCA311CC");
    private static readonly Color Ink = Color.FromHex("F4F4F4");
    private static readonly Color GaugeBack = Color.FromHex("0B1220C8");
    private static readonly Color RpmFill = Color.FromHex("FCA311");
    private static readonly Color SpeedFill = Color.FromHex("4FC3F7");

    /// <summary>Builds the controls under <paramref name="controlsParent"/> and the dashboard under <paramref name="hudParent"/>.</summary>
    public static DriverUiParts Build(RectTransform controlsParent, RectTransform hudParent)
    {
        var parts = new DriverUiParts();
        var controlsObject = GameObject.CreateUI("MobileControls", controlsParent);
        controlsObject.RectTransform!.StretchToParent();
        var controls = controlsObject.AddComponent<MobileControls>();
        parts.Controls = controls;
        var root = controlsObject.RectTransform;

        // Touch buttons: steer on the left, pedals on the right.
        var touch = Panel(root, "TouchButtons");
        // Each layout is one full-size panel handed over as a GameObject, so a single SetActive
        // shows or hides a whole type with its buttons.
        controls.TouchButtonsPanel = touch.GameObject;
        // The pair is 130 wide and starts at 36 and 186, which leaves 186 - 36 - 130 = 20 units
        // between the two.
        controls.SteerLeftButton = Hold(touch, "SteerLeft", "<", new Vector2(0, 0), new Vector2(130, 130), new Vector2(36, 36), Pad);
        controls.SteerRightButton = Hold(touch, "SteerRight", ">", new Vector2(0, 0), new Vector2(130, 130), new Vector2(186, 36), Pad);
        // Anchor x = 1 measures from the right edge, hence the negative offsets: throttle and
        // brake are 140 apart and 120 wide, so 20 units lie between them. The label text is looked
        // up once, here.
        controls.ThrottleButton = Hold(touch, "Throttle", Localization.Get(DriverTextKeys.Gas), new Vector2(1, 0), new Vector2(120, 170), new Vector2(-36, 36), Gas);
        controls.BrakeButton = Hold(touch, "Brake", Localization.Get(DriverTextKeys.Brake), new Vector2(1, 0), new Vector2(120, 120), new Vector2(-176, 36), Brake);

        // Tilt: steering follows the pointer, so only the pedals are on screen.
        var tilt = Panel(root, "Tilt");
        controls.TiltPanel = tilt.GameObject;
        // With no steering widget in the left corner, the brake can take it and be as tall as the
        // throttle, which puts one pedal on each side of the screen.
        controls.TiltThrottleButton = Hold(tilt, "Throttle", Localization.Get(DriverTextKeys.Gas), new Vector2(1, 0), new Vector2(120, 170), new Vector2(-36, 36), Gas);
        controls.TiltBrakeButton = Hold(tilt, "Brake", Localization.Get(DriverTextKeys.Brake), new Vector2(0, 0), new Vector2(120, 170), new Vector2(36, 36), Brake);

        // Steering wheel on the left, pedals on the right.
        var wheelPanel = Panel(root, "SteeringWheel");
        controls.SteeringWheelPanel = wheelPanel.GameObject;
        var wheel = GameObject.CreateUI("Wheel", wheelPanel);
        wheel.RectTransform!.Place(new Vector2(0, 0), new Vector2(230, 230), new Vector2(36, 30));
        // The disc is the wheel's one image made without Img, so its RaycastTarget is not switched
        // off; rim, spoke and hub lie over it and let a touch through to it.
        Round(wheel.AddComponent<Image>(), HudArt.Disc).Color = Pad;
        var rim = GameObject.CreateUI("Rim", wheel.RectTransform);
        rim.RectTransform!.StretchToParent();
        Round(Img(rim, PadEdge.WithAlpha(0.85f)), HudArt.Ring);
        var spoke = GameObject.CreateUI("Spoke", wheel.RectTransform);
        spoke.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(196, 22));
        Round(Img(spoke, PadEdge.WithAlpha(0.8f)), HudArt.Rounded);
        var hub = GameObject.CreateUI("Hub", wheel.RectTransform);
        // Moved down by 48, half its height of 96, so the bar runs from the wheel's centre
        // downwards and forms a T with the spoke. That makes the wheel's angle readable.
        hub.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 96), new Vector2(0, -48));
        Round(Img(hub, PadEdge.WithAlpha(0.8f)), HudArt.Rounded);
        // Sits on the parent of rim, spoke and hub, so turning this object carries them along.
        controls.SteeringWheel = wheel.AddComponent<SteeringWheelControl>();
        // Same places as in the touch layout, but separate buttons: each panel owns its pedals, so
        // hiding one layout cannot take them from another.
        controls.WheelThrottleButton = Hold(wheelPanel, "Throttle", Localization.Get(DriverTextKeys.Gas), new Vector2(1, 0), new Vector2(120, 170), new Vector2(-36, 36), Gas);
        controls.WheelBrakeButton = Hold(wheelPanel, "Brake", Localization.Get(DriverTextKeys.Brake), new Vector2(1, 0), new Vector2(120, 120), new Vector2(-176, 36), Brake);

        // Joystick: steer and pedals on one stick.
        var stickPanel = Panel(root, "Joystick");
        controls.JoystickPanel = stickPanel.GameObject;
        var stick = GameObject.CreateUI("Stick", stickPanel);
        stick.RectTransform!.Place(new Vector2(0, 0), new Vector2(200, 200), new Vector2(50, 40));
        Round(stick.AddComponent<Image>(), HudArt.Disc).Color = Pad;
        var knob = GameObject.CreateUI("Knob", stick.RectTransform);
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80));
        Round(Img(knob, PadEdge.WithAlpha(0.85f)), HudArt.Disc);
        var joystick = stick.AddComponent<JoystickControl>();
        // The component sits on the stick and the knob is its child, so the knob's position is
        // relative to the stick. The knob takes no touches itself, leaving them to the stick's
        // disc.
        joystick.Knob = knob.RectTransform;
        controls.Joystick = joystick;

        // Shared by every type: the handbrake, and the shift buttons in manual.
        controls.HandbrakeButton = Hold(root, "Handbrake", Localization.Get(DriverTextKeys.Handbrake), new Vector2(1, 0), new Vector2(120, 80), new Vector2(-176, 170), Hand);
        // The shift buttons get a panel of their own, so they can be hidden without the handbrake.
        var gears = Panel(root, "Gears");
        controls.GearPanel = gears.GameObject;
        // Made with Press, as a shift is one click, while the pedals need to know how long they
        // are held. The two are 80 apart and 70 high, leaving 10 units between them.
        controls.ShiftUpButton = Press(gears, "ShiftUp", "+", new Vector2(1, 0), new Vector2(80, 70), new Vector2(-56, 306), Pad);
        controls.ShiftDownButton = Press(gears, "ShiftDown", "-", new Vector2(1, 0), new Vector2(80, 70), new Vector2(-56, 226), Pad);

        // Must come before the next line, which reads the Dashboard this call stores in parts.
        BuildDashboard(hudParent, parts);
        parts.Dashboard.Controls = controls;
        return parts;
    }

    /// <summary>
    /// Puts both components on the one dashboard object: the display gets the fills, texts, lamps
    /// and buttons, and the readout gets only the needles.
    /// </summary>
    private static void BuildDashboard(RectTransform parent, DriverUiParts parts)
    {
        var dash = GameObject.CreateUI("Dashboard", parent);
        dash.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(440, 164), new Vector2(0, 10));
        // Made with Img, so the backing plate takes no touches; only the lamps and buttons on it
        // do.
        Round(Img(dash, GaugeBack), HudArt.Rounded);
        var display = dash.AddComponent<VehicleDashboard>();
        var readout = dash.AddComponent<DashboardInputs>();
        parts.Dashboard = display;
        parts.Readout = readout;
        var d = dash.RectTransform;

        // The readout turns a needle clockwise from twelve o'clock one degree per 50 rpm and per
        // unit of speed; the fills sweep from the same place, so a full turn is 18,000 rpm and 360.
        display.RpmGauge = Gauge(d, "Rpm", new Vector2(-145, 8), RpmFill, HudArt.RpmFace, out var rpmNeedle, Localization.Get(DriverTextKeys.Rpm));
        display.SpeedGauge = Gauge(d, "Speed", new Vector2(145, 8), SpeedFill, HudArt.SpeedFace, out var speedNeedle, null);
        // Keeps fill and needle together: 6,000 rpm turns the needle 6,000 / 50 = 120 degrees and
        // fills 6,000 / 18,000, a third of the ring, which is also 120 degrees. Change this only
        // together with the needle's scale.
        display.RpmGaugeMax = 360f * 50f;
        display.SpeedGaugeMax = 360f;
        readout.RPMNeedle = rpmNeedle;
        readout.KMHNeedle = speedNeedle;

        // The three texts stand in the gap between the gauges: centres at 145 either side and a
        // width of 144 leave 146 units, and the widest box is 120.
        display.GearText = Label(d, "Gear", "N", 52, Ink, new Vector2(0.5f, 1f), new Vector2(90, 64), new Vector2(0, -6));
        display.SpeedText = Label(d, "SpeedValue", "0", 30, Ink, new Vector2(0.5f, 1f), new Vector2(120, 40), new Vector2(0, -70));
        display.UnitText = Label(d, "Unit", "km/h", 16, Ink.WithAlpha(0.7f), new Vector2(0.5f, 1f), new Vector2(120, 22), new Vector2(0, -106));

        // Assist lamps along the bottom; each lamp is its own switch.
        string[] names = { "ABS", "TCS", "ESP", "SH" };
        // Filled in the order of names and handed out by index after the loop, so reordering names
        // means reordering both assignments too; index 3, "SH", goes to the steering helper.
        var lamps = new Image[4];
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var go = GameObject.CreateUI(names[i], d);
            // Offsets are -84, -28, 28 and 84, so the row is centred; a step of 56 with a width of
            // 50 leaves 6 units between lamps.
            go.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(50, 24), new Vector2(-84 + i * 56, 8));
            lamps[i] = Round(go.AddComponent<Image>(), HudArt.Rounded);
            buttons[i] = go.AddComponent<Button>();
            Label(go.RectTransform, "Label", names[i], 14, Color.FromHex("0B1220"), new Vector2(0.5f, 0.5f), new Vector2(50, 24), Vector2.Zero);
        }
        (display.AbsLamp, display.TcsLamp, display.EspLamp, display.SteeringHelperLamp) = (lamps[0], lamps[1], lamps[2], lamps[3]);
        (display.AbsButton, display.TcsButton, display.EspButton, display.SteeringHelperButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);

        // 110 wide at an offset of -120, so it stands clear of the dashboard's left edge; the
        // gearbox button mirrors it on the right.
        var control = Press(d, "ControlType", "BUTTONS", new Vector2(0f, 1f), new Vector2(110, 30), new Vector2(-120, 0), Pad);
        display.ControlTypeButton = control;
        // Finds the label Press has just made, the one text under this button; a second text added
        // there could be picked instead.
        display.ControlTypeText = control.GetComponentInChildren<Text>();
        var gearbox = Press(d, "Gearbox", "AUTO", new Vector2(1f, 1f), new Vector2(110, 30), new Vector2(120, 0), Pad);
        display.GearboxButton = gearbox;
        display.GearboxText = gearbox.GetComponentInChildren<Text>();
    }

    /// <summary>A round gauge: a dark disc, a radial fill and a needle that pivots at the centre.</summary>
    private static Image Gauge(RectTransform parent, string name, Vector2 at, Color fill, Sprite face, out GameObject needle, string? caption)
    {
        // Later children draw over earlier ones, so the order is face, fill, needle, cap, caption.
        // The return value is the fill, which the display drives; the needle leaves through the
        // out parameter.
        var g = GameObject.CreateUI(name + "Gauge", parent);
        g.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(144, 144), at);
        Img(g, Color.White).Sprite = face;
        var f = GameObject.CreateUI("Fill", g.RectTransform);
        f.RectTransform!.StretchToParent();
        // Pulled in by 3 on each side, so the ring is 138 across and the rim of the 144-unit face
        // stays visible.
        f.RectTransform.OffsetMin = new Vector2(3, 3);
        f.RectTransform.OffsetMax = new Vector2(-3, -3);
        var image = Img(f, fill.WithAlpha(0.35f));
        image.Sprite = HudArt.Ring;
        image.Filled = true;
        image.FillMethod = ImageFillMethod.Radial360;
        image.FillAmount = 0f;
        // Pivoted at its foot in the middle of the dial; at rest it points at twelve o'clock.
        var n = GameObject.CreateUI("Needle", g.RectTransform);
        n.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(5, 58));
        n.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // Set again after the pivot has moved to the needle's foot: the position refers to the
        // pivot, so zero puts the foot on the dial's centre. Its length of 58 stays inside the
        // face's radius of 72.
        n.RectTransform.AnchoredPosition = Vector2.Zero;
        Img(n, Color.FromHex("FF3B30"));
        var cap = GameObject.CreateUI("Cap", g.RectTransform);
        cap.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(18, 18));
        Round(Img(cap, Ink), HudArt.Disc);
        // The speed gauge passes null, as its unit is a text of the dashboard.
        if (caption is not null)
            Label(g.RectTransform, "Caption", caption, 14, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(100, 20), new Vector2(0, 30));
        needle = n;
        return image;
    }

    private static RectTransform Panel(RectTransform parent, string name)
    {
        // Has no Image, so the full-screen area itself draws nothing and offers no graphic to
        // catch touches meant for what lies behind it.
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.StretchToParent();
        return go.RectTransform;
    }

    private static HoldButton Hold(RectTransform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        // The background image stays touchable while the label is not, so a finger on the text
        // still reaches the button. The label's box is the size of the button.
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Place(anchor, size, position);
        Round(go.AddComponent<Image>(), HudArt.Rounded).Color = color;
        Label(go.RectTransform, "Label", label, 26, Ink, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return go.AddComponent<HoldButton>();
    }

    private static Button Press(RectTransform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        // Differs from Hold in its component, a Button that reports clicks, and in its smaller
        // text.
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Place(anchor, size, position);
        Round(go.AddComponent<Image>(), HudArt.Rounded).Color = color;
        Label(go.RectTransform, "Label", label, 18, Ink, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return go.AddComponent<Button>();
    }

    private static Image Round(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        // Only a sprite with a border can be stretched by slices; discs and rings without one are
        // drawn whole. The same image is returned, so callers can set its colour in the same
        // statement.
        image.Sliced = sprite.Border != Vector4.Zero;
        return image;
    }

    private static Image Img(GameObject go, Color color)
    {
        // For decoration: with RaycastTarget off, it cannot swallow touches meant for a control
        // beneath it.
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
