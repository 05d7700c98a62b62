using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Autopilot;

/// <summary>What the driver is after: it plans ways for the driver and says when it is done.</summary>
public abstract class DriverGoal
{
    /// <summary>Called every physics step while the driver drives; true once the goal is reached.</summary>
    public abstract bool Step(ScriptedDriver driver, float dt);
}

/// <summary>A car that stands on the driver's way and is not waiting for a signal or a car ahead: one to go round.</summary>
/// <param name="Id">The traffic's own number for it; -1 for none.</param>
/// <param name="Along">The way's direction beside it.</param>
/// <param name="Gap">Metres from the driver's front bumper to its back.</param>
public readonly record struct StandingCar(int Id, Vector3 Position, Vector3 Along, float Gap)
{
    public static readonly StandingCar None = new(-1, default, default, float.PositiveInfinity);
}

/// <summary>What a driver sees of the traffic: how fast it may go now, a car standing in its way, and whether a lane is clear to pass in.</summary>
public interface ITrafficSense
{
    /// <summary>
    /// The speed the traffic allows (infinity when clear), for a car at <paramref name="position"/>
    /// about to drive <paramref name="way"/>; the nearest car standing on the way is stopped
    /// short of and given as <paramref name="standing"/>, except car <paramref name="passing"/>, which the driver is going round.
    /// </summary>
    float SafeSpeed(Vector3 position, Vector3 heading, float speed, IReadOnlyList<Vector3> way, int passing, out StandingCar standing);

    /// <summary>
    /// True when no car but <paramref name="passing"/> is in, or coming into within a few seconds,
    /// the strip <paramref name="halfWidth"/> either side of the line from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    bool StripClear(Vector3 from, Vector3 to, float halfWidth, int passing);
}

/// <summary>
/// A driving control of the car, like the keyboard or the on-screen controls: each step it
/// works out pedals and steering for its goal from what a player sees (where the car is, which
/// way it faces, how fast it goes) and the level's own places. It never moves the car itself.
/// </summary>
public sealed class ScriptedDriver : IDrivingInputSource
{
    private readonly List<Vector3> way = new(64);
    private Vector3 wayTarget;
    private bool wayStop, wayByRoad;
    private int wayBackOuts;
    private Vector3 detourPlace = new(float.NaN);
    private int detours;

    public ScriptedDriver(VehicleController car, RoadNetwork? roads = null)
    {
        Car = car;
        Roads = roads;
    }

    public VehicleController Car { get; }

    /// <summary>The roads to plan on; null (or empty) drives straight for each place.</summary>
    public RoadNetwork? Roads { get; set; }

    public PathFollower Follower { get; } = new();

    /// <summary>How many ways have been planned.</summary>
    public int Plans { get; private set; }

    public DriverGoal? Goal { get; set; }

    /// <summary>True once the goal said it was done.</summary>
    public bool GoalReached { get; private set; }

    /// <summary>The last input worked out.</summary>
    public DrivingInput Last { get; private set; }

    public Vector3 Position => Car.Transform.Position;
    public Vector3 Heading => Car.Transform.Forward;

    /// <summary>Speed along the heading, m/s.</summary>
    public float ForwardSpeed => Car.Rigidbody is { } rb ? Vector3.Dot(rb.Velocity, Heading) : 0f;

    /// <summary>Road speed in any direction, m/s.</summary>
    public float Speed => Car.Rigidbody is { } rb ? rb.Velocity.Length() : 0f;

    public void SetGoal(DriverGoal? goal)
    {
        Goal = goal;
        GoalReached = false;
        AvoidObstacles = false;
        Follower.Clear();
    }

    /// <summary>
    /// Heads for a place: by the roads when there are roads and the place is on one, else
    /// straight. A new way is planned only when the place changes or the car has strayed.
    /// </summary>
    public void GoTo(Vector3 place, bool stop, bool byRoad = true)
    {
        bool road = byRoad && Roads is { Segments.Count: > 0 } r && r.DistanceToRoad(place, out int s) <= r.Segments[s].HalfWidth + r.PavementWidth + 2f;
        if (!road && byRoad && Roads is { Segments.Count: > 0 } guide)
        {
            // A place off the roads: by the roads to where they pass nearest it, and only near
            // there off them on a straight line (across open ground the going is unknown).
            var via = guide.ClosestOnRoad(place);
            if (Flat(via - Position) > LeaveRoadWithin && Flat(place - Position) > Flat(place - via) + 3f)
            {
                place = via;
                stop = false;
                road = true;
            }
        }
        bool same = Vector3.DistanceSquared(place, wayTarget) < 0.25f && stop == wayStop && road == wayByRoad && Follower.Points.Count > 0;
        bool backedOut = Follower.BackOuts != wayBackOuts && !Follower.BackingOut;
        if (same && !Follower.Lost && !backedOut) return;
        // Blocked on the way to this place: each new try goes a little further round.
        if (Vector3.DistanceSquared(place, detourPlace) > 0.25f) { detourPlace = place; detours = 0; }
        else if (backedOut) detours++;
        float shift = Detour(detours);
        Plans++;
        wayTarget = place;
        wayStop = stop;
        wayByRoad = road;
        if (road)
        {
            int at = RoadRouter.Route(Roads!, Position, Heading, place, stop, way, shift);
            Follower.SetPath(way, stop ? at : -1);
        }
        else Follower.SetTarget(Position, place, stop, shift);
        wayBackOuts = Follower.BackOuts;
    }

