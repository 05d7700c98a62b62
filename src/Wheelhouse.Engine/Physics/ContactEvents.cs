using System.Numerics;
using Jitter2.Dynamics;

namespace Wheelhouse.Engine;

/// <summary>
/// Collision begin and end reported by the simulation during a step, kept until the step is
/// over and then delivered, so game code never changes the world while it is being solved.
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsWorld owner;
    private readonly List<Pending> pending = new();
    private readonly List<Pending> delivering = new();

    private struct Pending
    {
        public Collider A, B;
        public Vector3 RelativeVelocity, Point, Normal;
        public bool Enter;
    }

    public ContactEvents(PhysicsWorld owner) => this.owner = owner;

    /// <summary>Listens to a body; each pair is reported once, by its first body.</summary>
    public void Watch(RigidBody body)
    {
        body.BeginCollide += arb => { if (ReferenceEquals(arb.Body1, body)) Queue(arb, true); };
        body.EndCollide += arb => { if (ReferenceEquals(arb.Body1, body)) Queue(arb, false); };
    }

    private void Queue(Arbiter arb, bool enter)
    {
        ref ContactData cd = ref arb.Handle.Data;
        var a = owner.OwnerOf(cd.Key.Key1);
        var b = owner.OwnerOf(cd.Key.Key2);
        if (a is null || b is null) return;
        var e = new Pending { A = a, B = b, Enter = enter };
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

    public void Dispatch()
    {
        if (pending.Count == 0) return;
        delivering.AddRange(pending);
        pending.Clear();
        foreach (var e in delivering)
        {
            if (!Live(e.A) || !Live(e.B)) continue;
            var kind = e.Enter ? PhysicsCallbacks.Kind.CollisionEnter : PhysicsCallbacks.Kind.CollisionExit;
            // Nobody listening (barrels against scenery, say): no report object is made.
            if (PhysicsCallbacks.HasListeners(e.A))
                PhysicsCallbacks.Send(e.A, kind, null, Describe(e.B, e.RelativeVelocity, e.Point, e.Normal));
            if (Live(e.A) && Live(e.B) && PhysicsCallbacks.HasListeners(e.B))
                PhysicsCallbacks.Send(e.B, kind, null, Describe(e.A, -e.RelativeVelocity, e.Point, -e.Normal));
        }
        delivering.Clear();
    }

    private bool Live(Collider c) => ReferenceEquals(c.world, owner) && !c.IsDestroyed;

    private static Collision Describe(Collider other, Vector3 relative, Vector3 point, Vector3 normal)
    {
        var rb = other.attached;
        return new Collision
        {
            Collider = other,
            Rigidbody = rb,
            GameObject = rb?.GameObject ?? other.GameObject,
            RelativeVelocity = relative,
            ContactPoint = point,
            ContactNormal = normal,
        };
    }
}
