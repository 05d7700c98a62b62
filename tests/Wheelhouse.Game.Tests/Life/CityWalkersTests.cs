/*
 * Tests the city's people in the real scene: where and when they cross, how they answer the horn
 * and an oncoming car, and that they are moved about only out of the car's sight. Most tests load
 * a scene, step frames and read each walker by index from CityWalkers.instance. The knock-down and
 * step-aside tests first call WalkerWaitingAhead, which places car and walker, and then DriveAt,
 * which drives and returns what the walker did. The crossing-wait test needs no scene and hands a
 * hand-made car straight to MakesWait.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Life;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Life.Walkers;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Game.Tests.City;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>The city's people in the real scene, at normal density.</summary>
public class CityWalkersTests : TaxiSceneHost
{
    private readonly ITestOutputHelper output;

    public CityWalkersTests(ITestOutputHelper output)
    {
        this.output = output;
        // The test framework builds a new instance for each test, so the density is stored before
        // the test loads its scene.
        host.Prefs.SetInt(StoredKeys.CityLife, (int)LifeDensity.Normal);
    }

    /// <summary>
    /// Looked up at each use and not kept, so a test reads the walkers of the scene it has loaded.
    /// </summary>
    private static CityWalkers Walkers => CityWalkers.instance!;

    [Fact]
    public void People_cross_the_roads_only_on_the_crossings_on_their_light_and_the_traffic_stops_for_them()
    {
        LoadCity();
        var roads = CityLayout.Default.Roads;
        var lights = JunctionLights.instance!;
        var traffic = CityTraffic.instance!;
        var walkers = Walkers;
        // Last frame's doings, by walker, to notice the frame a crossing begins. It starts at the
        // enum's zero value, not at what the walkers do after loading.
        var was = new WalkerDoing[walkers.Count];
        int started = 0, onSignals = 0;
        for (int f = 0; f < 120 * 60; f++)
        {
            host.StepFrames(1);
            for (int i = 0; i < walkers.Count; i++)
            {
                var p = walkers.PositionOf(i);
                var doing = walkers.DoingOf(i);
                int c = walkers.CrossingOf(i);
                if (OnRoad(roads, p))
                {
                    // The "or" belongs to the pattern, so a crossing index is required of a walker
                    // who is down as well as of one who is crossing. That also guards the lookup
                    // on the next line.
                    Assert.True(c >= 0 && doing is WalkerDoing.Crossing or WalkerDoing.Down, $"walker {i} {doing} on the road off any crossing at {p}");
                    var crossing = walkers.Crossings[c];
                    Assert.True(DistanceToLine(p, crossing.A, crossing.B) < 0.5f, $"walker {i} strayed {DistanceToLine(p, crossing.A, crossing.B):0.00} m off its crossing");
                    var junction = lights.Controller(crossing.Node);
                    // Only green fails here: a walker may still be finishing while the cars' light
                    // is in another phase. Starting to cross is held to a stricter rule below.
                    if (junction.Signalled)
                        Assert.True(junction.PhaseFor(crossing.Segment) != SignalPhase.Green, $"walker {i} still on the road at {p} when its cars got green");
                    for (int k = 0; k < traffic.Sim.Capacity; k++)
                    {
                        if (!traffic.Sim[k].Active) continue;
                        // In the car's own frame X runs across it and Z along it, so the test
                        // below is a box 1.8 m wide and 4.2 m long that turns with the car. Height
                        // plays no part.
                        var local = traffic.CarTransform(k).InverseTransformPoint(p);
                        Assert.False(MathF.Abs(local.X) < 0.9f && MathF.Abs(local.Z) < 2.1f, $"traffic car {k} drove into walker {i} on the crossing at {p} at frame {f}: {doing}, car at {local} going {traffic.Sim[k].Speed:0.0} m/s held {traffic.Sim[k].Reason}, piece {traffic.Sim[k].Piece}, signalled {junction.Signalled}");
                    }
                }
                // Counts the change into crossing, not each frame of it. A walker who was down and
                // goes on crossing has not started anew, and the light may have changed meanwhile.
                if (doing == WalkerDoing.Crossing && was[i] != WalkerDoing.Crossing && was[i] != WalkerDoing.Down)
                {
                    started++;
                    var crossing = walkers.Crossings[c];
                    var junction = lights.Controller(crossing.Node);
                    if (junction.Signalled)
                    {
                        onSignals++;
                        Assert.Equal(SignalPhase.Red, junction.PhaseFor(crossing.Segment));
                    }
                }
                was[i] = doing;
            }
        }
        output.WriteLine($"{started} crossings started, {onSignals} at signals");
        // Without these floors the test would pass in a city where nobody crossed, as the checks
        // above would never run.
        Assert.True(started >= 10 && onSignals >= 3, $"only {started} crossings ({onSignals} at signals) in two minutes");
    }

    [Fact]
    public void Knocking_a_walker_down_in_a_taxi_ride_is_no_hit_the_ride_goes_on()
    {
        StartTaxi();
        var (walker, _) = WalkerWaitingAhead();
        var (seen, _) = DriveAt(walker, speed: 7f, seconds: 3f);
        // The knock must really have happened, or the checks that the ride goes on would prove
        // nothing.
        Assert.Contains(WalkerDoing.Down, seen);
        Assert.False(Manager.isHitCharacter);
        Assert.Equal(ZORNEX.ChallengePhase.Running, Manager.Phase);
        Assert.False(Manager.isFailed);
    }

    [Fact]
    public void The_horn_hurries_the_walkers_near_the_car_for_a_while()
    {
        LoadCity();
        var walkers = Walkers;
        host.StepSeconds(1f);
        var near = Enumerable.Range(0, walkers.Count).Where(i => Vector3.Distance(walkers.PositionOf(i), Car.Transform.Position) < 30f).ToList();
        Assert.NotEmpty(near);
        // Nobody near may be at the hurrying pace beforehand, so that finding it after the key
        // press shows the horn's doing.
        Assert.All(near, i => Assert.True(walkers.PaceOf(i) < CityWalkers.HurrySpeed));
        host.PressKey(KeyCode.H);
        host.StepSeconds(0.5f);
        // The exact comparison of floats expects the pace to be the constant itself, with no
        // easing left half a second after the horn.
        var hurrying = near.Where(i => walkers.DoingOf(i) == WalkerDoing.Walking && walkers.PaceOf(i) == CityWalkers.HurrySpeed).ToList();
        output.WriteLine($"{hurrying.Count} of {near.Count} near walkers hurry");
        // Walkers doing anything but walking are left out on both sides, so each near walker on
        // the move must hurry, not just some.
        Assert.Equal(near.Count(i => walkers.DoingOf(i) == WalkerDoing.Walking), hurrying.Count);
        Assert.NotEmpty(hurrying);
        // Nothing is claimed of walkers between 30 m and 60 m away, who may have moved since the
        // near ones were picked.
        var far = Enumerable.Range(0, walkers.Count).Where(i => walkers.DoingOf(i) == WalkerDoing.Walking && Vector3.Distance(walkers.PositionOf(i), Car.Transform.Position) > 60f);
        Assert.All(far, i => Assert.True(walkers.PaceOf(i) < CityWalkers.HurrySpeed));
        // With the half second above, the hurry must be over 6.5 s after the key press.
        host.StepSeconds(6f);
        Assert.All(hurrying, i => Assert.True(walkers.PaceOf(i) < CityWalkers.HurrySpeed, $"walker {i} still hurries"));
    }

    /// <summary>
    /// A walker put waiting at the kerb of an avenue's crossing near the car, at an end with nothing
    /// standing on the pavement before it (they wait while the car comes up), and the car put in
    /// the road's far lane, facing them along the crossing.
    /// </summary>
    private (int Walker, PavementCrossing Crossing) WalkerWaitingAhead()
    {
        var walkers = Walkers;
        var props = CityLayout.Default.World.Props;
        var at = Car.Transform.Position;
        int best = -1;
        bool bestAtA = true;
        for (int c = 0; c < walkers.Crossings.Count; c++)
        {
            var crossing = walkers.Crossings[c];
            // Shorter crossings are passed over: the car starts 4 m in from the far end and needs
            // the rest of the length to gain speed.
            if (crossing.Length < 15f) continue;
            foreach (bool atA in new[] { true, false })
            {
                var (end, other) = atA ? (crossing.A, crossing.B) : (crossing.B, crossing.A);
                // Points from the road out over this end's kerb, kept level so that the distances
                // below are measured on the ground.
                var over = Vector3.Normalize((end - other) with { Y = 0f });
                // Looks at a strip from 4 m out on the road to 1.5 m past the crossing's end, and
                // drops the end if a prop of any kind stands within 1.8 m of it.
                if (props.Any(p => DistanceToLine(p.Position, end - over * 4f, end + over * 1.5f) < 1.8f)) continue;
                // Both ends of a crossing share its middle and so its distance; as only a strictly
                // nearer one replaces the best, end A wins when both are clear.
                if (best < 0 || Vector3.Distance(crossing.Middle, at) < Vector3.Distance(walkers.Crossings[best].Middle, at)) { best = c; bestAtA = atA; }
            }
        }
        Assert.True(best >= 0, "no clear crossing end");
        var chosen = walkers.Crossings[best];
        var (to, from) = bestAtA ? (chosen.A, chosen.B) : (chosen.B, chosen.A);
        // Runs from the far end towards the walker. The car is put Length - 4 back along it: on a
        // 20 m crossing that is 16 m from the walker's end.
        var way = Vector3.Normalize((to - from) with { Y = 0f });
        // With X before Z the angle is measured from +Z: a way along +Z gives 0 degrees, one along
        // +X gives 90.
        float yaw = MathF.Atan2(way.X, way.Z) * 180f / MathF.PI;
        // The car first: a jump of the car starts the city's life afresh.
        PlaceCar(to with { Y = 0f } - way * (chosen.Length - 4f), yaw);
        walkers.PutWaiting(0, best, bestAtA);
        return (0, chosen);
    }

    /// <summary>
    /// Drives at the walker, the throttle held until the car goes <paramref name="speed"/>, then
    /// coasting; braking once they are down. What the walker did in turn, and the clips they played.
    /// </summary>
    private (List<WalkerDoing> Doings, HashSet<string> Clips) DriveAt(int walker, float speed, float seconds)
    {
        // Holds changes only, in order: a doing kept for many frames is entered once, and one
        // returned to later is entered again. The last entry is therefore what the walker did at
        // the end.
        var seen = new List<WalkerDoing>();
        var clips = new HashSet<string>();
        float closest = float.PositiveInfinity, closing = 0f;
        host.InputDriver.Hold(KeyCode.W);
        bool held = true;
        for (float t = 0f; t < seconds; t += host.FrameDelta)
        {
            // The throttle is let go once and not taken up again, so the car may arrive slower
            // than the speed asked for.
            if (held && Car.Rigidbody!.Velocity.Length() >= speed) { host.InputDriver.Release(KeyCode.W); held = false; }
            // The list keeps the knock, so the brake stays on to the end even after the walker is
            // up. It comes on in the frame after the one that saw them down.
            if (seen.Contains(WalkerDoing.Down)) host.InputDriver.Hold(KeyCode.S);
            host.StepFrames(1);
            float d = Vector3.Distance(Car.Transform.Position, Walkers.PositionOf(walker));
            // The nearest approach and the speed at it serve only the printed line; no result
            // depends on them.
            if (d < closest) { closest = d; closing = Car.Rigidbody!.Velocity.Length(); }
            var doing = Walkers.DoingOf(walker);
            if (seen.Count == 0 || seen[^1] != doing) { seen.Add(doing); output.WriteLine($"{t:0.00} {doing} at {Walkers.PositionOf(walker)} car {Car.Transform.Position} {Car.Rigidbody!.Velocity.Length():0.0}"); }
            clips.Add(Walkers.ClipOf(walker));
        }
        // Both keys are let go whatever happened, as the time can run out with either still held.
        host.InputDriver.Release(KeyCode.W);
        host.InputDriver.Release(KeyCode.S);
        output.WriteLine($"{string.Join(", ", seen)}; clips {string.Join(", ", clips)}; closest {closest:0.0} m at {closing:0.0} m/s");
        return (seen, clips);
    }

    [Fact]
    public void The_walking_lines_keep_clear_of_what_stands_on_the_pavements()
    {
        LoadCity();
        var loops = Walkers.Loops;
        // How far what a walker could walk into reaches towards the line (a bench stands along the
        // kerb, the others are round), and the walker's own half width besides.
        const float Body = 0.25f;
        var sizes = new Dictionary<PropKind, float>
        {
            [PropKind.Lamp] = 0.12f, [PropKind.Tree] = 0.2f, [PropKind.Bin] = 0.3f,
            [PropKind.Hydrant] = 0.15f, [PropKind.TrafficLight] = 0.12f, [PropKind.Bench] = 0.25f,
        };
        int checkedProps = 0;
        foreach (var prop in CityLayout.Default.World.Props)
        {
            // Kinds without an entry in the table are not checked at all, so a new kind of prop
            // needs a size there to be covered.
            if (!sizes.TryGetValue(prop.Kind, out var size)) continue;
            foreach (var loop in loops)
            {
                var on = loop.At(loop.Project(prop.Position), out var along);
                var d = prop.Position - on;
                d.Y = 0f;
                // The nearest point of the loop can still lie well before or behind the prop, as
                // at a corner or an end. Then the sideways distance below would mean nothing, so
                // the pair is skipped.
                if (MathF.Abs(Vector3.Dot(d, along)) > 1.5f) continue;
                checkedProps++;
                // The flat cross product with the line's direction gives the sideways distance.
                // For d = (0.6, 0, 0.2) and a line along +Z it is 0.6, enough for a bench, which
                // needs 0.25 + 0.25 = 0.5.
                float clear = MathF.Abs(d.X * along.Z - d.Z * along.X);
                Assert.True(clear >= size + Body, $"a walker's line passes {clear:0.00} m from the {prop.Kind} at {prop.Position}");
            }
        }
        // Counts pairs of prop and loop, so one prop can count more than once. The floor shows
        // that the check above did run.
        Assert.True(checkedProps > 50, $"only {checkedProps} props beside the walking lines");
    }

    [Fact]
    public void A_walker_steps_aside_from_a_slow_car_coming_at_them_and_is_not_knocked_down()
    {
        LoadCity();
        var (walker, crossing) = WalkerWaitingAhead();
        var from = Walkers.PositionOf(walker);
        // Driven at 2.5 m/s, against 7 m/s in the tests where the walker is knocked down; the
        // speed is what parts the two outcomes.
        var (seen, _) = DriveAt(walker, speed: 2.5f, seconds: 8f);
        Assert.Contains(WalkerDoing.SteppingBack, seen);
        Assert.DoesNotContain(WalkerDoing.Down, seen);
        // Aside along the kerb, out of the car's line, and still on the pavement.
        var moved = Walkers.PositionOf(walker) - from;
        var line = Vector3.Normalize((crossing.B - crossing.A) with { Y = 0f });
        // The cross product keeps only the part of the move at right angles to the crossing: a
        // walker who backed 2 m straight away from the car would score 0 and fail.
        Assert.True(MathF.Abs(moved.X * line.Z - moved.Z * line.X) > 0.8f, $"stepped only {moved} from the car's line");
        // Compared exactly, so a walker who stepped down onto the road, or hung between the two
        // heights, fails.
        Assert.Equal(CityLayout.Default.Roads.KerbHeight, Walkers.PositionOf(walker).Y);
    }

    [Fact]
    public void A_car_on_a_walker_at_speed_knocks_them_down_and_they_get_up()
    {
        LoadCity();
        var (walker, _) = WalkerWaitingAhead();
        var (seen, clips) = DriveAt(walker, speed: 7f, seconds: 8f);
        Assert.Contains(WalkerDoing.Down, seen);
        // The knock must show as well as count: the figure has to have played the hit clip at some
        // frame of the drive.
        Assert.Contains(FigureMotion.HitState, clips);
        // Up again, and nobody hurt: on with what they were doing.
        Assert.NotEqual(WalkerDoing.Down, seen[^1]);
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Error);
    }

    /// <summary>Within a road's stretch between its junctions (squares included), a little in from its kerbs.</summary>
    private static bool OnRoad(Wheelhouse.Game.Scenes.Layout.RoadNetwork roads, Vector3 p)
    {
        foreach (var seg in roads.Segments)
        {
            var a = roads.Nodes[seg.From];
            var ab = roads.Nodes[seg.To] - a;
            float len = MathF.Sqrt(ab.X * ab.X + ab.Z * ab.Z);
            var d = new Vector2(ab.X, ab.Z) / len;
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float along = Vector2.Dot(ap, d);
            // The first two terms keep the point between the segment's two nodes, and the cross
            // product is its distance from the centre line. With a half width of 4 m, a point 3.8
            // m out is not on the road, as the limit is 3.7.
            if (along >= 0f && along <= len && MathF.Abs(ap.X * d.Y - ap.Y * d.X) < seg.HalfWidth - 0.3f) return true;
        }
        return false;
    }

    /// <summary>
    /// Flat distance to the stretch from a to b, height ignored. Clamping t makes a point past an
    /// end measure to that end: from (0, 0) to (10, 0), the point (13, 4) gives t = 1.3, cut to 1,
    /// and a distance of 5. The ends must differ, or the division yields NaN.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }
}

/// <summary>The people round the car while the autopilot drives the city (a start where they once thinned out).</summary>
public class CityWalkersNearTheCarTests : CitySceneHost
{
    private readonly ITestOutputHelper output;

    public CityWalkersNearTheCarTests(ITestOutputHelper output) : base(4242)
    {
        this.output = output;
        // Stored here because the density has to be in place before the test calls LoadCity.
        host.Prefs.SetInt(StoredKeys.CityLife, (int)LifeDensity.Normal);
    }

    [Fact]
    public void Over_a_minute_of_autopilot_play_thirty_people_are_near_the_car_and_none_comes_or_goes_in_view()
    {
        // Static, so it must be set before the scene loads and cleared in the finally block, or
        // later tests would start with the autopilot driving.
        CarAutopilot.EngagedAtStart = true;
        try
        {
            LoadCity();
            var walkers = CityWalkers.instance!;
            var before = new Vector3[walkers.Count];
            var car = Car.Transform.Position;
            int fewest = int.MaxValue, moved = 0;
            for (int f = 0; f < 60 * 30; f++)
            {
                // Positions and view are taken before the step, so that each walker's old place is
                // judged by what the car saw then and the new place by what it sees now.
                for (int i = 0; i < walkers.Count; i++) before[i] = walkers.PositionOf(i);
                var wasAt = car;
                var wasView = new ViewCone(Car.Transform.Position, Car.Transform.Rotation);
                host.Step(1f / 30f);
                car = Car.Transform.Position;
                // The first second is left unchecked, while the positions above go on being
                // recorded.
                if (f < 30) continue;
                int near = walkers.Within(car, 150f);
                fewest = Math.Min(fewest, near);
                // Checked ahead of the skip for a jump, so even the frame in which the car jumps
                // must have thirty people round its new place.
                Assert.True(near >= 30, $"only {near} walkers within 150 m at {car} at frame {f}");
                // A jump of the car is under the black-out.
                if (Vector3.Distance(car, wasAt) > 25f) continue;
                var view = new ViewCone(car, Car.Transform.Rotation);
                for (int i = 0; i < walkers.Count; i++)
                {
                    var p = walkers.PositionOf(i);
                    // Three metres in a thirtieth of a second would be 90 m/s, so a longer move is
                    // a walker being put elsewhere, not walking.
                    if (Vector3.Distance(p, before[i]) < 3f) continue;
                    moved++;
                    // A place counts as seen only if it is both inside the view and nearer than
                    // ShowWithin; beyond that distance a walker may come or go even straight
                    // ahead.
                    bool seenThen = wasView.Sees(before[i]) && Vector3.Distance(before[i], wasAt) < CityWalkers.ShowWithin;
                    bool seenNow = view.Sees(p) && Vector3.Distance(p, car) < CityWalkers.ShowWithin;
                    Assert.False(seenThen || seenNow, $"walker {i} jumped from {before[i]} to {p} in view of the car at {car}");
                }
            }
            output.WriteLine($"fewest {fewest} walkers within 150 m; {moved} moved out of sight");
            // With nobody moved, the check for jumps in view would have had nothing to judge.
            Assert.True(moved > 0, "nobody was moved nearer the car");
        }
        finally
        {
            CarAutopilot.EngagedAtStart = false;
        }
    }
}

/// <summary>Who a walker on a crossing waits for: a car that waits for people holds them only a moment.</summary>
public class CrossingWaitTests
{
    [Theory]
    // A car 2 m ahead of a walker going +X, lying across their way (the road runs along Z).
    [InlineData(4f, HoldReason.None, 0f, true)]
    [InlineData(4f, HoldReason.None, 10f, true)]
    [InlineData(0f, HoldReason.Signal, 10f, true)]
    [InlineData(0f, HoldReason.Leader, 10f, true)]
    [InlineData(0f, HoldReason.Person, 0f, true)]
    [InlineData(0f, HoldReason.Person, CityWalkers.MutualWaitLimit, false)]
    public void A_walker_on_a_crossing_pauses_for_a_car_in_the_way_but_not_for_long_for_one_that_waits_for_people(float speed, HoldReason reason, float pausedFor, bool waits)
    {
        // The walker stands at the origin, so the car's middle is 2 m ahead and 0.5 m to the side.
        // In the second check the walker is at Z = 9, which leaves 8.5 m between their way and the
        // car's middle.
        var car = new TrafficCar { Active = true, Speed = speed, Reason = reason, Position = new Vector3(2f, 0f, 0.5f), Direction = Vector3.UnitZ };
        Assert.Equal(waits, CityWalkers.MakesWait(in car, Vector3.Zero, Vector3.UnitX, pausedFor));
        // Out of the way it holds nobody, whatever it waits for.
        Assert.False(CityWalkers.MakesWait(in car, new Vector3(0f, 0f, 9f), Vector3.UnitX, 0f));
    }
}
