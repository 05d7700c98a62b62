using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Marks a collider's ground as rough (kerbs, slabs, cobbles): a car's tyres rumble on it,
/// louder the rougher (0 smooth road, 1 as rough as it gets) and the faster they roll. Put it on
/// the collider's object. Ground that grips less than tarmac (the collider's surface grip: dirt,
/// grass, mud) rumbles by its looseness without one.
/// </summary>
public sealed class GroundSurface : Behaviour
{
    public float Roughness { get; set; } = 1f;
}
