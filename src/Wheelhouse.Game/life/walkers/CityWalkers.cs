using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using Figure = Wheelhouse.Game.Character.Character;

namespace Wheelhouse.Game.Life.Walkers;

/// <summary>What a walker is doing.</summary>
public enum WalkerDoing { Walking, Waiting, Crossing, SteppingBack, Down }

/// <summary>
/// People on the pavements: the passenger's figures and walk, in the passenger's looks and a
/// few more, walking round the blocks' pavements near the player's car. Some cross the road at
/// the crossings beside the junctions: at a signalled one only while the road they cross shows
/// its cars red, with time to get over; at an unsignalled one when no car comes. They let the
/// player's car pass before they step off the kerb, and while on the road they are obstacles
/// the traffic stops for. They step aside from a car that comes at them, hurry while the horn
/// sounds, and a car that touches one at speed knocks them down (the passenger's hit clip);
/// they get up and walk on. Nobody here is the passenger, so no challenge counts them.
/// Those far off move to pavements near the car where it cannot see; far or unseen ones are
/// stepped and posed every few frames and not animated.
/// </summary>
public sealed class CityWalkers : Behaviour
{
    /// <summary>People per density: off, light, normal, heavy.</summary>
    public static readonly int[] Counts = { 0, 20, 44, 64 };
    public const float AnimateWithin = 40f, ShowWithin = 120f;

    /// <summary>A walker this far from the car, unseen, moves to a pavement nearer it; seen, only beyond the far limit.</summary>
    public const float RehomeBeyond = 148f, RehomeSeenBeyond = 200f;

    /// <summary>New places lie this far from the car.</summary>
    public const float PlaceFrom = 30f, PlaceWithin = 140f, PlaceAheadWithin = 146f;

    public const float WalkSpeed = 1.35f, HurrySpeed = 3f, CrossSpeed = 2f, HitSpeed = 3f;

    /// <summary>Chance in a hundred that a walker passing a crossing's end goes over.</summary>
    private const int CrossChance = 45;

    /// <summary>Beyond this far the walk is stepped every few physics steps, with their time together.</summary>
    private const float StepNearWithin = 50f;
    private const int FarStepEvery = 4;

    public static CityWalkers? instance;

    private readonly List<PavementLoop> loops = new();
    private List<PavementCrossing> crossings = new();
    private float[] loopStarts = Array.Empty<float>();
    private float totalPerimeter;
    private Walker[] walkers = Array.Empty<Walker>();
    private RoadNetwork roads = null!;
    private JunctionLights? lights;
    private CityTraffic? traffic;
    private System.Random random = null!;
    private float hurry;
    private int baseSeed, steps, frames;
    private Vector3 carPos, carVel, shownFrom, afreshAt;
    private Quaternion carToLocal = Quaternion.Identity;
    private Vector3 carForward = Vector3.UnitZ;

    private sealed class Walker
    {
        public Transform Root = null!;
        public Animator Animator = null!;
        public GameObject Model = null!, Far = null!;
        public int Loop, Crossing = -1;
        public bool FromA;
        public float S, Dir, Speed, Pace, Y, Timer, Paused;
        public WalkerDoing Doing, Resume;
        public Vector3 Position, Heading, Away, ShownHeading;
        public bool Animating = true, Shown = true, Near = true;
    }

    public int Count => walkers.Length;

    public IReadOnlyList<PavementCrossing> Crossings => crossings;

    internal IReadOnlyList<PavementLoop> Loops => loops;

    public WalkerDoing DoingOf(int i) => walkers[i].Doing;

    public Vector3 PositionOf(int i) => walkers[i].Position;

    /// <summary>How fast the walker goes now, m/s (0 while standing).</summary>
    public float PaceOf(int i) => walkers[i].Pace;

    /// <summary>The crossing the walker waits at or is on (-1 for none).</summary>
    public int CrossingOf(int i) => walkers[i].Crossing;