    /// <summary>How far aside a try goes after <paramref name="n"/> blocked ones: 0, then 12 m either way, then 24 m.</summary>
    private static float Detour(int n) => n == 0 ? 0f : ((n + 1) / 2) * 12f * (n % 2 == 1 ? 1f : -1f);

    /// <summary>Plans the way again at the next <see cref="GoTo"/> (the place was missed: round again).</summary>
    public void Replan() => wayTarget = new Vector3(float.NaN);

    /// <summary>For a place off the roads, the car leaves them this near, m, to where they pass nearest it.</summary>
    private const float LeaveRoadWithin = 20f;

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>Holds the car where it stands.</summary>
    public void Hold()
    {
        Follower.Clear();
        wayTarget = new Vector3(float.NaN);
    }

    public void Read(ref DrivingInput input)
    {
        var mine = Step(Time.FixedDeltaTime);
        input.Combine(mine);
    }

    /// <summary>The traffic to keep to (cars ahead, signals); null for the scene's own, if any.</summary>
    public ITrafficSense? Traffic { get; set; }

    /// <summary>Where the scene's traffic is found when <see cref="Traffic"/> is not set.</summary>
    public static Func<ITrafficSense?>? SceneTraffic;

    private int standingId = -1, passing = -1;
    private float behindStanding;

    /// <summary>Seconds the driver stands behind a car that stands for good before it goes round.</summary>
    public const float PassAfter = 2f;

    /// <summary>The driver goes round a standing car only from this near behind it, m.</summary>
    private const float PassWithin = 11f;

    /// <summary>Metres the driver stops short of a car standing for good: room to pull out round it.</summary>
    public const float PassRoom = 6f;

    /// <summary>How far aside the pass goes (a lane), and its speed.</summary>
    private const float PassAside = 3.3f, PassSpeed = 6f;

    private void KeepToTraffic(float dt)
    {
        Follower.TrafficLimit = float.PositiveInfinity;
        var sense = Traffic ?? SceneTraffic?.Invoke();
        if (sense is null || Follower.BackingOut) return;
        if (!Follower.Passing) passing = -1;
        Follower.TrafficLimit = sense.SafeSpeed(Position, Heading, Speed, Follower.Points, passing, out var standing);
        if (passing >= 0)
        {
            Follower.TrafficLimit = MathF.Min(Follower.TrafficLimit, PassSpeed);
            return;
        }
        if (standing.Id < 0 || standing.Gap > PassWithin || Speed > 1f || standing.Id != standingId)
        {
            standingId = standing.Id;
            behindStanding = 0f;
            return;
        }
        behindStanding += dt;
        if (behindStanding < PassAfter) return;
        if (TryPass(sense, standing))
        {
            passing = standing.Id;
            behindStanding = 0f;
        }
        else if (behindStanding > PassAfter + BackOffAfter && standing.Gap < BackOffWithin)
        {
            // No way round, and so close that a knocked car will not drive on: give it room.
            Follower.BackOff();
            behindStanding = 0f;
        }
    }

    /// <summary>Seconds more without a way round before the driver backs off a car standing within <see cref="BackOffWithin"/> m.</summary>
    private const float BackOffAfter = 1.5f, BackOffWithin = PassRoom - 0.5f;

