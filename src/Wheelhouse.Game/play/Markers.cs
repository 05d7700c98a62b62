using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>Marks a place (position and rotation) in a position set or a level template.</summary>
public sealed class ObjectPos : Component { }

/// <summary>Marks where a level puts the player's car.</summary>
public sealed class CarPosition : Component { }

/// <summary>Marks a level's destination.</summary>
public sealed class FinishPos : Component { }
