using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Life.Traffic;

/// <summary>
/// A body a traffic car borrows near the player: a box the player's car can hit, kinematic
/// while the car drives, free after a knock. The pool's bodies stay in the physics world for
/// good (parked under the ground when nobody has one), so lending one costs nothing.
/// </summary>
internal sealed class BodyProxy
{
    public BodyProxy(CityTraffic owner, int shape, int slot)
    {
        Shape = shape;
        Slot = slot;
        Root = new GameObject($"Traffic body {shape}.{slot}") { Layer = CityTraffic.TrafficLayer };
        Root.Transform.SetParent(owner.Transform, worldPositionStays: false);
        Park = new Vector3(slot * 8f + shape * 60f, -60f, -400f);
        Root.Transform.Position = Park;
        Body = Root.AddComponent<Rigidbody>();
        // Light enough that a car pressing on a knocked one shoves it aside instead of sticking.
        Body.Mass = 450f;
        Body.Friction = 0.3f;
        Body.IsKinematic = true;
        Body.KeepUpright = true;
        Body.UseGravity = true;
        // Slow cars: no sweeps against the whole city each step.
        Body.ContinuousCollision = false;
        Body.Drag = 1.5f;
        Body.AngularDrag = 3f;
        var box = Root.AddComponent<BoxCollider>();
        var size = TrafficCarArt.Size(shape);
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f + 0.05f, 0f);
        Contact = Root.AddComponent<TrafficContact>();
        Contact.Setup(owner);
    }

    public int Shape { get; }
    /// <summary>Its place in the pool as made: a fresh start puts the pool back in this order.</summary>
    public int Slot { get; }
    public GameObject Root { get; }
    public Rigidbody Body { get; }
    public TrafficContact Contact { get; }
    public Vector3 Park { get; }

    public void Return()
    {
        Contact.Car = -1;
        if (!Body.IsKinematic) Body.IsKinematic = true;
        // A knocked body keeps no motion into the park (a kinematic body would drift on with it).
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Root.Transform.SetPositionAndRotation(Park, Quaternion.Identity);
    }
}

/// <summary>
/// One pooled traffic car in the scene: its painted body, trim and hazard lamps, shown where
/// the simulation puts it; near the player it borrows a body. After a knock it stands where it
/// was shoved and eases back onto its lane when it drives on.
/// </summary>
internal sealed class CarView
{
    private const float HitRelease = 2f, ShovedRelease = 2f, ClearDistance = 6f, EaseBack = 2f;

    private readonly CityTraffic owner;
    private readonly LaneGraph graph;
    private readonly int index;
    private readonly MeshRenderer body, trim, hazards;
    private BodyProxy? proxy;
    private float sinceHit;
    private float ease;
    private Vector3 easeFrom;
    private Quaternion easeFromRotation;
    // The heading last turned into a rotation, and where the car was last drawn standing.
    private Vector3 facedAlong;
    private Quaternion facing = Quaternion.Identity;
    private Vector3 drawnStanding = new(float.NaN);

    public CarView(CityTraffic owner, LaneGraph graph, int index)
    {
        this.owner = owner;
        this.graph = graph;
        this.index = index;
        Root = new GameObject($"Traffic car {index}") { Layer = CityTraffic.TrafficLayer };
        Root.Transform.SetParent(owner.Transform, worldPositionStays: false);
        body = Part("Body", TrafficCarArt.Body(0), TrafficCarArt.PaintMaterial);
        trim = Part("Trim", TrafficCarArt.Trim(0), TrafficCarArt.TrimMaterial);
        hazards = Part("Hazards", TrafficCarArt.Hazards(0), TrafficCarArt.HazardMaterial);
        hazards.Enabled = false;
        Root.SetActive(false);
    }

    public GameObject Root { get; }
    public int Shape { get; private set; }

    /// <summary>Standing where a knock left it, off the simulation's pose.</summary>
    public bool Knocked { get; private set; }

    public bool HasBody => proxy is not null;

