using System.Numerics;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Autopilot;

/// <summary>
/// Drives a car along a way of points like a careful player: steers for a point a little ahead
/// on the way (further the faster it goes), slows in good time for each turn, stops at a point
/// when asked (brake to a standstill, then the handbrake holds it), and backs out when the car
/// pushes against something without moving. Only the car's place, heading and speed are read.
/// </summary>
public sealed class PathFollower
{
    /// <summary>Speed on a straight road, m/s (under 50 km/h).</summary>
    public float Cruise { get; set; } = StreetCruise;

    public const float StreetCruise = 13.5f;

    /// <summary>Braking the driver plans with, m/s².</summary>
    public const float Braking = 3f;

    /// <summary>Under this speed, m/s, a stopped car counts as at rest.</summary>
    public const float RestSpeed = 0.04f;

    private const float StuckAfter = 1.2f;
    private const float PassGiveUp = 15f;
    private const float BackOutFor = 2.5f;
    private const float BackOutDistance = 3f;

    private readonly List<Vector3> points = new(64);
    private int leg;
    private int stopAt = -1;
    private float stuckTime, backOutTime, backOutSteer;
    private Vector3 backOutFrom;

    /// <summary>The way now (flat, y = 0).</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>True once the car is past the way's end (or at rest at the stop).</summary>
    public bool Arrived { get; private set; }

    /// <summary>True while the car rests at the stop point.</summary>
    public bool AtStop { get; private set; }

    /// <summary>How many times the car has had to back out since the way was set.</summary>
    public int BackOuts { get; private set; }

    /// <summary>True when the car has strayed from the way (a bump, a spin): the way should be planned again.</summary>
    public bool Lost { get; private set; }

    public bool BackingOut => backOutTime > 0f;

    /// <summary>Set before a step on open ground: steering away from what stands ahead (-1 left to 1 right), 0 when clear.</summary>
    public float AvoidSteer { get; set; }

    /// <summary>The most the traffic round the car allows now, m/s (a car ahead, a red light; infinity when clear).</summary>
    public float TrafficLimit { get; set; } = float.PositiveInfinity;

    /// <summary>Set with <see cref="AvoidSteer"/>: how far ahead the nearest obstacle stands, m (infinity when clear).</summary>
    public float Clearance { get; set; } = float.PositiveInfinity;

    /// <summary>How many times the car has backed out in all.</summary>
    public int TotalBackOuts { get; private set; }

    /// <summary>Follows the given points; with <paramref name="stopIndex"/> ≥ 0 the car stops at that point.</summary>
    public void SetPath(IReadOnlyList<Vector3> way, int stopIndex = -1)
    {
        points.Clear();
        for (int i = 0; i < way.Count; i++) points.Add(new Vector3(way[i].X, 0f, way[i].Z));
        if (points.Count == 1) points.Add(points[0]);
        stopAt = stopIndex >= points.Count ? points.Count - 1 : stopIndex;
        leg = 0;
        Arrived = AtStop = Lost = false;
        BackOuts = 0;
    }

    /// <summary>Drives straight for a point (open ground: a plaza, a field), through it or stopping on it.</summary>
    /// <param name="aside">Metres to the right (negative: left) of the straight line to pass on the way, round what blocked it.</param>
    public void SetTarget(Vector3 from, Vector3 target, bool stop, float aside = 0f)
    {
        points.Clear();
        var a = new Vector3(from.X, 0f, from.Z);
        var b = new Vector3(target.X, 0f, target.Z);
        points.Add(a);
        var d = b - a;
        if (aside != 0f && d.LengthSquared() > 1f)
        {
            var n = Vector3.Normalize(d);
            points.Add(a + d * 0.5f + new Vector3(n.Z, 0f, -n.X) * (MathF.Sign(aside) * MathF.Min(MathF.Abs(aside) * 0.5f, d.Length() * 0.5f)));
        }
        points.Add(b);
        // Aim past the point so the car drives through it rather than circling it.
        if (!stop && d.LengthSquared() > 0.01f) points.Add(b + Vector3.Normalize(b - points[^2]) * 6f);
        stopAt = stop ? points.IndexOf(b) : -1;
        leg = 0;
        Arrived = AtStop = Lost = false;
        BackOuts = 0;
    }

    public void Clear()
    {
        points.Clear();
        Arrived = AtStop = Lost = false;
        stuckTime = backOutTime = 0f;
        EndPass();
    }

    private Vector3 passAt, passAlong, passAside;
    private float passTime;

    /// <summary>True while the car goes round something standing on its way.</summary>
    public bool Passing { get; private set; }

    /// <summary>Metres before and after the thing passed over which the car moves aside and back.</summary>
    public const float PassIn = 14f, PassOut = 16f;

