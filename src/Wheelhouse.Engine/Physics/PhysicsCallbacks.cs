namespace Wheelhouse.Engine;

/// <summary>
/// Delivers a trigger or collision callback to the behaviours on a collider's object and on
/// the object of its rigid body (once when they are the same). As in most engines, disabled
/// behaviours hear it too, so they can switch themselves on in response.
/// </summary>
internal static class PhysicsCallbacks
{
    public enum Kind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    public static void Send(Collider self, Kind kind, Collider? other, Collision? collision)
    {
        var own = self.GameObject;
        SendTo(own, kind, other, collision);
        var rbObject = self.attached?.GameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, own)) SendTo(rbObject, kind, other, collision);
    }

    /// <summary>True when the collider's object or its body's object has a behaviour that may listen.</summary>
    public static bool HasListeners(Collider self)
    {
        if (Listens(self.GameObject)) return true;
        var rbObject = self.attached?.GameObject;
        return rbObject is not null && !ReferenceEquals(rbObject, self.GameObject) && Listens(rbObject);
    }

    private static bool Listens(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b is not Collider && b is not Rigidbody) return true;
        return false;
    }

    private static void SendTo(GameObject go, Kind kind, Collider? other, Collision? collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            if (b is Collider || b is Rigidbody) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case Kind.TriggerStay: b.OnTriggerStay(other!); break;
                    case Kind.TriggerExit: b.OnTriggerExit(other!); break;
                    case Kind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case Kind.CollisionExit: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.{kind} on '{b.Name}': {e}"); }
        }
    }
}
