using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game;

/// <summary>Spins its object about the up axis through its own position for ever, one turn per 2.5 s.</summary>
public sealed class Rotate : Behaviour
{
    private const float TurnTime = 2.5f;

    protected override void Start()
        => Tween.RotateAround(Transform, Vector3.UnitY, 360f, TurnTime).SetLoopsInfinite(LoopType.Restart);
}