    /// <summary>Goes round what stands at <paramref name="at"/>: the way is followed <paramref name="aside"/> off to one side from a little before it to a little past it.</summary>
    public void PassBy(Vector3 at, Vector3 along, Vector3 aside)
    {
        passAt = new Vector3(at.X, 0f, at.Z);
        passAlong = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
        passAside = new Vector3(aside.X, 0f, aside.Z);
        passTime = 0f;
        Passing = true;
    }

    public void EndPass() => Passing = false;

    private Vector3 lastPlace;

    /// <summary>Backs a few metres straight back from what stands close ahead, to give it room (the way stays as it is).</summary>
    public void BackOff()
    {
        backOutTime = BackOutFor;
        backOutFrom = lastPlace;
        backOutSteer = 0f;
    }

    /// <summary>
    /// How far aside to aim: moving out as the point aimed at nears the thing passed, back in only
    /// once the car itself is well past it (aiming back early would cut in on it).
    /// </summary>
    private Vector3 PassShift(Vector3 target, Vector3 car)
    {
        float a = Vector3.Dot(target - passAt, passAlong);
        float wIn = a < -PassIn ? 0f : a < -5f ? (a + PassIn) / (PassIn - 5f) : 1f;
        float b = Vector3.Dot(car - passAt, passAlong);
        float wOut = b < 7f ? 1f : MathF.Max(0f, (PassOut - b) / (PassOut - 7f));
        return passAside * MathF.Min(wIn, wOut);
    }

