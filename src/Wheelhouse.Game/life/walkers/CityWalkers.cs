using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Life.Walkers;

/// <summary>
/// People on the pavements: the passenger's figures and walk, in the passenger's looks and a
/// few more, walking round the blocks' pavements. At a corner some cross the street ahead, on
/// their light at a signalled junction (the road they cross shows its cars red) or when no car
/// comes at an unsignalled one; while on the road they are obstacles the traffic stops for.
/// They step back from a car that comes at them, hurry while the horn sounds, and a car that
/// touches one at speed knocks them down (the passenger's hit clip); they get up and walk on.
/// Nobody here is the passenger, so no challenge counts them.
/// </summary>
public sealed class CityWalkers : Behaviour
{
    /// <summary>People per density: off, light, normal, heavy.</summary>
    public static readonly int[] Counts = { 0, 20, 44, 64 };
    public const float AnimateWithin = 60f, ShowWithin = 120f;
    private const float WalkSpeed = 1.35f, HurrySpeed = 3f, HitSpeed = 3f;

    public static CityWalkers? instance;

    private readonly List<Loop> loops = new();
    private Walker[] walkers = Array.Empty<Walker>();
    private RoadNetwork roads = null!;
    private JunctionLights? lights;
    private System.Random random = null!;
    private float hurry;

    /// <summary>A rectangle of pavement round a block, walked corner to corner.</summary>
    private sealed class Loop
    {
        public Vector2 Min, Max;
        public float Perimeter => 2f * (Max.X - Min.X + Max.Y - Min.Y);

        /// <summary>The point at distance <paramref name="s"/> round the loop (anticlockwise from the south-west corner), and the way along it.</summary>
        public Vector3 At(float s, out Vector3 along)
        {
            float w = Max.X - Min.X, h = Max.Y - Min.Y;
            s -= MathF.Floor(s / Perimeter) * Perimeter;
            if (s < w) { along = Vector3.UnitX; return new Vector3(Min.X + s, 0f, Min.Y); }
            s -= w;
            if (s < h) { along = Vector3.UnitZ; return new Vector3(Max.X, 0f, Min.Y + s); }
            s -= h;
            if (s < w) { along = -Vector3.UnitX; return new Vector3(Max.X - s, 0f, Max.Y); }
            s -= w;
            along = -Vector3.UnitZ;
            return new Vector3(Min.X, 0f, Max.Y - s);
        }

        public float Project(Vector3 p)
        {
            float w = Max.X - Min.X, h = Max.Y - Min.Y;
            float x = Math.Clamp(p.X, Min.X, Max.X), z = Math.Clamp(p.Z, Min.Y, Max.Y);
            float dS = MathF.Abs(z - Min.Y), dE = MathF.Abs(x - Max.X), dN = MathF.Abs(z - Max.Y), dW = MathF.Abs(x - Min.X);
            float m = MathF.Min(MathF.Min(dS, dE), MathF.Min(dN, dW));
            if (m == dS) return x - Min.X;
            if (m == dE) return w + (z - Min.Y);
            if (m == dN) return w + h + (Max.X - x);
            return 2f * w + h + (Max.Y - z);
        }

        public bool Holds(Vector3 p, float margin)
            => p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Y - margin && p.Z <= Max.Y + margin
            && (MathF.Abs(p.X - Min.X) < margin || MathF.Abs(p.X - Max.X) < margin || MathF.Abs(p.Z - Min.Y) < margin || MathF.Abs(p.Z - Max.Y) < margin);
    }

    private enum Doing { Walking, Waiting, Crossing, SteppingBack, Down }

    private sealed class Walker
    {
        public Transform Root = null!;
        public Animator Animator = null!;
        public GameObject Model = null!;
        public int Loop;
        public float S, Dir, Speed, Y, Timer;
        public Doing Doing;
        public Vector3 Position, Heading, CrossTo, Away;
        public int NextLoop;
        public float NextS;
        public bool Animating = true, Shown = true;
    }

    public int Count => walkers.Length;

    /// <summary>Where walker <paramref name="i"/> is now.</summary>
    public Vector3 PositionOf(int i) => walkers[i].Position;

