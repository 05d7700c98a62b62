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
        SetActive(TouchButtonsPanel, type == MobileControlType.TouchButtons);
        SetActive(TiltPanel, type == MobileControlType.Tilt);
        SetActive(SteeringWheelPanel, type == MobileControlType.SteeringWheel);
        SetActive(JoystickPanel, type == MobileControlType.Joystick);
    }

    public void SetAutomaticGear(bool automatic)
    {
        AutomaticGear = automatic;
        SetActive(GearPanel, !automatic);
        if (Target is { } car) { car.AutomaticGear = automatic; appliedTo = car; }
    }

    public void ShiftUp() => Target?.ShiftUp();
    public void ShiftDown() => Target?.ShiftDown();

    public void Read(ref DrivingInput input)
    {
        if (!IsActiveAndEnabled) return;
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
