using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>A label that grows open from a flat line each time it is shown.</summary>
public sealed class TextScale : Behaviour
{
    private const float GrowTime = 0.2f;

    protected override void OnEnable() => Tween.ScaleY(Transform, 1f, GrowTime);

    protected override void OnDisable() => Transform.LocalScale = new Vector3(1f, 0f, 1f);
}
