using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges.Checkpoints;
using Wheelhouse.Game.Play.Challenges.Taxi;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Life.Traffic;

/// <summary>How busy the city is: traffic and people.</summary>
public enum LifeDensity { Off = 0, Light = 1, Normal = 2, Heavy = 3 }

/// <summary>
/// The city's traffic in the scene: the simulation (<see cref="TrafficSim"/>) and a pool of
/// cars that show it. Far from the player a car is only drawn where the simulation puts it;
/// within <see cref="BodyRadius"/> it also has a body the player's car can hit (kinematic while
/// it drives). A hit car stops where it was shoved, flashes its hazards and drives on when the
/// player has gone. Cars appear and leave only out of the camera's view; one that stands
/// stuck for <see cref="StuckLimit"/> s is taken away unseen.
/// </summary>
public sealed class CityTraffic : Behaviour, ITrafficSense
{
    public const float BodyRadius = 22f, DrawOnlyRadius = 32f, NearRadius = 150f;
    public const float StuckLimit = 15f;
    public const int TrafficLayer = 12;

    /// <summary>Cars wanted within <see cref="NearRadius"/> of the player and beyond it, per density.</summary>
    public static readonly int[] NearCars = { 0, 12, 27, 36 }, FarCars = { 0, 4, 6, 10 };

    public static CityTraffic? instance;

    /// <summary>Bodies kept per shape for the cars near the player.</summary>
    public const int BodiesPerShape = 3;

    // Per shape: the pool's bodies, the first freeBodies[shape] of them free.
    private BodyProxy[][] bodies = Array.Empty<BodyProxy[]>();
    private int[] freeBodies = Array.Empty<int>();

    private TrafficSim sim = null!;
    private CarView[] views = Array.Empty<CarView>();
    private readonly RoadObstacle[] obstacles = new RoadObstacle[64];
    private readonly KeepClear[] zones = new KeepClear[40];
    private int obstacleCount, zoneCount;
    private System.Random random = null!;
    private int nearTarget, farTarget;
    private bool filled, restartAsked;
    private Vector3 lastPlayer;
    private float zoneClock;
    private float clock;
    private VehicleController? watched;
    private Action<VehicleController>? onSettled;
    private bool settled;
    private JunctionLights? lights;
    private CheckpointManager? gate;
    private Wheelhouse.Game.Character.Character? figure;
    private FinishTrigger? finish;

    public TrafficSim Sim => sim;
    public LifeDensity Density { get; private set; }

    /// <summary>
    /// What the traffic's draws start from at each fresh start (with the player's place then):
    /// the same seed and place give the same traffic, step for step.
    /// </summary>
    public int Seed { get; private set; }

    /// <summary>Extra obstacles for the traffic this step (the walkers add themselves here).</summary>
    public event Action<CityTraffic>? GatherObstacles;

    /// <summary>The life started afresh round a new place of the player's car (a challenge's start).</summary>
    public event Action<Vector3>? Restarted;

    public static LifeDensity StoredDensity()
        => (LifeDensity)Math.Clamp(PlayerPrefs.GetInt(StoredKeys.CityLife, StoredKeys.CityLifeDefault), 0, 3);

    /// <summary>
    /// Makes the traffic of a road network at a density (Low graphics quality thins the far
    /// cars). Its draws are seeded by <paramref name="seed"/> and the player's first place, so
    /// the game's own random sequence is left as it was.
    /// </summary>
    public static CityTraffic Build(Scenes.Layout.RoadNetwork roads, JunctionLights? junctions, LifeDensity density, bool lowQuality, int seed = 7)
    {
        var go = new GameObject("Traffic");
        var t = go.AddComponent<CityTraffic>();
        t.Setup(new LaneGraph(roads), junctions, density, lowQuality, seed);
        return t;
    }

    protected override void Awake()
    {
        instance ??= this;
        ScriptedDriver.SceneTraffic ??= static () => instance;
    }

    protected override void OnDestroy()
    {
        if (watched is not null && onSettled is not null) watched.Settled -= onSettled;
        if (instance == this) instance = null;
    }

