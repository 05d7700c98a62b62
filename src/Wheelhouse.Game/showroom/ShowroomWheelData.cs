using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Showroom;

/// <summary>
/// What both showroom controllers know about a wheel, refreshed each physics step: its collider
/// and transform, where its suspension starts, its contact and how far the spring is pressed,
/// and the ground hit the last placement used. Each controller's own record adds its wheel.
/// </summary>
public abstract class ShowroomWheelData
{
    public WheelCollider collider = null!;
    public Transform transform = null!;
    public Vector3 origin;
    public bool grounded;
    public WheelHit hit;
    public float suspensionCompression;
    public RaycastHit rayHit;

    /// <summary>The visible wheel the controller places, if the wheel has one.</summary>
    public abstract Transform? Visible { get; }
}
