using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.FreeScenes;

/// <summary>The real off-road and airport scenes on a headless host with an in-memory store.</summary>
public abstract class FreeSceneHost : IDisposable
{
    protected HeadlessHost host;

    protected FreeSceneHost(int seed = 12345) => host = new HeadlessHost(GameScenes.Register, seed: seed);

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads a scene and steps until the car package has published the player's car.</summary>
    protected VehicleController Load(int buildIndex)
    {
        host.LoadScene(buildIndex);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 3f), "the player's car never appeared");
        return VehicleScene.PlayerVehicle!;
    }

    /// <summary>Puts the car at a place, still.</summary>
    protected static void Place(VehicleController car, Vector3 position, float yaw = 0f)
    {
        car.Transform.SetPositionAndRotation(position, Rotation3.Euler(0f, yaw, 0f));
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The scripted driver takes the car through the waypoints in order at about
    /// <paramref name="speed"/> m/s, as a driving control like the keys; calls
    /// <paramref name="watch"/> every frame. Returns how many waypoints it reached.
    /// </summary>
    protected int Drive(VehicleController car, IReadOnlyList<Vector2> waypoints, float speed, float maxSeconds, Action? watch = null)
    {
        var places = new List<Waypoint>(waypoints.Count);
        foreach (var w in waypoints) places.Add(new Waypoint(new Vector3(w.X, 0f, w.Y), 8f));
        var goal = new RouteGoal(places) { Pace = speed };
        var driver = new ScriptedDriver(car);
        driver.SetGoal(goal);
        var manager = VehicleSceneManager.Ensure();
        manager.AddInputSource(driver);
        int frames = (int)(maxSeconds / host.FrameDelta);
        for (int f = 0; f < frames && !driver.GoalReached; f++)
        {
            host.StepFrames(1);
            watch?.Invoke();
        }
        manager.RemoveInputSource(driver);
        return goal.Reached;
    }
}
