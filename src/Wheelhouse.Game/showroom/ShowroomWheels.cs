using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Showroom;

/// <summary>What the two showroom controllers share: spring fit, own-collider hiding and the wheel drop.</summary>
internal static class ShowroomWheels
{
    /// <summary>
    /// Fits the spring so it carries the wheel's sprung weight within its travel: the target
    /// becomes the static deflection (with the old rate) as a share of the travel, and a rate
    /// too soft for the travel is raised to exactly weight / travel.
    /// </summary>
    public static void FitSpring(WheelCollider col)
    {
        if (!col.Enabled) return;
        var spring = col.SuspensionSpring;
        float k = spring.Spring;
        float weight = -(col.SprungMass * Physics.Gravity.Y);
        float d = col.SuspensionDistance;
        spring.TargetPosition = Mathf.Clamp(weight / k / d, 0f, 1f);
        spring.Spring = k < weight / d ? weight / d : k;
        col.SuspensionSpring = spring;
    }

    /// <summary>The car's own solid colliders (inactive ones too), wheel colliders and triggers left out.</summary>
    public static Collider[] FindColliders(GameObject car)
    {
        var all = car.GetComponentsInChildren<Collider>(true);
        var kept = new List<Collider>(all.Count);
        foreach (var c in all)
            if (!c.IsTrigger && c is not WheelCollider) kept.Add(c);
        return kept.ToArray();
    }

    /// <summary>Moves the own colliders' objects to the layer ray casts ignore; every layer is saved before any changes.</summary>
    public static void Hide(Collider[] colliders, int[] layers)
    {
        for (int i = 0; i < colliders.Length; i++) layers[i] = colliders[i].GameObject.Layer;
        for (int i = 0; i < colliders.Length; i++) colliders[i].GameObject.Layer = Physics.IgnoreRaycastLayer;
    }

    public static void Restore(Collider[] colliders, int[] layers)
    {
        for (int i = 0; i < colliders.Length; i++) colliders[i].GameObject.Layer = layers[i];
    }

    /// <summary>
    /// How far below the wheel collider's transform the visible wheel's centre goes, and the
    /// ground hit it used (copied from the contact in the fast mode, cast in the accurate one).
    /// </summary>
    public static float Drop(bool accurate, WheelCollider col, Transform t, Vector3 origin, in WheelHit hit, float compression, ref RaycastHit rayHit)
    {
        float d = col.SuspensionDistance;
        float r = col.Radius;
        if (accurate)
        {
            var down = -t.Up;
            if (Physics.Raycast(origin, down, out var cast, d + r, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                rayHit = cast;
                if (!Physics.GetIgnoreLayerCollision(col.GameObject.Layer, cast.Collider.GameObject.Layer))
                    return cast.Distance + r * -0.95f;
            }
            else
            {
                rayHit = default;
                return d + r * 0.05f;
            }
        }
        rayHit.Point = hit.Point;
        rayHit.Normal = hit.Normal;
        return d * (1f - compression) + r * 0.05f;
    }

    /// <summary>UpdateSuspension of both controllers: the contact, moved on by the body's velocity over the step.</summary>
    public static void ReadSuspension(Rigidbody body, WheelCollider col, Transform t, ref bool grounded, ref WheelHit hit, ref Vector3 origin, ref float compression)
    {
        grounded = col.GetGroundHit(out hit);
        origin = t.TransformPoint(col.Center);
        hit.Point += body.Velocity * Time.DeltaTime;
        if (grounded)
        {
            float h = t.InverseTransformPoint(hit.Point).Y;
            compression = 1f - (-h - col.Radius) / col.SuspensionDistance;
            if (hit.Force < 0f) hit.Force = 0f;
        }
        else compression = 0f;
    }
}
