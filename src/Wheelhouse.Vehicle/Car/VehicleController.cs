using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// The driven car: a rigid body on four <see cref="VehicleWheel"/>s. Every frame it gathers the
/// driver's wish (keyboard, gamepad and on-screen controls, or values an outside controller
/// sets); every physics step it runs the engine and gearbox, steering, brakes and handbrake and
/// the driver assists, and hands the torques and steer angles to the wheel colliders. It also
/// keeps the drifting flag and the dashboard values, and owns the light objects (indicator
/// lights, the headlight with its two spot lights).
/// </summary>
/// <remarks>
/// The driver's input is read at the start of every physics step (the latest input state), so it
/// acts one step later at any frame rate and a drive follows the same path at 30 or 60 frames per
/// second. Keyboard keys are ramped (<see cref="KeyboardRamp"/>). In automatic mode, holding the
/// brake at a standstill selects reverse, and in reverse the pedals swap (the brake pedal
/// drives backwards, the throttle brakes). The player vehicle registers with the scene's
/// <see cref="VehicleSceneManager"/> when it starts.
/// </remarks>
public sealed class VehicleController : Behaviour
{
    private const float Gravity = 9.81f;
    private const float MsToKmh = 3.6f;
    private const float RpmPerRadPerSecond = 60f / (2f * MathF.PI);

    private readonly VehicleWheel?[] wheels = new VehicleWheel?[4];
    private readonly float[] brakeTorques = new float[4];
    private readonly float[] tcsFactors = { 1f, 1f, 1f, 1f };
    private readonly float[] absFactors = { 1f, 1f, 1f, 1f };
    private readonly WheelFrictionCurve[] baseSideways = new WheelFrictionCurve[4];
    private bool baseFrictionKnown;
    private readonly float[] slipGrip = { 1f, 1f, 1f, 1f };
    private float rearGrip = 1f;
    private DrivingInput driverInput;
    private DrivingInput externalInput;
    private float currentSteerAngle;
    private float reverseRequestTime;
    private bool registered;
    private bool lastHighBeam;
    private bool lastHeadlightActive;
    // What the driver did by key since the last physics step, for a tape that records.
    private DriverActions actionsSinceStep;

    // ---- Parts of the car (set with the scene or by VehicleBuilder) ----

    public VehicleWheel? FrontLeftWheel { get => wheels[0]; set => wheels[0] = value; }
    public VehicleWheel? FrontRightWheel { get => wheels[1]; set => wheels[1] = value; }
    public VehicleWheel? RearLeftWheel { get => wheels[2]; set => wheels[2] = value; }
    public VehicleWheel? RearRightWheel { get => wheels[3]; set => wheels[3] = value; }

    /// <summary>The wheel at a position (may be unset).</summary>
    public VehicleWheel? GetWheel(WheelPosition position) => wheels[(int)position];

    /// <summary>Anchors of the visible wheels: the wheel models go under them.</summary>
    public Transform? FrontLeftWheelAnchor => wheels[0]?.ModelAnchor;
    public Transform? FrontRightWheelAnchor => wheels[1]?.ModelAnchor;
    public Transform? RearLeftWheelAnchor => wheels[2]?.ModelAnchor;
    public Transform? RearRightWheelAnchor => wheels[3]?.ModelAnchor;

    /// <summary>The right-indicator lights (inactive until the game blinks them).</summary>
    public GameObject? RightIndicatorLights { get; set; }

    /// <summary>The left-indicator lights (inactive until the game blinks them).</summary>
    public GameObject? LeftIndicatorLights { get; set; }

    /// <summary>The headlight object; active means the low beam is on.</summary>
    public GameObject? Headlight { get; set; }

    /// <summary>The headlight's two spot lights.</summary>
    public Light? HeadlightSpotLeft { get; set; }
    public Light? HeadlightSpotRight { get; set; }

    /// <summary>Lit while braking (optional).</summary>
    public GameObject? BrakeLights { get; set; }

    /// <summary>Where the bonnet view's camera sits (optional; the chase camera falls back to the top view).</summary>
    public Transform? BonnetViewAnchor { get; set; }

    public Rigidbody? Rigidbody { get; private set; }

    // ---- Tuning ----

    public VehicleEngine Engine { get; } = new();
    public Gearbox Gearbox { get; } = new();
    public DriverAssists Assists { get; } = new();
    public DriftDetector Drift { get; } = new();
    public RollOverRecovery RollOver { get; } = new();
    public DriveType DriveType { get; set; } = DriveType.RearWheelDrive;

    public TorqueCurve TorqueCurve { get => Engine.TorqueCurve; set => Engine.TorqueCurve = value; }
    public float IdleRpm { get => Engine.IdleRpm; set => Engine.IdleRpm = value; }
    public float MaxEngineRpm { get => Engine.MaxRpm; set => Engine.MaxRpm = value; }

    /// <summary>Share of engine torque that reaches the wheels.</summary>
    public float DrivetrainEfficiency { get; set; } = 0.9f;

