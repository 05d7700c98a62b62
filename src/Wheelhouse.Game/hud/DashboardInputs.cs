/*
 * Copies the state of the player's car into public fields each frame and turns the rpm and speed
 * needles to match. Start launches WaitSceneManager, which waits for a car and then has SetValues
 * write the stored assist switches to it once. Update calls GetValues separately from that wait,
 * so it checks for the car itself.
 */
using System.Collections;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// Reads the player's car for the dashboard once per frame and turns the two needles; once,
/// when the car first exists, applies the driver assists the player left on or off.
/// </summary>
public sealed class DashboardInputs : Behaviour
{
    /// <summary>
    /// Engine revolutions per degree of needle: 3000 rpm / 50 turns it 60 degrees.
    /// </summary>
    private const float RpmPerDegree = 50f;
    private const float MphPerKmh = 0.62f;

    private VehicleSettings? settings;

    public float RPMNeedleRotation;
    public float KMHNeedleRotation;
    public GameObject? RPMNeedle;
    public GameObject? KMHNeedle;
    public float RPM;
    public float KMH;
    public int direction = 1;
    public float Gear;
    public bool changingGear;
    public bool NGear;
    public bool ABS;
    public bool ESP;
    public bool Park;
    public bool Headlights;

    private static readonly Func<bool> CarExists = static () => VehicleSceneManager.Player is not null;

    protected override void Start() => StartCoroutine(WaitSceneManager());

    protected override void Update() => GetValues();

    public IEnumerator WaitSceneManager()
    {
        // A car that already exists skips the wait, so its assists are set without losing a frame.
        if (VehicleSceneManager.Player is null) yield return new WaitUntil(CarExists);
        SetValues();
    }

    /// <summary>The stored assist switches onto the player's car; only a stored 1 is on.</summary>
    public void SetValues()
    {
        var car = VehicleSceneManager.Player;
        if (car is null) return;
        car.AbsEnabled = PlayerPrefs.GetInt(StoredKeys.Abs) == 1;
        car.TcsEnabled = PlayerPrefs.GetInt(StoredKeys.Tcs) == 1;
        car.EspEnabled = PlayerPrefs.GetInt(StoredKeys.Esp) == 1;
        car.SteeringHelperEnabled = PlayerPrefs.GetInt(StoredKeys.SteeringHelper) == 1;
    }

    public void GetValues()
    {
        var car = VehicleSceneManager.Player;
        // Without a car, or while the player does not control it, the fields and needles keep
        // their last values instead of dropping to zero.
        if (car is null || !car.CanControl || car.ExternalController) return;

        RPM = car.EngineRpm;
        KMH = car.Speed;
        direction = car.Direction;
        Gear = car.CurrentGear;
        changingGear = car.ChangingGear;
        NGear = car.NeutralGear;
        ABS = car.AbsActing;
        ESP = car.EspActing;
        Park = car.HandbrakeInput > 0.1f;
        Headlights = car.LowBeam || car.HighBeam;

        if (RPMNeedle.IsAlive())
        {
            RPMNeedleRotation = car.EngineRpm / RpmPerDegree;
            Turn(RPMNeedle!.Transform, RPMNeedleRotation);
        }
        if (KMHNeedle.IsAlive())
        {
            settings ??= VehicleSettings.Instance;
            // One degree stands for one unit of speed, so 100 km/h turns the needle 100 degrees,
            // or 62 with mph chosen. Only the needle is converted; KMH keeps the car's own figure.
            KMHNeedleRotation = settings.SpeedUnit == SpeedUnit.Mph ? car.Speed * MphPerKmh : car.Speed;
            Turn(KMHNeedle!.Transform, KMHNeedleRotation);
        }
    }

    private static void Turn(Transform needle, float degrees)
    {
        // X and Y are written back unchanged so a tilted needle keeps its tilt; a reading of 60
        // sets Z to -60.
        var e = needle.LocalEulerAngles;
        needle.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, -degrees);
    }
}
