/*
 * Drives the city in fixed steps and, after each one, samples the challenge phase, the player's
 * car, every traffic slot and every walker, keeping only the worst case of each kind with a text
 * made at that moment. Stillness is judged from an anchor position that is replaced once the thing
 * has strayed too far from it. Traffic and walkers share the Watch struct for this, while the
 * player's car has its own anchor and needs no camera. The results are printed only after the loop
 * ends.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Life.Walkers;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Bench;

/// <summary>
/// The city left to the autopilot for a long stretch of game time, headless at 30 frames per
/// second: <c>city-soak [minutes] [seed] [off|light|normal|heavy]</c> (30, 1, normal). Prints the
/// money made, the challenges started and completed, the longest stretch the player's car spent
/// within 5 m of one place, and the longest time any traffic car or walker stayed stuck in view:
/// moved less than 0.5 m all the while it was in the camera's picture (within 150 m).
/// SOAK_TRACE prints what the autopilot does every 10 s.
/// </summary>
internal static class CitySoakBench
{
    private const float Step = 1f / 30f;
    /// <summary>
    /// Compared with the screen point's Z, not with the straight-line distance to the camera.
    /// </summary>
    private const float InViewWithin = 150f;
    /// <summary>
    /// Measured from the anchor, not from the frame before, so slow creeping still counts as
    /// moving: at 0.1 m/s the clock restarts about every 5 s.
    /// </summary>
    private const float StillWithin = 0.5f;
    private const float StandingWithin = 5f;

    /// <summary>
    /// Runs when the module is loaded, so no other code has to call it.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("city-soak", Run);

    /// <summary>One thing watched: where it was when it last moved, and since when it has stood there in view.</summary>
    private struct Watch
    {
        /// <summary>
        /// From and Since mean something only while Watching is true, so a new array of default
        /// values is ready for use.
        /// </summary>
        public Vector3 From;
        public float Since;
        public bool Watching;

        /// <summary>Seconds it has stood still in view now (0 when out of view or moving).</summary>
        public float Update(bool inView, Vector3 at, float now)
        {
            // Leaving the picture forgets the stretch. Separate spells in view are never added
            // together.
            if (!inView) { Watching = false; return 0f; }
            // Seen first at 10 s, then 0.4 m away at 12 s, it gives 2 s; at 0.6 m away the anchor
            // moves there and the result is 0.
            if (!Watching || Vector3.Distance(at, From) > StillWithin) { Watching = true; From = at; Since = now; }
            return now - Since;
        }
    }

    private static void Run(string[] args)
    {
        // A missing or unreadable argument falls back to its default without a message. The
        // invariant culture makes "1.5" read the same on every machine.
        float minutes = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 30f;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        var density = args.Length > 2 && Enum.TryParse<LifeDensity>(args[2], true, out var d) ? d : LifeDensity.Normal;
        // Set before the city is opened. The flag is static and outlives this run, so the finally
        // block clears it even when a step throws.
        CarAutopilot.EngagedAtStart = true;
        try
        {
            using var host = CityLifeBench.OpenCity(density, seed);
            // The starting balance, taken off at the end so that only the change is reported.
            int money = host.Prefs.GetInt(StoredKeys.Money);
            var traffic = CityTraffic.instance;
            var walkers = CityWalkers.instance;
            // One watch per simulation slot, not per car. An inactive slot counts as out of view,
            // which resets its watch before another car is timed there.
            var cars = new Watch[traffic?.Sim.Capacity ?? 0];
            var people = new Watch[walkers?.Count ?? 0];
            float worstCar = 0f, worstCarNotSignal = 0f, worstWalker = 0f;
            string worstCarWhat = "", worstCarNotSignalWhat = "", worstWalkerWhat = "";
            float standing = 0f, longestStanding = 0f, standingSince = 0f;
            Vector3 standFrom = default, longestAt = default;
            var standingPhase = ChallengePhase.Free;
            int markersThen = 0;
            int started = 0, completed = 0;
            var last = ChallengePhase.Free;
            float now = 0f, end = minutes * 60f;
            while (now < end)
            {
                host.Step(Step);
                now += Step;
                var phase = GameManager.instance!.Phase;
                // Counts changes of phase, so a phase that lasts many frames adds one.
                if (phase != last)
                {
                    if (phase == ChallengePhase.Preparing) started++;
                    if (phase == ChallengePhase.Completing) completed++;
                    last = phase;
                }
                // Without a player car the rest of the frame is skipped, watches included, but the
                // clock has already advanced, so the loop still ends.
                if (VehicleScene.PlayerVehicle is not { } car) continue;
                var at = car.Transform.Position;
                if (Vector3.Distance(at, standFrom) > StandingWithin) { standFrom = at; standingSince = now; }
                standing = now - standingSince;
                // Place, phase and marker count are taken again each time the record grows, so
                // they describe the last moment of the longest stretch.
                if (standing > longestStanding) { longestStanding = standing; longestAt = standFrom; standingPhase = phase; markersThen = MarkersLeft(); }

                // 300 steps of 1/30 s make 10 s. The heading printed below is in degrees, 0 along
                // +Z and 90 along +X.
                if (Environment.GetEnvironmentVariable("SOAK_TRACE") is not null && (int)(now / Step) % 300 == 0)
                {
                    var pilot = EngineObject.FindObjectOfType<CarAutopilot>();
                    var dr = pilot?.Driver;
                    Console.WriteLine($"    {Clock(now)} at {Show(at)} {phase} goal {dr?.Goal?.GetType().Name} v {dr?.Speed:F1} lim {dr?.Follower.TrafficLimit:F1} back-outs {dr?.Follower.TotalBackOuts} plans {dr?.Plans} pts {dr?.Follower.Points.Count} to {(dr is { Follower.Points.Count: > 0 } ? Show(dr.Follower.Points[^1]) : "-")} heading {(dr is null ? 0f : MathF.Atan2(dr.Heading.X, dr.Heading.Z) * 57.3f):F0} passing {dr?.Follower.Passing} in {dr?.Last.Throttle:F1}/{dr?.Last.Brake:F1}/{dr?.Last.Steer:F1}/{dr?.Last.Handbrake:F1} blocker {traffic?.Blocker}");
                }
                var camera = Camera.Main;
                if (traffic is not null)
                    for (int i = 0; i < cars.Length; i++)
                    {
                        ref var c = ref traffic.Sim[i];
                        var p = c.Active ? traffic.CarTransform(i).Position : default;
                        float still = cars[i].Update(c.Active && InView(camera, p), p, now);
                        if (still > worstCar) { worstCar = still; worstCarWhat = $"car {i} at {Show(p)} ({c.Reason}{(c.Held ? ", held" : "")}, {c.Speed:F1} m/s, lane at {Show(c.Position)}{NearestWalker(walkers, p)}, player {Vector3.Distance(at, p):F1} m off) at {Clock(now)}"; }
                        // The reason is this frame's, while the time runs from when the car last
                        // moved.
                        if (c.Reason is not (HoldReason.Signal or HoldReason.Leader) && still > worstCarNotSignal)
                        { worstCarNotSignal = still; worstCarNotSignalWhat = $"car {i} at {Show(p)} ({c.Reason}) at {Clock(now)}"; }
                    }
                if (walkers is not null)
                    for (int i = 0; i < people.Length; i++)
                    {
                        var p = walkers.PositionOf(i);
                        float still = people[i].Update(InView(camera, p), p, now);
                        if (still > worstWalker) { worstWalker = still; worstWalkerWhat = $"walker {i} at {Show(p)} ({walkers.DoingOf(i)}) at {Clock(now)}"; }
                    }
            }
            Console.WriteLine($"  longest car stuck in view: {worstCar:F1} s {worstCarWhat}");
            Console.WriteLine($"  longest car stuck in view, not at a signal or in its queue: {worstCarNotSignal:F1} s {worstCarNotSignalWhat}");
            Console.WriteLine($"  longest walker stuck in view: {worstWalker:F1} s {worstWalkerWhat}");
            Console.WriteLine($"  longest standing stretch of the player's car: {longestStanding:F1} s near {Show(longestAt)} ({standingPhase}, {markersThen} markers left then)");
            Console.WriteLine($"city soak {minutes:0} min seed {seed} {density}: money {host.Prefs.GetInt(StoredKeys.Money) - money}, challenges started {started} completed {completed}, markers left {MarkersLeft()}, longest standing {longestStanding:F0} s, stuck in view car {worstCar:F1} s (not at a signal {worstCarNotSignal:F1} s) walker {worstWalker:F1} s");
        }
        finally
        {
            CarAutopilot.EngagedAtStart = false;
        }
    }

    /// <summary>In the camera's picture and near enough to be made out.</summary>
    private static bool InView(Camera? camera, Vector3 at)
    {
        // With no camera nothing is in view, so the watches reset.
        if (camera is null) return false;
        var screen = camera.WorldToScreenPoint(at);
        var size = camera.PixelSize;
        // Z above 0 rules out points behind the camera, which could still project inside the
        // picture. Nothing tests for obstacles, so a car hidden by a building counts as in view.
        return screen.Z > 0f && screen.Z < InViewWithin && screen.X >= 0f && screen.X <= size.X && screen.Y >= 0f && screen.Y <= size.Y;
    }

    /// <summary>The walker nearest a place, and what it is doing, when one is within 8 m.</summary>
    private static string NearestWalker(CityWalkers? walkers, Vector3 at)
    {
        if (walkers is null) return "";
        int best = -1;
        // Starts at the search limit, so it serves as both the cutoff and the best distance so
        // far.
        float bestD = 8f;
        for (int i = 0; i < walkers.Count; i++)
        {
            float d = Vector3.Distance(walkers.PositionOf(i), at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best < 0 ? "" : $", walker {best} {bestD:F1} m off ({walkers.DoingOf(best)})";
    }

    /// <summary>
    /// Counts only objects both alive and active; with no manager the answer is 0.
    /// </summary>
    private static int MarkersLeft() => Wheelhouse.Game.Play.InstantiateManager.instance?.challengeObjects.Count(o => o.IsAlive() && o.ActiveSelf) ?? 0;

    /// <summary>
    /// Ground position only: X and Z in whole metres, height left out.
    /// </summary>
    private static string Show(Vector3 p) => $"({p.X:F0}, {p.Z:F0})";

    /// <summary>
    /// Minutes and seconds, cut rather than rounded: 125.7 gives 2:05.
    /// </summary>
    private static string Clock(float seconds) => $"{(int)(seconds / 60f)}:{(int)(seconds % 60f):00}";
}