    private void Setup(LaneGraph graph, JunctionLights? junctions, LifeDensity density, bool lowQuality, int seed)
    {
        Density = density;
        lights = junctions;
        nearTarget = NearCars[(int)density];
        farTarget = lowQuality ? FarCars[(int)density] * 2 / 5 : FarCars[(int)density];
        int capacity = nearTarget + farTarget + 8;
        sim = new TrafficSim(graph, junctions?.Controllers, capacity, seed);
        Seed = seed;
        random = new System.Random(seed);
        views = new CarView[capacity];
        for (int i = 0; i < capacity; i++) views[i] = new CarView(this, graph, i);
        int shapes = TrafficCarArt.Shapes.Length;
        int each = density == LifeDensity.Off ? 0 : BodiesPerShape;
        bodies = new BodyProxy[shapes][];
        freeBodies = new int[shapes];
        for (int k = 0; k < shapes; k++)
        {
            bodies[k] = new BodyProxy[each];
            for (int j = 0; j < each; j++) bodies[k][j] = new BodyProxy(this, k, j);
            freeBodies[k] = each;
        }
    }

    public int ActiveCars => sim.Count;

    /// <summary>The cars within <paramref name="radius"/> of a point.</summary>
    public int CarsWithin(Vector3 at, float radius)
    {
        int n = 0;
        for (int i = 0; i < sim.Capacity; i++)
            if (sim[i].Active && Flat(sim[i].Position - at) <= radius) n++;
        return n;
    }

    /// <summary>Adds an obstacle for this frame's step (from <see cref="GatherObstacles"/>).</summary>
    public void AddObstacle(Vector3 position, Vector3 velocity, float reach, float halfWidth, bool person = false)
    {
        if (obstacleCount < obstacles.Length) obstacles[obstacleCount++] = new RoadObstacle(position, velocity, reach, halfWidth, person);
    }

    /// <summary>The pose a car shows (its body's where it has been knocked off its lane).</summary>
    public Transform CarTransform(int i) => views[i].Root.Transform;

    public bool IsHeld(int i) => sim[i].Held;

    /// <summary>
    /// The traffic moves in the physics steps, from the physics pose of the player's car, so a run
    /// plays out the same at any frame rate (replays hash the bodies).
    /// </summary>
    protected override void FixedUpdate()
    {
        var player = VehicleScene.PlayerVehicle;
        if (!player.IsAlive() || !player!.GameObject.ActiveInHierarchy) return;
        float dt = Time.FixedDeltaTime;
        clock += dt;
        var rb = player.Rigidbody;
        var playerPos = rb is not null ? rb.Position : player.Transform.Position;
        var view = new ViewCone(playerPos, rb is not null ? rb.Rotation : player.Transform.Rotation);

        if (!ReferenceEquals(watched, player))
        {
            if (watched is not null) watched.Settled -= onSettled;
            watched = player;
            player.Settled += onSettled ??= _ => settled = true;
        }
        // The player's car put down at a place (a challenge's start, under the black-out) or
        // jumping there: the city's life starts afresh from the new place, signals included, so
        // the run that follows depends on that place and the seed alone (a replay plays it out the same).
        if (!filled || restartAsked || settled || Flat(playerPos - lastPlayer) > 25f) StartAfresh(playerPos, view);
        lastPlayer = playerPos;

        zoneClock -= dt;
        if (zoneClock <= 0f) { zoneClock = 0.5f; GatherKeepClear(); }

        obstacleCount = 0;
        var playerVelocity = rb is not null ? rb.Velocity : Vector3.Zero;
        AddObstacle(playerPos, playerVelocity, 2.3f, 1.1f);
        // And where it will be shortly, so a car crossing in front is seen coming.
        if (playerVelocity.LengthSquared() > 1f) AddObstacle(playerPos + playerVelocity * 0.8f, playerVelocity, 2.3f, 1.1f);
        for (int i = 0; i < views.Length; i++)
            if (sim[i].Active && views[i].Knocked) AddObstacle(views[i].BodyPosition, Vector3.Zero, 2.3f, 1.4f);
        GatherObstacles?.Invoke(this);

        sim.Step(dt, obstacles.AsSpan(0, obstacleCount));

        int beyond = CountBeyond(playerPos, NearRadius);
        for (int i = 0; i < views.Length; i++)
        {
            if (!sim[i].Active) continue;
            var v = views[i];
            float toPlayer = Flat(sim[i].Position - playerPos);
            bool seen = view.Sees(sim[i].Position);
            if (sim[i].Stuck > StuckLimit && !seen && !v.Knocked)
            {
                if (toPlayer > NearRadius) beyond--;
                Take(i);
                continue;
            }
            if (toPlayer > NearRadius + 30f && !seen && beyond > farTarget + 4) { beyond--; Take(i); continue; }
            v.Step(ref sim[i], toPlayer, seen, playerPos, dt);
        }
        Fill(playerPos, view, initial: false);
    }

