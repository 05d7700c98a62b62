using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The minimap camera: stands 40 m up over the player's car, looking straight down, and
/// turns with the car's heading so the picture's right edge points where the car goes.
/// Runs before the icons place themselves at the view's edge.
/// </summary>
[UpdateOrder(-10)]
public sealed class MiniCamFollow : Behaviour
{
    public const float Height = 40f;

    public Transform? target;
    public Vector3 vect;
    public Quaternion wantedRot = Quaternion.Identity;

    private Vector3 lastTarget = new(float.NaN);
    private Quaternion lastRotation;

    protected override void Start()
    {
        vect = new Vector3(0f, Height, 0f);
        target = VehicleScene.PlayerVehicle?.Transform;
        Follow();
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        // Only when the car has moved this frame.
        if (target!.Position == lastTarget && target.Rotation == lastRotation) return;
        Follow();
    }

    private void Follow()
    {
        if (!target.IsAlive()) return;
        var p = target!.Position;
        lastTarget = p;
        lastRotation = target.Rotation;
        vect.X = p.X;
        vect.Z = p.Z;
        Transform.Position = vect;
        float yaw = Rotation3.ToEuler(target.Rotation).Y;
        wantedRot = Rotation3.Euler(90f, yaw, 90f);
        Transform.Rotation = wantedRot;
    }
}
