namespace Wheelhouse.Engine;

/// <summary>Placeholder: a collision shape.</summary>
public abstract class Collider : Behaviour { }

/// <summary>Placeholder: what a collision callback receives.</summary>
public sealed class Collision { }