    /// <summary>Draws each car where it is now: its last step's pose carried on by the time since.</summary>
    protected override void Update()
    {
        // The frame's time past the last step.
        float ahead = Math.Clamp(EngineContext.Current?.Clock.FixedDebt ?? 0f, 0f, Time.FixedDeltaTime);
        for (int i = 0; i < views.Length; i++)
            if (sim[i].Active) views[i].Draw(ref sim[i], ahead, clock);
    }

    /// <summary>
    /// Starts the city's traffic afresh from <paramref name="seed"/> at the next physics step, round
    /// the player's car's place then (a run's start: a replay passes the seed its run started from).
    /// </summary>
    public void Restart(int seed)
    {
        Seed = seed;
        restartAsked = true;
    }

    /// <summary>
    /// Everything the traffic carries from before goes: cars, the bodies' pool order and motion,
    /// the signals' clocks, the keep-clear places; then the cars are drawn anew from the seed and place.
    /// </summary>
    private void StartAfresh(Vector3 playerPos, in ViewCone view)
    {
        filled = true;
        restartAsked = settled = false;
        for (int i = 0; i < sim.Capacity; i++)
            if (sim[i].Active) Take(i);
        for (int k = 0; k < bodies.Length; k++)
        {
            var pool = bodies[k];
            for (int j = 0; j < pool.Length; j++)
                while (pool[j].Slot != j)
                {
                    var b = pool[j];
                    pool[j] = pool[b.Slot];
                    pool[b.Slot] = b;
                }
            foreach (var b in pool) b.Return();
            freeBodies[k] = bodies[k].Length;
        }
        lights?.Restart();
        clock = 0f;
        zoneClock = 0.5f;
        GatherKeepClear();
        int placeSeed = Seed ^ ((int)MathF.Round(playerPos.X * 10f) * 73856093) ^ ((int)MathF.Round(playerPos.Z * 10f) * 19349663);
        random = new System.Random(placeSeed);
        sim.Reseed(placeSeed + 1);
        Fill(playerPos, view, initial: true);
        Restarted?.Invoke(playerPos);
    }

    private int CountBeyond(Vector3 at, float radius)
    {
        int n = 0;
        for (int i = 0; i < sim.Capacity; i++)
            if (sim[i].Active && Flat(sim[i].Position - at) > radius) n++;
        return n;
    }

    /// <summary>Brings the cars up to the wanted numbers, a few a frame, only where the camera cannot see.</summary>
    private void Fill(Vector3 player, in ViewCone view, bool initial)
    {
        int near = CarsWithin(player, NearRadius);
        int far = sim.Count - near;
        if (near >= nearTarget && far >= farTarget) return;
        var graph = sim.Graph;
        int tries = initial ? 4000 : 6;
        int made = 0;
        for (int t = 0; t < tries && made < (initial ? 999 : 2); t++)
        {
            if (near >= nearTarget && far >= farTarget) break;
            int lane = random.Next(graph.LaneCount);
            var piece = graph.Pieces[lane];
            if (piece.Length < 14f) continue;
            float s = 6f + (float)random.NextDouble() * (piece.Length - 12f);
            var at = piece.PointAt(s, out _);
            float d = Flat(at - player);
            bool isNear = d <= NearRadius;
            if (isNear ? near >= nearTarget : far >= farTarget) continue;
            if (d < 30f) continue;
            if (!initial && view.Sees(at)) continue;
            if (!sim.IsClear(lane, s, 14f) || InKeepClear(at, 8f)) continue;
            int look = random.Next(TrafficCarArt.Shapes.Length * TrafficCarArt.Paints.Length);
            float want = (piece.Segment >= 0 && graph.Roads.Segments[piece.Segment].LanesEachWay > 1 ? 13.5f : 11.5f) * (0.9f + 0.2f * (float)random.NextDouble());
            int i = sim.Spawn(lane, s, want * 0.6f, look, want);
            if (i < 0) break;
            views[i].Appear(ref sim[i]);
            sim[i].Length = TrafficCarArt.Shapes[views[i].Shape].Length;
            made++;
            if (isNear) near++; else far++;
        }
    }

