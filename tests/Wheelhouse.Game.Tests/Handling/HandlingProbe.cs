using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Airport;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Handling;

/// <summary>What one full-throttle pull from rest did.</summary>
public readonly record struct LaunchResult(float HeadingChange, float MaxHeadingDeviation, float TopYawRate, int GearAt50, int LowestGearAbove35, float SpeedAfter6s, float SecondsTo50)
{
    public override string ToString()
        => $"heading {HeadingChange,6:F1} deg (max {MaxHeadingDeviation,5:F1}), top yaw {TopYawRate,5:F1} deg/s, gear at 50 km/h {GearAt50}, lowest above 35 {LowestGearAbove35}, {SpeedAfter6s,5:F1} km/h at 6 s, 50 km/h at {SecondsTo50,4:F1} s";
}

/// <summary>How far a car left alone on a start place went.</summary>
public readonly record struct RestResult(string Place, float Moved, float SlopeDegrees);

/// <summary>What the car held on the skidpad and how it let go: "push" runs wide, "tail" steps out, "held" never let go.</summary>
public readonly record struct SkidpadResult(float LateralG, string LetGo)
{
    public override string ToString() => $"{LateralG:F2} g, then {LetGo}";
}

/// <summary>
/// The handling measures on the real scenes, driven through the keys as a player would: a
/// full-throttle pull from rest with the wheel straight (heading, yaw rate, gears), a car left
/// alone on the start places, and a 40 m skidpad circle held on the steering keys. The bench's
/// "handling" scenario prints them all; the handling tests hold the goals.
/// </summary>
public sealed class HandlingProbe : IDisposable
{
    public const float SkidpadRadius = 20f;

    private readonly HeadlessHost host;

    public HandlingProbe(int seed = 12345) => host = new HeadlessHost(GameScenes.Register, seed: seed);

    public HeadlessHost Host => host;

    public void Dispose() => host.Dispose();