    /// <summary>
    /// The pedals and steering for now. <paramref name="forwardSpeed"/> is the speed along the
    /// car's heading, m/s (negative rolling back).
    /// </summary>
    public DrivingInput Drive(Vector3 position, Vector3 heading, float forwardSpeed, float dt)
    {
        var input = default(DrivingInput);
        if (points.Count < 2) { input.Handbrake = 1f; return input; }
        var p = new Vector3(position.X, 0f, position.Z);
        lastPlace = p;
        var f = new Vector3(heading.X, 0f, heading.Z);
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var right = new Vector3(f.Z, 0f, -f.X);
        float speed = MathF.Abs(forwardSpeed);

        int last = stopAt >= 0 ? stopAt : points.Count - 1;
        while (leg < last - 1 && Progress(leg, p) >= 1f) leg++;
        if (stopAt < 0 && leg == points.Count - 2 && Progress(leg, p) >= 1f) Arrived = true;
        Lost = DistanceFromLeg(leg, p) > 14f;

        var target = Ahead(leg, p, 3f + speed * 0.45f, last);
        if (Passing)
        {
            passTime += dt;
            // Past it and back in lane (or it takes too long: the way is taken up again as it is).
            if (Vector3.Dot(p - passAt, passAlong) > PassOut || passTime > PassGiveUp || Lost) EndPass();
            else target += PassShift(target, p);
        }
        var to = target - p;
        float err = to.LengthSquared() > 1e-4f ? MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f)) : 0f;
        float steer = Math.Clamp(err / 0.4f, -1f, 1f);

        if (backOutTime > 0f)
        {
            // Back out: in reverse the brake drives, the wheels turned the other way swing the nose round.
            backOutTime -= dt;
            if ((p - backOutFrom).Length() > BackOutDistance) backOutTime = 0f;
            // Slowly: a few metres back are enough.
            input.Brake = forwardSpeed > -3f ? 1f : 0f;
            input.Steer = backOutSteer;
            if (backOutTime <= 0f) stuckTime = 0f;
            return input;
        }

        float want = Cruise;
        for (int i = Math.Max(leg + 1, 1); i < Math.Min(points.Count - 1, leg + 5); i++)
        {
            var a = points[i] - points[i - 1];
            if (a.LengthSquared() < 0.01f) continue;
            // The way out of the turn: the first point a few metres on, so the two ends of a
            // junction's short link count as one turn.
            int j = i + 1;
            while (j < points.Count - 1 && (points[j] - points[i]).LengthSquared() < 36f) j++;
            var b = points[j] - points[i];
            if (b.LengthSquared() < 0.01f) continue;
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
            if (turn < 0.4f) continue;
            float corner = turn > 1.2f ? 4.5f : 7f;
            float dist = (points[i] - p).Length();
            want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * Braking * MathF.Max(0f, dist - 4f)));
        }
        // A long bend drawn as many small turns (a track through the hills): slow for the whole of it.
        for (int i = Math.Max(leg + 1, 1); i < points.Count - 1; i++)
        {
            float dist = (points[i] - p).Length();
            if (dist > BendLookAhead) break;
            float bend = BendSpeed(i);
            if (bend < want) want = MathF.Min(want, MathF.Sqrt(bend * bend + 2f * Braking * MathF.Max(0f, dist - 4f)));
        }
        // Facing well away from the way: turn round slowly.
        if (MathF.Abs(err) > 1.1f) want = MathF.Min(want, 4f);
        if (TrafficLimit < want)
        {
            want = TrafficLimit;
            // Held by the traffic: no pushing, so no backing out.
            if (want < 0.3f && speed < 0.3f)
            {
                input.Handbrake = 1f;
                input.Steer = steer;
                stuckTime = 0f;
                return input;
            }
        }
        // Something ahead: steer round it, slower the nearer it is.
        if (AvoidSteer != 0f)
        {
            steer = Math.Clamp(steer + AvoidSteer, -1f, 1f);
            want = MathF.Min(want, 3f + Clearance * 0.5f);
        }

        if (stopAt >= 0)
        {
            float toStop = (points[stopAt] - p).Length();
            // Past the stop already (it fell behind): the stop is here.
            if (leg >= stopAt - 1 && Progress(stopAt - 1, p) >= 1f) toStop = 0f;
            want = MathF.Min(want, MathF.Sqrt(2f * 3f * MathF.Max(0f, toStop - 1.2f)));
            if (toStop < 1.6f || want < 0.3f)
            {
                // At the stop: brake to rest, then the handbrake holds (held brake at rest would pick reverse).
                AtStop = speed < RestSpeed;
                if (speed > 0.3f) input.Brake = 1f;
                input.Handbrake = 1f;
                input.Steer = speed > 0.3f ? steer : 0f;
                Arrived = AtStop;
                stuckTime = 0f;
                return input;
            }
        }
        AtStop = false;

        input.Steer = steer;
        // Rolling back: the throttle stops it (in reverse the pedals swap) and the gearbox then picks first.
        if (forwardSpeed < -0.5f) input.Throttle = 1f;
        // Feathered in a turn: full throttle on full lock swings the tail out; but held by a kerb at a standstill, more is given before backing out.
        else if (speed < want) input.Throttle = Math.Clamp(0.4f + (want - speed) * 0.4f, 0f, 1f) * (stuckTime > 0.4f ? 1f : 1f - 0.6f * MathF.Abs(steer));
        else if (speed > want + 0.5f) input.Brake = 1f;

        // Pushing without moving: against a wall, a kerb or a parked car.
        if (input.Throttle > 0f && speed < 0.6f) stuckTime += dt;
        else stuckTime = MathF.Max(0f, stuckTime - dt);
        if (stuckTime > StuckAfter)
        {
            backOutTime = BackOutFor;
            backOutFrom = p;
            backOutSteer = steer >= 0f ? -1f : 1f;
            BackOuts++;
            TotalBackOuts++;
            stuckTime = 0f;
        }
        return input;
    }

    /// <summary>How far ahead, m, bends are looked for.</summary>
    private const float BendLookAhead = 60f;

    /// <summary>The way over this many metres from a point counts as one bend.</summary>
    private const float BendLength = 24f;

    /// <summary>Sideways pull the driver allows in a bend, m/s² (loose ground gives little more).</summary>
    private const float BendGrip = 3.5f;

    /// <summary>The speed for the bend that starts at point i: from how far the way turns over the next <see cref="BendLength"/> metres.</summary>
    private float BendSpeed(int i)
    {
        float turned = 0f, run = 0f;
        for (int k = i; k + 1 < points.Count && run < BendLength; k++)
        {
            var a = points[k] - points[k - 1];
            var b = points[k + 1] - points[k];
            float lb = b.Length();
            if (a.LengthSquared() < 0.01f || lb < 0.1f) { run += lb; continue; }
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), b / lb), -1f, 1f));
            run += lb;
        }
        if (turned < 0.2f) return float.PositiveInfinity;
        float radius = MathF.Min(run, BendLength) / turned;
        return MathF.Sqrt(BendGrip * radius);
    }

    /// <summary>How far along leg i (point i to i + 1) the place is, 0 to 1 and beyond.</summary>
    private float Progress(int i, Vector3 p)
    {
        var a = points[i];
        var ab = points[i + 1] - a;
        return ab.LengthSquared() < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / ab.LengthSquared();
    }

    private float DistanceFromLeg(int i, Vector3 p)
    {
        float t = Math.Clamp(Progress(i, p), 0f, 1f);
        return (Vector3.Lerp(points[i], points[i + 1], t) - p).Length();
    }

    /// <summary>The point <paramref name="look"/> metres on along the way from the place on leg i, at most point <paramref name="last"/>.</summary>
    private Vector3 Ahead(int i, Vector3 p, float look, int last)
    {
        float t = Math.Clamp(Progress(i, p), 0f, 1f);
        var at = Vector3.Lerp(points[i], points[i + 1], t);
        for (int k = i; k < last; k++)
        {
            var end = points[k + 1];
            float d = (end - at).Length();
            if (d >= look) return at + (end - at) * (look / d);
            look -= d;
            at = end;
        }
        // Near the end of a way that runs on: keep the heading of the last leg.
        if (last == points.Count - 1 && last >= 1)
        {
            var dir = points[last] - points[last - 1];
            if (dir.LengthSquared() > 1e-4f) return at + Vector3.Normalize(dir) * look;
        }
        return at;
    }
}
