using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Builds the package's own screens on a UI canvas laid out for 1280x720: the on-screen driving
/// controls (all four types, the handbrake and the manual shift buttons) along the bottom
/// corners, and the dashboard display at the bottom centre.
/// </summary>
public static class VehicleUiBuilder
{
    private static readonly Color PadColor = new(0.1f, 0.12f, 0.15f, 0.55f);
    private static readonly Color ThrottleColor = new(0.15f, 0.55f, 0.25f, 0.7f);
    private static readonly Color BrakeColor = new(0.65f, 0.15f, 0.12f, 0.7f);
    private static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.72f);
    private static readonly Color GaugeBack = new(0.2f, 0.22f, 0.25f, 0.9f);
    private static readonly Color RpmColor = new(0.95f, 0.45f, 0.1f, 1f);
    private static readonly Color SpeedColor = new(0.2f, 0.7f, 0.95f, 1f);

    /// <summary>The on-screen controls under <paramref name="parent"/> (a canvas or a full-screen element).</summary>
    public static MobileControls BuildMobileControls(Transform parent)
    {
        var root = GameObject.CreateUI("MobileControls", parent);
        root.RectTransform!.StretchToParent();
        var c = root.AddComponent<MobileControls>();

        var touch = Panel(root.Transform, "TouchButtons");
        c.SteerLeftButton = Hold(touch, "SteerLeft", "<", new Vector2(0f, 0f), new Vector2(125f, 125f), new Vector2(95f, 95f), PadColor);
        c.SteerRightButton = Hold(touch, "SteerRight", ">", new Vector2(0f, 0f), new Vector2(125f, 125f), new Vector2(240f, 95f), PadColor);
        c.ThrottleButton = Hold(touch, "Throttle", "GAS", new Vector2(1f, 0f), new Vector2(115f, 160f), new Vector2(-90f, 115f), ThrottleColor);
        c.BrakeButton = Hold(touch, "Brake", "BRAKE", new Vector2(1f, 0f), new Vector2(115f, 115f), new Vector2(-225f, 92f), BrakeColor);

        var tilt = Panel(root.Transform, "Tilt");
        c.TiltThrottleButton = Hold(tilt, "Throttle", "GAS", new Vector2(1f, 0f), new Vector2(115f, 160f), new Vector2(-90f, 115f), ThrottleColor);
        c.TiltBrakeButton = Hold(tilt, "Brake", "BRAKE", new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(100f, 100f), BrakeColor);

        var wheelPanel = Panel(root.Transform, "SteeringWheel");
        var wheel = Element(wheelPanel, "Wheel", new Vector2(0f, 0f), new Vector2(220f, 220f), new Vector2(150f, 150f));
        wheel.AddComponent<Image>().Color = PadColor;
        var rim = Element(wheel.Transform, "Spoke", new Vector2(0.5f, 0.5f), new Vector2(200f, 26f), Vector2.Zero);
        rim.AddComponent<Image>().Color = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        rim.GetComponent<Image>()!.RaycastTarget = false;
        var top = Element(wheel.Transform, "Top", new Vector2(0.5f, 1f), new Vector2(26f, 40f), new Vector2(0f, -20f));
        top.AddComponent<Image>().Color = new Color(0.95f, 0.6f, 0.1f, 0.9f);
        top.GetComponent<Image>()!.RaycastTarget = false;
        c.SteeringWheel = wheel.AddComponent<SteeringWheelControl>();
        c.WheelThrottleButton = Hold(wheelPanel, "Throttle", "GAS", new Vector2(1f, 0f), new Vector2(115f, 160f), new Vector2(-90f, 115f), ThrottleColor);
        c.WheelBrakeButton = Hold(wheelPanel, "Brake", "BRAKE", new Vector2(1f, 0f), new Vector2(115f, 115f), new Vector2(-225f, 92f), BrakeColor);

        var stickPanel = Panel(root.Transform, "Joystick");
        var stick = Element(stickPanel, "Stick", new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(150f, 150f));
        stick.AddComponent<Image>().Color = PadColor;
        var knob = Element(stick.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(86f, 86f), Vector2.Zero);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = new Color(0.85f, 0.85f, 0.85f, 0.85f);
        knobImage.RaycastTarget = false;
        c.Joystick = stick.AddComponent<JoystickControl>();
        c.Joystick.Knob = knob.RectTransform;

        c.HandbrakeButton = Hold(root.Transform, "Handbrake", "HAND", new Vector2(1f, 0f), new Vector2(100f, 80f), new Vector2(-355f, 75f), new Color(0.75f, 0.55f, 0.1f, 0.7f));

        var gears = Panel(root.Transform, "Gears");
        c.ShiftUpButton = Click(gears, "ShiftUp", "+", new Vector2(1f, 0f), new Vector2(95f, 60f), new Vector2(-225f, 262f), PadColor);
        c.ShiftDownButton = Click(gears, "ShiftDown", "-", new Vector2(1f, 0f), new Vector2(95f, 60f), new Vector2(-225f, 192f), PadColor);

        c.TouchButtonsPanel = touch.GameObject;
        c.TiltPanel = tilt.GameObject;
        c.SteeringWheelPanel = wheelPanel.GameObject;
        c.JoystickPanel = stickPanel.GameObject;
        c.GearPanel = gears.GameObject;
        // Until the stored choice is read at start, show the default type only.
        tilt.GameObject.SetActive(false);
        wheelPanel.GameObject.SetActive(false);
        stickPanel.GameObject.SetActive(false);
        gears.GameObject.SetActive(false);
        return c;
    }

    /// <summary>The dashboard display under <paramref name="parent"/>; its control buttons switch <paramref name="controls"/>.</summary>
    public static VehicleDashboard BuildDashboard(Transform parent, MobileControls? controls = null)
    {
        var panel = Element(parent, "Dashboard", new Vector2(0.5f, 0f), new Vector2(460f, 132f), new Vector2(0f, 74f));
        panel.AddComponent<Image>().Color = PanelColor;
        var d = panel.AddComponent<VehicleDashboard>();
        d.Controls = controls;
        var t = panel.Transform;

        d.RpmGauge = Gauge(t, "RpmGauge", new Vector2(-95f, 40f), RpmColor);
        Label(t, "RpmLabel", "RPM", new Vector2(-205f, 40f), 16f, new Vector2(40f, 20f));
        d.SpeedGauge = Gauge(t, "SpeedGauge", new Vector2(-95f, 14f), SpeedColor);
        d.SpeedText = Label(t, "Speed", "0", new Vector2(95f, 26f), 44f, new Vector2(110f, 52f));
        d.UnitText = Label(t, "Unit", "km/h", new Vector2(95f, -10f), 16f, new Vector2(80f, 20f));
        d.GearText = Label(t, "Gear", "1", new Vector2(190f, 20f), 40f, new Vector2(50f, 52f));

        string[] names = { "ABS", "TCS", "ESP", "SH" };
        var lamps = new Image[4];
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var lamp = Element(t, names[i] + "Lamp", new Vector2(0.5f, 0.5f), new Vector2(62f, 30f), new Vector2(-180f + i * 70f, -34f));
            lamps[i] = lamp.AddComponent<Image>();
            buttons[i] = lamp.AddComponent<Button>();
            Label(lamp.Transform, "Label", names[i], Vector2.Zero, 16f, new Vector2(62f, 30f)).RaycastTarget = false;
        }
        d.AbsLamp = lamps[0]; d.TcsLamp = lamps[1]; d.EspLamp = lamps[2]; d.SteeringHelperLamp = lamps[3];
        d.AbsButton = buttons[0]; d.TcsButton = buttons[1]; d.EspButton = buttons[2]; d.SteeringHelperButton = buttons[3];

        var control = Element(t, "ControlType", new Vector2(0.5f, 0.5f), new Vector2(92f, 30f), new Vector2(105f, -34f));
        control.AddComponent<Image>().Color = GaugeBack;
        d.ControlTypeButton = control.AddComponent<Button>();
        d.ControlTypeText = Label(control.Transform, "Label", "BUTTONS", Vector2.Zero, 14f, new Vector2(92f, 30f));
        d.ControlTypeText.RaycastTarget = false;

        var gearbox = Element(t, "Gearbox", new Vector2(0.5f, 0.5f), new Vector2(80f, 30f), new Vector2(195f, -34f));
        gearbox.AddComponent<Image>().Color = GaugeBack;
        d.GearboxButton = gearbox.AddComponent<Button>();
        d.GearboxText = Label(gearbox.Transform, "Label", "AUTO", Vector2.Zero, 14f, new Vector2(80f, 30f));
        d.GearboxText.RaycastTarget = false;
        return d;
    }

    private static Transform Panel(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.StretchToParent();
        return go.Transform;
    }

    /// <summary>An element centred on <paramref name="position"/> from an anchor point of its parent.</summary>
    private static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.Place(anchor, size, position);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return go;
    }

    private static HoldButton Hold(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var go = Element(parent, name, anchor, size, position);
        go.AddComponent<Image>().Color = color;
        Label(go.Transform, "Label", label, Vector2.Zero, 22f, size).RaycastTarget = false;
        return go.AddComponent<HoldButton>();
    }

    private static Button Click(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var go = Element(parent, name, anchor, size, position);
        go.AddComponent<Image>().Color = color;
        Label(go.Transform, "Label", label, Vector2.Zero, 28f, size).RaycastTarget = false;
        return go.AddComponent<Button>();
    }

    private static Text Label(Transform parent, string name, string text, Vector2 position, float fontSize, Vector2 size)
    {
        var go = Element(parent, name, new Vector2(0.5f, 0.5f), size, position);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Wrap = false;
        return label;
    }

    private static Image Gauge(Transform parent, string name, Vector2 position, Color color)
    {
        var back = Element(parent, name + "Back", new Vector2(0.5f, 0.5f), new Vector2(180f, 16f), position);
        var backImage = back.AddComponent<Image>();
        backImage.Color = GaugeBack;
        backImage.RaycastTarget = false;
        var fill = Element(back.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(180f, 16f), Vector2.Zero);
        var image = fill.AddComponent<Image>();
        image.Color = color;
        image.Filled = true;
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }
}