    /// <summary>The walkers within <paramref name="radius"/> of a point.</summary>
    public int Within(Vector3 at, float radius)
    {
        int n = 0;
        foreach (var w in walkers)
            if (Flat(w.Position - at) <= radius) n++;
        return n;
    }

    /// <summary>The scene's walkers, on the pavements of <paramref name="world"/>, in the way of (and restarted with) <paramref name="traffic"/>.</summary>
    public static CityWalkers Build(WorldLayout world, JunctionLights? lights, CityTraffic? traffic, LifeDensity density, int seed = 11)
    {
        var go = new GameObject("Walkers");
        var w = go.AddComponent<CityWalkers>();
        w.Setup(world, lights, traffic, density, seed);
        return w;
    }

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly FigureLook[] ExtraLooks =
    {
        new("Runner", ArtKit.Rgb(0xC68E6A), ArtKit.Rgb(0x2A1A10), ArtKit.Rgb(0xE8E04A), ArtKit.Rgb(0x202020), ArtKit.Rgb(0xF0F0F0))
            { Shoulders = 0.2f, Girth = 0.18f, Style = HairStyle.Short },
        new("Nurse", ArtKit.Rgb(0xF0C8A8), ArtKit.Rgb(0x6A3A1A), ArtKit.Rgb(0x7FC8D8), ArtKit.Rgb(0x7FC8D8), ArtKit.Rgb(0xFFFFFF))
            { Shoulders = 0.185f, Girth = 0.19f, Style = HairStyle.Bun },
        new("Builder", ArtKit.Rgb(0xA8704A), ArtKit.Rgb(0x1A1A1A), ArtKit.Rgb(0xF08A1A), ArtKit.Rgb(0x40506A), ArtKit.Rgb(0x4A3424))
            { Shoulders = 0.235f, Girth = 0.24f, Style = HairStyle.Bald },
    };

    private void Setup(WorldLayout world, JunctionLights? junctions, CityTraffic? cityTraffic, LifeDensity density, int seed)
    {
        roads = world.Roads;
        lights = junctions;
        traffic = cityTraffic;
        if (traffic is not null)
        {
            traffic.GatherObstacles += AddOnRoad;
            traffic.Restarted += StartAfresh;
        }
        random = new System.Random(seed);
        foreach (var b in world.Blocks)
        {
            if (b.Kind is not (BlockKind.Buildings or BlockKind.Park)) continue;
            var size = b.Size;
            if (size.X < 10f || size.Y < 10f) continue;
            loops.Add(new PavementLoop { Min = b.Min + new Vector2(PavementLoop.Inset), Max = b.Max - new Vector2(PavementLoop.Inset) });
        }
        crossings = PavementCrossing.Find(roads, loops);
        loopStarts = new float[loops.Count];
        for (int k = 0; k < loops.Count; k++) { loopStarts[k] = totalPerimeter; totalPerimeter += loops[k].Perimeter; }
        int count = loops.Count == 0 ? 0 : Counts[(int)density];
        walkers = new Walker[count];
        var looks = FigureArt.Looks.Concat(ExtraLooks).ToArray();
        for (int i = 0; i < count; i++)
        {
            var look = looks[i % looks.Length];
            var model = FigureArt.Build(look, $"Walker {i}");
            model.Transform.SetParent(Transform, worldPositionStays: false);
            var animator = model.AddComponent<Animator>();
            animator.Controller = FigureMotion.Controller;
            animator.ApplyRootMotion = false;
            // Every clip a walker uses bound once now, so the first stop or fall in play makes nothing new.
            animator.Play(FigureMotion.HitState);
            animator.Play(FigureMotion.IdleState);
            animator.Play(FigureMotion.WalkState);
            animator.SetTrigger(FigureMotion.HitTrigger);
            animator.ResetTrigger(FigureMotion.HitTrigger);
            var far = FigureArt.BuildStanding(look, $"Walker {i} far");
            far.Transform.SetParent(Transform, worldPositionStays: false);
            far.SetActive(false);
            walkers[i] = new Walker { Root = model.Transform, Animator = animator, Model = model, Far = far };
        }
        baseSeed = seed;
        Place(seed);
    }

