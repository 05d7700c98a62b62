using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Marks a collider's ground as rough (kerbs, gravel, dirt): a car's tyres rumble on it, louder
/// the rougher (0 smooth road, 1 loose dirt) and the faster they roll. Put it on the collider's
/// object; ground without one is smooth.
/// </summary>
public sealed class GroundSurface : Behaviour
{
    public float Roughness { get; set; } = 1f;
}
