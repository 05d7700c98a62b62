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
    /// Drives through the waypoints in order, steering at the next one, slowing for the bends
    /// ahead and holding about <paramref name="speed"/> m/s on the straights; calls
    /// <paramref name="watch"/> every frame. Returns how many waypoints it reached.
    /// </summary>
    protected int Drive(VehicleController car, IReadOnlyList<Vector2> waypoints, float speed, float maxSeconds, Action? watch = null)
    {
        car.ExternalController = true;
        int next = 0;
        int frames = (int)(maxSeconds / host.FrameDelta);
        for (int f = 0; f < frames && next < waypoints.Count; f++)
        {
            var p = car.Transform.Position;
            var here = new Vector2(p.X, p.Z);
            var fwd = car.Transform.Forward;
            var flat = new Vector2(fwd.X, fwd.Z);
            // Reached it, left it behind, or the one after is already nearer: move on.
            while (next < waypoints.Count && (Vector2.Distance(waypoints[next], here) < 8f
                   || Vector2.Distance(waypoints[next], here) < 25f && Vector2.Dot(waypoints[next] - here, flat) < 0f
                   || next + 1 < waypoints.Count && Vector2.Distance(waypoints[next + 1], here) < Vector2.Distance(waypoints[next], here)))
                next++;
            if (next >= waypoints.Count) break;
            var to = waypoints[next] - here;
            float heading = MathF.Atan2(fwd.X, fwd.Z);
            float error = MathF.IEEERemainder(MathF.Atan2(to.X, to.Y) - heading, MathF.Tau);
            float bend = 0f;
            if (next + 2 < waypoints.Count)
            {
                var ahead = waypoints[next + 2] - waypoints[next];
                bend = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(ahead.X, ahead.Y) - MathF.Atan2(to.X, to.Y), MathF.Tau));
            }
            float v = car.Rigidbody!.Velocity.Length();
            float target = speed * Math.Clamp(1.1f - MathF.Max(MathF.Abs(error), bend) * 0.9f, 0.35f, 1f);
            // Steer at the error, damped by the turn already under way, so the line does not weave.
            float yawRate = car.Rigidbody.AngularVelocity.Y;
            float steer = Math.Clamp(error * 1.1f - yawRate * 0.35f, -1f, 1f);
            car.SetInput(Math.Clamp((target - v) * 0.35f, 0f, 1f), v > target + 2f ? 0.6f : 0f, steer, 0f);
            host.StepFrames(1);
            watch?.Invoke();
        }
        car.SetInput(0f, 1f, 0f, 0f);
        return next;
    }
}