    private void Take(int i)
    {
        sim.Remove(i);
        views[i].Vanish();
    }

    private bool InKeepClear(Vector3 at, float margin)
    {
        for (int k = 0; k < zoneCount; k++)
            if (Flat(zones[k].Position - at) < zones[k].Radius + margin) return true;
        return false;
    }

    /// <summary>The challenge markers, the gate shown, the waiting passenger and the destination: no car stands there.</summary>
    private void GatherKeepClear()
    {
        zoneCount = 0;
        var spawner = InstantiateManager.instance;
        if (spawner is not null)
        {
            var markers = spawner.challengeObjects;
            for (int k = 0; k < markers.Count && zoneCount < zones.Length - 3; k++)
                if (markers[k].IsAlive() && markers[k].ActiveInHierarchy) zones[zoneCount++] = new KeepClear(markers[k].Transform.Position, 5f);
        }
        // Gates, passengers and drop-offs are made for a challenge only: outside one the scene is not searched for them.
        bool challenge = GameManager.instance is { Phase: not ChallengePhase.Free };
        if (challenge && !gate.IsAlive()) gate = EngineObject.FindObjectOfType<CheckpointManager>();
        if (gate.IsAlive() && gate!.GameObject.ActiveInHierarchy) zones[zoneCount++] = new KeepClear(gate.Transform.Position, 6f);
        if (challenge && !figure.IsAlive()) figure = EngineObject.FindObjectOfType<Wheelhouse.Game.Character.Character>();
        if (figure.IsAlive()) zones[zoneCount++] = new KeepClear(figure!.Transform.Position, 7f);
        if (challenge && !finish.IsAlive()) finish = EngineObject.FindObjectOfType<FinishTrigger>();
        if (finish.IsAlive()) zones[zoneCount++] = new KeepClear(finish!.Transform.Position, 6f);
        if (!zones.AsSpan(0, zoneCount).SequenceEqual(sim.KeepClearPlaces)) sim.SetKeepClear(zones.AsSpan(0, zoneCount));
    }

    /// <summary>A free body of the shape for car <paramref name="car"/>, or null when all are out.</summary>
    internal BodyProxy? LendBody(int shape, int car)
    {
        if (freeBodies[shape] == 0) return null;
        var b = bodies[shape][--freeBodies[shape]];
        b.Contact.Car = car;
        return b;
    }

    internal void ReturnBody(BodyProxy proxy)
    {
        proxy.Return();
        var pool = bodies[proxy.Shape];
        int at = Array.IndexOf(pool, proxy);
        int free = freeBodies[proxy.Shape];
        // Keep the free ones first: swap it to the end of the free run.
        (pool[at], pool[free]) = (pool[free], pool[at]);
        freeBodies[proxy.Shape] = free + 1;
    }

    /// <summary>A car's body met something: the player's car stops it.</summary>
    internal void Hit(int i, Collision collision)
    {
        if (!sim[i].Active) return;
        var other = collision.Rigidbody?.GameObject ?? collision.GameObject;
        if (!other.CompareTag("Player")) return;
        views[i].Knock(ref sim[i]);
    }

    /// <summary>The car that set the last <see cref="SafeSpeed"/>'s limit (-1 for none or a signal).</summary>
    public int Blocker { get; private set; } = -1;

    /// <summary>Braking a scripted driver plans with for the traffic, m/s².</summary>
    private const float DriverBraking = 3f;

