using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wheelhouse.Engine;

/// <summary>
/// The physics of one scene, made when its first collider or body is enabled (or when a scene
/// with any is built ahead) and disposed with the scene. Each fixed step: take in what game code changed (new colliders, moved
/// transforms, forces), run the wheels, step the simulation deterministically on this
/// thread, write the poses back to the transforms, then deliver trigger and collision callbacks.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly PhysicsSettings settings;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    // Ray casts meet terrain through its own exact test, not through its triangles.
    private readonly List<TerrainCollider> terrains = new();
    private readonly List<(Collider Collider, List<RigidBodyShape> Shapes, int Next)> pendingTerrain = new();
    private readonly List<Collider> movedStatics = new();
    private readonly List<IDynamicTreeProxy> overlapScratch = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly ContactEvents events;
    private readonly TriggerTracker triggers;
    private readonly PoseInterpolation poses = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private bool disposed;

    // Ray filter state, set before each cast (no closure per cast).
    private int rayMask;
    private bool rayTriggers;
    private RigidBody? rayIgnoreBody;
    private int rayLayer = -1;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        settings = PhysicsSettings.For(EngineContext.Current);
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            AllowDeactivation = true,
        };
        world.Gravity = settings.Gravity.ToJ();
        triggers = new TriggerTracker(this);
        events = new ContactEvents(this);
        world.BroadPhaseFilter = new LayerFilter(settings);
        world.NarrowPhaseFilter = new TriggerFilter(world.NarrowPhaseFilter, triggers);
        rayPre = RayPre;
    }

    public Scene Scene { get; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal World JitterWorld => world;

    internal static PhysicsWorld For(Scene scene) => scene.GetService(static s => new PhysicsWorld(s));

    internal static void StepScene(Scene scene, float dt) => scene.FindService<PhysicsWorld>()?.Step(dt);

    /// <summary>Builds the bodies of colliders that came alive since the last step, as a query would.</summary>
    internal static void SyncScene(Scene scene) => scene.FindService<PhysicsWorld>()?.Sync();

    /// <summary>Before a frame's fixed steps: smoothed transforms go back to their physics poses.</summary>
    internal static void RestoreScenePoses(Scene scene) => scene.FindService<PhysicsWorld>()?.RestorePoses();

    /// <summary>After a frame's fixed steps: smoothed transforms show <paramref name="alpha"/> (the share of a step still owed) past the last step.</summary>
    internal static void SmoothScenePoses(Scene scene, float alpha) => scene.FindService<PhysicsWorld>()?.SmoothPoses(alpha);

    /// <summary>Puts the physics pose back on the transforms of bodies with interpolation on.</summary>
    public void RestorePoses()
    {
        if (!disposed) poses.RestoreAll();
    }

    /// <summary>Draws bodies with interpolation on <paramref name="alpha"/> of a step (0 to 1) past their last physics pose.</summary>
    public void SmoothPoses(float alpha)
    {
        if (!disposed) poses.Show(alpha);
    }

    /// <summary>
    /// A hash of the exact state of every moving (dynamic) body and its wheels, and of every body
    /// moved by code (kinematic) within <paramref name="radius"/> of <paramref name="around"/>:
    /// position, orientation, velocities, wheel spin and suspension travel, bit for bit, bodies in
    /// the ordinal order of their hierarchy paths so that the order they were made in does not
    /// count. Two runs that end with the same hash ended in the same state. Allocates; not for every frame.
    /// </summary>
    public ulong StateHash(Vector3 around = default, float radius = 0f)
    {
        var moving = new List<(string Path, Rigidbody Body)>();
        var centre = new JVector(around.X, around.Y, around.Z);
        foreach (var rb in bodies)
        {
            if (rb.body is not { } b) continue;
            var d = b.Position - centre;
            bool near = b.MotionType == MotionType.Kinematic && d.X * d.X + d.Y * d.Y + d.Z * d.Z <= radius * radius;
            if (b.MotionType == MotionType.Dynamic || near) moving.Add((PathOf(rb.Transform), rb));
        }
        moving.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        ulong h = 14695981039346656037UL;
        foreach (var (path, rb) in moving)
        {
            foreach (char ch in path) h = Mix(h, ch);
            var b = rb.body!;
            h = Mix(h, b.Position);
            h = Mix(h, b.Velocity);
            h = Mix(h, b.AngularVelocity);
            var q = b.Orientation;
            h = Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);
            foreach (var w in rb.wheels)
                h = Mix(Mix(h, w.angularVelocity), w.compression);
        }
        return h;
    }

    private static string PathOf(Transform t)
        => t.Parent is { } p ? PathOf(p) + "/" + t.GameObject.Name : t.GameObject.Name;

    private static ulong Mix(ulong h, in JVector v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, float f) => Mix(h, (uint)BitConverter.SingleToInt32Bits(f));

    // FNV-1a, four bytes at a time.
    private static ulong Mix(ulong h, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (word >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    // ---- registration -------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (disposed) return;
        if (c.world is not null && !ReferenceEquals(c.world, this)) c.world.Unregister(c);
        c.world = this;
        c.resolved = false;
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        Detach(c);
        c.world = null;
        c.resolved = false;
        triggers.Forget(c);
        events.Forget(c);
        if (c is WheelCollider w) SprungMassSolver.Invalidate(w);
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed) return;
        if (rb.world is not null && !ReferenceEquals(rb.world, this)) rb.world.Unregister(rb);
        if (rb.body is not null) return;
        rb.world = this;
        var body = world.CreateRigidBody();
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.ApplySettingsTo(body);
        rb.lastGoodPosition = t.Position;
        rb.lastGoodRotation = t.Rotation;
        rb.fellReported = false;
        events.Watch(body);
        bodies.Add(rb);
        if (rb.Interpolation != RigidbodyInterpolation.None) poses.Add(rb);
        MarkDirty(rb);
        // Colliders below it that were static or on an outer body now belong to it.
        var under = colliderScratch;
        under.Clear();
        rb.GameObject.GetComponentsInChildren(false, under);
        foreach (var c in under)
            if (ReferenceEquals(c.world, this)) MarkDirty(c);
        under.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.world, this) || rb.body is null) { rb.world = null; return; }
        poses.Remove(rb);
        foreach (var c in rb.colliders)
        {
            ForgetShapes(c);
            c.attached = null;
            c.resolved = false;
            MarkDirty(c);
        }
        foreach (var w in rb.wheels)
        {
            w.attached = null;
            w.resolved = false;
            w.IsGrounded = false;
            MarkDirty(w);
        }
        rb.colliders.Clear();
        rb.wheels.Clear();
        var body = rb.body;
        rb.ReleaseBody();
        if (!world.IsDisposed) world.Remove(body);
        bodies.Remove(rb);
        rb.world = null;
    }

    internal void SetSmoothed(Rigidbody rb, bool on)
    {
        if (disposed || rb.body is null) return;
        if (on) poses.Add(rb);
        else poses.Remove(rb);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirtyQueued) return;
        c.dirtyQueued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        SprungMassSolver.InvalidateBody(rb);
        if (rb.dirtyQueued) return;
        rb.dirtyQueued = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>Brings the simulation in line with the scene: new or changed colliders and bodies.</summary>
    internal void Sync()
    {
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.dirtyQueued = false;
                if (ReferenceEquals(c.world, this) && !c.IsDestroyed) Resolve(c);
            }
            dirtyColliders.Clear();
        }
        if (dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                rb.dirtyQueued = false;
                if (rb.body is null) continue;
                // A query between frames may get here: rebuild from the physics pose, not a drawn one.
                PoseInterpolation.Restore(rb);
                Rebuild(rb);
            }
            dirtyBodies.Clear();
        }
    }

    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.body is not null && ReferenceEquals(rb.world, this)) return rb;
            if (!c.AttachToParentBody) break;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        var rb = FindBody(c);
        if (c.attached is not null && !ReferenceEquals(c.attached, rb)) Detach(c);
        if (c.staticBody is not null) RemoveStatic(c);
        c.attached = rb;
        c.resolved = true;
        if (c is WheelCollider w)
        {
            if (rb is not null && !rb.wheels.Contains(w)) rb.wheels.Add(w);
            if (rb is not null) SprungMassSolver.InvalidateBody(rb);
            return;
        }
        if (rb is not null)
        {
            if (!rb.colliders.Contains(c)) rb.colliders.Add(c);
            MarkDirty(rb);   // rebuilt further down in this Sync
        }
        else BuildStatic(c);
    }

    private void Detach(Collider c)
    {
        if (c.staticBody is not null) RemoveStatic(c);
        var rb = c.attached;
        if (rb is not null)
        {
            if (c is WheelCollider w) { rb.wheels.Remove(w); SprungMassSolver.InvalidateBody(rb); }
            else if (rb.colliders.Remove(c))
            {
                if (rb.body is not null)
                {
                    foreach (var s in c.shapes)
                        if (s.RigidBody is not null) rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    MarkDirty(rb);
                }
            }
            ForgetShapes(c);
        }
        c.attached = null;
    }

    /// <summary>Takes a collider's shapes off a body one by one (Jitter's clearing allocates; this does not).</summary>
    private static void RemoveShapes(RigidBody body, Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++)
            if (ReferenceEquals(c.shapes[i].RigidBody, body)) body.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void ForgetShapes(Collider c)
    {
        // The simulation drops these shapes' contacts without a word: the pairs are held in doubt.
        if (c.shapes.Count > 0) events.ShapesRemoved(c);
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    private void BuildStatic(Collider c)
    {
        if (!c.HasShapes) return;
        var t = c.Transform;
        shapeScratch.Clear();
        try { c.ShapesFor(Vector3.Zero, Quaternion.Identity, t.LossyScale, shapeScratch); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}': could not build its shape ({e.Message})."); shapeScratch.Clear(); }
        if (shapeScratch.Count == 0) return;
        // A collider switched off and on again takes back the body it had.
        var body = ReferenceEquals(c.parkedIn, this) && c.parkedBody is { } kept ? kept : null;
        c.parkedBody = null;
        c.parkedIn = null;
        bool fresh = body is null;
        body ??= world.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        if (c is TerrainCollider && shapeScratch.Count > TerrainShapesPerStep)
        {
            // Rays and wheels meet terrain through its own test from now on; its thousands of
            // contact triangles join the simulation a batch per step, so no frame carries them all.
            pendingTerrain.Add((c, new List<RigidBodyShape>(shapeScratch), 0));
        }
        else
        {
            // One by one: the list's enumerator would be boxed through the enumerable overload.
            for (int i = 0; i < shapeScratch.Count; i++)
            {
                var s = shapeScratch[i];
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                shapeOwners[s.ShapeId] = c;
            }
        }
        shapeScratch.Clear();
        if (fresh) events.Watch(body);
        c.staticBody = body;
        c.syncedVersion = t.Version;
        staticColliders.Add(c);
        if (c is TerrainCollider terrain) terrains.Add(terrain);
        c.nextStatic = t.firstStatic;
        t.firstStatic = c;
    }

    /// <summary>Adds the next batch of each terrain's contact triangles to its body.</summary>
    private void FeedTerrain()
    {
        for (int i = pendingTerrain.Count - 1; i >= 0; i--)
        {
            var (c, shapes, next) = pendingTerrain[i];
            var body = c.staticBody;
            if (body is null) { pendingTerrain.RemoveAt(i); continue; }
            int end = Math.Min(shapes.Count, next + TerrainShapesPerStep);
            var batch = shapes.GetRange(next, end - next);
            body.AddShapes(batch, MassInertiaUpdateMode.Preserve);
            foreach (var shape in batch) { c.shapes.Add(shape); shapeOwners[shape.ShapeId] = c; }
            if (end >= shapes.Count) pendingTerrain.RemoveAt(i);
            else pendingTerrain[i] = (c, shapes, end);
        }
    }

    /// <summary>Contact triangles of a terrain added per physics step while it joins.</summary>
    internal const int TerrainShapesPerStep = 1500;

    private void RemoveStatic(Collider c)
    {
        for (int i = pendingTerrain.Count - 1; i >= 0; i--)
            if (ReferenceEquals(pendingTerrain[i].Collider, c)) pendingTerrain.RemoveAt(i);
        var body = c.staticBody;
        c.staticBody = null;
        bool keep = body is not null && !world.IsDisposed && c is not TerrainCollider && !c.IsDestroyed;
        if (keep) RemoveShapes(body!, c);
        ForgetShapes(c);
        staticColliders.Remove(c);
        if (c is TerrainCollider terrain) terrains.Remove(terrain);
        Unlink(c);
        if (!keep)
        {
            if (body is not null && !world.IsDisposed) world.Remove(body);
            return;
        }
        // Kept, empty (nothing to meet), for when the collider is switched on again.
        if (body!.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        c.parkedBody = body;
        c.parkedIn = this;
    }

    /// <summary>A collider that is gone for good lets its kept body go.</summary>
    internal void DropParked(Collider c)
    {
        var body = c.parkedBody;
        c.parkedBody = null;
        c.parkedIn = null;
        if (body is not null && !world.IsDisposed) world.Remove(body);
    }

    private static void Unlink(Collider c)
    {
        var t = c.Transform;
        if (ReferenceEquals(t.firstStatic, c)) t.firstStatic = c.nextStatic;
        else
            for (var p = t.firstStatic; p is not null; p = p.nextStatic)
                if (ReferenceEquals(p.nextStatic, c)) { p.nextStatic = c.nextStatic; break; }
        c.nextStatic = null;
    }

    internal void QueueStaticMove(Collider c)
    {
        if (c.moveQueued || disposed) return;
        c.moveQueued = true;
        movedStatics.Add(c);
    }

    /// <summary>The centre of mass in the body's frame: set, or the volume-weighted centre of its solid colliders.</summary>
    internal static Vector3 LocalCenterOfMass(Rigidbody rb, List<Collider> colliders)
    {
        if (rb.CenterOfMassSet) return rb.ExplicitCenterOfMass;
        var t = rb.Transform;
        float total = 0f;
        Vector3 sum = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.HasShapes) continue;
            float v = c.SolidVolume(c.Transform.LossyScale, out var local);
            if (v <= 0f) continue;
            var world = c.Transform.TransformPoint(local);
            sum += t.InverseTransformPoint(world) * v;
            total += v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    private void Rebuild(Rigidbody rb)
    {
        var body = rb.body!;
        foreach (var c in rb.colliders)
        {
            RemoveShapes(body, c);
            ForgetShapes(c);
        }
        // Jitter's own clearing makes garbage even on an empty body: only for shapes no collider lists.
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var com = LocalCenterOfMass(rb, rb.colliders);
        rb.effectiveCenterOfMass = com;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var worldCom = t.TransformPoint(com);
        body.Position = worldCom.ToJ();
        body.Orientation = rot.ToJ();

        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in rb.colliders)
        {
            var ct = c.Transform;
            var offset = Vector3.Transform(ct.Position - worldCom, inv);
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            shapeScratch.Clear();
            try { c.ShapesFor(offset, relRot, ct.LossyScale, shapeScratch); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}': could not build its shape ({e.Message})."); shapeScratch.Clear(); }
            foreach (var s in shapeScratch)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                shapeOwners[s.ShapeId] = c;
                if (c.IsTrigger || s is ColliderTriangleShape) continue;
                s.CalculateMassInertia(out var si, out _, out float sm);
                if (!(sm > 0f) || !float.IsFinite(sm)) continue;
                inertia = JSymmetricMatrix.Add(inertia, si);
                shapeMass += sm;
            }
        }
        shapeScratch.Clear();
        float mass = rb.Mass;
        if (shapeMass > 0f) inertia = inertia * (mass / shapeMass);
        else
        {
            // A body with no solid shape (say, only wheels) spins like a ball of half a metre.
            float i = 0.4f * mass * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(i, i, i);
        }
        try { body.SetMassInertia(inertia, mass); }
        catch (ArgumentException)
        {
            float i = 0.4f * mass * 0.25f;
            body.SetMassInertia(JSymmetricMatrix.CreateScale(i, i, i), mass);
        }
        body.Friction = rb.Friction;
        // Once per simulated body: a rebuild must not add the handler again.
        if (rb.Friction < DefaultFriction && !rb.takesLowerFriction) { body.BeginCollide += TakeLowerFriction; rb.takesLowerFriction = true; }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.AllowedMotion != rb.AllowedMotion) body.AllowedMotion = rb.AllowedMotion;
        rb.syncedVersion = t.Version;
        SprungMassSolver.InvalidateBody(rb);
    }

    // ---- stepping -----------------------------------------------------------------------

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        // The host does this before FixedUpdate; a caller stepping the world itself may not have.
        poses.RestoreAll();
        Sync();
        if (pendingTerrain.Count > 0) FeedTerrain();
        world.Gravity = settings.Gravity.ToJ();
        float invDt = 1f / dt;

        // Scenery that game code moved since the last step (its transform queued it).
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.moveQueued = false;
            var t = c.Transform;
            if (t.Version == c.syncedVersion || c.staticBody is null || !ReferenceEquals(c.world, this)) continue;
            c.syncedVersion = t.Version;
            var position = t.Position.ToJ();
            // A spinning pickup's centred sphere is where it was: re-placing it would cost a tree update for nothing.
            if (c.TurnsFreely && position == c.staticBody.Position) continue;
            c.staticBody.Position = position;
            c.staticBody.Orientation = t.Rotation.ToJ();
        }
        movedStatics.Clear();
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt, invDt);
        if (poses.Count > 0) poses.BeginStep(dt);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.wheels.Count > 0 && rb.body is not null) WheelSimulation.Step(this, rb, dt);
        }
        for (int i = 0; i < bodies.Count; i++) CommitVelocity(bodies[i]);

        world.Step(dt, multiThread: false);
        StepCount++;

        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic) continue;
            // Asleep where it last looked and touching no trigger there: not looked for again until it
            // moves or wakes (a pool of parked bodies would otherwise search the whole tree every step);
            // like any resting body it does not see a trigger made or moved onto it meanwhile.
            if (rb.body is { IsActive: false } && rb.triggerTouches == 0 && rb.queriedVersion == rb.Transform.Version) continue;
            FindKinematicOverlaps(rb);
        }
        triggers.EndStep();
        events.SettleDoubts();
        events.Dispatch();
    }

    private void PrepareBody(Rigidbody rb, float dt, float invDt)
    {
        var body = rb.body;
        if (body is null) return;
        var t = rb.Transform;
        if (t.Version != rb.syncedVersion && rb.IsKinematic && !rb.hasPendingMove && IsShortMove(rb, body, t))
        {
            // A kinematic body that game code moves a little (animation, a lift, a parent carrying
            // it) sweeps there over the step, so its contacts last and what it meets is pushed, not
            // jumped over. The transform already shows where it goes and keeps it.
            rb.pendingPosition = t.Position;
            rb.pendingRotation = t.Rotation;
            rb.hasPendingMove = true;
            rb.pendingFromTransform = true;
            rb.syncedVersion = t.Version;
        }
        if (t.Version != rb.syncedVersion)
        {
            body.Position = t.TransformPoint(rb.effectiveCenterOfMass).ToJ();
            body.Orientation = t.Rotation.ToJ();
            rb.syncedVersion = t.Version;
            rb.lastGoodPosition = t.Position;
            rb.lastGoodRotation = t.Rotation;
        }
        if (rb.IsKinematic)
        {
            if (rb.hasPendingMove)
            {
                var target = rb.pendingPosition + Vector3.Transform(rb.effectiveCenterOfMass * t.LossyScale, rb.pendingRotation);
                body.Velocity = ((target - body.Position.ToV()) * invDt).ToJ();
                var dq = Quaternion.Normalize(rb.pendingRotation * Quaternion.Inverse(body.Orientation.ToQ()));
                if (dq.W < 0f) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float len = axis.Length();
                body.AngularVelocity = (len > 1e-6f ? axis / len * angle * invDt : Vector3.Zero).ToJ();
            }
            rb.forceAccum = rb.torqueAccum = rb.velocityChange = rb.angularVelocityChange = Vector3.Zero;
            return;
        }
        if (!body.IsActive)
        {
            // Too small to wake it: dropped, so a later wake-up does not carry stale pushes.
            rb.forceAccum = rb.torqueAccum = rb.velocityChange = rb.angularVelocityChange = Vector3.Zero;
            return;
        }
        // Not written yet: the wheels add theirs and CommitVelocity writes the result once.
        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        bool pushed = false;
        if (rb.forceAccum != Vector3.Zero || rb.velocityChange != Vector3.Zero)
        {
            v += rb.velocityChange + rb.forceAccum * (dt / rb.Mass);
            pushed = true;
        }
        if (rb.torqueAccum != Vector3.Zero || rb.angularVelocityChange != Vector3.Zero)
        {
            w += rb.angularVelocityChange + rb.ApplyInverseInertia(rb.torqueAccum * dt);
            pushed = true;
        }
        rb.forceAccum = rb.torqueAccum = rb.velocityChange = rb.angularVelocityChange = Vector3.Zero;
        float max = rb.MaxAngularVelocity;
        float l2 = w.LengthSquared();
        if (l2 > max * max && l2 > 0f) { w *= max / MathF.Sqrt(l2); pushed = true; }
        rb.stepVelocity = v.ToJ();
        rb.stepAngularVelocity = w.ToJ();
        rb.velocityOwed = true;
        rb.pushed = pushed;
    }

    /// <summary>
    /// An impulse at a world point on what the body will have this step, as the simulation's own
    /// impulse acts (inverse mass with its locks, inverse world inertia), one after the other in
    /// the same order, so the result is the same to the bit.
    /// </summary>
    internal static void OweImpulse(Rigidbody rb, RigidBody body, in JVector impulse, in JVector point)
    {
        ref var data = ref body.Data;
        if (!rb.velocityOwed)
        {
            rb.stepVelocity = data.Velocity;
            rb.stepAngularVelocity = data.AngularVelocity;
            rb.velocityOwed = true;
        }
        rb.stepVelocity += JVector.Multiply(impulse, data.InverseMassVector);
        rb.stepAngularVelocity += JVector.Transform(JVector.Cross(point - data.Position, impulse), data.InverseInertiaWorld);
        rb.pushed = true;
    }

    /// <summary>
    /// The one velocity write of a step, straight into the body's data: the simulation's setters
    /// and impulses would each re-insert a continuous-collision body into the broad phase; its
    /// step updates the broad phase once anyway.
    /// </summary>
    private static void CommitVelocity(Rigidbody rb)
    {
        if (!rb.velocityOwed) return;
        rb.velocityOwed = false;
        var body = rb.body;
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        ref var data = ref body.Data;
        data.Velocity = rb.stepVelocity;
        data.AngularVelocity = rb.stepAngularVelocity;
        // As the setters do: a pushed body is not sent to sleep (a car held up by its wheels'
        // rays is put to rest by the wheels themselves).
        if (rb.pushed) { rb.pushed = false; body.SetActivationState(true); }
    }

    /// <summary>
    /// The simulation tests a pair only when one body is dynamic and awake, so a kinematic body
    /// (a walking passenger, a lift) would never be seen by a static or kinematic trigger, nor a
    /// kinematic trigger see a resting body: its trigger overlaps are found here instead.
    /// </summary>
    private void FindKinematicOverlaps(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        rb.queriedVersion = rb.Transform.Version;
        rb.triggerTouches = 0;
        foreach (var c in rb.colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            foreach (var shape in c.shapes)
            {
                overlapScratch.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(overlapScratch, box);
                foreach (var proxy in overlapScratch)
                {
                    if (proxy is not RigidBodyShape other || other is not IColliderShape owned) continue;
                    var otherBody = other.RigidBody;
                    if (otherBody is null || ReferenceEquals(otherBody, body)) continue;
                    // Pairs with an awake dynamic body go through the simulation's own filter.
                    if (otherBody.MotionType == MotionType.Dynamic && otherBody.IsActive) continue;
                    var oc = owned.Owner;
                    if (!(c.IsTrigger || oc.IsTrigger) || ReferenceEquals(oc, c)) continue;
                    if (settings.Ignores(c.GameObject.Layer, oc.GameObject.Layer)) continue;
                    var posA = body.Position;
                    var oriA = body.Orientation;
                    var posB = otherBody.Position;
                    var oriB = otherBody.Orientation;
                    if (!NarrowPhase.Overlap(shape, other, oriA, oriB, posA, posB)) continue;
                    triggers.Record(c, oc);
                    rb.triggerTouches++;
                }
            }
        }
        overlapScratch.Clear();
    }

    public const float DefaultFriction = 0.6f;

    /// <summary>A body made slippery (a walking figure) slides on any ground: a contact takes the lower friction of the two.</summary>
    private static void TakeLowerFriction(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        cd.Friction = MathF.Min(arb.Body1.Friction, arb.Body2.Friction);
    }

    private static bool IsShortMove(Rigidbody rb, RigidBody body, Transform t)
    {
        var now = body.Position.ToV();
        var target = t.TransformPoint(rb.effectiveCenterOfMass);
        if (Vector3.DistanceSquared(now, target) > 4f) return false;
        return MathF.Abs(Quaternion.Dot(body.Orientation.ToQ(), t.Rotation)) > 0.92f;   // within about 45 degrees
    }

    private static void ClampSpin(Rigidbody rb, RigidBody body)
    {
        var w = body.AngularVelocity.ToV();
        float max = rb.MaxAngularVelocity;
        float l2 = w.LengthSquared();
        if (l2 > max * max && l2 > 0f) body.AngularVelocity = (w * (max / MathF.Sqrt(l2))).ToJ();
    }

    /// <summary>Lands a swept kinematic body on its target; true when the transform already shows it.</summary>
    private static bool FinishKinematicMove(Rigidbody rb, RigidBody body)
    {
        rb.hasPendingMove = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        var target = rb.pendingPosition + Vector3.Transform(rb.effectiveCenterOfMass * rb.Transform.LossyScale, rb.pendingRotation);
        body.Position = target.ToJ();
        body.Orientation = rb.pendingRotation.ToJ();
        if (!rb.pendingFromTransform) return false;
        rb.pendingFromTransform = false;
        rb.lastGoodPosition = rb.pendingPosition;
        rb.lastGoodRotation = rb.pendingRotation;
        return true;
    }

    private void FinishBody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        if (rb.IsKinematic)
        {
            // Only game code moves a kinematic body (its transform, MovePosition or a velocity it
            // was given): a still one never has its transform written, so a parent that carries
            // it (a passenger in a car) is never undone.
            if (!rb.hasPendingMove)
            {
                if (body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) return;
            }
            else if (FinishKinematicMove(rb, body)) return;
        }
        if (rb.settleSteps > 0)
        {
            if (!body.IsActive)
            {
                // At rest now: clear what the last step left in the velocities.
                rb.settleSteps = 0;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else rb.settleSteps--;
        }
        if (!body.IsActive && rb.syncedVersion == rb.Transform.Version) return;
        var pos = body.Position.ToV();
        var rot = body.Orientation.ToQ();
        if (!Mathf.IsFinite(pos) || !JitterMath.IsFinite(rot) || !Mathf.IsFinite(body.Velocity.ToV()) || !Mathf.IsFinite(body.AngularVelocity.ToV()))
        {
            Log.Error($"Rigidbody on '{rb.Name}': the simulation produced a value that is not a finite number; restored its last sound pose.");
            rb.Transform.SetPositionAndRotation(rb.lastGoodPosition, rb.lastGoodRotation);
            body.Position = rb.Transform.TransformPoint(rb.effectiveCenterOfMass).ToJ();
            body.Orientation = rb.lastGoodRotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.syncedVersion = rb.Transform.Version;
            return;
        }
        ClampSpin(rb, body);
        rot = Quaternion.Normalize(rot);
        var t = rb.Transform;
        var origin = pos - Vector3.Transform(rb.effectiveCenterOfMass * t.LossyScale, rot);
        t.SetPositionAndRotation(origin, rot);
        rb.syncedVersion = t.Version;
        rb.lastGoodPosition = origin;
        rb.lastGoodRotation = rot;
        if (origin.Y < Rigidbody.FallLimitY)
        {
            if (!rb.fellReported)
            {
                rb.fellReported = true;
                Log.Warning($"Rigidbody on '{rb.Name}' fell below y = {Rigidbody.FallLimitY}.");
                try { rb.RaiseFell(); }
                catch (Exception e) { Log.Error($"FellOutOfWorld handler of '{rb.Name}': {e}"); }
            }
        }
        else rb.fellReported = false;
    }

    // ---- queries ------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit,
        Rigidbody? ignore = null)
    {
        hit = default;
        if (disposed || !Mathf.IsFinite(origin) || !Mathf.IsFinite(direction)) return false;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        Sync();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnoreBody = ignore?.body;
        rayLayer = -1;
        bool ok = Cast(origin, direction / len, float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance, out hit);
        rayIgnoreBody = null;
        return ok;
    }

    /// <summary>A wheel's ground ray: skips its own body, triggers and the layers its layer ignores.</summary>
    internal bool WheelRay(Vector3 origin, Vector3 direction, float length, RigidBody own, int layer, out RaycastHit hit)
    {
        rayMask = Physics.AllLayers;
        rayTriggers = false;
        rayIgnoreBody = own;
        rayLayer = layer;
        bool ok = Cast(origin, direction, length, out hit);
        rayIgnoreBody = null;
        return ok;
    }

    private bool Cast(Vector3 origin, Vector3 unitDirection, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        if (world.DynamicTree.RayCast(origin.ToJ(), unitDirection.ToJ(), maxDistance, rayPre, null, out var proxy, out var normal, out float lambda)
            && proxy is IColliderShape owned)
        {
            var n = normal.ToV();
            float nl = n.Length();
            hit.Point = origin + unitDirection * lambda;
            hit.Normal = nl > 1e-9f ? n / nl : -unitDirection;
            hit.Distance = lambda;
            hit.Collider = owned.Owner;
            found = true;
        }
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (!Accepts(terrain, null)) continue;
            float reach = found ? hit.Distance : maxDistance;
            if (!terrain.Raycast(origin, unitDirection, reach, out float d, out var n)) continue;
            hit.Point = origin + unitDirection * d;
            hit.Normal = n;
            hit.Distance = d;
            hit.Collider = terrain;
            found = true;
        }
        return found;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned) return false;
        var c = owned.Owner;
        if (c is TerrainCollider) return false;
        return Accepts(c, ((RigidBodyShape)proxy).RigidBody);
    }

    private bool Accepts(Collider c, RigidBody? body)
    {
        if (c.IsTrigger && !rayTriggers) return false;
        int layer = c.GameObject.Layer;
        if (((1 << layer) & rayMask) == 0) return false;
        if (rayIgnoreBody is not null && body is not null && ReferenceEquals(body, rayIgnoreBody)) return false;
        if (rayLayer >= 0 && settings.Ignores(rayLayer, layer)) return false;
        return true;
    }

    internal Collider? OwnerOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    internal PhysicsSettings Settings => settings;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rb in bodies.ToArray()) { rb.ReleaseBody(); rb.world = null; rb.colliders.Clear(); rb.wheels.Clear(); }
        foreach (var c in staticColliders) { c.staticBody = null; c.shapes.Clear(); Unlink(c); }
        movedStatics.Clear();
        poses.Clear();
        bodies.Clear();
        staticColliders.Clear();
        terrains.Clear();
        pendingTerrain.Clear();
        shapeOwners.Clear();
        world.Dispose();
    }
}
