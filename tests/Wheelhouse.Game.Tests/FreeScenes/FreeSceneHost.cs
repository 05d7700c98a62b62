using System.Numerics;
using Wheelhouse.Engine;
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
    /// Drives through the waypoints in order, steering at the next one and holding about
    /// <paramref name="speed"/> m/s; calls <paramref name="watch"/> every frame. Returns how many it reached.
    /// </summary>
    protected int Drive(VehicleController car, IReadOnlyList<Vector2> waypoints, float speed, float maxSeconds, Action? watch = null)
    {
        car.ExternalController = true;
        int next = 0;
        int frames = (int)(maxSeconds / host.FrameDelta);
        for (int f = 0; f < frames && next < waypoints.Count; f++)
        {
            var p = car.Transform.Position;
            var to = waypoints[next] - new Vector2(p.X, p.Z);
            if (to.Length() < 9f) { next++; continue; }
            var fwd = car.Transform.Forward;
            float heading = MathF.Atan2(fwd.X, fwd.Z), want = MathF.Atan2(to.X, to.Y);
            float error = MathF.IEEERemainder(want - heading, MathF.Tau);
            float v = car.Rigidbody!.Velocity.Length();
            float target = MathF.Abs(error) > 0.6f ? speed * 0.5f : speed;
            car.SetInput(v < target ? 1f : 0f, v > target + 3f ? 0.6f : 0f, Math.Clamp(error * 1.6f, -1f, 1f), 0f);
            host.StepFrames(1);
            watch?.Invoke();
        }
        car.SetInput(0f, 1f, 0f, 0f);
        return next;
    }
}