    /// <summary>Everybody to a fresh place on the pavements, drawn from <paramref name="seed"/>.</summary>
    private void Place(int seed)
    {
        random = new System.Random(seed);
        hurry = 0f;
        steps = 0;
        foreach (var w in walkers)
        {
            w.Speed = WalkSpeed * (0.85f + 0.3f * (float)random.NextDouble());
            int k = random.Next(loops.Count);
            PutOnLoop(w, k, (float)random.NextDouble() * loops[k].Perimeter);
        }
    }

    /// <summary>Walking on loop <paramref name="k"/> at <paramref name="s"/>, either way round.</summary>
    private void PutOnLoop(Walker w, int k, float s)
    {
        w.Loop = k;
        w.S = s;
        w.Dir = random.Next(2) == 0 ? 1f : -1f;
        w.Y = roads.KerbHeight;
        w.Position = loops[k].At(s, out var along) with { Y = w.Y };
        w.Heading = along * w.Dir;
        w.Crossing = -1;
        w.Timer = 0f;
        w.Doing = WalkerDoing.Walking;
        w.Animator.SetBool(Figure.IsMoveParameter, true);
        w.Animator.SetFloat(Figure.VerticalParameter, 1f);
    }

    /// <summary>Puts walker <paramref name="i"/> at the kerb of a crossing's end, waiting to go over.</summary>
    internal void PutWaiting(int i, int crossing, bool atA)
    {
        var w = walkers[i];
        w.Loop = atA ? crossings[crossing].LoopA : crossings[crossing].LoopB;
        w.Y = roads.KerbHeight;
        StartCrossing(w, crossing, atA);
    }

    /// <summary>The clip the walker's figure plays.</summary>
    public string ClipOf(int i) => walkers[i].Animator.CurrentStateName;

    /// <summary>Everybody afresh round the car's new place (under the black-out), the same for the same place.</summary>
    private void StartAfresh(Vector3 at)
    {
        Place(baseSeed ^ ((int)MathF.Round(at.X * 10f) * 83492791) ^ ((int)MathF.Round(at.Z * 10f) * 2971215));
        foreach (var w in walkers)
            if (Flat(w.Position - at) > PlaceWithin) Rehome(w, at, default, anywhere: true);
        shownFrom = afreshAt = at;
    }

    /// <summary>Those on the road are obstacles for the traffic.</summary>
    private void AddOnRoad(CityTraffic to)
    {
        foreach (var w in walkers)
        {
            if (w.Y == 0f && w.Doing is WalkerDoing.Crossing or WalkerDoing.Down) to.AddObstacle(w.Position, w.Heading * w.Pace, 0.6f, 0.8f, person: true);
            // And where one crossing will be in a moment, so a turning car sees them coming into its way.
            if (w.Doing == WalkerDoing.Crossing) to.AddObstacle(w.Position + w.Heading * (w.Pace * 1.2f), w.Heading * w.Pace, 0.6f, 0.8f, person: true);
        }
    }

