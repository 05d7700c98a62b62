using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>Spins its object about the world up axis through its own position for ever, one turn per 2.5 s.</summary>
public sealed class Rotate : Behaviour
{
    private const float TurnTime = 2.5f;

    protected override void Start()
    {
        // The turn tween works about an axis in the object's own frame; world up seen from the
        // object keeps a tilted object spinning about the vertical instead of its own tilted axis.
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(Transform.Rotation));
        Tween.RotateAround(Transform, up, 360f, TurnTime).SetLoopsInfinite(LoopType.Restart);
    }
}
