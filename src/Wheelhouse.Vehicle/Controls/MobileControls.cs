using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// The on-screen driving controls, in one of four types: touch buttons (steer left and right,
/// throttle, brake), tilt (steer by tilting; on the desktop the pointer's horizontal position
/// stands for the tilt), a steering wheel, or a joystick (steer and pedals on one stick). Every
/// type has a handbrake button, and in manual mode two shift buttons. When they start they read
/// the stored "_Control" (the type; a value outside 0 to 3 means touch buttons) and "_AutoGear"
/// (1 automatic), and hand the gearbox choice to the player vehicle once it exists.
/// </summary>
public sealed class MobileControls : Behaviour, IDrivingInputSource
{
    public const string ControlKey = "_Control";
    public const string AutoGearKey = "_AutoGear";

    /// <summary>Tilt steering: full lock when the pointer is this share of the half width off the centre.</summary>
    public const float TiltFullLockShare = 0.8f;

    private VehicleController? appliedTo;
    private bool registered;
    private float tiltSteer;
    private bool tiltGivenWay;
    private Vector2 pointerAtKey;

    /// <summary>Pointer travel, in pixels, that counts as moving it again.</summary>
    private const float PointerMoveSlack = 2f;

    public MobileControlType ControlType { get; private set; }

    /// <summary>
    /// The desktop's rule beside the control types: the pads step aside while the keyboard or a
    /// pad drives (a driving key goes down, a stick, trigger or the handbrake button moves), and
    /// come back when the pointer presses where they stand. Off unless the scene asks for it.
    /// </summary>
    public bool HideWhileDevicesDrive { get; set; }

    /// <summary>True while the pads are put away for the keyboard or a gamepad.</summary>
    public bool PadsHidden { get; private set; }
    public bool AutomaticGear { get; private set; } = true;

    /// <summary>The car these controls drive; the scene's player vehicle when left empty.</summary>
    public VehicleController? Vehicle { get; set; }

    // Panels per type (scene data or made by Create).
    public GameObject? TouchButtonsPanel { get; set; }
    public GameObject? TiltPanel { get; set; }
    public GameObject? SteeringWheelPanel { get; set; }
    public GameObject? JoystickPanel { get; set; }

    /// <summary>The manual-gearbox shift buttons' group, shown only in manual.</summary>
    public GameObject? GearPanel { get; set; }

    // Widgets.
    public HoldButton? SteerLeftButton { get; set; }
    public HoldButton? SteerRightButton { get; set; }
    public HoldButton? ThrottleButton { get; set; }
    public HoldButton? BrakeButton { get; set; }
    public HoldButton? TiltThrottleButton { get; set; }
    public HoldButton? TiltBrakeButton { get; set; }
    public HoldButton? WheelThrottleButton { get; set; }
    public HoldButton? WheelBrakeButton { get; set; }
    public HoldButton? HandbrakeButton { get; set; }
    public SteeringWheelControl? SteeringWheel { get; set; }
    public JoystickControl? Joystick { get; set; }
    public Button? ShiftUpButton { get; set; }
    public Button? ShiftDownButton { get; set; }

    /// <summary>The stored control type as these controls read it: anything outside 0 to 3 is touch buttons.</summary>
    public static MobileControlType ReadStoredControlType()
    {
        int stored = PlayerPrefs.GetInt(ControlKey, 0);
        return stored is >= 0 and <= 3 ? (MobileControlType)stored : MobileControlType.TouchButtons;
    }

    /// <summary>The stored gearbox choice: automatic when "_AutoGear" is 1 (the default).</summary>
    public static bool ReadStoredAutomaticGear() => PlayerPrefs.GetInt(AutoGearKey, 1) == 1;

    protected override void Start()
    {
        SetControlType(ReadStoredControlType());
        SetAutomaticGear(ReadStoredAutomaticGear());
        ShiftUpButton?.AddListener(ShiftUp);
        ShiftDownButton?.AddListener(ShiftDown);
    }

    protected override void OnEnable()
    {
        if (registered) return;
        VehicleSceneManager.Ensure().AddInputSource(this);
        registered = true;
    }

    protected override void OnDisable()
    {
        if (!registered) return;
        VehicleSceneManager.Instance?.RemoveInputSource(this);
        registered = false;
    }

    protected override void Update()
    {
        var car = Target;
        if (car is not null && !ReferenceEquals(car, appliedTo))
        {
            car.AutomaticGear = AutomaticGear;
            appliedTo = car;
        }
        if (ControlType == MobileControlType.Tilt) UpdateTilt();
        if (HideWhileDevicesDrive) UpdatePadsShown();
        else if (PadsHidden) SetPadsHidden(false);
    }

    private void UpdatePadsShown()
    {
        if (PadsHidden)
        {
            if (PointerPressedOnPads()) SetPadsHidden(false);
        }
        else if (DeviceDrivingInput.AnyDrivingKeyDown() || DeviceDrivingInput.AnyPadDriving()) SetPadsHidden(true);
    }

