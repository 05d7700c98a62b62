using System.Numerics;

namespace Wheelhouse.Vehicle;

/// <summary>Where the roads of a scene run, for a car set back on its wheels facing along one.</summary>
public interface IRoadGuide
{
    /// <summary>The nearest point of a road's centre line to <paramref name="position"/> and the road's direction there (either way along it); false when there is no road.</summary>
    bool NearestRoad(Vector3 position, out Vector3 point, out Vector3 direction);
}