    /// <summary>The walk itself moves in the physics steps: the traffic (and so a driver) sees the same walkers at any frame rate.</summary>
    protected override void FixedUpdate()
    {
        if (walkers.Length == 0) return;
        float dt = Time.FixedDeltaTime;
        steps++;
        var car = VehicleScene.PlayerVehicle;
        var carRb = car.IsAlive() ? car!.Rigidbody : null;
        carPos = carRb is not null ? carRb.Position : new Vector3(float.NaN);
        carVel = carRb is not null ? carRb.Velocity : Vector3.Zero;
        carToLocal = carRb is not null ? Quaternion.Inverse(carRb.Rotation) : Quaternion.Identity;
        var f = carRb is not null ? Vector3.Transform(Vector3.UnitZ, carRb.Rotation) : Vector3.UnitZ;
        carForward = f.X * f.X + f.Z * f.Z > 1e-6f ? Vector3.Normalize(f with { Y = 0f }) : Vector3.UnitZ;
        var view = new ViewCone(carPos, carRb is not null ? carRb.Rotation : Quaternion.Identity);
        if (GameUI.instance is { hornSource.IsPlaying: true }) hurry = 3f;
        hurry -= dt;
        bool hasCar = !float.IsNaN(carPos.X);
        for (int i = 0; i < walkers.Length; i++)
        {
            var w = walkers[i];
            float toCar = hasCar ? Flat(w.Position - carPos) : float.PositiveInfinity;
            if (hasCar && w.Doing is WalkerDoing.Walking or WalkerDoing.Waiting && toCar > RehomeBeyond && (toCar > RehomeSeenBeyond || !view.Sees(w.Position)))
            {
                Rehome(w, carPos, view, anywhere: false);
                continue;
            }
            if (toCar > StepNearWithin && w.Doing == WalkerDoing.Walking)
            {
                if ((steps + i) % FarStepEvery != 0) continue;
                StepWalker(w, dt * FarStepEvery, toCar);
            }
            else StepWalker(w, dt, toCar);
        }
    }

    /// <summary>
    /// A fresh place on a pavement near <paramref name="car"/>: where the car cannot see it or
    /// beyond where walkers are drawn, or (under the black-out) <paramref name="anywhere"/> within reach.
    /// </summary>
    private void Rehome(Walker w, Vector3 car, in ViewCone view, bool anywhere)
    {
        // Half of them ahead, just beyond where walkers are drawn: the car comes up to them.
        if (!anywhere && random.Next(2) == 0 && PlaceAhead(w, car, view)) return;
        for (int tries = 0; tries < (anywhere ? 40 : 10); tries++)
        {
            float at = (float)random.NextDouble() * totalPerimeter;
            int k = Array.BinarySearch(loopStarts, at);
            if (k < 0) k = ~k - 1;
            float s = at - loopStarts[k];
            var p = loops[k].At(s, out _);
            float d = Flat(p - car);
            if (d > PlaceWithin) continue;
            if (!anywhere && (d < PlaceFrom || (d < ShowWithin + 5f && view.Sees(p)))) continue;
            PutOnLoop(w, k, s);
            return;
        }
    }