    /// <summary>The walkers within <paramref name="radius"/> of a point.</summary>
    public int Within(Vector3 at, float radius)
    {
        int n = 0;
        foreach (var w in walkers)
            if (Flat(w.Position - at) <= radius) n++;
        return n;
    }

    public static CityWalkers Build(WorldLayout world, JunctionLights? lights, LifeDensity density, int seed = 11)
    {
        var go = new GameObject("Walkers");
        var w = go.AddComponent<CityWalkers>();
        w.Setup(world, lights, density, seed);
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

    private void Setup(WorldLayout world, JunctionLights? junctions, LifeDensity density, int seed)
    {
        roads = world.Roads;
        lights = junctions;
        random = new System.Random(seed);
        float half = roads.PavementWidth * 0.5f;
        foreach (var b in world.Blocks)
        {
            if (b.Kind is not (BlockKind.Buildings or BlockKind.Park)) continue;
            var size = b.Size;
            if (size.X < 10f || size.Y < 10f) continue;
            loops.Add(new Loop { Min = b.Min + new Vector2(half), Max = b.Max - new Vector2(half) });
        }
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
            walkers[i] = new Walker { Root = model.Transform, Animator = animator, Model = model };
        }
        baseSeed = seed;
        Place(seed);
    }

    private int baseSeed;
    private Quaternion carToLocal = Quaternion.Identity;

    /// <summary>Everybody to a fresh place on the pavements, drawn from <paramref name="seed"/>.</summary>
    private void Place(int seed)
    {
        random = new System.Random(seed);
        hurry = 0f;
        foreach (var w in walkers)
        {
            w.Timer = 0f;
            w.Loop = random.Next(loops.Count);
            w.Dir = random.Next(2) == 0 ? 1f : -1f;
            w.Speed = WalkSpeed * (0.85f + 0.3f * (float)random.NextDouble());
            w.Y = roads.KerbHeight;
            w.S = (float)random.NextDouble() * loops[w.Loop].Perimeter;
            w.Position = loops[w.Loop].At(w.S, out var along);
            w.Position.Y = w.Y;
            w.Heading = along * w.Dir;
            w.Doing = Doing.Walking;
            w.CrossTo = default;
            w.Animator.SetBool("IsMove", true);
            w.Animator.SetFloat("Vertical", 1f);
        }
    }

    protected override void Start()
    {
        if (CityTraffic.instance is { } traffic)
        {
            traffic.GatherObstacles += AddCrossing;
            traffic.Restarted += at =>
            {
                Place(baseSeed ^ traffic.Seed ^ ((int)MathF.Round(at.X * 10f) * 83492791) ^ ((int)MathF.Round(at.Z * 10f) * 2971215));
                // Under the black-out: everybody within reach of the car's new place.
                foreach (var w in walkers)
                    if (Flat(w.Position - at) > NearPlace) RehomeNear(w, at);
            };
        }
    }

    /// <summary>Those on the road are obstacles for the traffic.</summary>
    private void AddCrossing(CityTraffic traffic)
    {
        foreach (var w in walkers)
            if (w.Doing == Doing.Crossing || w.Doing == Doing.Down && w.Y == 0f) traffic.AddObstacle(w.Position, w.Heading * w.Speed, 0.6f, 0.8f);
    }

