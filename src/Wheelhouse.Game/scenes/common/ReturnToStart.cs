using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>
/// Brings the car back to its start place when it leaves the world: below the lowest ground
/// (a hole, a fall) or outside the square it may drive in (over the fence).
/// </summary>
public sealed class ReturnToStart : Behaviour
{
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;
    /// <summary>Below this height the car is falling out of the world.</summary>
    public float floorY = -30f;
    /// <summary>Half the sides (x, z) of the rectangle round the world's centre the car stays in.</summary>
    public Vector2 boundsHalf = new(200f, 200f);
    public Vector2 boundsCentre;

    /// <summary>How many times the car has been brought back.</summary>
    public int returns;

    private Rigidbody? body;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        bool outside = MathF.Abs(p.X - boundsCentre.X) > boundsHalf.X || MathF.Abs(p.Z - boundsCentre.Y) > boundsHalf.Y;
        if (p.Y >= floorY && !outside && Mathf.IsFinite(p)) return;
        Bring();
    }

    /// <summary>Puts the car at its start place, still.</summary>
    public void Bring()
    {
        returns++;
        Log.Info($"Car left the world at {Transform.Position}; back to the start.");
        Transform.SetPositionAndRotation(startPosition, startRotation);
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