    /// <summary>Engine braking on the driven wheels with the throttle released, N·m per wheel.</summary>
    public float EngineBrakeTorque { get; set; } = 60f;

    /// <summary>
    /// Steering lock. At speed, full lock turns the wheels only as far as a bend of
    /// <see cref="FullLockLateralG"/> needs (a touch past the tyres' grip, so a flick can still
    /// start a slide), plus the angle the front axle is already sliding at, so the driver can
    /// always countersteer a drift. Never less than <see cref="MinSteerAngle"/> nor more than
    /// <see cref="MaxSteerAngle"/> (the lock at parking speeds), degrees.
    /// </summary>
    public float MaxSteerAngle { get; set; } = 34f;
    public float MinSteerAngle { get; set; } = 2f;
    public float FullLockLateralG { get; set; } = 1.35f;

    /// <summary>How fast the front wheels turn towards the wanted angle, degrees per second.</summary>
    public float SteerRate { get; set; } = 150f;

    /// <summary>Full-pedal brake torque of a front wheel; rear wheels get <see cref="RearBrakeShare"/> of it.</summary>
    public float BrakeTorque { get; set; } = 2400f;
    public float RearBrakeShare { get; set; } = 0.7f;
    public float HandbrakeTorque { get; set; } = 5000f;

    /// <summary>
    /// Share of the rear tyres' sideways grip left while the handbrake is pulled; it comes back at
    /// <see cref="RearGripRecovery"/> per second once released, so a handbrake turn swings the tail out.
    /// </summary>
    public float HandbrakeSideGrip { get; set; } = 0.45f;
    public float RearGripRecovery { get; set; } = 1.2f;

    /// <summary>
    /// Wheel slip (slip ratio) up to which a tyre keeps all its sideways grip, and the further slip
    /// at which it has half of it left: a locked or spinning wheel slides and cannot hold a line,
    /// one rolling with the road (or pulling and braking within its grip) corners fully.
    /// </summary>
    public float CombinedSlipFullGrip { get; set; } = 0.1f;
    public float CombinedSlipHalfGrip { get; set; } = 0.2f;

    /// <summary>
    /// The share of sideways grip a spinning wheel always keeps (a locked one keeps none). A road
    /// car's tyres go on holding some line while they spin, so full throttle on loose ground keeps
    /// the heading; a drift setup lets a spinning rear axle go (0).
    /// </summary>
    public float CombinedSlipMinGrip { get; set; } = 0.5f;

    /// <summary>
    /// With no pedal pressed below this road speed, km/h, the car holds itself on its brakes
    /// (<see cref="HoldBrakeTorque"/> a wheel), as an automatic with a hill hold does: left on a
    /// slope it stays where it stopped; any pedal lets it go.
    /// </summary>
    public float HoldBelowKmh { get; set; } = 3f;
    public float HoldBrakeTorque { get; set; } = 1500f;

    /// <summary>True while the hill hold keeps the car still.</summary>
    public bool Holding { get; private set; }

    /// <summary>
    /// Limited-slip differential: the share of an axle's drive torque moved from a driven wheel
    /// that spins faster than its partner to the one that grips, per rpm of difference, and the
    /// most it moves. An unloaded wheel over a bump then cannot spin up alone and pull the car round.
    /// </summary>
    public float DifferentialBiasPerRpm { get; set; } = 0.01f;
    public float DifferentialMaxBias { get; set; } = 0.35f;

    /// <summary>Anti-roll bar stiffness per axle, N per metre of compression difference.</summary>
    public float AntiRollStiffness { get; set; } = 9000f;

    /// <summary>Air drag: force = coefficient × speed² (N, speed in m/s).</summary>
    public float AirDragCoefficient { get; set; } = 0.36f;

    // ---- Control ----

    /// <summary>False stops the car from taking the driver's input (pedals released, wheel centred).</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>True while an outside controller drives the car through <see cref="SetInput"/>; the player's controls are ignored.</summary>
    public bool ExternalController { get; set; }

    /// <summary>Reads the keyboard and gamepad (on by default).</summary>
    public bool UseDeviceInput { get; set; } = true;

    /// <summary>
    /// The player's car: registers with the scene as the player vehicle when it starts and reads the
    /// keyboard, gamepad and on-screen controls. Off unless the car is built as the player's
    /// (<see cref="VehicleRig.IsPlayer"/>), so a second car never takes over the HUD.
    /// </summary>
    public bool IsPlayer { get; set; }

    /// <summary>How the keyboard's keys become pedal and steering travel.</summary>
    public KeyboardRamp Keyboard { get; } = new();

    /// <summary>
    /// Rear-axle slip angle, degrees, from which the car counts as sliding for the steering lock's
    /// countersteer allowance (ordinary direction changes stay well under it).
    /// </summary>
    public float CountersteerSlipAngle { get; set; } = 7f;

