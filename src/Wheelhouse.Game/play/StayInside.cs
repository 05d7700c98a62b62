using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>
/// A minimap icon: follows its parent over the ground at its own height and, when the parent
/// is out of the minimap's view, sits on the view's edge in the parent's direction.
/// </summary>
public sealed class StayInside : Behaviour
{
    public Transform? MinimapCam;
    public float MinimapSize = 40f;
    public Vector3 TempV3;

    protected override void Start()
    {
        if (InstantiateManager.InstanceFor(this)?.miniCam is { } cam && cam.IsAlive()) MinimapCam = cam.Transform;
    }

    protected override void Update()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var p = parent.Position;
        TempV3 = new Vector3(p.X, Transform.Position.Y, p.Z);
        Transform.Position = TempV3;
    }

    protected override void LateUpdate()
    {
        if (!MinimapCam.IsAlive()) return;
        var c = MinimapCam!.Position;
        var p = Transform.Position;
        TempV3 = new Vector3(Math.Clamp(p.X, c.X - MinimapSize, c.X + MinimapSize), p.Y, Math.Clamp(p.Z, c.Z - MinimapSize, c.Z + MinimapSize));
        Transform.Position = TempV3;
    }
}