    /// <summary>The pavement point nearest a spot ahead of the car between where walkers are drawn and the place limit, if the car looks that way.</summary>
    private bool PlaceAhead(Walker w, Vector3 car, in ViewCone view)
    {
        float angle = ((float)random.NextDouble() * 2f - 1f) * 0.9f;
        float dist = ShowWithin + 6f + (float)random.NextDouble() * (PlaceAheadWithin - ShowWithin - 6f);
        var dir = Vector3.Transform(carForward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        var target = car + dir * dist;
        int best = -1;
        float bestS = 0f, bestD = 12f;
        for (int k = 0; k < loops.Count; k++)
        {
            float s = loops[k].Project(target);
            float d = Flat(loops[k].At(s, out _) - target);
            if (d < bestD) { bestD = d; best = k; bestS = s; }
        }
        if (best < 0) return false;
        var p = loops[best].At(bestS, out _);
        float toCar = Flat(p - car);
        if (toCar < ShowWithin + 4f || toCar > PlaceAheadWithin || !view.Sees(p)) return false;
        PutOnLoop(w, best, bestS);
        return true;
    }

    /// <summary>After the frame's moves: a car put down elsewhere this frame already has people round it when the picture comes back.</summary>
    protected override void LateUpdate()
    {
        if (walkers.Length == 0) return;
        frames++;
        var car = VehicleScene.PlayerVehicle;
        bool hasCar = car.IsAlive();
        var at = hasCar ? car!.Transform.Position : Vector3.Zero;
        // Unless the physics steps have already: they start the life afresh there in the next step
        // anyway (and that, from the physics pose, is what a replay follows).
        if (hasCar && Flat(at - shownFrom) > 25f && Flat(at - afreshAt) > 25f) StartAfresh(at);
        shownFrom = at;
        var view = new ViewCone(at, hasCar ? car!.Transform.Rotation : Quaternion.Identity);
        for (int i = 0; i < walkers.Length; i++) Show(walkers[i], i, hasCar ? Flat(walkers[i].Position - at) : 0f, view);
    }

    private void StepWalker(Walker w, float dt, float toCar)
    {
        // Touched at speed by the player's car: down, and up again.
        if (toCar < 4f && w.Doing != WalkerDoing.Down && carVel.Length() > HitSpeed)
        {
            var local = Vector3.Transform(w.Position - carPos, carToLocal);
            if (MathF.Abs(local.X) < 1.15f && MathF.Abs(local.Z) < 2.45f)
            {
                w.Resume = w.Doing == WalkerDoing.Crossing ? WalkerDoing.Crossing : w.Crossing >= 0 ? WalkerDoing.Waiting : WalkerDoing.Walking;
                w.Doing = WalkerDoing.Down;
                w.Timer = 3.2f;
                w.Pace = 0f;
                w.Animator.SetTrigger(FigureMotion.HitTrigger);
                w.Animator.SetBool(Figure.IsMoveParameter, false);
            }
        }
        float speed = hurry > 0f && toCar < 40f ? HurrySpeed : w.Speed;
        switch (w.Doing)
        {
            case WalkerDoing.Down:
                w.Timer -= dt;
                if (w.Timer <= 0f)
                {
                    w.Doing = w.Resume;
                    if (w.Doing == WalkerDoing.Walking) w.S = loops[w.Loop].Project(w.Position);
                    w.Animator.SetBool(Figure.IsMoveParameter, w.Doing != WalkerDoing.Waiting);
                }
                break;
            case WalkerDoing.SteppingBack:
            {
                w.Timer -= dt;
                w.Pace = 0f;
                // A moment to take it in, then the step.
                if (w.Timer > StepAsideTime) break;
                var next = w.Position + w.Away * (2f * dt);
                // Aside, but not off the pavement.
                var loop = loops[w.Loop];
                if (Flat(next - loop.At(loop.Project(next), out _)) < roads.PavementWidth - PavementLoop.Inset - 0.2f) w.Position = next with { Y = w.Y };
                if (w.Timer <= 0f)
                {
                    w.Doing = w.Crossing >= 0 ? WalkerDoing.Waiting : WalkerDoing.Walking;
                    w.Animator.SetBool(Figure.IsMoveParameter, w.Doing == WalkerDoing.Walking);
                }
                break;
            }
            case WalkerDoing.Waiting:
                w.Pace = 0f;
                w.Timer += dt;
                if (MayCross(crossings[w.Crossing]))
                {
                    w.Doing = WalkerDoing.Crossing;
                    w.Paused = 0f;
                    w.Animator.SetBool(Figure.IsMoveParameter, true);
                }
                else if (w.Timer > 30f) LeaveCrossing(w);
                else StepAsideFromCar(w, toCar);
                break;
            case WalkerDoing.Crossing:
                // A car in the way right in front: a moment's pause.
                if (CarInWay(w.Position, w.Heading, w.Paused))
                {
                    w.Pace = 0f;
                    w.Paused += dt;
                }
                else Cross(w, MathF.Max(speed, CrossSpeed), dt);
                break;
            default:
            {
                var loop = loops[w.Loop];
                float before = w.S;
                w.S += w.Dir * speed * dt;
                w.Pace = speed;
                w.Position = loop.At(w.S, out var along) with { Y = w.Y };
                w.Heading = along * w.Dir;
                foreach (var end in loop.Ends)
                    if (loop.Passes(before, w.S, end.S))
                    {
                        if (random.Next(100) < CrossChance) StartCrossing(w, end.Crossing, end.AtA);
                        break;
                    }
                if (w.Doing == WalkerDoing.Walking) StepAsideFromCar(w, toCar);
                break;
            }
        }
    }

    /// <summary>How long one takes to see a car coming at them, and the step aside after it, s.</summary>
    public const float ReactionTime = 0.5f, StepAsideTime = 0.6f;

    /// <summary>
    /// A car coming at the walker on the pavement: after a moment to see it, a quick step aside
    /// out of its line. A slow car is easily dodged; a fast one is on them first.
    /// </summary>
    private void StepAsideFromCar(Walker w, float toCar)
    {
        if (toCar >= 6f || Vector3.Dot(carVel, w.Position - carPos) <= toCar) return;
        var v = new Vector3(carVel.X, 0f, carVel.Z);
        var off = w.Position - carPos;
        off.Y = 0f;
        if (v.LengthSquared() > 1e-4f)
        {
            var dir = Vector3.Normalize(v);
            off -= dir * Vector3.Dot(off, dir);
            if (off.LengthSquared() < 1e-4f) off = new Vector3(dir.Z, 0f, -dir.X);
        }
        w.Away = Vector3.Normalize(off);
        w.Doing = WalkerDoing.SteppingBack;
        w.Timer = ReactionTime + StepAsideTime;
        w.Animator.SetBool(Figure.IsMoveParameter, false);
    }

    /// <summary>To the kerb at a crossing's end, facing over, to wait for the light.</summary>
    private void StartCrossing(Walker w, int crossing, bool atA)
    {
        var c = crossings[crossing];
        w.Crossing = crossing;
        w.FromA = atA;
        w.S = atA ? c.SA : c.SB;
        w.Position = atA ? c.A : c.B;
        var over = (atA ? c.B : c.A) - w.Position;
        over.Y = 0f;
        w.Heading = Vector3.Normalize(over);
        w.Timer = 0f;
        w.Doing = WalkerDoing.Waiting;
        w.Animator.SetBool(Figure.IsMoveParameter, false);
    }

    /// <summary>Tired of waiting: back along the pavement.</summary>
    private void LeaveCrossing(Walker w)
    {
        w.Crossing = -1;
        w.Doing = WalkerDoing.Walking;
        w.Dir = -w.Dir;
        w.S += w.Dir * 0.05f;
        w.Animator.SetBool(Figure.IsMoveParameter, true);
    }

    /// <summary>True when a car of the traffic stands or moves within a step or two of the walker's way ahead.</summary>
    private bool CarInWay(Vector3 at, Vector3 heading, float pausedFor)
    {
        if (!float.IsNaN(carPos.X) && InWay(at, heading, carPos, Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(carToLocal)))) return true;
        if (traffic is null) return false;
        var sim = traffic.Sim;
        for (int k = 0; k < sim.Capacity; k++)
        {
            if (MakesWait(in sim[k], at, heading, pausedFor)) return true;
        }
        return false;
    }

