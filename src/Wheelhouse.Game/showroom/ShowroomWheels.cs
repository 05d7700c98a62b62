using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Showroom;

/// <summary>What the two showroom controllers share: enabling, spring fit, the suspension reading, own-collider hiding and the wheel placement.</summary>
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

    /// <summary>
    /// The enabling both controllers share: the body's limits, then every wheel recorded with its
    /// spring fitted, then every wheel set up (<paramref name="setUp"/>), its spring fitted again
    /// and sub-stepped. An empty list or a missing collider is logged and switches the controller
    /// off; false then, with the wheels recorded before the missing one kept.
    /// </summary>
    public static bool Enable<TData>(Behaviour car, TData?[] data, Func<int, WheelCollider?> colliderAt, Func<int, WheelCollider, TData> record, Action<WheelCollider> setUp)
        where TData : ShowroomWheelData
    {
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.MaxAngularVelocity = 14f;
            body.MaxDepenetrationVelocity = 8f;
        }
        if (data.Length == 0)
        {
            Log.Warning($"{car.GameObject.Name}: The wheels property is empty. Component disabled.");
            car.Enabled = false;
            return false;
        }
        for (int i = 0; i < data.Length; i++)
        {
            var col = colliderAt(i);
            if (col is null || !col.IsAlive())
            {
                Log.Error("A WheelCollider is missing in the list of wheels for this vehicle: " + car.GameObject.Name);
                car.Enabled = false;
                return false;
            }
            var wd = record(i, col);
            wd.collider = col;
            wd.transform = col.Transform;
            FitSpring(col);
            data[i] = wd;
        }
        foreach (var wd in data)
        {
            setUp(wd!.collider);
            FitSpring(wd.collider);
            wd.collider.ConfigureVehicleSubsteps(1000f, 1, 1);
        }
        return true;
    }

    /// <summary>UpdateSuspension of both controllers: the contact, moved on by the body's velocity over the step.</summary>
    public static void ReadSuspension(Rigidbody body, ShowroomWheelData wd)
    {
        var col = wd.collider;
        var t = wd.transform;
        wd.grounded = col.GetGroundHit(out wd.hit);
        wd.origin = t.TransformPoint(col.Center);
        wd.hit.Point += body.Velocity * Time.DeltaTime;
        if (wd.grounded)
        {
            float h = t.InverseTransformPoint(wd.hit.Point).Y;
            wd.suspensionCompression = 1f - (-h - col.Radius) / col.SuspensionDistance;
            if (wd.hit.Force < 0f) wd.hit.Force = 0f;
        }
        else wd.suspensionCompression = 0f;
    }

    /// <summary>
    /// The frame step's placing: every wheel, with the car's own colliders out of the rays while
    /// an interpolating body's accurate placement casts them (its drawn pose is not its physics one).
    /// </summary>
    public static void PlaceAll<TData>(Rigidbody body, TData?[] data, bool accurate, bool turn, Collider[] colliders, int[] layers)
        where TData : ShowroomWheelData
    {
        bool hide = body.Interpolation != RigidbodyInterpolation.None && accurate;
        if (hide) Hide(colliders, layers);
        foreach (var wd in data)
            if (wd is not null) Place(wd, accurate, turn);
        if (hide) Restore(colliders, layers);
    }

    /// <summary>
    /// UpdateTransform of both controllers: the visible wheel where the suspension holds it
    /// (hidden with a switched-off collider); with <paramref name="turn"/> it takes the collider's
    /// rotation too. A wheel without a visible one still has its ground hit read.
    /// </summary>
    public static void Place(ShowroomWheelData wd, bool accurate, bool turn)
    {
        var visible = wd.Visible;
        if (visible is null || !visible.IsAlive())
        {
            wd.rayHit.Point = wd.hit.Point;
            wd.rayHit.Normal = wd.hit.Normal;
            return;
        }
        if (!wd.collider.Enabled || !wd.collider.GameObject.ActiveInHierarchy)
        {
            visible.GameObject.SetActive(false);
            return;
        }
        float d = Drop(accurate, wd.collider, wd.transform, wd.origin, wd.hit, wd.suspensionCompression, ref wd.rayHit);
        var t = wd.transform;
        var position = t.Position - t.Up * d;
        visible.GameObject.SetActive(true);
        if (turn) visible.SetPositionAndRotation(position, t.Rotation);
        else visible.Position = position;
    }
}