    /// <summary>The walk itself moves in the physics steps: the traffic (and so a driver) sees the same walkers at any frame rate.</summary>
    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (walkers.Length == 0) return;
        var car = VehicleScene.PlayerVehicle;
        var carRb = car.IsAlive() ? car!.Rigidbody : null;
        var carPos = carRb is not null ? carRb.Position : new Vector3(float.NaN);
        var carVel = carRb is not null ? carRb.Velocity : Vector3.Zero;
        carToLocal = carRb is not null ? Quaternion.Inverse(carRb.Rotation) : Quaternion.Identity;
        if (GameUI.instance is { hornSource.IsPlaying: true }) hurry = 3f;
        hurry -= dt;
        var carForward = carRb is not null ? Vector3.Transform(Vector3.UnitZ, carRb.Rotation) : Vector3.UnitZ;
        for (int i = 0; i < walkers.Length; i++)
        {
            var w = walkers[i];
            // Far off and unseen: take a place on a pavement nearer the car, behind it.
            if (w.Doing == Doing.Walking && !float.IsNaN(carPos.X) && Flat(w.Position - carPos) > RehomeBeyond) Rehome(w, carPos, carForward);
            StepWalker(w, dt, carPos, carVel);
        }
    }

    private const float NearPlace = 140f;

    /// <summary>Anywhere on a pavement within <see cref="NearPlace"/> of a point (the screen is black).</summary>
    private void RehomeNear(Walker w, Vector3 at)
    {
        for (int tries = 0; tries < 24; tries++)
        {
            int k = random.Next(loops.Count);
            float s = (float)random.NextDouble() * loops[k].Perimeter;
            var p = loops[k].At(s, out var along);
            if (Flat(p - at) > NearPlace) continue;
            w.Loop = k;
            w.S = s;
            w.Position = new Vector3(p.X, roads.KerbHeight, p.Z);
            w.Heading = along * w.Dir;
            return;
        }
    }

    /// <summary>A walker this far from the player's car moves nearer, out of sight.</summary>
    public const float RehomeBeyond = 160f;

    private void Rehome(Walker w, Vector3 car, Vector3 forward)
    {
        for (int tries = 0; tries < 24; tries++)
        {
            int k = random.Next(loops.Count);
            float s = (float)random.NextDouble() * loops[k].Perimeter;
            var at = loops[k].At(s, out var along);
            var d = at - car;
            d.Y = 0f;
            float dist = d.Length();
            // Behind the car (the camera looks ahead of it) and beyond where walkers are drawn... or at least well off.
            if (dist < 40f || dist > 145f || d.X * forward.X + d.Z * forward.Z > -0.2f * dist) continue;
            w.Loop = k;
            w.S = s;
            w.Position = new Vector3(at.X, roads.KerbHeight, at.Z);
            w.Heading = along * w.Dir;
            return;
        }
    }

    protected override void Update()
    {
        var car = VehicleScene.PlayerVehicle;
        var carPos = car.IsAlive() ? car!.Transform.Position : new Vector3(float.NaN);
        foreach (var w in walkers) Show(w, Flat(w.Position - carPos), hurry > 0f ? HurrySpeed : w.Speed);
    }

    private void StepWalker(Walker w, float dt, Vector3 carPos, Vector3 carVel)
    {
        float toCar = Flat(w.Position - carPos);
        // Touched at speed by the player's car: down, and up again.
        var local = Vector3.Transform(w.Position - carPos, carToLocal);
        bool touched = MathF.Abs(local.X) < 1.15f && MathF.Abs(local.Z) < 2.45f;
        if (w.Doing != Doing.Down && touched && carVel.Length() > HitSpeed)
        {
            w.Doing = Doing.Down;
            w.Timer = 3.2f;
            w.Animator.SetTrigger(FigureMotion.HitTrigger);
            w.Animator.SetBool("IsMove", false);
        }
        float speed = hurry > 0f && toCar < 40f ? HurrySpeed : w.Speed;
        switch (w.Doing)
        {
            case Doing.Down:
                w.Timer -= dt;
                if (w.Timer <= 0f) { w.Doing = w.CrossTo != default ? Doing.Crossing : Doing.Walking; w.Animator.SetBool("IsMove", true); }
                break;
            case Doing.SteppingBack:
                w.Timer -= dt;
                w.Position += w.Away * (2f * dt);
                if (w.Timer <= 0f) { w.Doing = Doing.Walking; w.S = loops[w.Loop].Project(w.Position); }
                break;
            case Doing.Waiting:
                if (MayCross(w)) { w.Doing = Doing.Crossing; w.Animator.SetBool("IsMove", true); }
                break;
            case Doing.Crossing:
            {
                var to = w.CrossTo - w.Position;
                to.Y = 0f;
                float d = to.Length();
                if (d < 0.3f)
                {
                    w.Loop = w.NextLoop;
                    w.S = w.NextS;
                    w.CrossTo = default;
                    w.Doing = Doing.Walking;
                    w.Y = roads.KerbHeight;
                }
                else
                {
                    w.Heading = to / d;
                    // Hurry over the road.
                    w.Position += w.Heading * (MathF.Max(speed, 1.8f) * dt);
                    w.Y = 0f;
                }
                break;
            }
            default:
            {
                var loop = loops[w.Loop];
                float before = w.S;
                w.S += w.Dir * speed * dt;
                w.Position = loop.At(w.S, out var along);
                w.Heading = along * w.Dir;
                if (CrossedCorner(loop, before, w.S) && random.Next(100) < 30) StartCrossing(w);
                // A car coming at the walker on the pavement's edge: step back from it.
                if (toCar < 5f && Vector3.Dot(carVel, w.Position - carPos) > 2f)
                {
                    var away = w.Position - carPos;
                    away.Y = 0f;
                    w.Away = Vector3.Normalize(away + new Vector3(1e-3f, 0f, 0f));
                    w.Doing = Doing.SteppingBack;
                    w.Timer = 0.6f;
                }
                break;
            }
        }
        w.Position.Y = w.Y;
    }

    private static bool CrossedCorner(Loop loop, float a, float b)
    {
        float w = loop.Max.X - loop.Min.X, h = loop.Max.Y - loop.Min.Y;
        float p = loop.Perimeter;
        Span<float> corners = stackalloc float[] { 0f, w, w + h, 2f * w + h };
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (float k = MathF.Floor(lo / p) * p; k <= hi; k += p)
            foreach (float c in corners)
                if (k + c > lo && k + c <= hi) return true;
        return false;
    }

    /// <summary>Straight on over the street ahead to the pavement across, if a loop is there.</summary>
    private void StartCrossing(Walker w)
    {
        var from = w.Position;
        for (float reach = 6f; reach <= 18f; reach += 1f)
        {
            var to = from + w.Heading * reach;
            for (int k = 0; k < loops.Count; k++)
            {
                if (k == w.Loop || !loops[k].Holds(to, 0.6f)) continue;
                if (!roads.OnCarriageway((from + to) * 0.5f)) return;
                w.CrossTo = new Vector3(to.X, 0f, to.Z);
                w.NextLoop = k;
                w.NextS = loops[k].Project(to);
                w.Doing = MayCross(w) ? Doing.Crossing : Doing.Waiting;
                w.Animator.SetBool("IsMove", w.Doing == Doing.Crossing);
                return;
            }
        }
    }

    /// <summary>On their light: the road crossed shows its cars red; at an unsignalled junction no car is near.</summary>
    private bool MayCross(Walker w)
    {
        var mid = (w.Position + w.CrossTo) * 0.5f;
        int node = roads.NearestNode(mid);
        if (lights is not null && node >= 0 && lights.Controller(node).Signalled && Flat(roads.Nodes[node] - mid) < 20f)
        {
            // The cars of the road being crossed run across the walker's way.
            var roadDirection = new Vector3(w.Heading.Z, 0f, -w.Heading.X);
            int group = JunctionController.GroupOf(roadDirection);
            return lights.Controller(node).PhaseOfGroup(group) == SignalPhase.Red;
        }
        var traffic = CityTraffic.instance;
        if (traffic is null) return true;
        return traffic.CarsWithin(mid, 18f) == 0;
    }

    private static void Show(Walker w, float toCar, float speed)
    {
        bool shown = toCar < ShowWithin || float.IsNaN(toCar);
        if (shown != w.Shown) { w.Shown = shown; w.Model.SetActive(shown); }
        if (!shown) return;
        bool animate = toCar < AnimateWithin;
        if (animate != w.Animating) { w.Animating = animate; w.Animator.Enabled = animate; }
        w.Animator.Speed = w.Doing is Doing.Walking or Doing.Crossing ? speed / WalkSpeed : 1f;
        var f = w.Heading;
        w.Root.SetPositionAndRotation(w.Position, Rotation3.Euler(0f, MathF.Atan2(f.X, f.Z) * (180f / MathF.PI), 0f));
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
