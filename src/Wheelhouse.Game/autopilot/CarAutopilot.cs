using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Autopilot;

/// <summary>What the autopilot does in a scene: it hands the driver its goals, one after another.</summary>
public interface IAutopilotPlan
{
    /// <summary>Called every frame while the autopilot drives; sets or changes the driver's goal.</summary>
    void Update(ScriptedDriver driver);
}

/// <summary>
/// Lets the car drive itself: the scene's plan chooses what to do, the scripted driver drives,
/// as one more driving control of the player's car. <see cref="ToggleKey"/> hands the car to
/// it and back; any driving input of the player's (keys, pad, on-screen controls) takes it back.
/// </summary>
public sealed class CarAutopilot : Behaviour, IDrivingInputSource
{
    public const KeyCode ToggleKey = KeyCode.F2;

    /// <summary>The player's own input past which the car is taken back (pedals, steering).</summary>
    private const float PlayerInputThreshold = 0.05f;

    /// <summary>Set from the command line: game scenes start with the autopilot driving.</summary>
    public static bool EngagedAtStart { get; set; }

    private ScriptedDriver? driver;
    private VehicleSceneManager? registeredWith;

    public IAutopilotPlan? Plan { get; set; }

    /// <summary>The roads the driver plans on (null: straight lines on open ground).</summary>
    public Scenes.Layout.RoadNetwork? Roads { get; set; }

    public bool Engaged { get; private set; }

    /// <summary>The driver of the player's car once there is one.</summary>
    public ScriptedDriver? Driver => driver;

    protected override void Start()
    {
        if (EngagedAtStart) Engage();
    }

    public void Engage()
    {
        if (Engaged) return;
        Engaged = true;
        Log.Info("Autopilot on.");
    }

    public void Disengage()
    {
        if (!Engaged) return;
        Engaged = false;
        Log.Info("Autopilot off: the player drives.");
    }

    protected override void Update()
    {
        var input = EngineContext.Current?.Input;
        if (input is not null && input.GetKeyDown(ToggleKey))
        {
            if (Engaged) Disengage(); else Engage();
        }
        else if (Engaged && DeviceDrivingInput.AnyDrivingKeyDown()) Disengage();

        var car = VehicleSceneManager.Player;
        if (car is null) return;
        if (driver is null || !ReferenceEquals(driver.Car, car)) driver = new ScriptedDriver(car, Roads);
        var manager = VehicleSceneManager.Instance;
        if (!ReferenceEquals(manager, registeredWith))
        {
            registeredWith?.RemoveInputSource(this);
            manager?.AddInputSource(this);
            registeredWith = manager;
        }
        if (Engaged) Plan?.Update(driver);
    }

    protected override void OnDestroy()
    {
        if (registeredWith.IsAlive()) registeredWith!.RemoveInputSource(this);
        registeredWith = null;
    }

    public void Read(ref DrivingInput input)
    {
        if (!Engaged || driver is null) return;
        // The player's own controls were read first: any of theirs takes the car back.
        if (input.Throttle > PlayerInputThreshold || input.Brake > PlayerInputThreshold
            || input.Handbrake > PlayerInputThreshold || MathF.Abs(input.Steer) > PlayerInputThreshold * 4f)
        {
            Disengage();
            return;
        }
        input.Combine(driver.Step(Time.FixedDeltaTime));
    }
}