    /// <summary>
    /// What the scripted driver keeps to: the car ahead in its lane (one standing for good is
    /// stopped short of, for the driver to go round) and a signal ahead that does not show green.
    /// </summary>
    public float SafeSpeed(Vector3 position, Vector3 heading, float speed, IReadOnlyList<Vector3> way, int passing, out StandingCar standing)
    {
        standing = StandingCar.None;
        float limit = float.PositiveInfinity;
        Blocker = -1;
        var f = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        int leg = NearestLeg(way, position);
        for (int i = 0; i < sim.Capacity; i++)
        {
            ref var c = ref sim[i];
            if (!c.Active || i == passing) continue;
            var at = views[i].Knocked ? views[i].BodyPosition : c.Position;
            if (Flat(at - position) > 50f) continue;
            bool onWay = AlongWay(way, leg, position, f, at, out float along, out float side, out var dir);
            if (!onWay && !AlongWay(Array.Empty<Vector3>(), -1, position, f, at, out along, out side, out dir)) continue;
            // Only a car going our way (or standing) is followed; an oncoming one beside the way passes,
            // and one waiting at its line, but not one coming on the way itself (across a turn) or straight ahead of the car.
            float same = c.Direction.X * dir.X + c.Direction.Z * dir.Z;
            if (same < -0.3f && !views[i].Knocked && ((onWay && side > OncomingInPath) || (c.Speed < 0.3f && c.Reason != HoldReason.Obstacle))) continue;
            float gap = along - c.Length * 0.5f - 2.4f;
            // One that stands waiting for our car: we go first, round it when it stands right in the way.
            bool waitsForUs = c.Reason == HoldReason.Obstacle && c.Speed < 0.3f;
            if (waitsForUs && gap > WaitsInTheWay) continue;
            // Standing for good: knocked, or held by nothing that will clear by itself (not a signal, not a car ahead).
            bool parked = waitsForUs || views[i].Knocked || c.Held || (c.Stuck > 2.5f && c.Reason is not (HoldReason.Signal or HoldReason.Leader or HoldReason.Yield));
            float leader = parked ? 0f : MathF.Max(0f, c.Speed * same);
            // Room to stop behind it even if it brakes as hard as the driver plans to.
            float keep = parked ? ScriptedDriver.PassRoom : FollowGap;
            float v = MathF.Sqrt(leader * leader + 2f * DriverBraking * MathF.Max(0f, gap - keep));
            if (gap < keep) v = MathF.Min(v, leader * 0.5f);
            // Standing for good off the way, only straight ahead while the car turns: past it slowly, the way leads round it.
            if (parked && !onWay) v = MathF.Max(v, CreepPast);
            if (v < limit) { limit = v; Blocker = i; }
            if (parked && onWay && gap < standing.Gap) standing = new StandingCar(i, at, dir, gap);
        }
        // People on the road in the way: they are over in a moment (they cross when the cars they meet have red).
        for (int k = 0; k < obstacleCount; k++)
        {
            var o = obstacles[k];
            if (!o.Person || Flat(o.Position - position) > 30f) continue;
            if (!AlongWay(way, leg, position, f, o.Position, out float along, out _, out _)) continue;
            float gap = along - 2.4f - o.Reach;
            limit = MathF.Min(limit, MathF.Sqrt(2f * DriverBraking * MathF.Max(0f, gap - 1f)));
        }
        if (lights is not null) limit = MathF.Min(limit, SignalLimit(position, f, speed));
        return limit;
    }

    /// <summary>An oncoming car nearer than this to the driver's way, m, is in its path.</summary>
    private const float OncomingInPath = 1.3f;

    /// <summary>Speed past a standing car the driver's way turns away from, m/s.</summary>
    private const float CreepPast = 2.5f;

    /// <summary>A car waiting for the driver's car this near ahead, m, stands in its way.</summary>
    private const float WaitsInTheWay = 5f;

    /// <summary>Metres the scripted driver keeps between its bumper and the car ahead, standing.</summary>
    private const float FollowGap = 3f;