    public VehicleController Load(int buildIndex)
    {
        host.LoadScene(buildIndex);
        if (!host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 5f)) throw new InvalidOperationException("the player's car never appeared");
        var car = VehicleScene.PlayerVehicle!;
        // The scripted drivers of the scenes stay out of it.
        host.StepSeconds(0.5f);
        return car;
    }

    /// <summary>The player's car put still at a place on the ground, facing <paramref name="yaw"/>, settled for a second.</summary>
    public void Place(VehicleController car, Vector3 at, float yaw)
    {
        PutDown(car, at, yaw);
        car.Gearbox.SetGearImmediately(1);
        host.StepSeconds(1.5f);
    }

    /// <summary>
    /// Holds the throttle key from rest: heading and yaw over the first <paramref name="seconds"/>,
    /// then on until 50 km/h (at most 14 s) for the gears.
    /// </summary>
    public LaunchResult Launch(VehicleController car, float seconds = 6f)
    {
        var key = KeyBindings.Get(DrivingAction.Throttle);
        float startYaw = Yaw(car);
        float maxDev = 0f, topYaw = 0f, at6 = 0f, t = 0f, to50 = float.NaN;
        int gearAt50 = 0, lowest = int.MaxValue;
        bool above35 = false;
        host.InputDriver.Hold(key);
        while (t < 14f)
        {
            host.StepFrames(1);
            t += host.FrameDelta;
            float speed = car.Speed;
            if (t <= seconds + 1e-4f)
            {
                maxDev = MathF.Max(maxDev, MathF.Abs(DeltaAngle(startYaw, Yaw(car))));
                topYaw = MathF.Max(topYaw, MathF.Abs(Vector3.Dot(car.Rigidbody!.AngularVelocity, car.Transform.Up)) * Mathf.Rad2Deg);
                at6 = speed;
            }
            // Kick-down: the lowest gear above 35 km/h once the box has left first.
            if (car.CurrentGear >= 2) above35 = true;
            if (above35 && speed > 35f) lowest = Math.Min(lowest, car.CurrentGear);
            if (float.IsNaN(to50) && speed >= 50f) { to50 = t; gearAt50 = car.CurrentGear; }
            if (t > seconds && !float.IsNaN(to50) && t > to50 + 1f) break;
        }
        float change = DeltaAngle(startYaw, Yaw(car));
        host.InputDriver.Release(key);
        return new LaunchResult(change, maxDev, topYaw, gearAt50, lowest == int.MaxValue ? 0 : lowest, at6, to50);
    }

    /// <summary>Hands the car to the scene's autopilot until <paramref name="kmh"/>, takes it back with the throttle key and holds it.</summary>
    public LaunchResult TakeOver(VehicleController car, float kmh, float seconds = 6f)
    {
        host.PressKey(CarAutopilot.ToggleKey);
        if (!host.StepUntil(() => car.Speed >= kmh, 30f)) throw new InvalidOperationException($"the autopilot never reached {kmh} km/h");
        return Launch(car, seconds);
    }

    /// <summary>The car put still 0.6 m over the ground at (x, z), facing <paramref name="yaw"/>, every key let go.</summary>
    private void PutDown(VehicleController car, Vector3 at, float yaw)
    {
        host.InputDriver.ReleaseAll();
        var ground = GroundAt(at.X, at.Z, at.Y + 20f, car);
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(new Vector3(at.X, ground + 0.6f, at.Z), Rotation3.Euler(0f, yaw, 0f));
    }

    /// <summary>Leaves the car alone for 10 s at a place and measures how far it went (from 1 s after it was put down).</summary>
    public RestResult Rest(VehicleController car, string name, Vector3 at, float yaw)
    {
        PutDown(car, at, yaw);
        host.StepSeconds(1f);
        var from = car.Rigidbody!.Position;
        float slope = MathF.Acos(Math.Clamp(car.Transform.Up.Y, -1f, 1f)) * Mathf.Rad2Deg;
        host.StepSeconds(10f);
        return new RestResult(name, Vector3.Distance(from, car.Rigidbody.Position), slope);
    }

    /// <summary>
    /// Lays a flat pad with the given grip high over the airport and drives a left-hand circle of
    /// <see cref="SkidpadRadius"/> on the keys, the pace climbing slowly until the car lets go.
    /// </summary>
    public SkidpadResult Skidpad(VehicleController car, float grip)
    {
        var centre = new Vector3(0f, 40f, -150f);
        var pad = new GameObject("Skidpad");
        pad.Transform.Position = centre - new Vector3(0f, 0.5f, 0f);
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector3(90f, 1f, 90f);
        box.SurfaceGrip = grip;
        host.StepFrames(1);
        // On the circle's south point, heading east: the centre is on the left.
        var start = centre + new Vector3(0f, 0f, -SkidpadRadius);
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(start + new Vector3(0f, 0.6f, 0f), Rotation3.Euler(0f, 90f, 0f));
        car.Gearbox.SetGearImmediately(1);
        host.StepSeconds(1f);

        var input = host.InputDriver;
        var left = KeyBindings.Get(DrivingAction.SteerLeft);
        var right = KeyBindings.Get(DrivingAction.SteerRight);
        var throttle = KeyBindings.Get(DrivingAction.Throttle);
        float pace = 6f, t = 0f, best = 0f, windowG = 0f, windowT = 0f, dt = host.FrameDelta;
        string letGo = "held";
        while (t < 90f)
        {
            var p = car.Rigidbody.Position;
            var r = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
            float dist = r.Length();
            var n = r / MathF.Max(dist, 1e-3f);
            // Counter-clockwise seen from above, as a left-hand turn goes.
            var tangent = Vector3.Cross(Vector3.UnitY, n);
            var v = car.Rigidbody.Velocity;
            var flatV = new Vector3(v.X, 0f, v.Z);
            var heading = car.Transform.Forward;
            heading.Y = 0f;
            var dir = flatV.Length() > 1f ? Vector3.Normalize(flatV) : Vector3.Normalize(heading);
            // Positive: the tangent lies to the left of the path, or the car is outside the line.
            float headingError = MathF.Asin(Math.Clamp(Vector3.Cross(dir, tangent).Y, -1f, 1f));
            float u = 0.35f * (dist - SkidpadRadius) + 3f * headingError + 0.35f;
            Set(input, left, u > 0.15f);
            Set(input, right, u < -0.15f);
            float speed = flatV.Length();
            Set(input, throttle, speed < pace);
            host.StepFrames(1);
            t += dt;
            if (t > 4f) pace += 0.12f * dt;

            float off = dist - SkidpadRadius;
            float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(heading), dir), -1f, 1f)) * Mathf.Rad2Deg;
            if (t > 6f && car.DriftAngle > 16f && slip > 14f) { letGo = "tail"; break; }
            if (t > 6f && off > 5f) { letGo = "push"; break; }
            if (MathF.Abs(off) < 2.5f && t > 4f)
            {
                windowG += speed * speed / MathF.Max(dist, 1f) / 9.81f * dt;
                windowT += dt;
                if (windowT >= 1f) { best = MathF.Max(best, windowG / windowT); windowG = windowT = 0f; }
            }
            else windowG = windowT = 0f;
        }
        input.ReleaseAll();
        EngineObject.Destroy(pad);
        return new SkidpadResult(best, letGo);
    }

    private static void Set(HeadlessInput input, KeyCode key, bool down)
    {
        if (down) input.Hold(key); else input.Release(key);
    }

    /// <summary>The ground height under (x, z), from a ray down from <paramref name="above"/>.</summary>
    public static float GroundAt(float x, float z, float above, VehicleController? car = null)
        => Engine.Physics.RaycastIgnoring(car?.Rigidbody, new Vector3(x, above, z), -Vector3.UnitY, out var hit, above + 200f) ? hit.Point.Y : 0f;

    public static float Yaw(VehicleController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    // ---- The places ----

    /// <summary>
    /// Off-road places of one ground kind with about 70 m of that ground ahead, fairly level and
    /// clear of props: the best-scoring start place and heading.
    /// </summary>
    internal static (Vector3 Position, float Yaw) OffroadRun(OffroadTerrain.Ground kind)
        => OffroadRuns(kind).First(r => ClearAhead(r.Position, r.Yaw));

    internal static IEnumerable<(Vector3 Position, float Yaw)> OffroadRuns(OffroadTerrain.Ground kind)
    {
        var found = new List<(float Score, Vector3 Position, float Yaw)>();
        var t = OffroadTerrain.Shared;
        int count = t.Field.CountX;
        for (int j = 4; j < count - 4; j += 2)
            for (int i = 4; i < count - 4; i += 2)
            {
                if (t.Kinds[j * count + i] != kind) continue;
                float x = OffroadTerrain.Origin.X + i * OffroadTerrain.Cell, z = OffroadTerrain.Origin.Z + j * OffroadTerrain.Cell;
                if (MathF.Abs(x) > OffroadTerrain.FenceHalf - 80f || MathF.Abs(z) > OffroadTerrain.FenceHalf - 80f) continue;
                for (int a = 0; a < 8; a++)
                {
                    float yaw = a * 45f;
                    var d = new Vector2(MathF.Sin(yaw * Mathf.Deg2Rad), MathF.Cos(yaw * Mathf.Deg2Rad));
                    float same = 0f, flat = 0f;
                    for (int s = 0; s <= 18; s++)
                    {
                        var q = new Vector2(x, z) + d * (s * 4f);
                        int qi = (int)MathF.Round((q.X - OffroadTerrain.Origin.X) / OffroadTerrain.Cell), qj = (int)MathF.Round((q.Y - OffroadTerrain.Origin.Z) / OffroadTerrain.Cell);
                        if (qi < 0 || qj < 0 || qi >= count || qj >= count) break;
                        if (t.Kinds[qj * count + qi] == kind) same++;
                        if (t.NormalAt(q.X, q.Y).Y > 0.985f) flat++;
                    }
                    found.Add((same * 2f + flat, new Vector3(x, 0f, z), yaw));
                }
            }
        return found.OrderByDescending(f => f.Score).Select(f => (f.Position, f.Yaw));
    }

    /// <summary>Off-road places are only those clear of props: the chosen place's line of 70 m has only the ground under it.</summary>
    internal static bool ClearAhead(Vector3 at, float yaw)
    {
        var d = new Vector3(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));
        for (int s = 0; s <= 18; s++)
        {
            var q = at + d * (s * 4f);
            if (!Engine.Physics.Raycast(new Vector3(q.X, 60f, q.Z), -Vector3.UnitY, out var hit, 200f, triggers: QueryTriggerInteraction.Ignore)) return false;
            if (hit.Collider is not TerrainCollider || hit.Collider.GripAt(hit.Point) != hit.Collider.GripAt(at with { Y = hit.Point.Y })) return false;
        }
        return true;
    }

    public static (Vector3 Position, float Yaw) OffroadStart => (OffroadScene.StartPosition, OffroadStartYaw());

    private static float OffroadStartYaw()
    {
        var d = OffroadTerrain.Shared.TrackDirection(OffroadScene.StartSample);
        return MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
    }

    public static (Vector3 Position, float Yaw) AirportApron => (AirportScene.StartPosition, AirportScene.StartYaw);

    /// <summary>Airport grass well south of the runway, heading east.</summary>
    public static (Vector3 Position, float Yaw) AirportGrass => (new Vector3(-200f, 0f, AirportWorld.RunwayZ - 70f), 90f);

    public static IEnumerable<(string Name, Vector3 Position, float Yaw)> CityStarts()
    {
        var layout = CityLayout.Default;
        for (int i = 0; i < layout.CarStarts.Count; i++) yield return ($"city start {i}", layout.CarStarts[i].Position, layout.CarStarts[i].Yaw);
        foreach (var l in layout.BarrelLevels.Concat(layout.CheckpointLevels).Concat(layout.TaxiLevels)) yield return ($"city level {l.Name}", l.Start.Position, l.Start.Yaw);
    }
}
