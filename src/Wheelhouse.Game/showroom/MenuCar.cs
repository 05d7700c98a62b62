/*
 * Holds a parked car on its wheel colliders and moves the visible wheels to match. OnEnable checks
 * the wheel list, builds one WheelData per wheel and sets up the colliders. FixedUpdate then
 * refreshes each wheel's contact and compression through ShowroomWheels, and UpdateTransform turns
 * that state into a position, called from either FixedUpdate or Update depending on the two mode
 * settings. The wheel list is read only in OnEnable, so a replaced list takes effect at the next
 * enable.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Showroom;

/// <summary>
/// A car that only has to stand on its springs: keeps the spring fit, reads the suspension
/// and places the visible wheels (position only; they keep their own rotation).
/// </summary>
public sealed class MenuCar : Behaviour
{
    public enum UpdateRate { OnUpdate = 0, OnFixedUpdate = 1, Disabled = 2 }

    public enum PositionMode { Accurate = 0, Fast = 1 }

    [Serializable]
    public sealed class Wheel
    {
        public WheelCollider? wheelCollider;
        public Transform? wheelTransform;
    }

    /// <summary>
    /// State for one wheel. ReadSuspension rewrites grounded, hit, origin and suspensionCompression
    /// each fixed step; UpdateTransform reads them, possibly several frames later, and keeps the
    /// ground point it used in rayHit.
    /// </summary>
    public sealed class WheelData
    {
        public Wheel wheel = null!;
        public WheelCollider collider = null!;
        public Transform transform = null!;
        public Vector3 origin;
        public bool grounded;
        public WheelHit hit;
        public float suspensionCompression;
        public RaycastHit rayHit;
    }

    public Wheel[] wheels = Array.Empty<Wheel>();
    public UpdateRate wheelUpdateRate = UpdateRate.OnUpdate;
    public PositionMode wheelPositionMode = PositionMode.Accurate;
    public bool disallowRuntimeChanges;
    public Transform m_transform = null!;
    public Rigidbody m_rigidbody = null!;
    /// <summary>
    /// Slots stay null from the first wheel without a live collider onwards, because OnEnable stops
    /// there; the update loops therefore skip nulls.
    /// </summary>
    public WheelData?[] m_wheelData = Array.Empty<WheelData>();
    public Collider[] m_colliders = Array.Empty<Collider>();
    public int[] m_colLayers = Array.Empty<int>();
    public WheelFrictionCurve m_colliderFriction;

    protected override void OnEnable()
    {
        m_transform = Transform;
        m_rigidbody = GetComponent<Rigidbody>()!;
        m_colliders = ShowroomWheels.FindColliders(GameObject);
        // Runs parallel to m_colliders: Hide saves each layer at the collider's index and Restore
        // reads it back.
        m_colLayers = new int[m_colliders.Length];
        if (m_rigidbody is not null)
        {
            m_rigidbody.MaxAngularVelocity = 14f;
            m_rigidbody.MaxDepenetrationVelocity = 8f;
        }
        if (wheels.Length == 0)
        {
            Log.Warning($"{GameObject.Name}: The wheels property is empty. Component disabled.");
            Enabled = false;
            return;
        }
        m_wheelData = new WheelData?[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel?.wheelCollider is null || !wheel.wheelCollider.IsAlive())
            {
                Log.Error("A WheelCollider is missing in the list of wheels for this vehicle: " + GameObject.Name);
                Enabled = false;
                return;
            }
            var wd = new WheelData { collider = wheel.wheelCollider, transform = wheel.wheelCollider.Transform };
            ShowroomWheels.FitSpring(wd.collider);
            wd.wheel = wheel;
            m_wheelData[i] = wd;
        }
        // Reached only when every wheel passed the check, so no entry is null and no friction is
        // changed on a car with a bad list.
        foreach (var wd in m_wheelData)
        {
            SetupWheelCollider(wd!.collider);
            ShowroomWheels.FitSpring(wd.collider);
            wd.collider.ConfigureVehicleSubsteps(1000f, 1, 1);
        }
    }

    private void SetupWheelCollider(WheelCollider col)
    {
        // Only Stiffness is set; the curve's other values keep whatever the field holds, which is
        // their default unless other code assigns them.
        m_colliderFriction.Stiffness = 1f;
        col.SidewaysFriction = m_colliderFriction;
        col.ForwardFriction = m_colliderFriction;
        col.MotorTorque = Test.AwakeTorque;
    }

    protected override void FixedUpdate()
    {
        // Fixed-step placement needs both settings. Accurate mode is left to Update, so a wheel is
        // never placed by both.
        bool place = wheelUpdateRate == UpdateRate.OnFixedUpdate && wheelPositionMode == PositionMode.Fast;
        foreach (var wd in m_wheelData)
        {
            if (wd is null) continue;
            // Refitting each step follows changes in sprung mass or travel; with the flag set, the
            // fit made in OnEnable stays.
            if (!disallowRuntimeChanges) ShowroomWheels.FitSpring(wd.collider);
            ShowroomWheels.ReadSuspension(m_rigidbody, wd.collider, wd.transform, ref wd.grounded, ref wd.hit, ref wd.origin, ref wd.suspensionCompression);
            if (place) UpdateTransform(wd);
        }
    }

    protected override void Update()
    {
        // Accurate places wheels here at any rate, Fast only with OnUpdate; Fast with Disabled
        // places them nowhere.
        if (!FrameStepPlacesWheels) return;
        bool hide = m_rigidbody.Interpolation != RigidbodyInterpolation.None && wheelPositionMode == PositionMode.Accurate;
        // Keeps the downward rays from hitting the car's own boxes. Restore must follow before the
        // next Hide, which would otherwise save the ignore layer as the original one.
        if (hide) ShowroomWheels.Hide(m_colliders, m_colLayers);
        foreach (var wd in m_wheelData)
            if (wd is not null) UpdateTransform(wd);
        if (hide) ShowroomWheels.Restore(m_colliders, m_colLayers);
    }

    // Unlike the full controller, Disabled with Accurate still places the wheels every frame.
    private bool FrameStepPlacesWheels => wheelPositionMode == PositionMode.Accurate || wheelUpdateRate == UpdateRate.OnUpdate;

    internal void UpdateTransform(WheelData wd)
    {
        var visible = wd.wheel.wheelTransform;
        if (visible is null || !visible.IsAlive())
        {
            // With nothing to draw, no ray is cast even in accurate mode; the contact's point and
            // normal stand in.
            wd.rayHit.Point = wd.hit.Point;
            wd.rayHit.Normal = wd.hit.Normal;
            return;
        }
        if (!wd.collider.Enabled || !wd.collider.GameObject.ActiveInHierarchy)
        {
            // A wheel hidden here comes back through SetActive(true) below once its collider is
            // active again.
            visible.GameObject.SetActive(false);
            return;
        }
        // At a compression of 0.42 with travel 0.2 and radius 0.34, the fast mode gives 0.2 × 0.58
        // + 0.017 ≈ 0.133 m, the last term being 5% of the radius.
        float d = ShowroomWheels.Drop(wheelPositionMode == PositionMode.Accurate, wd.collider, wd.transform, wd.origin, wd.hit, wd.suspensionCompression, ref wd.rayHit);
        var t = wd.transform;
        visible.GameObject.SetActive(true);
        visible.Position = t.Position - t.Up * d;
    }
}
