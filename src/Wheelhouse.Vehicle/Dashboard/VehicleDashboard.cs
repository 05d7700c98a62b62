using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// The dashboard display of the player vehicle: engine-speed and road-speed gauges, the gear,
/// and a lamp per assist (dark off, dim on, bright while it acts). Its own buttons switch the
/// assists and store "_ABS", "_TCS", "_ESP", "_SH" as 1 or 0, cycle the on-screen control type
/// (stored under "_Control") and switch the gearbox (stored under "_AutoGear", 1 automatic).
/// </summary>
public sealed class VehicleDashboard : Behaviour
{
    public const string AbsKey = "_ABS";
    public const string TcsKey = "_TCS";
    public const string EspKey = "_ESP";
    public const string SteeringHelperKey = "_SH";

    private static readonly string[] GearLabels = { "R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private static string[]? numberLabels;
    private static readonly Color LampOff = new(0.25f, 0.25f, 0.25f, 0.8f);
    private static readonly Color LampOn = new(0.3f, 0.75f, 0.35f, 1f);
    private static readonly Color LampActing = new(1f, 0.75f, 0.1f, 1f);

    private bool wired;
    private bool showing;

    /// <summary>The car shown; the scene's player vehicle when left empty.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>The on-screen controls the control-type and gearbox buttons switch.</summary>
    public MobileControls? Controls { get; set; }

    /// <summary>Engine speed at a full gauge.</summary>
    public float RpmGaugeMax { get; set; } = 8000f;

    /// <summary>Road speed (in the display unit) at a full gauge.</summary>
    public float SpeedGaugeMax { get; set; } = 240f;

    // Widgets (scene data or made by VehicleUiBuilder).
    public Image? RpmGauge { get; set; }
    public Image? SpeedGauge { get; set; }
    /// <summary>Needles over the gauges, for a reader of the car to turn; the display only fills the gauges.</summary>
    public GameObject? RpmNeedle { get; set; }
    public GameObject? SpeedNeedle { get; set; }
    public Text? SpeedText { get; set; }
    public Text? UnitText { get; set; }
    public Text? GearText { get; set; }
    public Image? AbsLamp { get; set; }
    public Image? TcsLamp { get; set; }
    public Image? EspLamp { get; set; }
    public Image? SteeringHelperLamp { get; set; }
    public Button? AbsButton { get; set; }
    public Button? TcsButton { get; set; }
    public Button? EspButton { get; set; }
    public Button? SteeringHelperButton { get; set; }
    public Button? ControlTypeButton { get; set; }
    public Text? ControlTypeText { get; set; }
    public Button? GearboxButton { get; set; }
    public Text? GearboxText { get; set; }

    /// <summary>The control-type button's label for each <see cref="MobileControlType"/>, in its order (a game puts its own language here).</summary>
    public string[] ControlTypeLabels { get; set; } = { "BUTTONS", "TILT", "WHEEL", "STICK" };

    /// <summary>The gearbox button's labels.</summary>
    public string AutomaticLabel { get; set; } = "AUTO";
    public string ManualLabel { get; set; } = "MANUAL";

    /// <summary>Last values shown (for tests and the game's own readers).</summary>
    public float ShownRpm { get; private set; }
    public float ShownSpeed { get; private set; }

    protected override void Start() => Wire();

    /// <summary>Hooks the buttons up (once).</summary>
    public void Wire()
    {
        if (wired) return;
        wired = true;
        AbsButton?.AddListener(ToggleAbs);
        TcsButton?.AddListener(ToggleTcs);
        EspButton?.AddListener(ToggleEsp);
        SteeringHelperButton?.AddListener(ToggleSteeringHelper);
        ControlTypeButton?.AddListener(NextControlType);
        GearboxButton?.AddListener(ToggleGearbox);
        // The stored choices, as the controls read them when they start (they may start after us).
        ShowControlType(MobileControls.ReadStoredControlType());
        ShowGearbox(MobileControls.ReadStoredAutomaticGear());
    }

    protected override void Update()
    {
        var car = Target;
        if (car is null)
        {
            // The car shown is gone: drop its last reading rather than show it as the speed now.
            if (showing) ClearGauges();
            return;
        }
        showing = true;
        var settings = VehicleSettings.Instance;
        ShownRpm = car.EngineRpm;
        ShownSpeed = settings.ToDisplaySpeed(car.Speed);
        if (RpmGauge is not null) RpmGauge.FillAmount = Mathf.Clamp01(ShownRpm / RpmGaugeMax);
        if (SpeedGauge is not null) SpeedGauge.FillAmount = Mathf.Clamp01(ShownSpeed / SpeedGaugeMax);
        if (SpeedText is not null) SpeedText.Value = NumberLabel((int)MathF.Round(ShownSpeed));
        if (UnitText is not null) UnitText.Value = settings.SpeedUnitLabel;
        if (GearText is not null) GearText.Value = GearLabel(car);
        Lamp(AbsLamp, car.AbsEnabled, car.AbsActing);
        Lamp(TcsLamp, car.TcsEnabled, car.TcsActing);
        Lamp(EspLamp, car.EspEnabled, car.EspActing);
        Lamp(SteeringHelperLamp, car.SteeringHelperEnabled, car.SteeringHelperActing);
    }

    public void ToggleAbs() => Toggle(AbsKey, c => c.AbsEnabled, (c, v) => c.AbsEnabled = v);
    public void ToggleTcs() => Toggle(TcsKey, c => c.TcsEnabled, (c, v) => c.TcsEnabled = v);
    public void ToggleEsp() => Toggle(EspKey, c => c.EspEnabled, (c, v) => c.EspEnabled = v);
    public void ToggleSteeringHelper() => Toggle(SteeringHelperKey, c => c.SteeringHelperEnabled, (c, v) => c.SteeringHelperEnabled = v);

    /// <summary>The next on-screen control type (touch, tilt, wheel, joystick, touch...), stored at once.</summary>
    public void NextControlType()
    {
        var current = Controls?.ControlType ?? MobileControls.ReadStoredControlType();
        var next = (MobileControlType)(((int)current + 1) % 4);
        PlayerPrefs.SetInt(MobileControls.ControlKey, (int)next);
        Controls?.SetControlType(next);
        ShowControlType(next);
    }

    /// <summary>Switches between the automatic and the manual gearbox, stored at once.</summary>
    public void ToggleGearbox()
    {
        var car = Target;
        bool automatic = !(car?.AutomaticGear ?? Controls?.AutomaticGear ?? MobileControls.ReadStoredAutomaticGear());
        PlayerPrefs.SetInt(MobileControls.AutoGearKey, automatic ? 1 : 0);
        if (car is not null) car.AutomaticGear = automatic;
        Controls?.SetAutomaticGear(automatic);
        ShowGearbox(automatic);
    }

    public static string GearLabel(VehicleController car)
    {
        int gear = car.ChangingGear ? car.Gearbox.TargetGear : car.CurrentGear;
        int index = gear + 1;
        return index >= 0 && index < GearLabels.Length ? GearLabels[index] : "?";
    }

    private VehicleController? Target => Vehicle.IsAlive() ? Vehicle : VehicleScene.PlayerVehicle;

    private void Toggle(string key, Func<VehicleController, bool> get, Action<VehicleController, bool> set)
    {
        var car = Target;
        bool on = car is not null ? !get(car) : PlayerPrefs.GetInt(key, 0) != 1;
        if (car is not null) set(car, on);
        PlayerPrefs.SetInt(key, on ? 1 : 0);
    }

    private void ClearGauges()
    {
        showing = false;
        ShownRpm = ShownSpeed = 0f;
        if (RpmGauge is not null) RpmGauge.FillAmount = 0f;
        if (SpeedGauge is not null) SpeedGauge.FillAmount = 0f;
        if (SpeedText is not null) SpeedText.Value = NumberLabel(0);
    }

    private void ShowControlType(MobileControlType type)
    {
        if (ControlTypeText is null) return;
        int i = (int)type;
        var labels = ControlTypeLabels;
        // An unknown type is shown as touch buttons, as the controls treat it.
        if (labels is null || labels.Length == 0) return;
        ControlTypeText.Value = labels[i >= 0 && i < labels.Length ? i : 0] ?? "";
    }

    private void ShowGearbox(bool automatic)
    {
        if (GearboxText is not null) GearboxText.Value = automatic ? AutomaticLabel : ManualLabel;
    }

    private static void Lamp(Image? lamp, bool enabled, bool acting)
    {
        if (lamp is null) return;
        lamp.Color = !enabled ? LampOff : acting ? LampActing : LampOn;
    }

    /// <summary>Whole numbers 0 to 999 as text, made once so the display never allocates per frame.</summary>
    private static string NumberLabel(int value)
    {
        var labels = numberLabels ??= MakeNumbers();
        return value >= 0 && value < labels.Length ? labels[value] : value < 0 ? labels[0] : labels[^1];
    }

    private static string[] MakeNumbers()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
