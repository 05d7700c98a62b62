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

    /// <summary>The shared wheel record, with this car's wheel.</summary>
    public sealed class WheelData : ShowroomWheelData
    {
        public Wheel wheel = null!;

        public override Transform? Visible => wheel.wheelTransform;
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
        m_colLayers = new int[m_colliders.Length];
        m_wheelData = new WheelData?[wheels.Length];
        ShowroomWheels.Enable(this, m_wheelData, i => wheels[i]?.wheelCollider,
            (i, _) => new WheelData { wheel = wheels[i] }, SetupWheelCollider);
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
        bool place = wheelUpdateRate == UpdateRate.OnFixedUpdate && wheelPositionMode == PositionMode.Fast;
        foreach (var wd in m_wheelData)
        {
            if (wd is null) continue;
            if (!disallowRuntimeChanges) ShowroomWheels.FitSpring(wd.collider);
            ShowroomWheels.ReadSuspension(m_rigidbody, wd);
            if (place) UpdateTransform(wd);
        }
    }

    protected override void Update()
    {
        if (!FrameStepPlacesWheels) return;
        ShowroomWheels.PlaceAll(m_rigidbody, m_wheelData, wheelPositionMode == PositionMode.Accurate, turn: false, m_colliders, m_colLayers);
    }

    // Unlike the full controller, Disabled with Accurate still places the wheels every frame.
    private bool FrameStepPlacesWheels => wheelPositionMode == PositionMode.Accurate || wheelUpdateRate == UpdateRate.OnUpdate;

    /// <summary>The visible wheel where the suspension holds it; it keeps its own rotation.</summary>
    internal void UpdateTransform(WheelData wd) => ShowroomWheels.Place(wd, wheelPositionMode == PositionMode.Accurate, turn: false);
}
