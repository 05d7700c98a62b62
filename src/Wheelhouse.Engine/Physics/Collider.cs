using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelhouse.Engine;

/// <summary>
/// A solid shape or a trigger volume on an object. It joins the body of the nearest
/// <see cref="Rigidbody"/> above it (on its own object or an ancestor); without one it is
/// static scenery that follows its transform when game code moves it. Its object's layer
/// picks what it collides with (<see cref="Physics.IgnoreLayerCollision"/>); a trigger pushes
/// nothing and reports overlaps to the behaviours of its object and of its body's object.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;
    private bool isTrigger;
    private float surfaceGrip = 1f;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal bool resolved;
    internal bool dirtyQueued;
    internal Rigidbody? attached;
    /// <summary>The static body of a collider without a rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal int syncedVersion = -1;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>The static body kept, empty, while the collider is switched off, so switching it on again makes none.</summary>
    internal Jitter2.Dynamics.RigidBody? parkedBody;
    internal PhysicsWorld? parkedIn;
    // The shapes last built and what they were built for: a trigger switched off and on takes
    // them back unchanged instead of making new ones.
    private readonly List<RigidBodyShape> built = new(1);
    private int shapeVersion;
    private int builtVersion = -1;
    private Vector3 builtOffset, builtScale;
    private Quaternion builtRotation;
    // The next static collider on the same transform, and whether a move is queued for the next step.
    internal Collider? nextStatic;
    internal bool moveQueued;
    private bool attachToParentBody = true;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// How well the surface holds a tyre: 1 is dry tarmac, below 1 loose or wet ground. Wheel
    /// colliders scale their friction by it where they touch this collider.
    /// </summary>
    public float SurfaceGrip
    {
        get => surfaceGrip;
        set { if (float.IsFinite(value)) surfaceGrip = Math.Clamp(value, 0f, 2f); }
    }

    /// <summary>The grip at a world point of this collider; colliders with varied ground answer per point.</summary>
    public virtual float GripAt(Vector3 worldPoint) => surfaceGrip;

    /// <summary>
    /// Whether the collider joins the body of a <see cref="Rigidbody"/> on an ancestor (the
    /// default). Off, it joins only a body on its own object, and without one it is scenery of
    /// its own that follows its transform: a passenger carried under a car keeps out of the
    /// car's body, mass and centre. A child with a body of its own never joins its parent's.
    /// </summary>
    public bool AttachToParentBody
    {
        get => attachToParentBody;
        set
        {
            if (attachToParentBody == value) return;
            attachToParentBody = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (resolved) return attached;
            var rb = attachToParentBody ? GetComponentInParent<Rigidbody>() : GetComponent<Rigidbody>();
            return rb.IsAlive() ? rb : null;
        }
    }

    /// <summary>True when turning the collider about its object's origin leaves its shape where it was (a centred sphere).</summary>
    internal virtual bool TurnsFreely => false;

    /// <summary>Wheel colliders are ray casts, not shapes.</summary>
    internal virtual bool HasShapes => true;

    /// <summary>
    /// Adds this collider's shapes to <paramref name="into"/>: a point p of the collider's own
    /// frame sits at <paramref name="offset"/> + <paramref name="rotation"/> × (p × <paramref name="scale"/>) in the body frame.
    /// </summary>
    internal abstract void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Volume and centre (collider frame) used to find a body's centre of mass and mass shares.</summary>
    internal virtual float SolidVolume(Vector3 scale, out Vector3 center)
    {
        center = Vector3.Zero;
        return 0f;
    }

    /// <summary>Rebuilds the shapes before the next step or query (size, centre or trigger flag changed).</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        world?.MarkDirty(this);
    }

    /// <summary>Whether everything <see cref="CreateShapes"/> reads comes through setters that call <see cref="ShapeChanged"/> (not a mesh edited in place).</summary>
    internal virtual bool ShapesFollowSetters => false;

    /// <summary>
    /// As <see cref="CreateShapes"/>, handing a trigger back the shapes built last time when
    /// nothing they depend on changed and no body holds them now (markers and pickups shown
    /// again). Solid shapes are always new: a kept one would keep its old place in the
    /// simulation's pair order, and what is put down afresh must move as a new one does.
    /// </summary>
    internal void ShapesFor(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (IsTrigger && ShapesFollowSetters && builtVersion == shapeVersion && offset == builtOffset && rotation == builtRotation && scale == builtScale && Detached(built))
        {
            into.AddRange(built);
            return;
        }
        int from = into.Count;
        CreateShapes(offset, rotation, scale, into);
        if (!ShapesFollowSetters) return;
        built.Clear();
        for (int i = from; i < into.Count; i++) built.Add(into[i]);
        builtVersion = shapeVersion;
        builtOffset = offset;
        builtRotation = rotation;
        builtScale = scale;
    }

    private static bool Detached(List<RigidBodyShape> list)
    {
        if (list.Count == 0) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i].RigidBody is not null) return false;
        return true;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Scene).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy()
    {
        world?.Unregister(this);
        parkedIn?.DropParked(this);
    }

    /// <summary>The transform of these static colliders moved: each is re-placed at the next step.</summary>
    internal static void StaticMoved(Collider first)
    {
        for (var c = first; c is not null; c = c.nextStatic) c.world?.QueueStaticMove(c);
    }

    internal static RigidBodyShape Place(RigidBodyShape shape, Collider owner, Vector3 center, Quaternion rotation)
    {
        bool plain = center.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (plain && shape is IColliderShape) return shape;
        return new ColliderTransformedShape(owner, ToBare(shape), center.ToJ(), JitterMath.ToJMatrix(rotation));
    }

    // A wrapped shape is a plain Jitter shape; owning subclasses only sit at the top.
    private static RigidBodyShape ToBare(RigidBodyShape shape) => shape switch
    {
        ColliderBoxShape b => new BoxShape(b.Size),
        ColliderSphereShape s => new SphereShape(s.Radius),
        ColliderCapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => shape,
    };
}
