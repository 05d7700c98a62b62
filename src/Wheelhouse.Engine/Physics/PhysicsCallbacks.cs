namespace Wheelhouse.Engine;

/// <summary>
/// Delivers a trigger or collision callback to the behaviours on a collider's object and on
/// the object of its rigid body (once when they are the same). Only behaviours whose type
/// overrides that call hear it (found once per type, as the frame phases are). As in most
/// engines, disabled behaviours hear it too, so they can switch themselves on in response.
/// </summary>
internal static class PhysicsCallbacks
{
    public enum Kind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private static BehaviourPhases Flag(Kind kind) => kind switch
    {
        Kind.TriggerEnter => BehaviourPhases.TriggerEnter,
        Kind.TriggerStay => BehaviourPhases.TriggerStay,
        Kind.TriggerExit => BehaviourPhases.TriggerExit,
        Kind.CollisionEnter => BehaviourPhases.CollisionEnter,
        _ => BehaviourPhases.CollisionExit,
    };

    public static void Send(Collider self, Kind kind, Collider? other, in Collision collision)
    {
        var flag = Flag(kind);
        var own = self.GameObject;
        SendTo(own, kind, flag, other, collision);
        var rbObject = self.attached?.GameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, own)) SendTo(rbObject, kind, flag, other, collision);
    }

    /// <summary>True when the collider's object or its body's object has a behaviour that overrides this call.</summary>
    public static bool HasListeners(Collider self, Kind kind)
    {
        var flag = Flag(kind);
        if (Listens(self.GameObject, flag)) return true;
        var rbObject = self.attached?.GameObject;
        return rbObject is not null && !ReferenceEquals(rbObject, self.GameObject) && Listens(rbObject, flag);
    }

    private static bool Listens(GameObject go, BehaviourPhases flag)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && (b.phases & flag) != 0) return true;
        return false;
    }

    private static void SendTo(GameObject go, Kind kind, BehaviourPhases flag, Collider? other, in Collision collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || (b.phases & flag) == 0 || !b.awoken || b.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case Kind.TriggerStay: b.OnTriggerStay(other!); break;
                    case Kind.TriggerExit: b.OnTriggerExit(other!); break;
                    case Kind.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case Kind.CollisionExit: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.{kind} on '{b.Name}': {e}"); }
        }
    }
}
