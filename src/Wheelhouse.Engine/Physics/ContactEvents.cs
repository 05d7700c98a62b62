using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Wheelhouse.Engine;

/// <summary>
/// Collision begin and end, per pair of colliders: the simulation reports its contacts per
/// pair of shapes during a step; they are counted here and the collider pair begins with its
/// first and ends with its last, delivered once the step is over, so game code never changes
/// the world while it is being solved. The simulation drops contacts silently when shapes
/// are removed (a collider turned into a trigger, a body made kinematic, a rebuilt body):
/// those pairs are held in doubt for one step and end then unless a contact takes them up again.
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsWorld owner;
    // Sized for a busy scene up front (a car among knocked barrels), so touches in play grow nothing.
    private readonly Dictionary<long, Touch> touching = new(64);
    private readonly List<long> doubtful = new(16);
    private readonly List<long> forgetScratch = new(16);
    private readonly List<Pending> pending = new(32);
    private readonly List<Pending> delivering = new(32);

    private struct Touch
    {
        public Collider A, B;
        public int Contacts;
        public bool InDoubt;
    }

    private struct Pending
    {
        public Collider A, B;
        public Vector3 RelativeVelocity, Point, Normal;
        public bool Enter;
    }

    public ContactEvents(PhysicsWorld owner) => this.owner = owner;

    /// <summary>Pairs of colliders in contact now (for tests and tools).</summary>
    public int TouchingCount => touching.Count;

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)hi << 32) | (uint)lo;
    }

    /// <summary>Listens to a body; each shape pair is reported once, by its first body.</summary>
    public void Watch(RigidBody body)
    {
        body.BeginCollide += arb => { if (ReferenceEquals(arb.Body1, body)) Begin(arb); };
        body.EndCollide += arb => { if (ReferenceEquals(arb.Body1, body)) End(arb); };
    }

    private void Begin(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        var a = owner.OwnerOf(cd.Key.Key1);
        var b = owner.OwnerOf(cd.Key.Key2);
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, Key(a, b), out bool known);
        if (known)
        {
            // A second shape pair of the same colliders, or a rebuilt shape taking up a doubtful pair.
            touch.Contacts++;
            touch.InDoubt = false;
            return;
        }
        touch.A = a;
        touch.B = b;
        touch.Contacts = 1;
        var e = new Pending { A = a, B = b, Enter = true };
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            var c = i == 0 ? cd.Contact0 : i == 1 ? cd.Contact1 : i == 2 ? cd.Contact2 : cd.Contact3;
            var v1 = arb.Body1.Velocity.ToV() + Vector3.Cross(arb.Body1.AngularVelocity.ToV(), c.RelativePosition1.ToV());
            var v2 = arb.Body2.Velocity.ToV() + Vector3.Cross(arb.Body2.AngularVelocity.ToV(), c.RelativePosition2.ToV());
            e.RelativeVelocity = v1 - v2;
            e.Point = arb.Body1.Position.ToV() + c.RelativePosition1.ToV();
            e.Normal = c.Normal.ToV();
            break;
        }
        if (e.RelativeVelocity == Vector3.Zero)
            e.RelativeVelocity = arb.Body1.Velocity.ToV() - arb.Body2.Velocity.ToV();
        pending.Add(e);
    }

    private void End(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        var a = owner.OwnerOf(cd.Key.Key1);
        var b = owner.OwnerOf(cd.Key.Key2);
        if (a is null || b is null) return;
        long key = Key(a, b);
        ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
        if (Unsafe.IsNullRef(ref touch) || touch.InDoubt) return;
        if (--touch.Contacts > 0) return;
        var e = new Pending { A = a, B = b, Enter = false, RelativeVelocity = arb.Body1.Velocity.ToV() - arb.Body2.Velocity.ToV() };
        touching.Remove(key);
        pending.Add(e);
    }

    /// <summary>
    /// The shapes of <paramref name="c"/> are leaving the simulation, and their contacts with
    /// them, without a report: every pair it is in is in doubt until the next step is over.
    /// </summary>
    public void ShapesRemoved(Collider c)
    {
        if (touching.Count == 0) return;
        foreach (var pair in touching)
            if (ReferenceEquals(pair.Value.A, c) || ReferenceEquals(pair.Value.B, c)) doubtful.Add(pair.Key);
        foreach (var key in doubtful)
        {
            ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
            if (Unsafe.IsNullRef(ref touch)) continue;
            touch.Contacts = 0;
            touch.InDoubt = true;
        }
    }

    /// <summary>After a step: the doubtful pairs no contact took up have ended.</summary>
    public void SettleDoubts()
    {
        if (doubtful.Count == 0) return;
        foreach (var key in doubtful)
        {
            ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
            if (Unsafe.IsNullRef(ref touch) || !touch.InDoubt) continue;
            var e = new Pending { A = touch.A, B = touch.B, Enter = false };
            touching.Remove(key);
            pending.Add(e);
        }
        doubtful.Clear();
    }

    public void Dispatch()
    {
        if (pending.Count == 0) return;
        delivering.AddRange(pending);
        pending.Clear();
        foreach (var e in delivering)
        {
            if (!Live(e.A) || !Live(e.B)) continue;
            var kind = e.Enter ? PhysicsCallbacks.Kind.CollisionEnter : PhysicsCallbacks.Kind.CollisionExit;
            // Nobody listening (barrels against scenery, say): nothing is described.
            if (PhysicsCallbacks.HasListeners(e.A, kind))
                PhysicsCallbacks.Send(e.A, kind, null, Describe(e.B, e.RelativeVelocity, e.Point, e.Normal));
            if (Live(e.A) && Live(e.B) && PhysicsCallbacks.HasListeners(e.B, kind))
                PhysicsCallbacks.Send(e.B, kind, null, Describe(e.A, -e.RelativeVelocity, e.Point, -e.Normal));
        }
        delivering.Clear();
    }

    /// <summary>A collider that left the world drops out of its pairs (no exit: it is gone).</summary>
    public void Forget(Collider c)
    {
        if (touching.Count == 0) return;
        foreach (var pair in touching)
            if (ReferenceEquals(pair.Value.A, c) || ReferenceEquals(pair.Value.B, c)) forgetScratch.Add(pair.Key);
        foreach (var key in forgetScratch) touching.Remove(key);
        forgetScratch.Clear();
    }

    private bool Live(Collider c) => ReferenceEquals(c.world, owner) && !c.IsDestroyed;

    private static Collision Describe(Collider other, Vector3 relative, Vector3 point, Vector3 normal)
    {
        var rb = other.attached;
        return new Collision(rb?.GameObject ?? other.GameObject, other, rb, relative, point, normal);
    }
}