    private MeshRenderer Part(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { Layer = CityTraffic.TrafficLayer };
        go.Transform.SetParent(Root.Transform, worldPositionStays: false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>Takes the look the simulation drew for it and stands at its pose.</summary>
    public void Appear(ref TrafficCar car)
    {
        int shapes = TrafficCarArt.Shapes.Length;
        Shape = car.Look % shapes;
        body.Mesh = TrafficCarArt.Body(Shape);
        body.Tint = TrafficCarArt.Paints[car.Look / shapes % TrafficCarArt.Paints.Length];
        trim.Mesh = TrafficCarArt.Trim(Shape);
        hazards.Mesh = TrafficCarArt.Hazards(Shape);
        hazards.Enabled = false;
        Knocked = false;
        ease = 0f;
        drawnStanding = new Vector3(float.NaN);
        Root.Transform.SetLocalPositionAndRotation(car.Position, Facing(car.Direction));
        Root.SetActive(true);
    }

    public void Vanish()
    {
        DropBody();
        Knocked = false;
        Root.SetActive(false);
    }

    /// <summary>The player's car hit it: its body goes free, the car stops and flashes its hazards.</summary>
    public void Knock(ref TrafficCar car)
    {
        if (proxy is null) return;
        sinceHit = 0f;
        owner.Sim.Hold(index);
        if (Knocked) return;
        Knocked = true;
        proxy.Body.IsKinematic = false;
    }

    /// <summary>Where its body stands (its lane pose when it has none).</summary>
    public Vector3 BodyPosition => proxy is not null ? proxy.Body.Position : Root.Transform.Position;

    /// <summary>One physics step: borrows or returns a body, keeps it on the car, lets a knocked car go when clear.</summary>
    public void Step(ref TrafficCar car, float toPlayer, bool seen, Vector3 player, float dt)
    {
        if (Knocked && proxy is not null)
        {
            sinceHit += dt;
            var at = proxy.Body.Position;
            // Come to rest, or still being shoved along (a car pushing it from behind) a while later.
            if (sinceHit > HitRelease && (proxy.Body.Velocity.LengthSquared() < 0.25f || sinceHit > HitRelease + ShovedRelease))
            {
                // Drive on from the nearest point of its way, easing back onto the lane, once the
                // player's car is off or not in the way ahead (it waits for one standing there as for
                // any obstacle); a car beside or behind it never keeps it standing.
                var piece = graph.Pieces[car.Piece];
                float s = piece.Project(at);
                var lane = piece.PointAt(s, out var direction);
                if (Flat(at - player) <= ClearDistance && InTheWay(lane, direction, player)) return;
                car.S = s;
                car.Position = lane;
                car.Direction = direction;
                owner.Sim.LetGo(index);
                car.Speed = 0f;
                Knocked = false;
                easeFrom = at - car.Position;
                easeFromRotation = proxy.Body.Rotation;
                ease = 1f;
                proxy.Body.IsKinematic = true;
            }
            return;
        }
        if (proxy is null && toPlayer < CityTraffic.BodyRadius) proxy = owner.LendBody(Shape, index);
        else if (proxy is not null && toPlayer > CityTraffic.DrawOnlyRadius && !seen) DropBody();
        if (ease > 0f) ease = MathF.Max(0f, ease - dt / EaseBack);
        Pose(car.Position, car.Direction, out var position, out var rotation);
        proxy?.Root.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>One frame: the car drawn <paramref name="ahead"/> seconds on from its last step, hazards blinking while it is out of line.</summary>
    public void Draw(ref TrafficCar car, float ahead, float clock)
    {
        bool blink = clock % 0.8f < 0.45f;
        // The traffic's root stands at the origin unturned: a car's local pose is its world pose.
        if (Knocked && proxy is not null)
        {
            hazards.Enabled = blink;
            var t = proxy.Root.Transform;
            Root.Transform.SetLocalPositionAndRotation(t.Position, t.Rotation);
            drawnStanding = new Vector3(float.NaN);
            return;
        }
        hazards.Enabled = blink && ease > 0.3f;
        // A car standing where it was last drawn (a queue, a red light) is left as it is.
        if (car.Speed == 0f && ease <= 0f && car.Position == drawnStanding && car.Direction == facedAlong) return;
        Pose(car.Position + car.Direction * (car.Speed * ahead), car.Direction, out var position, out var rotation);
        Root.Transform.SetLocalPositionAndRotation(position, rotation);
        drawnStanding = car.Speed == 0f && ease <= 0f ? car.Position : new Vector3(float.NaN);
    }

    private void Pose(Vector3 lane, Vector3 direction, out Vector3 position, out Quaternion rotation)
    {
        if (direction != facedAlong)
        {
            facing = Facing(direction);
            facedAlong = direction;
        }
        rotation = facing;
        position = lane;
        if (ease <= 0f) return;
        float k = ease * ease * (3f - 2f * ease);
        position += easeFrom * k;
        rotation = Quaternion.Slerp(rotation, easeFromRotation, k);
    }

    private void DropBody()
    {
        if (proxy is null) return;
        owner.ReturnBody(proxy);
        proxy = null;
    }

    private static Quaternion Facing(Vector3 direction)
        => Rotation3.Euler(0f, MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI), 0f);

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>Whether a point stands on the lane just ahead of a car there (or level with its front).</summary>
    private static bool InTheWay(Vector3 at, Vector3 direction, Vector3 point)
    {
        var d = point - at;
        float along = d.X * direction.X + d.Z * direction.Z;
        float side = d.X * direction.Z - d.Z * direction.X;
        return along > 0f && MathF.Abs(side) < 2.4f;
    }
}

/// <summary>Tells the traffic when a lent body is hit.</summary>
internal sealed class TrafficContact : Behaviour
{
    private CityTraffic? owner;

    /// <summary>The car the body is lent to, -1 while parked.</summary>
    public int Car = -1;

    public void Setup(CityTraffic traffic) => owner = traffic;

    public override void OnCollisionEnter(Collision collision)
    {
        if (Car >= 0) owner?.Hit(Car, collision);
    }
}