    /// <summary>Road speed (any direction), km/h, under which the automatic may pick reverse or first.</summary>
    public float StandstillSpeedKmh { get; set; } = 1.5f;

    /// <summary>The scene's roads: a reset car faces along the nearest one (none: it keeps its heading).</summary>
    public IRoadGuide? Roads { get; set; }

    /// <summary>Height over the ground a reset car's origin is put down at, metres.</summary>
    public float ResetHeight { get; set; } = 0.6f;

    /// <summary>How many times the car was reset or righted in this scene.</summary>
    public int ResetCount { get; private set; }

    /// <summary>Raised after the car was reset by the player or righted by itself.</summary>
    public event Action<VehicleController>? WasReset;

    /// <summary>Records the driver once per physics step, or drives the car in the driver's place (a replay); null for neither.</summary>
    public IDriverTape? Tape { get; set; }

    /// <summary>Raised by <see cref="Settle"/>: the car stands still with nothing left of what it did before.</summary>
    public event Action<VehicleController>? Settled;

    /// <summary>
    /// Deceleration, m/s², past which a physics step counts as a knock (the tyres and the brakes
    /// stay well under it); the velocity the car lost in one knock is its impact speed.
    /// </summary>
    public float ImpactAcceleration { get; set; } = 60f;

    /// <summary>Raised once a knock is over, with the speed the car lost in it, m/s.</summary>
    public event Action<VehicleController, float>? Impacted;

    /// <summary>The speed lost in the last knock, m/s.</summary>
    public float LastImpactSpeed { get; private set; }

    private Vector3 lastVelocity, lastPosition;
    private bool lastKnown;
    private float impactSum;

    /// <summary>Sets the wish used while <see cref="ExternalController"/> is on.</summary>
    public void SetInput(float throttle, float brake, float steer, float handbrake)
    {
        externalInput = new DrivingInput(throttle, brake, steer, handbrake);
        externalInput.Clamp();
    }

    /// <summary>Sets the wish used while <see cref="ExternalController"/> is on.</summary>
    public void SetInput(in DrivingInput input)
    {
        externalInput = input;
        externalInput.Clamp();
    }

    // ---- What the car is doing ----

    public float ThrottleInput => driverInput.Throttle;
    public float BrakeInput => driverInput.Brake;
    public float SteerInput => driverInput.Steer;
    public float HandbrakeInput => driverInput.Handbrake;

    public float EngineRpm => Engine.Rpm;

    /// <summary>Road speed, km/h (never negative).</summary>
    public float Speed { get; private set; }

    /// <summary>Speed along the car's heading, km/h (negative rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>1 driving forwards (or in neutral), -1 in reverse gear.</summary>
    public int Direction => Gearbox.Gear < 0 || (Gearbox.ChangingGear && Gearbox.TargetGear < 0) ? -1 : 1;

    /// <summary>-1 reverse, 0 neutral, 1 and up the forward gears.</summary>
    public int CurrentGear => Gearbox.Gear;

    public bool ChangingGear => Gearbox.ChangingGear;
    public bool NeutralGear => Gearbox.Neutral;

    public bool AutomaticGear { get => Gearbox.Automatic; set => Gearbox.Automatic = value; }

    /// <summary>The front wheels' steer angle now, degrees (positive to the right).</summary>
    public float SteerAngle => currentSteerAngle;

    /// <summary>True while the car slides sideways (see <see cref="DriftDetector"/> for the thresholds).</summary>
    public bool IsDrifting => Drift.Drifting;

    /// <summary>The rear axle's slip angle, degrees.</summary>
    public float DriftAngle => Drift.SlipAngle;

    public bool IsGrounded { get; private set; }

    // Assist switches and what they do now.
    public bool AbsEnabled { get => Assists.Abs; set => Assists.Abs = value; }
    public bool TcsEnabled { get => Assists.Tcs; set => Assists.Tcs = value; }
    public bool EspEnabled { get => Assists.Esp; set => Assists.Esp = value; }
    public bool SteeringHelperEnabled { get => Assists.SteeringHelper; set => Assists.SteeringHelper = value; }
    public bool AbsActing => Assists.AbsActing;
    public bool TcsActing => Assists.TcsActing;
    public bool EspActing => Assists.EspActing;
    public bool SteeringHelperActing => Assists.SteeringHelperActing;

    /// <summary>Low beam: the headlight object is active.</summary>
    public bool LowBeam
    {
        get => Headlight is { } h && h.IsAlive() && h.ActiveSelf;
        set { if (Headlight is { } h && h.IsAlive()) h.SetActive(value); }
    }

    /// <summary>High beam: the spot lights reach further. Switching it on lights the headlight too.</summary>
    public bool HighBeam { get; set; }

    // ---- Gears ----

    public void ShiftUp() => Gearbox.ShiftUp();
    public void ShiftDown()
    {
        // Reverse only from (nearly) standing.
        if (Gearbox.TargetGear == 0 && ForwardSpeed > 5f) return;
        Gearbox.ShiftDown();
    }
    public void ShiftToNeutral() => Gearbox.ShiftTo(0);

