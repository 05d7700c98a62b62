using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>A place in the world: where something stands and which way it faces (degrees about +Y).</summary>
public readonly record struct Placement(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Rotation3.Euler(0f, Yaw, 0f);

    /// <summary>The way the place faces, on the ground plane.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>
/// One challenge level: where the car starts, the objects in their order (barrels, checkpoints
/// in driving order, the passenger), the optional finish, and the route's measured length and
/// the time a fair driver needs for it.
/// </summary>
public sealed class LevelLayout
{
    public string Name { get; init; } = "";
    public Placement Start { get; init; }
    public IReadOnlyList<Placement> Objects { get; init; } = Array.Empty<Placement>();
    public Placement? Finish { get; init; }
    public float RouteLengthMetres { get; init; }
    public float FairTimeSeconds { get; init; }
}