    /// <summary>How long a walker on a crossing pauses for a car that stands for people before going on, s.</summary>
    public const float MutualWaitLimit = 8f;

    /// <summary>
    /// Whether a traffic car makes a walker on a crossing, paused so far for <paramref name="pausedFor"/> s,
    /// pause. One standing for people waits for the walker: pausing for it for long held both for good
    /// (a car and a walker stood five minutes so).
    /// </summary>
    internal static bool MakesWait(in TrafficCar c, Vector3 at, Vector3 heading, float pausedFor)
        => c.Active && (c.Reason != HoldReason.Person || pausedFor < MutualWaitLimit) && InWay(at, heading, c.Position, c.Direction);

    private static bool InWay(Vector3 at, Vector3 heading, Vector3 car, Vector3 direction)
    {
        var d = car - at;
        if (d.X * d.X + d.Z * d.Z > 36f) return false;
        float along = d.X * heading.X + d.Z * heading.Z;
        float side = MathF.Abs(d.X * heading.Z - d.Z * heading.X);
        // The car's half width, and as much of its half length as lies across the walker's line.
        float across = MathF.Abs(direction.X * heading.Z - direction.Z * heading.X);
        float reach = 1f + 1.3f * across;
        return along > 0f && along < 3.5f && side < reach + 0.4f;
    }

