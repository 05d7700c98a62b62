using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wheelhouse.Engine;

/// <summary>
/// Turns contacts that involve a trigger volume into overlap reports (no contact response);
/// every other contact goes through the default filter, which fixes triangle-mesh ghost edges.
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? inner;
    private readonly TriggerTracker tracker;

    public TriggerFilter(INarrowPhaseFilter? inner, TriggerTracker tracker)
    {
        this.inner = inner;
        this.tracker = tracker;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = (shapeA as IColliderShape)?.Owner;
        var b = (shapeB as IColliderShape)?.Owner;
        if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
        {
            tracker.Record(a, b);
            return false;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
