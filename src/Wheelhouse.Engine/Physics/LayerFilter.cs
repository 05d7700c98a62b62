/*
 * Runs on each pair the broad phase proposes, and a false return discards the pair before contacts
 * are worked out.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Wheelhouse.Engine;

/// <summary>Drops shape pairs whose layers ignore each other, and pairs on one body.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly PhysicsSettings settings;

    public LayerFilter(PhysicsSettings settings) => this.settings = settings;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that are not the engine's own collider shapes pass unfiltered, since they have
        // no owner whose layer could be checked.
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (ReferenceEquals(((RigidBodyShape)proxyA).RigidBody, ((RigidBodyShape)proxyB).RigidBody)) return false;
        return !settings.Ignores(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
    }
}