    private void Cross(Walker w, float speed, float dt)
    {
        var c = crossings[w.Crossing];
        var to = w.FromA ? c.B : c.A;
        var d = to - w.Position;
        d.Y = 0f;
        float left = d.Length();
        w.Pace = speed;
        if (left <= speed * dt)
        {
            // Over: on along the far pavement, either way.
            if (w.FromA) { w.Loop = c.LoopB; w.S = c.SB; } else { w.Loop = c.LoopA; w.S = c.SA; }
            w.Crossing = -1;
            w.Doing = WalkerDoing.Walking;
            w.Dir = random.Next(2) == 0 ? 1f : -1f;
            // Just past this end, so it is not taken for a new one to cross at.
            w.S += w.Dir * 0.05f;
            w.Y = roads.KerbHeight;
            w.Position = to;
            return;
        }
        w.Heading = d / left;
        w.Position += w.Heading * (speed * dt);
        // Down off the kerb for the road between the pavements' halves.
        float kerbs = PavementLoop.Inset;
        w.Y = left < kerbs || c.Length - left < kerbs ? roads.KerbHeight : 0f;
        w.Position.Y = w.Y;
    }

    /// <summary>
    /// On their light: the road crossed shows its cars red with time to get over (and has for a
    /// moment, so the last cars are through); at an unsignalled junction no car is near. The
    /// player's car coming up to the crossing goes first either way.
    /// </summary>
    private bool MayCross(PavementCrossing c)
    {
        var mid = c.Middle;
        if (!float.IsNaN(carPos.X) && Flat(carPos - mid) < 16f)
        {
            // Coming up to it, or standing on it.
            if (carVel.LengthSquared() > 1f && Vector3.Dot(carVel, mid - carPos) > 0f) return false;
            if (DistanceToLine(carPos, c.A, c.B) < 3.5f) return false;
        }
        var junction = lights?.Controller(c.Node);
        if (junction is { Signalled: true })
        {
            if (junction.PhaseFor(c.Segment) != SignalPhase.Red) return false;
            float untilGreen = junction.UntilGreen(c.Segment);
            float need = (c.Length - PavementLoop.Inset + 0.5f) / CrossSpeed;
            return untilGreen <= RedSinceOver && untilGreen >= need + 1.5f;
        }
        return traffic is null || traffic.CarsWithin(mid, 18f) == 0;
    }

    /// <summary>Seconds until green at the moment a red has stood for the red both ways.</summary>
    private const float RedSinceOver = SignalCycle.Period - SignalCycle.Green - SignalCycle.Amber - SignalCycle.AllRed;

    private void Show(Walker w, int i, float toCar, in ViewCone view)
    {
        bool shown = toCar < ShowWithin;
        // Near: the limbs; far (a little farther to go back, so none flickers at the line): the one standing mesh.
        bool near = w.Near ? toCar < AnimateWithin + 4f : toCar < AnimateWithin;
        bool switched = shown != w.Shown || near != w.Near;
        if (switched)
        {
            w.Shown = shown;
            w.Near = near;
            w.Model.SetActive(shown && near);
            w.Far.SetActive(shown && !near);
            w.ShownHeading = default;
        }
        if (!shown) return;
        bool seen = view.Sees(w.Position);
        bool animate = seen && near;
        if (animate != w.Animating) { w.Animating = animate; w.Animator.Enabled = animate; }
        if (animate) w.Animator.Speed = w.Pace > 0f ? w.Pace / WalkSpeed : 1f;
        // Unanimated ones are posed every few frames: far off the steps are too small to see.
        else if (!switched && (frames + i) % (seen ? 3 : 8) != 0) return;
        var f = w.Heading;
        var root = near ? w.Root : w.Far.Transform;
        if (Vector3.Dot(f, w.ShownHeading) < 0.9999f)
        {
            w.ShownHeading = f;
            root.SetPositionAndRotation(w.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z)));
        }
        else root.Position = w.Position;
    }

    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