    public bool StripClear(Vector3 from, Vector3 to, float halfWidth, int passing)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = d.Length();
        if (length < 0.01f) return true;
        d /= length;
        for (int i = 0; i < sim.Capacity; i++)
        {
            ref var c = ref sim[i];
            if (!c.Active || i == passing) continue;
            var at = views[i].Knocked ? views[i].BodyPosition : c.Position;
            // Where it is and where it will be over the next few seconds.
            for (int k = 0; k <= StripLookAhead; k++)
            {
                var p = at + c.Direction * (c.Speed * k);
                var r = new Vector3(p.X - from.X, 0f, p.Z - from.Z);
                float along = r.X * d.X + r.Z * d.Z;
                float side = MathF.Abs(r.X * d.Z - r.Z * d.X);
                if (along > -c.Length && along < length + c.Length && side < halfWidth + 1.1f) return false;
            }
        }
        return true;
    }

    /// <summary>Seconds ahead a car's way is counted into a strip the driver wants to pass in.</summary>
    private const int StripLookAhead = 4;

    private static int NearestLeg(IReadOnlyList<Vector3> way, Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int k = 0; k + 1 < way.Count; k++)
        {
            float d = DistanceToLeg(way[k], way[k + 1], p, out _);
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    private static float DistanceToLeg(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    /// <summary>
    /// How far along the way ahead (from <paramref name="from"/>) a point lies, when it lies
    /// within a lane's half width of it, and the way's direction there. With no way, straight ahead.
    /// </summary>
    private static bool AlongWay(IReadOnlyList<Vector3> way, int leg, Vector3 from, Vector3 heading, Vector3 p, out float along, out float side, out Vector3 direction)
    {
        const float HalfLane = 2.1f, Reach = 45f;
        if (leg < 0)
        {
            var d = p - from;
            along = d.X * heading.X + d.Z * heading.Z;
            side = d.X * heading.Z - d.Z * heading.X;
            direction = heading;
            return along > 0f && along < Reach && MathF.Abs(side) < HalfLane;
        }
        DistanceToLeg(way[leg], way[leg + 1], from, out float t0);
        var a = Vector3.Lerp(way[leg], way[leg + 1], t0);
        float run = 0f;
        for (int k = leg; k + 1 < way.Count && run < Reach; k++)
        {
            var b = way[k + 1];
            var seg = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            float len = seg.Length();
            if (len < 0.01f) { a = b; continue; }
            float lateral = DistanceToLeg(a, b, p, out float t);
            if (lateral < HalfLane && (t > 0f || k > leg))
            {
                along = run + t * len;
                side = lateral;
                direction = seg / len;
                return along > 0f && along < Reach;
            }
            run += len;
            a = b;
        }
        along = side = 0f;
        direction = heading;
        return false;
    }

    /// <summary>Stops before a junction whose signal shows the driver anything but green (an amber too late to stop for is driven through).</summary>
    private float SignalLimit(Vector3 position, Vector3 f, float speed)
    {
        var roads = lights!.Roads!;
        float limit = float.PositiveInfinity;
        var ctrls = lights.Controllers;
        for (int n = 0; n < ctrls.Count; n++)
        {
            if (!ctrls[n].Signalled) continue;
            var d = roads.Nodes[n] - position;
            float along = d.X * f.X + d.Z * f.Z;
            float half = roads.JunctionHalfSize(n);
            // The front bumper stops at the stop line, behind the people's crossing.
            float toLine = along - half - Scenes.Layout.RoadNetwork.StopLineBack - 2.4f;
            if (toLine < -0.5f || along > 50f) continue;
            if (MathF.Abs(d.X * f.Z - d.Z * f.X) > half + 1f) continue;
            // The road the car comes in on: the one leaving the junction back towards it.
            int road = -1;
            foreach (int s in roads.SegmentsAt(n))
            {
                var back = Vector3.Normalize(roads.Nodes[roads.Other(s, n)] - roads.Nodes[n]);
                if (back.X * f.X + back.Z * f.Z < -0.85f) { road = s; break; }
            }
            if (road < 0) continue;
            var phase = ctrls[n].PhaseFor(road);
            if (phase == SignalPhase.Green) continue;
            if (phase == SignalPhase.Amber && speed * speed / (2f * DriverBraking * 1.6f) > toLine) continue;
            limit = MathF.Min(limit, MathF.Sqrt(2f * DriverBraking * MathF.Max(0f, toLine - 0.5f)));
        }
        return limit;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
