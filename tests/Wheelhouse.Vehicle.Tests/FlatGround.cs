using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>
/// A headless host with one scene: a large static box for ground and the standard car on it,
/// facing +Z, at 30 frames per second. The car is driven by scripted input set here.
/// </summary>
public sealed class FlatGround : IDisposable
{
    public const int Fps = 30;

    public FlatGround(Action<VehicleController>? setUp = null, bool external = true, bool withUi = false, Action<PreferenceStore>? prefs = null, int fps = Fps,
        IAudioBackend? audio = null, Action? scenery = null)
    {
        FramesPerSecond = fps;
        Host = new HeadlessHost(registry => registry.Register(0, "flat", _ =>
        {
            Application.TargetFrameRate = fps;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            scenery?.Invoke();
            Car = VehicleBuilder.Create("Car", new Vector3(0f, 0.05f, 0f), Quaternion.Identity, new VehicleRig { IsPlayer = true });
            Car.ExternalController = external;
            setUp?.Invoke(Car);
            if (withUi)
            {
                var canvas = GameObject.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
                Controls = VehicleUiBuilder.BuildMobileControls(canvas.Transform);
                Dashboard = VehicleUiBuilder.BuildDashboard(canvas.Transform, Controls);
            }
        }), audio: audio);
        prefs?.Invoke(Host.Prefs);
        Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }
    public VehicleController Car { get; private set; } = null!;
    public MobileControls Controls { get; private set; } = null!;
    public VehicleDashboard Dashboard { get; private set; } = null!;

    public int FramesPerSecond { get; }

    public float Dt => 1f / FramesPerSecond;

    public void Drive(float throttle, float brake, float steer, float handbrake) => Car.SetInput(throttle, brake, steer, handbrake);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps until the condition holds or the time runs out; the seconds it took, or +inf.</summary>
    public float StepUntil(Func<bool> condition, float maxSeconds)
    {
        float t = 0f;
        while (!condition())
        {
            if (t >= maxSeconds) return float.PositiveInfinity;
            Host.StepFrames(1);
            t += Dt;
        }
        return t;
    }

    /// <summary>Lets the car settle, then brings it to a straight run at a speed (km/h) by full throttle.</summary>
    public void RunUpTo(float kmh, float maxSeconds = 30f)
    {
        Step(10);
        Drive(1f, 0f, 0f, 0f);
        StepUntil(() => Car.Speed >= kmh, maxSeconds);
        Drive(0f, 0f, 0f, 0f);
    }

    /// <summary>Yaw of the car, degrees, -180 to 180.</summary>
    public float Heading
    {
        get
        {
            var f = Car.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
    }

    public void Dispose() => Host.Dispose();
}