    // ---- Lifecycle ----

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        if (Rigidbody is null) Log.Warning($"Vehicle '{Name}' has no rigid body; it will not move.");
        FindMissingWheels();
        lastHeadlightActive = LowBeam;
        ApplyHeadlightBeam();
    }

    protected override void Start()
    {
        if (IsPlayer)
        {
            VehicleSceneManager.Ensure().Register(this);
            registered = true;
        }
    }

    protected override void OnDestroy()
    {
        if (registered) VehicleSceneManager.Instance?.Unregister(this);
    }

    protected override void Update()
    {
        if (!ExternalController && CanControl && IsPlayer && Tape is not { Drives: true })
        {
            // The shift keys belong to the manual gearbox; the automatic picks its own gears.
            if (!Gearbox.Automatic)
            {
                if (DeviceDrivingInput.ShiftUpPressed()) { ShiftUp(); actionsSinceStep |= DriverActions.ShiftUp; }
                if (DeviceDrivingInput.ShiftDownPressed()) { ShiftDown(); actionsSinceStep |= DriverActions.ShiftDown; }
                if (DeviceDrivingInput.NeutralPressed()) { ShiftToNeutral(); actionsSinceStep |= DriverActions.Neutral; }
            }
            if (DeviceDrivingInput.HighBeamPressed()) { HighBeam = !HighBeam; actionsSinceStep |= DriverActions.HighBeam; }
            if (DeviceDrivingInput.ResetCarPressed()) { ResetOnWheels(); actionsSinceStep |= DriverActions.Reset; }
        }
        if (HighBeam && !LowBeam && !lastHighBeam) LowBeam = true;
        // The game may put the headlight out by its own switch: the high beam goes with it.
        if (!LowBeam && lastHeadlightActive) HighBeam = false;
        if (HighBeam != lastHighBeam || LowBeam != lastHeadlightActive) ApplyHeadlightBeam();
        lastHighBeam = HighBeam;
        lastHeadlightActive = LowBeam;
        if (BrakeLights is { } b && b.IsAlive())
        {
            bool on = Direction < 0 ? driverInput.Throttle > 0.05f : driverInput.Brake > 0.05f;
            if (b.ActiveSelf != on) b.SetActive(on);
        }
    }

    protected override void FixedUpdate()
    {
        var rb = Rigidbody ??= GetComponent<Rigidbody>();
        if (rb is null || !rb.IsAlive()) return;
        float dt = Time.FixedDeltaTime;
        if (Tape is { } tape) StepTape(tape, dt);
        else GatherInput(dt);
        actionsSinceStep = DriverActions.None;
        Assists.Tick(dt);
        WatchImpacts(rb, dt);

        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        var right = t.Right;
        var velocity = rb.Velocity;
        float forwardMs = Vector3.Dot(velocity, forward);
        Speed = velocity.Length() * MsToKmh;
        ForwardSpeed = forwardMs * MsToKmh;

        // A car left on its roof or side, with nobody trying to rock it back, is set on its wheels.
        bool noInput = driverInput.Throttle < 0.05f && driverInput.Brake < 0.05f && MathF.Abs(driverInput.Steer) < 0.05f;
        if (RollOver.Tick(dt, up.Y, Speed, noInput))
        {
            Log.Info($"Vehicle '{Name}' lay overturned; set back on its wheels.");
            ResetOnWheels();
            return;
        }

        IsGrounded = false;
        bool rearGrounded = false;
        for (int i = 0; i < 4; i++)
        {
            var wc = wheels[i]?.WheelCollider;
            if (wc is null || !wc.IsGrounded) continue;
            IsGrounded = true;
            if (i >= 2) rearGrounded = true;
        }

        // Drift: the rear axle's slide against the heading.
        var rearAxle = RearAxlePoint();
        var rearVelocity = rb.GetPointVelocity(rearAxle);
        Drift.Update(Vector3.Dot(rearVelocity, forward), Vector3.Dot(rearVelocity, right), Speed, rearGrounded);

        if (!baseFrictionKnown) CaptureBaseFriction();
        rearGrip = HandbrakeHeld(driverInput.Handbrake)
            ? MathF.Min(rearGrip, HandbrakeSideGrip)
            : MathF.Min(1f, rearGrip + RearGripRecovery * dt);
        ApplyGrip(dt);

        // Pedals as the gearbox sees them.
        float throttle = driverInput.Throttle, brake = driverInput.Brake, handbrake = driverInput.Handbrake;
        UpdateAutomaticDirection(dt, ref throttle, ref brake);

        // Steering, narrower at speed.
        float wantedSteer = driverInput.Steer * SteerLock(rb, forward, right, driverInput.Steer);
        currentSteerAngle = Mathf.MoveTowards(currentSteerAngle, wantedSteer, SteerRate * dt);

        // Engine and gearbox.
        float drivenRpm = DrivenWheelRpm();
        float ratio = Gearbox.RatioOf(Gearbox.Gear);
        float rpmFromWheels = MathF.Abs(drivenRpm * ratio);
        float rpmFromRoad = MathF.Abs(forwardMs / DrivenWheelRadius() * RpmPerRadPerSecond * ratio);
        Gearbox.Step(dt, rpmFromRoad, throttle, ForwardSpeed);
        Engine.Step(dt, throttle, clutchEngaged: Gearbox.Gear != 0 && !Gearbox.ChangingGear, rpmFromWheels);

        float yawRate = Vector3.Dot(rb.AngularVelocity, up);
        float wheelBase = WheelBase();
        float desiredYaw = wheelBase > 0.1f ? forwardMs * MathF.Tan(currentSteerAngle * Mathf.Deg2Rad) / wheelBase : 0f;
        float yawLimit = 0.9f * Gravity / MathF.Max(MathF.Abs(forwardMs), 1f);
        desiredYaw = Math.Clamp(desiredYaw, -yawLimit, yawLimit);

        // Stability control brakes one wheel against a yaw error and eases the throttle.
        int espWheel = -1;
        float espTorque = 0f;
        if (IsGrounded && Speed > 15f && Assists.StabilityBrake(yawRate, desiredYaw, BrakeTorque, out espWheel, out espTorque))
            throttle *= 0.4f;

        float engineTorque = Gearbox.ChangingGear || Gearbox.Gear == 0 ? 0f : Engine.Torque(throttle);
        float driveRatio = Gearbox.DriveRatio;
        int drivenCount = DriveType == DriveType.AllWheelDrive ? 4 : 2;
        float wheelTorque = engineTorque * driveRatio * DrivetrainEfficiency / drivenCount;

        Holding = IsGrounded && Speed < HoldBelowKmh && driverInput.Throttle < 0.05f && driverInput.Brake < 0.05f && driverInput.Handbrake < 0.05f;
        for (int i = 0; i < 4; i++)
        {
            var wheel = wheels[i];
            var wc = wheel?.WheelCollider;
            if (wc is null) continue;
            bool front = i < 2;
            bool driven = IsDriven(i);
            bool grounded = wc.GetGroundHit(out var hit);

            float motor = driven ? TractionControl(i, wheelTorque * DifferentialShare(i), grounded, hit.ForwardSlip, dt) : 0f;

            float footBrake = AntiLock(i, brake * BrakeTorque * (front ? 1f : RearBrakeShare), grounded, hit.ForwardSlip, forwardMs, dt);
            float torque = footBrake;
            if (!front) torque += handbrake * HandbrakeTorque;
            if (i == espWheel) torque += espTorque;
            if (driven && throttle < 0.05f && torque == 0f && Gearbox.Gear != 0 && !Gearbox.ChangingGear && Speed > 3f) torque = EngineBrakeTorque;
            if (Holding) { torque = MathF.Max(torque, HoldBrakeTorque); motor = 0f; }
            brakeTorques[i] = torque;

            // Motor torque exactly 0 lets a standing wheel hold the car; keep it 0 unless driving.
            wc.MotorTorque = torque > 0f && handbrake > 0.05f && !front ? 0f : motor;
            wc.BrakeTorque = torque;
            if (front) wc.SteerAngle = currentSteerAngle;
        }

        ApplyAntiRoll(rb, 0, 1, up);
        ApplyAntiRoll(rb, 2, 3, up);

        // Air drag.
        float speedMs = velocity.Length();
        if (speedMs > 0.5f) rb.AddForce(-velocity * (AirDragCoefficient * speedMs));

        if (IsGrounded && Speed > 5f) Assists.HelpSteer(rb, forward, right, up, velocity, yawRate - desiredYaw, dt);
    }

    /// <summary>The brake torque handed to a wheel in the last physics step (assists included).</summary>
    public float GetAppliedBrakeTorque(WheelPosition position) => brakeTorques[(int)position];

    // ---- Helpers ----

    private void GatherInput(float dt)
    {
        var input = new DrivingInput();
        if (ExternalController) { input = externalInput; Keyboard.Reset(); }
        else if (!CanControl) Keyboard.Reset();
        else
        {
            if (UseDeviceInput && IsPlayer)
            {
                DeviceDrivingInput.ReadKeys(out var keys);
                Keyboard.Step(ref keys, dt, Speed, DrivenSpin(), Drift.SlipAngle, Drift.Drifting);
                input.Combine(keys);
                DeviceDrivingInput.ReadGamepad(ref input);
            }
            if (IsPlayer && VehicleSceneManager.Instance is { } manager)
            {
                var sources = manager.InputSources;
                for (int i = 0; i < sources.Count; i++) sources[i].Read(ref input);
            }
        }
        input.Clamp();
        driverInput = input;
    }

    private void StepTape(IDriverTape tape, float dt)
    {
        if (!tape.Drives)
        {
            GatherInput(dt);
            var done = actionsSinceStep;
            tape.Step(this, ref driverInput, ref done);
            driverInput.Clamp();
            return;
        }
        Keyboard.Reset();
        var input = new DrivingInput();
        var actions = DriverActions.None;
        tape.Step(this, ref input, ref actions);
        // Between the last step and this one, as the driver did them.
        if ((actions & DriverActions.ShiftUp) != 0) ShiftUp();
        if ((actions & DriverActions.ShiftDown) != 0) ShiftDown();
        if ((actions & DriverActions.Neutral) != 0) ShiftToNeutral();
        if ((actions & DriverActions.HighBeam) != 0) HighBeam = !HighBeam;
        if ((actions & DriverActions.Reset) != 0) ResetOnWheels();
        input.Clamp();
        driverInput = input;
    }

    /// <summary>
    /// Forgets everything the car was doing, as a car just put down: no motion, wheels not
    /// spinning, engine at idle, first gear (neutral stays neutral in a manual box), assists,
    /// steering, keys, drift and roll-over all at rest. A recorded run starts here, so its
    /// replay starts from the same car whatever the recorded car did before.
    /// </summary>
    public void Settle()
    {
        var rb = Rigidbody ??= GetComponent<Rigidbody>();
        rb?.ResetMotion();
        Engine.ResetToIdle();
        Gearbox.ResetTo(Gearbox.Automatic || Gearbox.TargetGear != 0 ? 1 : 0);
        Assists.Reset();
        for (int i = 0; i < 4; i++) { tcsFactors[i] = 1f; absFactors[i] = 1f; slipGrip[i] = 1f; }
        rearGrip = 1f;
        currentSteerAngle = 0f;
        reverseRequestTime = 0f;
        driverInput = default;
        actionsSinceStep = DriverActions.None;
        Keyboard.Reset();
        Drift.Reset();
        RollOver.Reset();
        lastKnown = false;
        impactSum = 0f;
        Settled?.Invoke(this);
    }

    /// <summary>How hard the driven wheels spin in the driving direction: the largest slip ratio of those on the ground, 0 if none spins.</summary>
    private float DrivenSpin()
    {
        float spin = 0f;
        float direction = Direction;
        for (int i = 0; i < 4; i++)
        {
            if (!IsDriven(i) || wheels[i]?.WheelCollider is not { } wc || !wc.GetGroundHit(out var hit)) continue;
            spin = MathF.Max(spin, hit.ForwardSlip * direction);
        }
        return spin;
    }

    private void UpdateAutomaticDirection(float dt, ref float throttle, ref float brake)
    {
        if (!Gearbox.Automatic) return;
        int target = Gearbox.TargetGear;
        if (target > 0)
        {
            // Standing still in every direction: held on a car rolling back or sliding sideways the
            // brake must stop it, not drive it on.
            if (brake > 0.1f && throttle < 0.05f && Speed < StandstillSpeedKmh)
            {
                reverseRequestTime += dt;
                if (reverseRequestTime > 0.3f) { Gearbox.ShiftTo(-1); reverseRequestTime = 0f; }
            }
            else reverseRequestTime = 0f;
        }
        else if (target < 0)
        {
            if (throttle > 0.1f && ForwardSpeed > -1.5f) Gearbox.ShiftTo(1);
        }
        else if (throttle > 0.1f) Gearbox.ShiftTo(1);
        else if (brake > 0.1f && Speed < StandstillSpeedKmh) Gearbox.ShiftTo(-1);

        if (Gearbox.TargetGear < 0)
        {
            (throttle, brake) = (brake, throttle);
        }
    }

    /// <summary>The share of the axle's torque a driven wheel gets from the limited-slip differential (1 split evenly).</summary>
    private float DifferentialShare(int i)
    {
        int partner = i ^ 1;
        if (wheels[i]?.WheelCollider is not { } a || wheels[partner]?.WheelCollider is not { } b) return 1f;
        float bias = Math.Clamp((a.Rpm - b.Rpm) * DifferentialBiasPerRpm, -DifferentialMaxBias, DifferentialMaxBias);
        // Torque goes to the slower wheel (forward or in reverse alike).
        if (Direction < 0) bias = -bias;
        return 1f - bias;
    }

    private bool IsDriven(int index) => DriveType switch
    {
        DriveType.FrontWheelDrive => index < 2,
        DriveType.AllWheelDrive => true,
        _ => index >= 2,
    };

    private float DrivenWheelRpm()
    {
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!IsDriven(i) || wheels[i]?.WheelCollider is not { } wc) continue;
            sum += wc.Rpm;
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    private static bool HandbrakeHeld(float handbrake) => handbrake > 0.1f;

    /// <summary>
    /// The steering lock for the front axle's speed and slide now (see <see cref="MaxSteerAngle"/>).
    /// The slide widens it only while the car really slides (the rear past
    /// <see cref="CountersteerSlipAngle"/>) and only towards the way the front is travelling:
    /// countersteer, never more turn-in, which would wind a slide up into a spin. In an ordinary
    /// lane change the return steer gets the same lock as the first one.
    /// </summary>
    private float SteerLock(Rigidbody rb, Vector3 forward, Vector3 right, float steer)
    {
        var v = rb.GetPointVelocity(FrontAxlePoint());
        float along = Vector3.Dot(v, forward), across = Vector3.Dot(v, right);
        float speedSq = along * along + across * across;
        bool countersteer = steer * across > 0f && Drift.SlipAngle >= CountersteerSlipAngle;
        float slide = countersteer && MathF.Abs(along) > 0.5f ? MathF.Atan2(MathF.Abs(across), MathF.Abs(along)) * Mathf.Rad2Deg : 0f;
        float grip = speedSq < 0.25f ? MaxSteerAngle : MathF.Atan(WheelBase() * FullLockLateralG * Gravity / speedSq) * Mathf.Rad2Deg;
        return Math.Clamp(grip + slide, MinSteerAngle, MaxSteerAngle);
    }

    private Vector3 FrontAxlePoint()
    {
        var a = wheels[0]?.WheelCollider;
        var b = wheels[1]?.WheelCollider;
        if (a is null || b is null) return Transform.Position;
        return (a.Transform.TransformPoint(a.Center) + b.Transform.TransformPoint(b.Center)) * 0.5f;
    }

    /// <summary>Traction control: a driven wheel spinning past the threshold loses torque fast and gets it back gently.</summary>
    private float TractionControl(int i, float motor, bool grounded, float forwardSlip, float dt)
    {
        if (!Assists.Tcs || motor == 0f || !grounded)
        {
            tcsFactors[i] = 1f;
            return motor;
        }
        float spin = forwardSlip * MathF.Sign(motor);
        if (spin > Assists.TcsSlipThreshold) tcsFactors[i] = MathF.Max(0f, tcsFactors[i] - (spin - Assists.TcsSlipThreshold) * 80f * dt);
        else tcsFactors[i] = MathF.Min(1f, tcsFactors[i] + 2f * dt);
        if (tcsFactors[i] < 0.98f) Assists.MarkTcs();
        return motor * tcsFactors[i];
    }

    /// <summary>
    /// Anti-lock brakes: a braked wheel turning slower than the road under it is locking; its
    /// brake eases off quickly and comes back gently once the wheel turns with the road again.
    /// </summary>
    private float AntiLock(int i, float footBrake, bool grounded, float forwardSlip, float forwardMs, float dt)
    {
        if (!Assists.Abs || footBrake <= 0f || !grounded || Speed <= 5f)
        {
            absFactors[i] = 1f;
            return footBrake;
        }
        float lockSlip = -forwardSlip * (forwardMs < 0f ? -1f : 1f);
        if (lockSlip > Assists.AbsSlipThreshold) absFactors[i] = MathF.Max(0.05f, absFactors[i] * 0.6f);
        else absFactors[i] = MathF.Min(1f, absFactors[i] + 4f * dt);
        if (absFactors[i] < 0.98f) Assists.MarkAbs();
        return footBrake * absFactors[i];
    }

    /// <summary>Takes the wheels' sideways curves as they are now as the full-grip ones (call after changing them).</summary>
    public void CaptureBaseFriction()
    {
        for (int i = 0; i < 4; i++)
            if (wheels[i]?.WheelCollider is { } wc) baseSideways[i] = wc.SidewaysFriction;
        baseFrictionKnown = true;
    }

    private void ApplyGrip(float dt)
    {
        float s0 = MathF.Max(0.01f, CombinedSlipHalfGrip);
        for (int i = 0; i < 4; i++)
        {
            if (wheels[i]?.WheelCollider is not { } wc) continue;
            float target = 1f;
            if (wc.GetGroundHit(out var hit))
            {
                float s = MathF.Max(0f, MathF.Abs(hit.ForwardSlip) - CombinedSlipFullGrip) / s0;
                // Only a spinning wheel keeps its share; a locked one slides as it always did.
                float floor = hit.ForwardSlip > 0f ? Math.Clamp(CombinedSlipMinGrip, 0f, 1f) : 0f;
                target = floor + (1f - floor) / (1f + s * s);
            }
            // Quick to lose grip, a little slower to find it again.
            slipGrip[i] = target < slipGrip[i] ? target : MathF.Min(target, slipGrip[i] + 6f * dt);
            var curve = baseSideways[i];
            curve.Stiffness *= slipGrip[i] * (i >= 2 ? rearGrip : 1f);
            if (wc.SidewaysFriction.Stiffness != curve.Stiffness) wc.SidewaysFriction = curve;
        }
    }

    private float DrivenWheelRadius()
    {
        for (int i = 0; i < 4; i++)
            if (IsDriven(i) && wheels[i]?.WheelCollider is { } wc) return MathF.Max(0.05f, wc.Radius);
        return 0.34f;
    }

    private Vector3 RearAxlePoint()
    {
        var a = wheels[2]?.WheelCollider;
        var b = wheels[3]?.WheelCollider;
        if (a is null || b is null) return Transform.Position;
        return (a.Transform.TransformPoint(a.Center) + b.Transform.TransformPoint(b.Center)) * 0.5f;
    }

    private float WheelBase()
    {
        var f = wheels[0]?.WheelCollider;
        var r = wheels[2]?.WheelCollider;
        if (f is null || r is null) return 0f;
        return Vector3.Distance(f.Transform.TransformPoint(f.Center), r.Transform.TransformPoint(r.Center));
    }

    private void ApplyAntiRoll(Rigidbody rb, int leftIndex, int rightIndex, Vector3 up)
    {
        var l = wheels[leftIndex]?.WheelCollider;
        var r = wheels[rightIndex]?.WheelCollider;
        if (l is null || r is null || AntiRollStiffness <= 0f) return;
        bool lg = l.GetGroundHit(out var lh);
        bool rg = r.GetGroundHit(out var rh);
        if (!lg && !rg) return;
        float cl = lg ? Compression(l) : 0f;
        float cr = rg ? Compression(r) : 0f;
        float force = (cl - cr) * AntiRollStiffness;
        if (lg) rb.AddForceAtPosition(up * force, lh.Point);
        if (rg) rb.AddForceAtPosition(up * -force, rh.Point);
    }

    private static float Compression(WheelCollider wc)
    {
        wc.GetWorldPose(out var pos, out _);
        var t = wc.Transform;
        float travel = Vector3.Dot(t.TransformPoint(wc.Center) - pos, t.Up);
        return wc.SuspensionDistance - travel;
    }

    /// <summary>
    /// Knocks from the body's own change of velocity over the last step: a contact's reported speed
    /// can be a fraction of the real one (the solver has begun to stop the car when the contact
    /// is reported), the speed the car lost is not. A placed or reset car (its position jumped) is no knock.
    /// </summary>
    private void WatchImpacts(Rigidbody rb, float dt)
    {
        var v = rb.Velocity;
        var p = rb.Position;
        if (lastKnown && dt > 0f)
        {
            bool jumped = Vector3.DistanceSquared(p, lastPosition + lastVelocity * dt) > 1f;
            float lost = jumped ? 0f : (lastVelocity - v).Length();
            if (lost > ImpactAcceleration * dt) impactSum += lost;
            else if (impactSum > 0f)
            {
                LastImpactSpeed = impactSum;
                impactSum = 0f;
                Impacted?.Invoke(this, LastImpactSpeed);
            }
        }
        lastVelocity = v;
        lastPosition = p;
        lastKnown = true;
    }

    /// <summary>
    /// Puts the car back on its four wheels, at rest, on open ground within a few metres of where it
    /// is, facing along the nearest road of <see cref="Roads"/> (or its own heading where there is
    /// none); the R key and the pad's select button, and the roll-over recovery, call it.
    /// </summary>
    public void ResetOnWheels()
    {
        var rb = Rigidbody ??= GetComponent<Rigidbody>();
        if (rb is null || !rb.IsAlive()) return;
        var t = Transform;
        // From the physics pose, not the one drawn between steps: a reset from a key (between
        // steps) and one replayed at a step's start put the car down on the same spot.
        var pose = rb.Rotation;
        var (ground, yaw) = ResetPlace.Find(rb, rb.Position, Vector3.Transform(Vector3.UnitZ, pose), Vector3.Transform(Vector3.UnitY, pose), Roads);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        t.SetPositionAndRotation(ground + new Vector3(0f, ResetHeight, 0f), Rotation3.Euler(0f, yaw, 0f));
        rb.WakeUp();
        Drift.Reset();
        RollOver.Reset();
        Keyboard.Reset();
        currentSteerAngle = 0f;
        rearGrip = 1f;
        if (Gearbox.TargetGear > 0 || Gearbox.Automatic) Gearbox.SetGearImmediately(1);
        lastKnown = false;
        impactSum = 0f;
        ResetCount++;
        WasReset?.Invoke(this);
    }

    private void FindMissingWheels()
    {
        if (wheels[0] is not null && wheels[1] is not null && wheels[2] is not null && wheels[3] is not null) return;
        foreach (var w in GetComponentsInChildren<VehicleWheel>(includeInactive: true))
            wheels[(int)w.Position] ??= w;
    }

    private void ApplyHeadlightBeam()
    {
        float range = HighBeam ? 80f : 35f;
        float intensity = HighBeam ? 3f : 1.6f;
        float angle = HighBeam ? 30f : 45f;
        SetSpot(HeadlightSpotLeft, range, intensity, angle);
        SetSpot(HeadlightSpotRight, range, intensity, angle);
    }

    private static void SetSpot(Light? spot, float range, float intensity, float angle)
    {
        if (spot is null) return;
        spot.Range = range;
        spot.Intensity = intensity;
        spot.SpotAngle = angle;
    }
}