    /// <summary>
    /// Goes round a standing car in the next lane towards the road's middle (the oncoming one on a
    /// road of one lane each way), when that lane is carriageway and no car is in it or coming.
    /// </summary>
    private bool TryPass(ITrafficSense sense, StandingCar standing)
    {
        var d = new Vector3(standing.Along.X, 0f, standing.Along.Z);
        if (d.LengthSquared() < 1e-4f) return false;
        d = Vector3.Normalize(d);
        var left = new Vector3(-d.Z, 0f, d.X);
        float side = 1f;
        var roads = Roads is { Segments.Count: > 0 } r ? r : null;
        if (roads is not null)
        {
            float toMiddle = Vector3.Dot(roads.ClosestOnRoad(standing.Position) - standing.Position, left);
            if (MathF.Abs(toMiddle) > 0.5f) side = MathF.Sign(toMiddle);
        }
        var at = new Vector3(standing.Position.X, 0f, standing.Position.Z) + left * (side * PassAside);
        // How far from the way the pass runs: a lane when the car stands on it, less when it stands beside it.
        var aside = at - NearestOnWay(at);
        if (aside.LengthSquared() > MaxAside * MaxAside) return false;
        var from = at - d * PathFollower.PassIn;
        var to = at + d * PathFollower.PassOut;
        if (roads is not null && wayByRoad && !(roads.OnCarriageway(from) && roads.OnCarriageway(at) && roads.OnCarriageway(to))) return false;
        if (!sense.StripClear(from, to, 1.4f, standing.Id)) return false;
        Follower.PassBy(standing.Position, d, aside);
        return true;
    }

    /// <summary>The furthest a pass goes off the way, m.</summary>
    private const float MaxAside = 4.5f;

    /// <summary>The point of the way nearest a place (the place itself with no way).</summary>
    private Vector3 NearestOnWay(Vector3 p)
    {
        var points = Follower.Points;
        var best = p;
        float bestD = float.PositiveInfinity;
        for (int k = 0; k + 1 < points.Count; k++)
        {
            var a = points[k];
            var ab = points[k + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float dist = Vector3.DistanceSquared(q, p);
            if (dist < bestD) { bestD = dist; best = q; }
        }
        return best;
    }

    /// <summary>On open ground, look ahead for walls, buildings and parked things and steer round them (off for barrels, which are hit on purpose).</summary>
    public bool AvoidObstacles { get; set; }

    private const float LookAhead = 14f;
    private static readonly float[] RayAngles = { -0.55f, -0.22f, 0.22f, 0.55f };
    private static readonly float[] RayHeights = { 0.35f, 0.8f };

    /// <summary>What stands ahead, as a player sees it: rays from the front bumper at a few angles, the ground and slopes not counted.</summary>
    private void LookForObstacles()
    {
        Follower.AvoidSteer = 0f;
        Follower.Clearance = float.PositiveInfinity;
        if (!AvoidObstacles || Follower.BackingOut) return;
        var t = Car.Transform;
        var fwd = t.Forward;
        var up = t.Up;
        var front = t.Position + fwd * 2.4f;
        float left = float.PositiveInfinity, right = float.PositiveInfinity;
        // Two heights: a fallen log or a low rock stops a car as surely as a wall.
        for (int h = 0; h < RayHeights.Length; h++)
            for (int i = 0; i < RayAngles.Length; i++)
            {
                var dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -RayAngles[i]));
                if (!Wheelhouse.Engine.Physics.Raycast(front + up * RayHeights[h], dir, out var hit, LookAhead, triggers: QueryTriggerInteraction.Ignore)) continue;
                // Ground rising gently ahead is driven up; a bank steeper than about 30 degrees is driven round.
                if (hit.Normal.Y > 0.85f) continue;
                if (hit.Rigidbody is { } body && ReferenceEquals(body, Car.Rigidbody)) continue;
                // On the roads only what stands on the road is in the way: turning from a bank,
                // a rock or a wall beside it only throws the car off the road.
                if (wayByRoad && (hit.Collider is TerrainCollider || Roads is { } r && !r.OnCarriageway(hit.Point))) continue;
                if (RayAngles[i] < 0f) right = MathF.Min(right, hit.Distance);
                else left = MathF.Min(left, hit.Distance);
            }
        float near = MathF.Min(left, right);
        if (float.IsPositiveInfinity(near)) return;
        // Turn to the side with more room, harder the nearer the obstacle.
        float side = left > right ? -1f : 1f;
        Follower.AvoidSteer = side * (1f - near / LookAhead) * 1.5f;
        Follower.Clearance = near;
    }

    /// <summary>One step of driving: the goal plans, the follower drives.</summary>
    public DrivingInput Step(float dt)
    {
        if (Goal is not null && !GoalReached && Goal.Step(this, dt)) GoalReached = true;
        LookForObstacles();
        KeepToTraffic(dt);
        var input = GoalReached || Goal is null
            ? new DrivingInput(0f, Speed > 0.3f ? 1f : 0f, 0f, 1f)
            : Follower.Drive(Position, Heading, ForwardSpeed, dt);
        Last = input;
        return input;
    }
}
