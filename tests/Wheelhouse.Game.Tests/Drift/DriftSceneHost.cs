using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Hud;

namespace Wheelhouse.Game.Tests.Drift;

/// <summary>The real drift scene on a headless host with an in-memory store.</summary>
public abstract class DriftSceneHost : IDisposable
{
    protected readonly HeadlessHost host = new(GameScenes.Register);

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads the drift scene and steps until the car package has published the player's car.</summary>
    protected VehicleController LoadDrift()
    {
        host.LoadScene(GameScenes.Drift);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f), "the player's car never appeared");
        return VehicleScene.PlayerVehicle!;
    }

    protected static GameManagerDrift Manager => GameManagerDrift.instance!;
    protected static GameUIDrift Hud => GameUIDrift.instance!;

    /// <summary>
    /// Makes the package's drift flag follow the script from the next frame on: with no angle
    /// or speed needed any grounded car drifts, and with an unreachable speed none does.
    /// </summary>
    protected static void ForceDrifting(VehicleController car, bool drifting)
    {
        car.Drift.MinSpeedKmh = drifting ? 0f : float.MaxValue;
        car.Drift.EnterAngle = drifting ? 0f : 12f;
        car.Drift.ExitAngle = drifting ? 0f : 8f;
    }

    /// <summary>Drifts for exactly <paramref name="frames"/> frames, then one frame without.</summary>
    protected void Drift(VehicleController car, int frames)
    {
        ForceDrifting(car, true);
        host.StepFrames(frames);
        ForceDrifting(car, false);
        host.StepFrames(1);
    }
}
