/*
 * Prints three sections in turn: launches, rest on the start places, and the skidpad. Each helper
 * creates a HandlingProbe, loads a scene, puts the car in place, prints one line and disposes the
 * probe, so one row's car and scene do not carry over to the next. The city rest check differs in
 * that it measures every start place with a single probe and car.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Game.Tests.Handling;

namespace Wheelhouse.Bench;

/// <summary>
/// The handling table: per scene and surface, a full-throttle pull from rest on the keys
/// (heading change, top yaw rate, gear at 50 km/h, lowest gear above 35 km/h), the car left
/// alone on the start places for 10 s, and the 40 m skidpad circle on the keys (lateral g held
/// and how the car let go). The measures are the handling tests' own (HandlingProbe).
/// </summary>
internal static class HandlingBench
{
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("handling", _ => Run());

    private static void Run()
    {
        Console.WriteLine("Full throttle from rest, wheel straight, keys (6 s):");
        Launch("city 1", "asphalt", GameScenes.City, null);
        Launch("off-road 2", "dirt (start)", GameScenes.Offroad, HandlingProbe.OffroadStart);
        // Passed as functions so that the run is looked up after the scene has loaded, not while
        // the arguments are built.
        LaunchAt("off-road 2", "grass", GameScenes.Offroad, () => HandlingProbe.OffroadRun(OffroadTerrain.Ground.Grass));
        LaunchAt("off-road 2", "mud", GameScenes.Offroad, () => HandlingProbe.OffroadRun(OffroadTerrain.Ground.Mud));
        Launch("airport 3", "asphalt (start)", GameScenes.Airport, HandlingProbe.AirportApron);
        Launch("airport 3", "grass", GameScenes.Airport, HandlingProbe.AirportGrass);
        Launch("drift 4", "asphalt (start)", GameScenes.Drift, null);
        using (var probe = new HandlingProbe())
        {
            var car = probe.Load(GameScenes.Airport);
            Console.WriteLine($"  {"airport 3",-11} {"take-over 54 km/h",-17} {probe.TakeOver(car, 54f)}");
        }

        Console.WriteLine("At rest, no input, 10 s on the start places:");
        using (var probe = new HandlingProbe())
        {
            var car = probe.Load(GameScenes.City);
            // Each place is measured once, one after another on the same car, and the list is
            // sorted with the largest movement first. That makes worst[0] the printed row, and it
            // needs at least one start place.
            var worst = HandlingProbe.CityStarts().Select(s => probe.Rest(car, s.Name, s.Position, s.Yaw)).OrderByDescending(r => r.Moved).ToList();
            Console.WriteLine($"  {"city 1",-11} {worst.Count} places, worst {worst[0].Place}: {worst[0].Moved:F3} m (slope {worst[0].SlopeDegrees:F1} deg)");
        }
        Rest("off-road 2", GameScenes.Offroad, HandlingProbe.OffroadStart);
        Rest("airport 3", GameScenes.Airport, HandlingProbe.AirportApron);
        Rest("drift 4", GameScenes.Drift, null);

        Console.WriteLine($"Skidpad, {2 * HandlingProbe.SkidpadRadius:F0} m circle on the keys, flat pad with the surface's grip (airport scene):");
        // Asphalt is the reference at grip 1; the others take their grip from the off-road
        // terrain, so a change there shows up here. All four use the airport scene, which leaves
        // grip as the only input that differs.
        foreach (var (name, grip) in new[] { ("asphalt", 1f), ("dirt", OffroadTerrain.GripOf(OffroadTerrain.Ground.Dirt)), ("grass", OffroadTerrain.GripOf(OffroadTerrain.Ground.Grass)), ("mud", OffroadTerrain.GripOf(OffroadTerrain.Ground.Mud)) })
        {
            using var probe = new HandlingProbe();
            var car = probe.Load(GameScenes.Airport);
            Console.WriteLine($"  {name,-8} grip {grip:F2}: {probe.Skidpad(car, grip)}");
        }
    }

    /// <summary>
    /// Wraps a known place in a function, and keeps null as null so that LaunchAt falls back to the
    /// car's own place.
    /// </summary>
    private static void Launch(string scene, string surface, int index, (Vector3 Position, float Yaw)? place)
        => LaunchAt(scene, surface, index, place is { } known ? () => known : null);

    private static void LaunchAt(string scene, string surface, int index, Func<(Vector3 Position, float Yaw)>? where)
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(index);
        // With no function given, the call yields null, the pattern fails and the car is placed
        // where the scene already put it. Both branches go through Place, so every launch starts
        // the same way.
        if (where?.Invoke() is { } p) probe.Place(car, p.Position, p.Yaw);
        else probe.Place(car, car.Transform.Position, HandlingProbe.Yaw(car));
        Console.WriteLine($"  {scene,-11} {surface,-17} {probe.Launch(car)}");
    }

    private static void Rest(string scene, int index, (Vector3 Position, float Yaw)? place)
    {
        using var probe = new HandlingProbe();
        var car = probe.Load(index);
        // The fallback can only be read after Load, because it is the pose the scene gave the car.
        var (at, yaw) = place ?? (car.Transform.Position, HandlingProbe.Yaw(car));
        var r = probe.Rest(car, scene, at, yaw);
        Console.WriteLine($"  {scene,-11} {r.Moved:F3} m (slope {r.SlopeDegrees:F1} deg)");
    }
}