    /// <summary>A press (the mouse's or a finger's) this frame where a pad of the current type stands, on no other widget.</summary>
    private bool PointerPressedOnPads()
    {
        if (Input.GetMouseButtonDown(0) && OnPads(Input.MousePosition)) return true;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && OnPads(t.Position)) return true;
        }
        return false;
    }

    private bool OnPads(Vector2 screen)
    {
        // The tilt's steering is the pointer itself: a press anywhere free is on it.
        var events = EngineContext.Current?.EventSystem;
        if (events is not null && events.IsPointerOverGameObject(screen)) return false;
        if (ControlType == MobileControlType.Tilt) return true;
        return Over(CurrentPanel, screen) || Over(HandbrakeButton?.GameObject, screen)
            || (!AutomaticGear && Over(GearPanel, screen));
    }

    private GameObject? CurrentPanel => ControlType switch
    {
        MobileControlType.Tilt => TiltPanel,
        MobileControlType.SteeringWheel => SteeringWheelPanel,
        MobileControlType.Joystick => JoystickPanel,
        _ => TouchButtonsPanel,
    };

    /// <summary>Whether the point is on a pad under <paramref name="root"/> (the pads' own rectangles, shown or not).</summary>
    private static bool Over(GameObject? root, Vector2 screen)
    {
        if (root is null || !root.IsAlive()) return false;
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.RaycastTarget && g.RectTransform.ContainsScreenPoint(screen)) return true;
        return false;
    }

    /// <summary>Puts the pads away or back; the control type and gearbox stay as they are.</summary>
    public void SetPadsHidden(bool hidden)
    {
        if (PadsHidden == hidden) return;
        PadsHidden = hidden;
        ShowPanels();
    }

    /// <summary>
    /// The pointer stands in for the tilt, but not while a finger works a pedal, and not after a
    /// driving key was pressed until the pointer moves again: a player on the keyboard must not
    /// be steered by wherever the mouse was left.
    /// </summary>
    private void UpdateTilt()
    {
        var pointer = Input.MousePosition;
        if (DeviceDrivingInput.AnyDrivingKeyDown())
        {
            tiltGivenWay = true;
            pointerAtKey = pointer;
        }
        else if (tiltGivenWay && Vector2.DistanceSquared(pointer, pointerAtKey) > PointerMoveSlack * PointerMoveSlack) tiltGivenWay = false;
        if (tiltGivenWay) { tiltSteer = 0f; return; }
        bool onPedal = (TiltThrottleButton?.IsHeld ?? false) || (TiltBrakeButton?.IsHeld ?? false) || (HandbrakeButton?.IsHeld ?? false);
        if (!onPedal) tiltSteer = TiltFromPointer(pointer.X, EngineContext.Current?.App.ScreenWidth ?? 0);
    }

    /// <summary>True while tilt steering gives way to the keyboard (a key went down, the pointer has not moved since).</summary>
    public bool TiltGivenWayToKeys => tiltGivenWay;

    /// <summary>Tilt steering for a pointer at <paramref name="pointerX"/> on a screen <paramref name="screenWidth"/> wide.</summary>
    public static float TiltFromPointer(float pointerX, int screenWidth)
    {
        if (screenWidth <= 0) return 0f;
        float half = screenWidth * 0.5f;
        return Math.Clamp((pointerX - half) / (half * TiltFullLockShare), -1f, 1f);
    }

    /// <summary>Shows the panel of a control type (the dashboard's control button calls this).</summary>
    public void SetControlType(MobileControlType type)
    {
        if (type is < MobileControlType.TouchButtons or > MobileControlType.Joystick) type = MobileControlType.TouchButtons;
        ControlType = type;
        tiltSteer = 0f;
        tiltGivenWay = false;
        ShowPanels();
    }

    private void ShowPanels()
    {
        var type = ControlType;
        bool shown = !PadsHidden;
        SetActive(TouchButtonsPanel, shown && type == MobileControlType.TouchButtons);
        SetActive(TiltPanel, shown && type == MobileControlType.Tilt);
        SetActive(SteeringWheelPanel, shown && type == MobileControlType.SteeringWheel);
        SetActive(JoystickPanel, shown && type == MobileControlType.Joystick);
        SetActive(HandbrakeButton?.GameObject, shown);
        SetActive(GearPanel, shown && !AutomaticGear);
    }

    public void SetAutomaticGear(bool automatic)
    {
        AutomaticGear = automatic;
        ShowPanels();
        if (Target is { } car) { car.AutomaticGear = automatic; appliedTo = car; }
    }

    public void ShiftUp() => Target?.ShiftUp();
    public void ShiftDown() => Target?.ShiftDown();

    public void Read(ref DrivingInput input)
    {
        // Put away, they drive nothing: not even the tilt, which would follow a mouse bumped by a player on the keys.
        if (!IsActiveAndEnabled || PadsHidden) return;
        var mine = new DrivingInput { Handbrake = Held(HandbrakeButton) };
        switch (ControlType)
        {
            case MobileControlType.Tilt:
                UpdateTilt();
                mine.Steer = tiltSteer;
                mine.Throttle = Held(TiltThrottleButton);
                mine.Brake = Held(TiltBrakeButton);
                break;
            case MobileControlType.SteeringWheel:
                mine.Steer = SteeringWheel?.Value ?? 0f;
                mine.Throttle = Held(WheelThrottleButton);
                mine.Brake = Held(WheelBrakeButton);
                break;
            case MobileControlType.Joystick:
                var v = Joystick?.Value ?? Vector2.Zero;
                mine.Steer = v.X;
                mine.Throttle = MathF.Max(0f, v.Y);
                mine.Brake = MathF.Max(0f, -v.Y);
                break;
            default:
                mine.Steer = Held(SteerRightButton) - Held(SteerLeftButton);
                mine.Throttle = Held(ThrottleButton);
                mine.Brake = Held(BrakeButton);
                break;
        }
        input.Combine(mine);
    }

    private VehicleController? Target => Vehicle.IsAlive() ? Vehicle : VehicleScene.PlayerVehicle;

    private static float Held(HoldButton? b) => b is not null && b.IsHeld ? 1f : 0f;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }
}
